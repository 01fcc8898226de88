namespace Haltrun.Game;

/// <summary>Prices of the first, second, ... skin purchase; the last entry applies to every later one.</summary>
[Serializable]
public sealed class PurchasePrice
{
    public List<int> price = [];

    public static PurchasePrice CreateDefault() => new() { price = [300, 500, 800, 1200, 1500] };
}
