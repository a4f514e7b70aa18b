using System.Runtime.CompilerServices;

namespace Kordel.Engine;

/// <summary>
/// The audio of one world: the voices its sources started, the master volume and the backend
/// that makes them heard (a recording one until a host installs its own). Voices run on real
/// time, so a paused game (time scale 0) still plays its button clicks. Each frame, after
/// LateUpdate, finished voices end and changed gains reach the backend.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    // Kept beside the world and joined to its system list through the dispatcher: the first
    // sound of a run often comes from a button click, inside the loop over the systems.
    private static readonly ConditionalWeakTable<World, AudioSystem> ByWorld = new();

    private readonly World _world;
    private readonly List<Voice> _voices = new();
    private int _nextVoice = 1;
    private float _master = 1f;

    private AudioSystem(World world)
    {
        _world = world;
        world.Services.Dispatcher.Enqueue(() => world.GetOrAddSystem(_ => this));
    }

    /// <summary>The audio of <paramref name="world"/>, created on first use.</summary>
    public static AudioSystem Of(World world) => ByWorld.GetValue(world, static w => new AudioSystem(w));

    public int Order => 300;

    public IAudioBackend Backend { get; private set; } = new RecordingAudioBackend();

    /// <summary>The listener's master volume, clamped to [0, 1].</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices playing now.</summary>
    public int VoiceCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <summary>Replaces the backend (a host does it before the first scene); the old one is disposed.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        foreach (var v in _voices) Backend.Stop(v.Id);
        _voices.Clear();
        Backend.Dispose();
        Backend = backend;
    }

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        bool loop = !oneShot && source.loop;
        var v = new Voice(_nextVoice++, source, clip, volumeScale, loop, oneShot, _world.Time.RealTime);
        v.Gain = GainOf(v);
        v.Pitch = source.pitch;
        _voices.Add(v);
        Backend.Start(new VoiceStart(v.Id, clip, source.volume * volumeScale, v.Gain, v.Pitch, loop, oneShot));
    }

    /// <summary>Stops the voices of a source: all of them, or only its main (non-one-shot) voice.</summary>
    internal void Stop(AudioSource source, bool mainOnly)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, source) || (mainOnly && v.OneShot)) continue;
            _voices.RemoveAt(i);
            Backend.Stop(v.Id);
        }
    }

    /// <summary>The source's pitch changed: what played so far counts at the old speed.</summary>
    internal void Repitch(AudioSource source)
    {
        double now = _world.Time.RealTime;
        foreach (var v in _voices)
        {
            if (!ReferenceEquals(v.Source, source)) continue;
            v.Rebase(now);
            v.Pitch = source.pitch;
            Backend.SetPitch(v.Id, v.Pitch);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        double now = _world.Time.RealTime;
        foreach (var v in _voices)
            if (ReferenceEquals(v.Source, source) && !v.Ended(now)) return true;
        return false;
    }

    /// <summary>Seconds into the source's main voice, or 0 when it plays none.</summary>
    internal float Position(AudioSource source)
    {
        double now = _world.Time.RealTime;
        foreach (var v in _voices)
            if (ReferenceEquals(v.Source, source) && !v.OneShot && !v.Ended(now))
                return v.Loop ? (float)(v.PositionAt(now) % v.Clip.length) : (float)v.PositionAt(now);
        return 0f;
    }

    public void LateFrame()
    {
        Prune();
        foreach (var v in _voices)
        {
            float gain = GainOf(v);
            if (gain != v.Gain)
            {
                v.Gain = gain;
                Backend.SetGain(v.Id, gain);
            }
        }
        Backend.Update();
    }

    public void SceneUnloaded(Scene scene) => Prune();

    private void Prune()
    {
        double now = _world.Time.RealTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Ended(now) && !v.Source.IsDestroyed) continue;
            _voices.RemoveAt(i);
            Backend.Stop(v.Id);
        }
    }

    private float GainOf(Voice v)
    {
        var s = v.Source;
        if (s.mute) return 0f;
        float group = s.outputAudioMixerGroup?.gain ?? 1f;
        return s.volume * v.Scale * group * _master;
    }

    public void Dispose()
    {
        _voices.Clear();
        Backend.Dispose();
    }

    private sealed class Voice(int id, AudioSource source, AudioClip clip, float scale, bool loop, bool oneShot, double startedAt)
    {
        private double _base;
        private double _baseAt = startedAt;

        public int Id { get; } = id;
        public AudioSource Source { get; } = source;
        public AudioClip Clip { get; } = clip;
        public float Scale { get; } = scale;
        public bool Loop { get; } = loop;
        public bool OneShot { get; } = oneShot;
        public float Gain { get; set; }
        public float Pitch { get; set; }

        /// <summary>Seconds of the clip played by <paramref name="now"/> (pitch speeds it up).</summary>
        public double PositionAt(double now) => _base + (now - _baseAt) * Pitch;

        public bool Ended(double now) => !Loop && PositionAt(now) >= Clip.length - 1e-6;

        /// <summary>Folds the time played so far in before the pitch changes.</summary>
        public void Rebase(double now)
        {
            _base = PositionAt(now);
            _baseAt = now;
        }
    }
}
