namespace Kordel.Game.Sound;

/// <summary>What every button handler of the menus and the game scene does first.</summary>
public static class ButtonFeedback
{
    /// <summary>A heavy pulse (when vibration is on), then the click sound.</summary>
    public static void Click() => Play(SoundNames.Main_Clicks_Sound);

    /// <summary>A heavy pulse (when vibration is on), then the given effect.</summary>
    public static void Play(SoundNames sound)
    {
        GameHaptics.Vibrate();
        PlaySound(sound);
    }

    /// <summary>The effect alone, when a scene has a sound manager.</summary>
    public static void PlaySound(SoundNames sound) => SoundManager.instance?.playAudioClip(sound);
}
