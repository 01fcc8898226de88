using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Effects;

public class FactoryRefillTests
{
    private sealed class Pooled : RecycleObject
    {
        public override void Initialize(Action<RecycleObject> restoreAction) { }
    }

    [Theory]
    // pool size, objects taken in a row, objects the refills create
    [InlineData(3, 1, 3)]
    [InlineData(3, 3, 3)]  // the batch runs dry on the last take, but nothing is asked of it after
    [InlineData(3, 4, 6)]
    [InlineData(1, 5, 5)]
    public void Only_a_request_on_an_empty_pool_creates_a_batch_and_the_counters_follow(int size, int takes, int created)
    {
        using var host = new HeadlessHost();
        Factory factory = null!;
        host.Build(() =>
        {
            var template = new GameObject("Template");
            template.SetActive(false);
            factory = new Factory(template.AddComponent<Pooled>(), size, null);
        });
        long before = Factory.CreatedTotal;
        Assert.Equal(0, factory.Created);

        var taken = new List<RecycleObject>();
        for (int i = 0; i < takes; i++) taken.Add(factory.Get());
        Assert.Equal(created, factory.Created);
        Assert.Equal(created, Factory.CreatedTotal - before);

        // Objects handed back are reused; handing back creates nothing and the next takes neither.
        foreach (var o in taken) factory.Restore(o);
        for (int i = 0; i < takes; i++) factory.Get();
        Assert.Equal(created, factory.Created);
        Assert.Equal(created, Factory.CreatedTotal - before);
    }
}
