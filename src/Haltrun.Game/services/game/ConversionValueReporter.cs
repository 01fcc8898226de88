using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Stand-in for the install-conversion reporter: it takes the installation's lifetime ad revenue
/// after every impression and keeps the last value. The facade registers one at start-up.
/// </summary>
public sealed class ConversionValueReporter
{
    private ConversionValueReporter(string kind) => Kind = kind;

    /// <summary>The registered reporter, or null before the facade has chosen one.</summary>
    public static ConversionValueReporter? Instance { get; private set; }

    /// <summary>Which reporter the build's configuration chose ("default" or "alternative").</summary>
    public string Kind { get; }

    public double? LastValue { get; private set; }

    public int Updates { get; private set; }

    public static ConversionValueReporter Register(string kind) => Instance = new ConversionValueReporter(kind);

    public void UpdateConversionValue(double lifetimeRevenue)
    {
        LastValue = lifetimeRevenue;
        Updates++;
        Debug.Log("ConversionValueReporter :: UpdateConversionValue :: " + lifetimeRevenue.ToString(CultureInfo.InvariantCulture));
    }

    public static void ResetForNewProcess() => Instance = null;
}
