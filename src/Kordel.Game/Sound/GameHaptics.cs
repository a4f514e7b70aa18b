using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Sound;

/// <summary>Haptic pulses, sent only when the player record exists and has vibration on.</summary>
public static class GameHaptics
{
    /// <summary>One heavy pulse; false when the record is missing or vibration is off.</summary>
    public static bool Vibrate() => Pulse(HapticPulse.Heavy);

    /// <summary>One medium pulse, under the same rule.</summary>
    public static bool VibrateMedium() => Pulse(HapticPulse.Medium);

    private static bool Pulse(HapticPulse pulse)
    {
        if (PlayerDataController.Instance is not { } store || !store.playerData.isVibrationOn) return false;
        Haptics.Pulse(pulse);
        return true;
    }
}
