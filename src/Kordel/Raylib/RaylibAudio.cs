using System.Runtime.InteropServices;
using Kordel.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kordel.Raylib;

/// <summary>
/// Plays the engine's voices through raylib: each clip is loaded once as a sound, every
/// non-looping voice plays on an alias of it (so one-shots overlap), and every looping voice
/// streams its clip around and around on an audio stream of its own, with no gap at the seam.
/// Without a sound device every call does nothing, and the game runs on silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Frames per refill of a loop stream (about 93 ms at 44.1 kHz; two are queued).</summary>
    private const int LoopChunk = 4096;

    /// <summary>How close to its end a stopped one-shot is let ring out.</summary>
    private const long TailMillis = 60;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, OneShotVoice> _aliases = new();
    private readonly List<Sound> _draining = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    private readonly float[] _chunk = new float[LoopChunk];

    /// <param name="deviceReady">Whether the host opened the sound device.</param>
    public RaylibAudio(bool deviceReady)
    {
        Ready = deviceReady;
        if (!deviceReady) Log.Info("No sound device: the game plays silently.");
    }

    /// <summary>True when voices are heard.</summary>
    public bool Ready { get; }

    /// <summary>Voices on the device now: playing one-shots and loops, and tails ringing out.</summary>
    public int Voices => _aliases.Count + _loops.Count + _draining.Count;

    /// <summary>Bytes of the loaded sounds (converted to the device's 32-bit float stereo) and of the loop streams' buffers.</summary>
    public long Bytes()
    {
        long b = 0;
        foreach (var s in _sounds.Values) b += (long)s.FrameCount * 2 * 4;
        return b + (long)_loops.Count * 2 * LoopChunk * 4;
    }

    /// <summary>
    /// Opens the sound device, keeping the sound library's own complaints about a missing card
    /// off the console (they would bury the game's messages); true when it opened.
    /// </summary>
    public static bool OpenDevice()
    {
        using (QuietStderr.Begin()) RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    public void Start(in VoiceStart voice)
    {
        if (!Ready) return;
        if (voice.Loop)
        {
            var loop = new LoopVoice(voice.Clip, OpenStream(voice.Clip));
            RL.SetAudioStreamVolume(loop.Stream, voice.Gain);
            RL.SetAudioStreamPitch(loop.Stream, MathF.Max(voice.Pitch, 0.01f));
            Refill(loop);
            RL.PlayAudioStream(loop.Stream);
            _loops[voice.Voice] = loop;
            return;
        }
        var alias = RL.LoadSoundAlias(SoundOf(voice.Clip));
        RL.SetSoundVolume(alias, voice.Gain);
        RL.SetSoundPitch(alias, MathF.Max(voice.Pitch, 0.01f));
        RL.PlaySound(alias);
        double seconds = voice.Clip.length / MathF.Max(voice.Pitch, 0.01f);
        _aliases[voice.Voice] = new OneShotVoice(alias, Environment.TickCount64 + (long)(seconds * 1000));
    }

    public void Stop(int voice)
    {
        if (_aliases.Remove(voice, out var shot))
        {
            // The engine ends a voice on its own clock; the device plays a little behind it, so
            // a voice stopped at its very end finishes its (faded) tail before it is unloaded.
            if (Environment.TickCount64 >= shot.EndsAt - TailMillis)
            {
                _draining.Add(shot.Sound);
                return;
            }
            RL.StopSound(shot.Sound);
            RL.UnloadSoundAlias(shot.Sound);
        }
        else if (_loops.Remove(voice, out var loop))
        {
            RL.StopAudioStream(loop.Stream);
            RL.UnloadAudioStream(loop.Stream);
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (_aliases.TryGetValue(voice, out var shot)) RL.SetSoundVolume(shot.Sound, gain);
        else if (_loops.TryGetValue(voice, out var loop)) RL.SetAudioStreamVolume(loop.Stream, gain);
    }

    public void SetPitch(int voice, float pitch)
    {
        pitch = MathF.Max(pitch, 0.01f); // raylib ignores a pitch of 0
        if (_aliases.TryGetValue(voice, out var shot)) RL.SetSoundPitch(shot.Sound, pitch);
        else if (_loops.TryGetValue(voice, out var loop)) RL.SetAudioStreamPitch(loop.Stream, pitch);
    }

    public void Update()
    {
        foreach (var loop in _loops.Values) Refill(loop);
        for (int i = _draining.Count - 1; i >= 0; i--)
        {
            if (RL.IsSoundPlaying(_draining[i])) continue;
            RL.UnloadSoundAlias(_draining[i]);
            _draining.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // After the host closed the device, raylib's buffers are gone with it; the process frees the rest.
        if (Ready && RL.IsAudioDeviceReady())
        {
            foreach (var a in _aliases.Values) RL.UnloadSoundAlias(a.Sound);
            foreach (var a in _draining) RL.UnloadSoundAlias(a);
            foreach (var l in _loops.Values) RL.UnloadAudioStream(l.Stream);
            foreach (var s in _sounds.Values) RL.UnloadSound(s);
        }
        _aliases.Clear();
        _draining.Clear();
        _loops.Clear();
        _sounds.Clear();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* data = clip.Data)
        {
            // raylib converts the samples into its own buffer, so the array is pinned only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    private static AudioStream OpenStream(AudioClip clip)
    {
        // A known sub-buffer size, so each refill is exactly one sub-buffer.
        RL.SetAudioStreamBufferSizeDefault(LoopChunk);
        var stream = RL.LoadAudioStream((uint)clip.frequency, 32, 1);
        RL.SetAudioStreamBufferSizeDefault(0);
        return stream;
    }

    /// <summary>Tops up whichever of the stream's two sub-buffers has been played.</summary>
    private void Refill(LoopVoice loop)
    {
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(loop.Stream); i++)
        {
            loop.Cursor = FillLoop(loop.Clip.Data, loop.Cursor, _chunk);
            fixed (float* p = _chunk) RL.UpdateAudioStream(loop.Stream, p, LoopChunk);
        }
    }

    /// <summary>Copies a looping clip into <paramref name="into"/> from <paramref name="cursor"/> on,
    /// wrapping at its end; returns where the next fill starts.</summary>
    public static int FillLoop(ReadOnlySpan<float> clip, int cursor, Span<float> into)
    {
        if (clip.IsEmpty)
        {
            into.Clear();
            return 0;
        }
        cursor %= clip.Length;
        int done = 0;
        while (done < into.Length)
        {
            int n = Math.Min(into.Length - done, clip.Length - cursor);
            clip.Slice(cursor, n).CopyTo(into[done..]);
            done += n;
            cursor = (cursor + n) % clip.Length;
        }
        return cursor;
    }

    private readonly record struct OneShotVoice(Sound Sound, long EndsAt);

    private sealed class LoopVoice(AudioClip clip, AudioStream stream)
    {
        public AudioClip Clip { get; } = clip;
        public AudioStream Stream { get; } = stream;
        public int Cursor { get; set; }
    }

    /// <summary>Points the process's error stream at /dev/null for a moment (Linux and macOS).</summary>
    private readonly struct QuietStderr : IDisposable
    {
        private readonly int _saved;

        private QuietStderr(int saved) => _saved = saved;

        public static QuietStderr Begin()
        {
            if (OperatingSystem.IsWindows()) return new QuietStderr(-1);
            try
            {
                Console.Error.Flush();
                int saved = dup(2);
                int devNull = open("/dev/null", 1 /* O_WRONLY */);
                if (saved < 0 || devNull < 0)
                {
                    if (saved >= 0) close(saved);
                    if (devNull >= 0) close(devNull);
                    return new QuietStderr(-1);
                }
                dup2(devNull, 2);
                close(devNull);
                return new QuietStderr(saved);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return new QuietStderr(-1);
            }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, 2);
            close(_saved);
        }

        [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
        [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
    }
}
