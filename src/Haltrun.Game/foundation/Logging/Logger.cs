/*
 * Decides, for each output configuration, whether a message passes its severity mask and category
 * rules, and hands the message only to the outputs that accept it. The constructor asks each
 * loader for a config; later replacements arrive through OnLoaderConfigChanged, which goes through
 * RemoveConfig and AddConfig. Those two maintain one ordered list, drop or restore the built-in
 * entry as configs disable it, and then recompute the default configuration. The logging and query
 * methods end in Accepts, which may walk the stack for the caller's categories, skipping frames of
 * this class and of the facade.
 */
using Haltrun.Engine;

namespace Velquen.FilteredLogger;

/// <summary>
/// The one filtered logger behind <see cref="Log"/>: each message visits the output
/// configurations in the order they were added and goes to every output that accepts it.
/// Adding or removing configurations must not overlap with logging; logging itself takes no lock.
/// </summary>
public sealed partial class Logger
{
    /// <summary>
    /// The lowest uint, so a message logged with it is refused by a matching category entry whose
    /// minimumPriority is above zero.
    /// </summary>
    public const uint DefaultPriority = 0;

    private const string AlreadyLoadedWarning = "You are trying to load already loaded config.";

    // Frames of these two classes are skipped when categories are read from the caller.
    private readonly string logClassName;
    private readonly string loggerClassName;
    /// <summary>
    /// Held apart from the list so that RemoveConfig can put the same object, with its output, back
    /// after AddConfig has taken it out.
    /// </summary>
    private readonly OutputConfiguration builtInOutputConfiguration;
    private readonly List<OutputConfiguration> outputConfigurations = new();
    /// <summary>
    /// Kept after construction because OnLoaderConfigChanged asks the loaders again whether
    /// categories should be generated.
    /// </summary>
    private readonly List<ILoggerOutputConfigLoader> loaders;

    /// <summary>Makes one loader of every kind in <see cref="LoggerOutputConfigLoaders"/> and loads their configs.</summary>
    public Logger() : this(LoggerOutputConfigLoaders.CreateAll()) { }

    /// <summary>A logger fed by the given loaders (none: built-in output only, categories generated).</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        logClassName = typeof(Log).FullName!;
        loggerClassName = typeof(Logger).FullName!;
        // The built-in entry goes in before any loader runs, so warnings raised while configs load
        // have an output to reach and OutputFor can share its output.
        builtInOutputConfiguration = BuildOutputConfiguration(new DefaultOutputConfig());
        outputConfigurations.Add(builtInOutputConfiguration);
        DefaultOutputConfiguration = builtInOutputConfiguration;

