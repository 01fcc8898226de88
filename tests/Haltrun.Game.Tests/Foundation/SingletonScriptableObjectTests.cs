/*
 * Checks where a SingletonScriptableObject gets its instance: from an asset registered in
 * Resources under the type name or a given name, or else from a new object with default field
 * values. The instance is kept while a host lives, and the information line "Creating
 * Resources/..." tells a made default from a loaded asset.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

public sealed class MissingSettings : SingletonScriptableObject<MissingSettings>
{
    public int retries = 3;
}

public sealed class ShippedSettings : SingletonScriptableObject<ShippedSettings>
{
    public int retries = 3;
}

public sealed class SingletonScriptableObjectTests
{
    [Fact]
    public void Without_an_asset_a_default_is_made_once_per_process()
    {
        MissingSettings first;
        using (var host = new HeadlessHost())
        {
            first = MissingSettings.Instance;
            Assert.Equal(3, first.retries);
            // Changes the kept object, so that the 3 read under the next host proves a new one was
            // made.
            first.retries = 8;
            Assert.Same(first, MissingSettings.Instance);
            Assert.Equal(1, host.Log.Count(LogType.Info, "Creating Resources/MissingSettings.asset"));
        }
        using (var host = new HeadlessHost())
        {
            var again = MissingSettings.Instance;
            Assert.NotSame(first, again);
            Assert.Equal(3, again.retries); // nothing was written anywhere
            Assert.Equal(1, host.Log.Count(LogType.Info, "Creating Resources/MissingSettings.asset"));
        }
    }

    [Fact]
    public void An_asset_under_the_type_name_or_a_given_name_is_loaded()
    {
        Resources.Register("ShippedSettings", () => new ShippedSettings { retries = 5 });
        Resources.Register("settings/alt", () => new ShippedSettings { retries = 7 });
        try
        {
            using var host = new HeadlessHost();
            Assert.Equal(5, ShippedSettings.Instance.retries);
            Assert.Same(ShippedSettings.Instance, ShippedSettings.Instance);
            // Loading by name replaces the kept instance, so a plain Instance read returns 7
            // afterwards instead of going back to the type name.
            ShippedSettings.GetInstance("settings/alt");
            Assert.Equal(7, ShippedSettings.Instance.retries);
            ShippedSettings.GetInstance("settings/none");
            Assert.Equal(3, ShippedSettings.Instance.retries);
            Assert.Equal(1, host.Log.Count(LogType.Info, "Creating Resources/settings/none.asset"));
            Assert.False(host.Log.Contains("Creating Resources/ShippedSettings.asset"));
        }
        finally
        {
            // Registrations are static and outlast the host, so they are removed even when an
            // assertion fails.
            Resources.Unregister("ShippedSettings");
            Resources.Unregister("settings/alt");
        }
    }
}
