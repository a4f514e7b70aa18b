using System.Runtime.CompilerServices;
using Kordel.Engine;

namespace Kordel.Game.Sound;

/// <summary>
/// The game's mixers, one set per running world like assets loaded once: the effects mixer with
/// its "Sound" group and exposed "SoundVol", and the music mixer with "MusicVol". Their values
/// outlive scene loads, as a mixer asset's would.
/// </summary>
public static class GameAudio
{
    public const string SoundVolume = "SoundVol";
    public const string MusicVolume = "MusicVol";

    private static readonly ConditionalWeakTable<World, Mixers> ByWorld = new();

    /// <summary>The effects mixer of the running world.</summary>
    public static AudioMixer SoundMixer => Current.Sound;

    /// <summary>The group every effect source feeds.</summary>
    public static AudioMixerGroup SoundGroup => Current.SoundGroup;

    /// <summary>The music mixer (no music plays yet; kept for the manager's reference).</summary>
    public static AudioMixer MusicMixer => Current.Music;

    private static Mixers Current => ByWorld.GetValue(World.Current, static _ => new Mixers());

    private sealed class Mixers
    {
        public readonly AudioMixer Sound = new("SoundMixer");
        public readonly AudioMixer Music = new("MusicMixer");
        public readonly AudioMixerGroup SoundGroup;

        public Mixers()
        {
            SoundGroup = Sound.AddGroup("Sound");
            Sound.ExposeVolume(SoundVolume, SoundGroup);
            Music.ExposeVolume(MusicVolume, Music.AddGroup("Music"));
        }
    }
}
