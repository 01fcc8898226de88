/*
 * Holds the filter settings for one message category, and builds severity masks from separate
 * on/off flags. The array overload checks its input and passes it to the three-flag overload,
 * which combines the bits.
 */
namespace Velquen.FilteredLogger;

/// <summary>What one category of messages may show: which severities, from which priority up.</summary>
[Serializable]
public sealed class CategoryConfig
{
    public string category = "";
    /// <summary>
    /// int.MaxValue has all bits but the sign bit set, so as a mask it leaves out no non-negative
    /// severity flag.
    /// </summary>
    public Severity logTypeFilter = (Severity)int.MaxValue;
    public uint minimumPriority;
    /// <summary>Kept for configuration editors; the filter ignores it.</summary>
    public bool readOnlyCategory;

    public CategoryConfig() { }

    public CategoryConfig(string category, Severity logTypeFilter = (Severity)int.MaxValue, uint minimumPriority = 0, bool readOnlyCategory = false)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
        this.readOnlyCategory = readOnlyCategory;
    }

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError)
    {
        // Starts empty and adds one flag per true argument: (true, false, true) gives Info |
        // Error, and three false values give None.
        var mask = Severity.None;
        if (logInfo) mask |= Severity.Info;
        if (logWarning) mask |= Severity.Warning;
        if (logError) mask |= Severity.Error;
        return mask;
    }

    /// <summary>The same from { info, warning, error }.</summary>
    public static Severity EvaluateSeverityFilter(bool[] severityStates)
    {
        ArgumentNullException.ThrowIfNull(severityStates);
        // Position decides the meaning, so a shorter or longer array is refused instead of being
        // read in part; a null array has already thrown above.
        if (severityStates.Length != 3)
            throw new ArgumentException($"A severity filter needs exactly three states (info, warning, error), got {severityStates.Length}.", nameof(severityStates));
        return EvaluateSeverityFilter(severityStates[0], severityStates[1], severityStates[2]);
    }

    public override string ToString() => $"{category} ({logTypeFilter}, >= {minimumPriority})";
}
