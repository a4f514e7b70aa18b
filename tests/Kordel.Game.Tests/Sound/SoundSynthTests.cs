/*
 * Checks the raw samples of the synthesised clips, not their playback. Each theory runs once per
 * property name in Clips, and Get turns the name into a clip by reflection. A clip added to
 * SoundSynth is tested only once its name is in that list.
 */
using Kordel.Engine;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.Sound;

public class SoundSynthTests
{
    public static TheoryData<string> Clips => new(["Click", "Start", "Select", "LevelComplete", "RopeWhirr", "CoinTick"]);

    private static AudioClip Get(string name) => (AudioClip)typeof(SoundSynth).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_short_sane_in_level_and_built_once(string name)
    {
        var clip = Get(name);
        // Two reads must give the same object, so the property may not synthesise a new clip each
        // time.
        Assert.Same(clip, Get(name));
        Assert.Equal((1, SoundSynth.Rate), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, 0.05f, 1.5f);
        float peak = 0f;
        foreach (float v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.5f, 0.8f);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void One_shots_fade_to_silence_at_both_ends_and_the_loop_meets_itself(string name)
    {
        var d = Get(name).Data;
        if (name != "RopeWhirr")
        {
            Assert.InRange(MathF.Abs(d[0]), 0f, 1e-3f);
            Assert.InRange(MathF.Abs(d[^1]), 0f, 1e-3f);
            return;
        }
        double meanStep = 0;
        for (int i = 1; i < d.Length; i++) meanStep += MathF.Abs(d[i] - d[i - 1]);
        meanStep /= d.Length - 1;
        // Looping steps from the last sample straight to the first. With a mean step of 0.01, a
        // seam of up to 0.02 passes; a larger one could be heard as a click.
        Assert.True(MathF.Abs(d[0] - d[^1]) <= 2 * meanStep, "the loop seam jumps more than a typical step inside the clip");
    }

    [Fact]
    public void The_effect_table_follows_the_slot_order()
        => Assert.Equal(["click", "start", "select", "level-complete"], SoundSynth.EffectClips().Select(c => c.name));
}
