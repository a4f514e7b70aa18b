using Kordel.Engine;
using Kordel.Game.Ads;

namespace Kordel.Game.Analytics;

/// <summary>Limits ad loading on a low device, once, when it wakes.</summary>
public class QorvDeviceSettings : Behaviour
{
    public const int LowMemoryMegabytes = 1024;

    protected override void Awake() => LowDeviceCheck();

    public void LowDeviceCheck()
    {
        if (IsLowDevice(SystemInfo.operatingSystem, SystemInfo.systemMemorySize)) AdConstants.limitAds = true;
    }

    /// <summary>An old phone system, or less than 1024 MB of memory.</summary>
    public static bool IsLowDevice(string operatingSystem, int memoryMegabytes)
        => operatingSystem.Contains("Android OS 8.1", StringComparison.Ordinal) || memoryMegabytes < LowMemoryMegabytes;
}
