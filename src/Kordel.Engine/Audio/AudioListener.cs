namespace Kordel.Engine;

/// <summary>The ears of the running world: one master volume over every source.</summary>
public static class AudioListener
{
    /// <summary>Master volume in [0, 1]; 0 silences everything while sources keep their playing state.</summary>
    public static float volume
    {
        get => AudioSystem.Of(World.Current).MasterVolume;
        set => AudioSystem.Of(World.Current).MasterVolume = value;
    }
}
