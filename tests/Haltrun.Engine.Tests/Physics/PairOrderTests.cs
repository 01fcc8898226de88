using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// The contact pass finds pairs in sweep order and merges them with last step's in key order:
/// volumes made far to near put the two orders apart, so a pair put in the wrong place shows as a
/// spurious exit and enter.
/// </summary>
public class PairOrderTests
{
    private const int Count = 5;

    private sealed class Scene
    {
        public readonly ContactRecorder[] Logs = new ContactRecorder[Count];
        public readonly SphereCollider[] Balls = new SphereCollider[Count];

        public Scene()
        {
            for (int i = Count - 1; i >= 0; i--)
            {
                var at = new Vector3(3 * i, 1, 3 * i);
                var volume = Box(at, new Vector3(2, 2, 2), trigger: true, name: $"volume{i}");
                Logs[i] = volume.GameObject.AddComponent<ContactRecorder>();
                Balls[i] = Sphere(at, 0.25f, name: $"ball{i}");
                Body(Balls[i], kinematic: true);
            }
        }

        public string Events(int i) => string.Join(" ", Logs[i].Events.Select(e => e[(e.IndexOf(':') + 1)..]));
    }

    [Theory]
    [InlineData("nothing moves", "", "")]
    [InlineData("a ball leaves", "Exit:ball3", "")]
    [InlineData("a ball joins another volume", "Exit:ball3", "Enter:ball3")]
    public void EveryPairKeepsItsStateAcrossSteps(string change, string inVolume3, string inVolume1)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var s = new Scene();
        for (int i = 0; i < 3; i++) host.Step();
        foreach (var log in s.Logs) log.Events.Clear();
        switch (change)
        {
            case "a ball leaves": s.Balls[3].Transform.Position = new Vector3(50, 1, 50); break;
            case "a ball joins another volume": s.Balls[3].Transform.Position = new Vector3(3.5f, 1, 3); break;
        }
        host.Step();
        host.Step();
        for (int i = 0; i < Count; i++)
        {
            string stays = $"Stay:ball{i} Stay:ball{i}";
            string expected = i switch
            {
                3 when inVolume3 != "" => inVolume3,
                1 when inVolume1 != "" => inVolume1 + " Stay:ball1 Stay:ball3 Stay:ball1", // enters come before stays
                _ => stays,
            };
            Assert.Equal(expected, s.Events(i));
        }
    }
}
