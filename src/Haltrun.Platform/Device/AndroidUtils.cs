namespace Haltrun.Platform;

/// <summary>What the services layer asks about the phone itself.</summary>
public static class AndroidUtils
{
    /// <summary>The phone offers only Huawei mobile services (a platform setting, false by default).</summary>
    public static bool IsHmsOnly => PlatformSettings.Current.Get<DeviceSettings>().HmsOnly;
}
