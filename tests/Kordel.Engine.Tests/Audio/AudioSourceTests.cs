/*
 * Checks the life of an audio source's voices: when they start, how long they last, how loud they
 * are and what ends them. Each test opens a Sandbox with a fixed step, builds a source, plays it
 * and advances frames, then compares the source's own state with what the recording backend
 * logged. Played keeps the sounds that were started, while Sounding holds the voices still
 * running, keyed by voice number. Clip lengths are chosen as multiples of the step, so changing
 * the step changes the expected frame counts.
 */
using Xunit;

namespace Kordel.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.05 s frames: a 0.1 s clip lasts exactly two frames.
    private const float Step = 0.05f;

    /// <summary>
    /// The sample count is seconds times the 8000 rate, so the default 0.1 s clip has 800 samples.
    /// </summary>
    private static AudioClip Clip(string name = "beep", float seconds = 0.1f) => new(name, new float[(int)(seconds * 8000)], 8000);

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
        => new GameObject("speaker").AddComponent<AudioSource>(a => { a.clip = clip; a.loop = loop; });

    /// <summary>
    /// Looks up the world's current backend on each call, so a test that swaps backends has to
    /// fetch the old one first.
    /// </summary>
    private static RecordingAudioBackend Recorder(Sandbox s) => (RecordingAudioBackend)AudioSystem.Of(s.World).Backend;

    [Theory]
    [InlineData(false, 2, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, 100, true)]
    public void Play_lasts_the_clip_length_and_a_loop_until_stopped(bool loop, int frames, bool playing)
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(), loop);
        src.Play();
        Assert.True(src.isPlaying);

        // Two frames of 0.05 s use up the 0.1 s clip, one frame leaves half of it, and the loop
        // outlives 100 frames, or 5 s.
        s.Frames(frames);

        Assert.Equal(playing, src.isPlaying);
        Assert.Equal(playing ? 1 : 0, Recorder(s).Sounding.Count);
        Assert.Equal(new PlayedSound(1, "beep", false, loop, 1f, 1f), Recorder(s).Played.Single());
    }

    [Fact]
    public void One_shots_overlap_at_their_scale_and_stop_with_the_source()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip("loop"), loop: true);
        src.volume = 0.8f;
        src.Play();
        src.PlayOneShot(Clip("a"), 0.5f);
        src.PlayOneShot(Clip("b", 1f));
        s.Frame();

        var rec = Recorder(s);
        Assert.Equal(["loop", "a", "b"], rec.Played.Select(p => p.Clip));
        Assert.Equal([false, true, true], rec.Played.Select(p => p.OneShot));
        // A one-shot's scale multiplies the source volume: 0.8 times 0.5 gives 0.4, and the
        // default scale leaves 0.8.
        Assert.Equal([0.8f, 0.4f, 0.8f], rec.Played.Select(p => p.Volume));
        Assert.False(rec.Played[1].Loop); // a one-shot never loops
        // Clip a still has 0.05 s left after one frame, so all three voices overlap here.
        Assert.Equal(3, rec.Sounding.Count);

        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Empty(rec.Sounding);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_leaves_one_shots_running()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip("main", 0.2f));
        src.Play();
        src.PlayOneShot(Clip("shot", 1f));
        s.Frame();
        Assert.Equal(0.05f, src.time, 4);

        src.Play();
        Assert.Equal(0f, src.time);
        // Voices are numbered in starting order: 1 was the first main clip, 2 the one-shot and 3
        // the restart, which replaced 1.
        Assert.Equal([2, 3], Recorder(s).Sounding.Keys.Order());
        s.Frames(4);
        Assert.Equal([2], Recorder(s).Sounding.Keys); // the restarted clip ended after its 0.2 s
        // The one-shot alone keeps isPlaying true; it has used 0.25 s of its 1 s.
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Pitch_shortens_a_clip_and_zero_time_scale_does_not_pause_it()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(seconds: 0.2f));
        src.pitch = 2f;
        Time.timeScale = 0f;
        src.Play();
        // At pitch 2 the 0.2 s clip takes 0.1 s, which is two frames. It ends on time only if
        // voices advance by unscaled time.
        s.Frames(2);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_pitch_change_mid_clip_speeds_up_only_what_is_left()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(seconds: 0.2f));
        src.Play();
        s.Frame(); // 0.05 s played at pitch 1
        src.pitch = 3f;
        // The position must stay put when the pitch changes. Working it out as elapsed time times
        // the current pitch would jump it to 0.15.
        Assert.Equal(0.05f, src.time, 4);
        s.Frame(); // the 0.15 s left take 0.05 s at 3x
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_new_backend_takes_over_with_no_voices_left_on_the_old_one()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(), loop: true);
        src.Play();
        var old = Recorder(s);
        var fresh = new RecordingAudioBackend();
        // The swap ends the looping voice and does not carry it over, so the source must be played
        // again to be heard on the new backend.
        AudioSystem.Of(s.World).UseBackend(fresh);
        Assert.Empty(old.Sounding);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.Single(fresh.Played);
    }

    [Theory]
    [InlineData(0)] // object deactivated
    [InlineData(1)] // source disabled
    [InlineData(2)] // object destroyed
    public void A_source_that_goes_away_stops_its_voices(int how)
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(), loop: true);
        src.Play();
        src.PlayOneShot(Clip("shot", 1f));
        // The loop and the 1 s one-shot would both outlast the single frame below, so only the
        // source going away can empty the list.
        switch (how)
        {
            case 0: src.gameObject.SetActive(false); break;
            case 1: src.enabled = false; break;
            default: EngineObject.Destroy(src.gameObject); break;
        }
        s.Frame();
        Assert.Empty(Recorder(s).Sounding);
        Assert.Equal(0, AudioSystem.Of(s.World).VoiceCount);
    }

    /// <summary>
    /// Each row breaks one condition only: a clip on an inactive object, then an active object with
    /// no clip.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Playing_without_a_clip_or_on_an_inactive_object_only_warns(bool withClip, bool active)
    {
        using var s = new Sandbox(step: Step);
        var src = Source(withClip ? Clip() : null);
        src.gameObject.SetActive(active);
        src.Play();
        src.PlayOneShot(src.clip);
        Assert.Empty(Recorder(s).Played);
        // Play and PlayOneShot each log one warning, hence two.
        Assert.Equal(2, s.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_enabled()
    {
        using var s = new Sandbox(step: Step);
        var src = new GameObject("auto").AddComponent<AudioSource>(a => { a.clip = Clip(); a.playOnAwake = true; });
        // Checked with no Play call and no frame, so the clip and flag set in the callback must
        // already count when the source is enabled.
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void The_first_sound_may_come_from_inside_a_frame_system()
    {
        using var s = new Sandbox(step: Step);
        var src = Source(Clip(), loop: true);
        // Play is called while the world is running its systems, so audio must cope with being
        // first used at that point.
        s.World.GetOrAddSystem(_ => new PlayOnce(src));
        s.Frames(2);
        Assert.Equal(0, s.World.ExceptionCount);
        Assert.Single(Recorder(s).Played);
        Assert.NotNull(s.World.GetSystem<AudioSystem>());
    }

    private sealed class PlayOnce(AudioSource source) : IFrameSystem
    {
        private bool _done;
        public int Order => 0;

        public void EarlyUpdate()
        {
            if (_done) return;
            // Set before Play so that the second frame does not start another sound, even if Play
            // throws.
            _done = true;
            source.Play();
        }
    }
}
