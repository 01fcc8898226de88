using System.Globalization;

namespace Haltrun.Game;

/// <summary>The values a level's number may take: a name for messages, both ends included, a unit.</summary>
public sealed record NumberRange(string Name, double Min, double Max, string Unit = "")
{
    public bool Contains(double value) => value >= Min && value <= Max;

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{Name} range {Min} to {Max}{(Unit.Length > 0 ? " " + Unit : "")}");
}