        // Must be set before the first subscription below, since OnLoaderConfigChanged iterates
        // this list.
        this.loaders = new List<ILoggerOutputConfigLoader>(loaders);
        if (this.loaders.Count == 0)
        {
            AutogenerateCategories = true;
            return;
        }
        AutogenerateCategories = false;
        foreach (var loader in this.loaders)
        {
            // Subscribing before Load means that a loader with no config yet, skipped below, can
            // still deliver one later through the event.
            loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
            var config = loader.Load();
            if (config is null) continue;
            // A config with an unusable output provider throws here and ends the construction; the
            // facade then still holds no logger and tries again on its next use.
            AddConfig(config);
            AutogenerateCategories |= loader.AutogenerateCategories;
        }
    }

    /// <summary>The first configuration that disables the built-in output, else the built-in one.</summary>
    public OutputConfiguration DefaultOutputConfiguration { get; private set; }

    /// <summary>Derive categories from the caller when a message has none.</summary>
    public bool AutogenerateCategories { get; set; }

    /// <summary>The configurations in the order messages visit them.</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    /// <summary>The engine-console configuration made at construction.</summary>
    public OutputConfiguration BuiltInOutputConfiguration => builtInOutputConfiguration;

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IndexOfConfig(config) >= 0)
        {
            // This calls the logger's own method, not the facade, which yields no logger during
            // construction and would drop the warning.
            Log(AlreadyLoadedWarning, DefaultPriority, Severity.Warning);
            return;
        }
        // Built before the list is touched: a bad provider throws with the list unchanged,
        // duplicate-category warnings go to the outputs loaded so far, and the built-in output can
        // still be shared.
        var added = BuildOutputConfiguration(config);
        if (config.DisableBuiltInOutput) outputConfigurations.Remove(builtInOutputConfiguration);
        outputConfigurations.Add(added);
        RecomputeDefault();
    }

    /// <summary>
    /// Null or a config that was not loaded is ignored. When the last config that disables the
    /// built-in output leaves, the built-in entry returns at the end of the list: with A and B both
    /// disabling it, removing A leaves [B], and removing B then leaves [built-in].
    /// </summary>
    public void RemoveConfig(ILoggerOutputConfig config)
    {
        if (config is null) return;
        int index = IndexOfConfig(config);
        if (index < 0) return;
        var found = outputConfigurations[index];
        // The entry being removed is still in the list here, so it has to be left out of the
        // search for another one that disables the built-in output.
        if (config.DisableBuiltInOutput && !AnotherDisablesBuiltIn(found) && !outputConfigurations.Contains(builtInOutputConfiguration))
            outputConfigurations.Add(builtInOutputConfiguration);
        outputConfigurations.Remove(found);
        RecomputeDefault();
    }

    /// <summary>Would the default configuration accept such a message? <paramref name="categories"/> may come back filled.</summary>
    public bool CanDisplayLog(uint priority, Severity severity, ref string[] categories)
    {
        categories ??= Array.Empty<string>();
        bool generated = false;
        // Categories are generated only if the caller passed none, the severity passes the mask
        // and the configuration has category entries; otherwise the array comes back as it was.
        bool accepted = Accepts(DefaultOutputConfiguration, priority, severity, ref categories, ref generated);
        if (generated) categories = (string[])categories.Clone(); // the generated array is shared
        return accepted;
    }

    /// <summary>The same for the configuration holding <paramref name="outputConfig"/>; true when none holds it.</summary>
    public bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity, ref string[] categories)
    {
        categories ??= Array.Empty<string>();
        int index = outputConfig is null ? -1 : IndexOfConfig(outputConfig);
        bool generated = false;
        bool accepted = Accepts(index < 0 ? null : outputConfigurations[index], priority, severity, ref categories, ref generated);
        if (generated) categories = (string[])categories.Clone();
        return accepted;
    }

    /// <summary>
    /// The generated categories are dropped here and Accepts does not write into them, so the
    /// shared array needs no clone, unlike in CanDisplayLog.
    /// </summary>
    internal bool CanDisplayDefault(uint priority, Severity severity)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        return Accepts(DefaultOutputConfiguration, priority, severity, ref categories, ref generated);
    }

    internal bool CanDisplay(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        // A null or unloaded config becomes a null configuration, which Accepts answers with true.
        int index = outputConfig is null ? -1 : IndexOfConfig(outputConfig);
        return Accepts(index < 0 ? null : outputConfigurations[index], priority, severity, ref categories, ref generated);
    }

    public void Log(object? message, uint priority, Severity severity)
    {
        // Declared outside the loop so that categories generated for one configuration are reused
        // for the next, giving at most one stack walk per message.
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(message, priority, severity);
        }
    }

    public void Log(object? message, uint priority, Severity severity, EngineObject? context)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(message, priority, severity, context);
        }
    }

    /// <summary>
    /// The builder runs once for each accepting output, so not at all when none accepts and twice
    /// when two do; it should have no side effects.
    /// </summary>
    public void Log(Func<string> messageBuilder, uint priority, Severity severity)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(messageBuilder(), priority, severity);
        }
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, EngineObject? context)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(messageBuilder(), priority, severity, context);
        }
    }

    /// <summary>
    /// Formatting is likewise repeated for each accepting output, and a format error surfaces only
    /// when some output accepts the message.
    /// </summary>
    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(messageArgs.GetMessage(), priority, severity);
        }
    }

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity, EngineObject? context)
    {
        var categories = Array.Empty<string>();
        bool generated = false;
        var list = outputConfigurations;
        for (int i = 0; i < list.Count; i++)
        {
            var oc = list[i];
            if (Accepts(oc, priority, severity, ref categories, ref generated)) oc.output.Log(messageArgs.GetMessage(), priority, severity, context);
        }
    }

    /// <summary>
    /// Runs the cheap tests first, so the costly stack walk happens only when category entries
    /// could matter. The generated flag stops a second walk even if the first found no categories.
    /// </summary>
    private bool Accepts(OutputConfiguration? oc, uint priority, Severity severity, ref string[] categories, ref bool generated)
    {
        if (oc is null) return true;
        if ((oc.config.TypeFilter & severity) == 0) return false;
        var sorted = oc.sortedCategories;
        if (sorted.Count == 0) return true;
        if (AutogenerateCategories && categories.Length == 0 && !generated)
        {
            generated = true;
            categories = AppendCallerCategories(categories);
        }
        // Without categories no entry can apply, so the type filter alone has decided.
        if (categories.Length == 0) return true;
        // The first entry that matches decides, even when it refuses. With entries "A.B" (minimum
        // 5) and "A" (minimum 0), a message in categories A and A.B with priority 3 is refused by
        // "A.B", and "A" is not consulted. This depends on the deepest-first order made by
        // SortCategories.
        for (int i = 0; i < sorted.Count; i++)
        {
            var entry = sorted[i];
            for (int j = 0; j < categories.Length; j++)
            {
                if (string.Equals(entry.category, categories[j], StringComparison.Ordinal))
                    return (entry.logTypeFilter & severity) != 0 && priority >= entry.minimumPriority;
            }
        }
        return true;
    }

    /// <summary>
    /// Removal comes first so that a loader may pass the same object as old and new to have it read
    /// again; adding first would only warn that it is loaded and then remove it. The replacement
    /// goes to the end of the visiting order.
    /// </summary>
    private void OnLoaderConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        if (oldConfig is not null) RemoveConfig(oldConfig);
        if (newConfig is not null) AddConfig(newConfig);
        // One loader asking for generation is enough; the result overwrites a value set through
        // the property.
        bool any = false;
        foreach (var loader in loaders) any |= loader.AutogenerateCategories;
        AutogenerateCategories = any;
    }

    /// <summary>
    /// Matches by reference, so two config objects with equal contents count as different.
    /// </summary>
    private int IndexOfConfig(ILoggerOutputConfig config)
    {
        for (int i = 0; i < outputConfigurations.Count; i++)
            if (ReferenceEquals(outputConfigurations[i].config, config)) return i;
        return -1;
    }

    private bool AnotherDisablesBuiltIn(OutputConfiguration except)
    {
        foreach (var oc in outputConfigurations)
            if (!ReferenceEquals(oc, except) && oc.config.DisableBuiltInOutput) return true;
        return false;
    }

    /// <summary>
    /// Must run after each change to the list, because the default may be the entry just removed.
    /// </summary>
    private void RecomputeDefault()
    {
        foreach (var oc in outputConfigurations)
        {
            if (oc.config.DisableBuiltInOutput)
            {
                DefaultOutputConfiguration = oc;
                return;
            }
        }
        DefaultOutputConfiguration = builtInOutputConfiguration;
    }

    /// <summary>
    /// Does not add the result to the list. The output is resolved before the categories, so a bad
    /// provider throws before any duplicate warning is logged.
    /// </summary>
    private OutputConfiguration BuildOutputConfiguration(ILoggerOutputConfig config)
    {
        return new OutputConfiguration(config, OutputFor(config), SortCategories(config));
    }

    // Configs that write to the same place share one output.
    private ILoggerOutput OutputFor(ILoggerOutputConfig config)
    {
        var provider = config.OutputProviderType;
        foreach (var oc in outputConfigurations)
            if (oc.config.OutputProviderType == provider) return oc.output;
        // IsAbstract also rules out interfaces, including ILoggerOutput itself.
        if (provider is null || !typeof(ILoggerOutput).IsAssignableFrom(provider) || provider.IsAbstract || provider.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"Output config '{config.GetType().FullName}' names output provider '{provider?.FullName ?? "null"}', which is not an {nameof(ILoggerOutput)} with a public parameterless constructor.", nameof(config));
        return (ILoggerOutput)Activator.CreateInstance(provider)!;
    }

    /// <summary>
    /// Builds a new list and leaves the config's own untouched, so entries added to the config
    /// later have no effect until it is loaded again. For example, A, A.B, A sorts to A.B, A, A;
    /// the second A is dropped and named once in the warning.
    /// </summary>
    private List<CategoryConfig> SortCategories(ILoggerOutputConfig config)
    {
        var categories = config.Categories;
        if (categories is null || categories.Count == 0) return new List<CategoryConfig>();
        // Most parts first; the sort is stable, so equal depths keep the config's order.
        var sorted = categories.Where(c => c is not null).OrderByDescending(c => PartCount(c.category)).ToList();

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicated = new List<string>();
        var kept = new List<CategoryConfig>(sorted.Count);
        foreach (var c in sorted)
        {
            // A null category and an empty one count as the same name.
            var name = c.category ?? "";
            if (seen.Add(name)) kept.Add(c);
            else if (!duplicated.Contains(name)) duplicated.Add(name);
        }
        if (duplicated.Count > 0)
        {
            string typeName = config.GetType().FullName ?? config.GetType().Name;
            // The config being sorted is not in the list yet, so the warning goes to the
            // configurations loaded before it.
            Log(() => DuplicateCategoriesText(typeName, duplicated), DefaultPriority, Severity.Warning);
        }
        return kept;
    }

    private static string DuplicateCategoriesText(string configTypeName, List<string> duplicated)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("Output config '").Append(configTypeName).Append("' contains duplicate categories:").Append('\n');
        foreach (var name in duplicated) sb.Append(name).Append('\n');
        sb.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.");
        return sb.ToString();
    }

    /// <summary>
    /// Counts dots plus one: "A.B.C" gives 3, and null or empty gives 1, the same as a single name.
    /// </summary>
    private static int PartCount(string? category)
    {
        if (string.IsNullOrEmpty(category)) return 1;
        int n = 1;
        foreach (char ch in category) if (ch == '.') n++;
        return n;
    }
}
