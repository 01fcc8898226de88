namespace Haltrun.Platform;

/// <summary>One ad network the mediation SDK may call on: its adapter's configuration class and settings.</summary>
public sealed class MediatedNetwork
{
    public MediatedNetwork(string adapterConfigurationClassName, IReadOnlyDictionary<string, string> networkConfiguration)
    {
        AdapterConfigurationClassName = adapterConfigurationClassName;
        NetworkConfiguration = networkConfiguration;
    }

    public string AdapterConfigurationClassName { get; }

    public IReadOnlyDictionary<string, string> NetworkConfiguration { get; }

    /// <summary>
    /// The network's display name, from its adapter class: "com.x.AppLovinAdapterConfiguration"
    /// and "AppLovinAdapterConfiguration" both read "AppLovin".
    /// </summary>
    public string NetworkName
    {
        get
        {
            string name = AdapterConfigurationClassName;
            int dot = name.LastIndexOf('.');
            if (dot >= 0) name = name[(dot + 1)..];
            const string suffix = "AdapterConfiguration";
            if (name.EndsWith(suffix, StringComparison.Ordinal) && name.Length > suffix.Length) name = name[..^suffix.Length];
            return name;
        }
    }
}
