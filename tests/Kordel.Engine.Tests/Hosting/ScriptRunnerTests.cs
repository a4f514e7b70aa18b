/*
 * Runs short scripts through ScriptRunner against a Sandbox host and checks the exit code, the
 * message and the number of frames spent. Code 0 means success, 2 a line that was refused or could
 * not find its target, and 1 a command that threw. Most tests build their world with WithPad,
 * which adds a tap resolver to the shared TapTargets list, and then go through Run, which takes it
 * out again. Commands registered on ScriptRunner are shared in the same way, so the tests that add
 * one remove it in a finally block.
 */
using System.Collections;
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Hosting;

public class ScriptRunnerTests
{
    /// <summary>Counts pointer presses and releases inside a screen square, and Escape presses.</summary>
    private sealed class Pad : Behaviour
    {
        public Vector2 Centre;
        public int Presses, Releases, Escapes;
        protected internal override void Update()
        {
            // Counts an edge when the pointer is strictly less than 5 pixels from Centre, so a
            // press that lands elsewhere leaves the counters alone.
            bool over = Vector2.Distance(Engine.Input.mousePosition, Centre) < 5;
            if (over && Engine.Input.GetMouseButtonDown(0)) Presses++;
            if (over && Engine.Input.GetMouseButtonUp(0)) Releases++;
            if (Engine.Input.GetKeyDown(Key.Escape)) Escapes++;
        }
    }

    /// <summary>
    /// Gives a pad's Centre as its tap point and null for an object without a Pad. It is kept in
    /// one field so that the delegate WithPad adds is the same one Run removes.
    /// </summary>
    private static readonly Func<GameObject, Vector2?> PadResolver = go => go.GetComponent<Pad>()?.Centre;

    /// <summary>
    /// Builds the world and adds PadResolver to a list that outlives the sandbox. A caller must
    /// follow with Run, whose finally block removes the resolver, or it leaks into later tests.
    /// </summary>
    private static Sandbox WithPad(out Pad pad)
    {
        Pad? made = null;
        var s = new Sandbox(_ =>
        {
            // The pad leaves the scene builder through the captured local, so the builder has to
            // have run by the time the local is read for the out parameter below.
            made = new GameObject("Pad").AddComponent<Pad>(p => p.Centre = new Vector2(120, 300));
            new GameObject("Sleeping").SetActive(false);
        }, withDataDir: true);
        s.Register("Other", 1, _ => new GameObject("OtherThing"));
        s.Register("Other Place 01", 2, _ => new GameObject("SpacedThing"));
        pad = made!;
        TapTargets.Resolvers.Add(PadResolver);
        return s;
    }

    /// <summary>
    /// Removes the resolver even when the run throws. A second Run on the same sandbox therefore
    /// has no pad resolver, which matters if its script taps the pad.
    /// </summary>
    private static ScriptResult Run(Sandbox s, string script, int? maxFrames = null)
    {
        try { return ScriptRunner.Run(s.Host, script, maxFrames); }
        finally { TapTargets.Resolvers.Remove(PadResolver); }
    }

    [Theory]
    [InlineData("jump", "unknown command 'jump'")]
    [InlineData("wait", "wait")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "negative")]
    [InlineData("wait 1e30", "'1e30' is more than 3600 seconds")]
    [InlineData("wait 3600.5", "more than 3600 seconds")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("frames 1.5", "'1.5' is not an integer")]
    [InlineData("tapxy 3", "tapxy")]
    [InlineData("key nokey", "'nokey' is not a key")]
    [InlineData("pref Sound loud", "'loud' is not an integer")]
    [InlineData("quit now", "quit")]
    [InlineData("tap", "tap")]
    [InlineData("autoplay", "autoplay")]
    public void A_bad_line_ends_the_run_with_code_2_and_one_line_naming_it(string line, string expected)
    {
        using var s = WithPad(out _);
        // The bad line is the fourth of the text: the header comment and the blank line are
        // counted too, which is why the message must start with "script:4: ".
        var r = Run(s, $"# header\n\nframes 1\n{line}\nframes 5\n");
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("script:4: ", r.Message);
        Assert.Contains(expected, r.Message);
        Assert.DoesNotContain('\n', r.Message!);
        Assert.Equal(0, Time.frameCount); // refused before anything ran
    }

    [Theory]
    [InlineData("tap Nobody")]
    [InlineData("tap Sleeping")]
    public void Tapping_a_name_no_active_object_bears_ends_with_code_2(string line)
    {
        using var s = WithPad(out _);
        var r = Run(s, $"frames 2\n{line}\nframes 5");
        Assert.Equal(2, r.ExitCode);
        // Cutting four characters drops "tap " and leaves the name, so "tap Sleeping" expects
        // 'Sleeping' in the message. That object exists but is inactive, and it is reported just
        // like a missing one.
        Assert.Equal($"script:2: no active object is named '{line[4..]}'", r.Message);
        // Unlike a syntax error, a missing target shows up when its line is reached, so the two
        // frames of the first line have already run.
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void A_tap_presses_and_releases_over_the_named_object_on_two_frames()
    {
        using var s = WithPad(out var pad);
        var r = Run(s, "frames 1\ntap Pad");
        Assert.Equal(ScriptResult.Success, r);
        Assert.Equal((1, 1), (pad.Presses, pad.Releases));
        // One frame for "frames 1" and two for the tap, one to press and one to release.
        Assert.Equal(3, Time.frameCount);
    }

    [Fact]
    public void Tapxy_presses_at_the_given_pixels()
    {
        using var s = WithPad(out var pad);
        Assert.Equal(0, Run(s, "tapxy 120 300\ntapxy 400 10").ExitCode);
        // The second tap, at 400,10, is far from the pad's centre at 120,300, so the counts stay
        // at one.
        Assert.Equal((1, 1), (pad.Presses, pad.Releases));
    }

    [Fact]
    public void Wait_runs_frames_of_real_time_even_at_time_scale_zero()
    {
        using var s = WithPad(out _);
        Time.timeScale = 0f;
        var r = Run(s, "wait 1.5");
        Assert.Equal(0, r.ExitCode);
        // At 60 frames a second, 1.5 seconds make 90 frames. The wait has to count real time,
        // because game time stands still at scale zero and would never reach the end.
        Assert.Equal(90, Time.frameCount);
        Assert.Equal(1.5, s.World.Time.RealTime, 3);
        Assert.Equal(0, s.World.Time.GameTime);
    }

    [Theory]
    [InlineData("esc")]
    [InlineData("Escape")]
    [InlineData("ESCAPE")]
    public void Key_presses_the_named_key_for_one_frame(string name)
    {
        using var s = WithPad(out var pad);
        // The three extra frames would raise the count above one if the key edge were reported
        // again.
        Assert.Equal(0, Run(s, $"key {name}\nframes 3").ExitCode);
        Assert.Equal(1, pad.Escapes);
    }

    [Fact]
    public void Scene_loads_the_scene_and_waits_until_it_is_there()
    {
        using var s = WithPad(out _);
        Assert.Equal(0, Run(s, "scene Other").ExitCode);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("OtherThing"));
    }

    [Fact]
    public void A_scene_name_with_spaces_is_the_rest_of_the_line()
    {
        using var s = WithPad(out _);
        Assert.Equal(0, Run(s, "scene Other Place 01").ExitCode);
        Assert.Equal("Other Place 01", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("SpacedThing"));
    }

    [Fact]
    public void An_unknown_scene_ends_with_code_2()
    {
        using var s = WithPad(out _);
        var r = Run(s, "scene Nowhere");
        Assert.Equal(new ScriptResult(2, "script:1: unknown scene 'Nowhere'"), r);
    }

    [Fact]
    public void Pref_and_screenshot_go_to_the_services_and_quit_ends_at_once()
    {
        using var s = WithPad(out _);
        var r = Run(s, "pref GameLevelNo 7\nscreenshot shots/one.png\nquit\nframes 50\njump-never-read-because-parsing-is-first");
        Assert.Equal(2, r.ExitCode); // every line is checked before the first runs

        // The refused run above must not have spoiled the host, since the same one now runs the
        // valid script.
        r = Run(s, "pref GameLevelNo 7\nscreenshot shots/one.png\nquit\nframes 50");
        Assert.Equal(ScriptResult.Success, r);
        Assert.Equal(7, Prefs.GetInt("GameLevelNo"));
        Assert.Equal(["shots/one.png"], s.Host.Recording.Screenshots);
        // The pref and screenshot lines use no frame, and quit stops the script before "frames 50"
        // begins.
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void A_frame_limit_ends_a_longer_script_with_success()
    {
        using var s = WithPad(out _);
        Assert.Equal(ScriptResult.Success, Run(s, "frames 100", maxFrames: 10));
        Assert.Equal(10, Time.frameCount);
    }

    [Fact]
    public void A_quit_asked_by_the_game_ends_the_run_with_success()
    {
        using var s = WithPad(out _);
        // Queued before the run starts, the quit is carried out during the first frame, so one of
        // the hundred frames is counted.
        s.World.Services.Dispatcher.Enqueue(Application.Quit);
        Assert.Equal(ScriptResult.Success, Run(s, "frames 100"));
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Autoplay_is_refused_until_the_game_registers_it()
    {
        using var s = WithPad(out _);
        Assert.Equal(new ScriptResult(2, "script:1: autoplay is not available yet"), Run(s, "autoplay 3"));
    }

    private static IEnumerator TapPadTimes(ScriptContext ctx, ScriptCommand c)
    {
        int n = ScriptParser.Count(c, 0);
        // Yielding the tap makes the runner finish its press and release before the loop goes on,
        // so three taps cost six frames.
        for (int i = 0; i < n; i++) yield return ctx.Tap("Pad");
    }

    [Fact]
    public void A_registered_command_runs_through_the_same_context()
    {
        using var s = WithPad(out var pad);
        // The registration belongs to ScriptRunner and not to this sandbox. Left in place, it
        // would break the test that expects autoplay to be refused.
        ScriptRunner.RegisterCommand("autoplay", TapPadTimes);
        try
        {
            Assert.Equal(0, Run(s, "autoplay 3").ExitCode);
            Assert.Equal(3, pad.Presses);
            Assert.Equal(6, Time.frameCount);
        }
        finally { ScriptRunner.UnregisterCommand("autoplay"); }
    }

    private static IEnumerator Crashes(ScriptContext ctx, ScriptCommand c)
    {
        // Yielding first puts the throw in a later step of the iterator, after the command has
        // already started.
        yield return null;
        // The line break is deliberate: the result must join the text into "level data missing" to
        // keep its message on one line.
        throw new InvalidOperationException("level data\nmissing");
    }

    [Fact]
    public void A_command_that_crashes_ends_with_code_1_and_one_line()
    {
        using var s = WithPad(out _);
        ScriptRunner.RegisterCommand("explode", Crashes);
        try
        {
            var r = Run(s, "explode");
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("level data missing", r.Message);
            Assert.DoesNotContain('\n', r.Message!);
        }
        finally { ScriptRunner.UnregisterCommand("explode"); }
    }

    [Fact]
    public void Tap_on_a_ui_button_clicks_that_button_only()
    {
        int pause = 0, claim = 0;
        using var s = new Sandbox(_ =>
        {
            var canvas = UIBuilder.CreateCanvas("Canvas");
            var b = UIBuilder.CreateButton("OnClickPause", canvas.transform, "Pause", new Vector2(160, 60), onClick: () => pause++);
            b.GetComponent<UIRect>()!.anchoredPosition = new Vector2(120, -300);
            UIBuilder.CreateButton("OnClaim", canvas.transform, "Claim", new Vector2(160, 60), onClick: () => claim++);
        });
        // Calls ScriptRunner directly, because this world has no pad and added no resolver that
        // Run would need to remove.
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(s.Host, "frames 1\ntap OnClickPause\ntap OnClickPause\nframes 2"));
        Assert.Equal((2, 0), (pause, claim));
    }

    /// <summary>Names what a pointer press over the 3D world hits, as a reel board would.</summary>
    private sealed class Picker : Behaviour
    {
        public readonly List<string> Hits = new();
        protected internal override void Update()
        {
            if (!Engine.Input.GetMouseButtonDown(0)) return;
            var ray = Camera.main!.ScreenPointToRay(Engine.Input.mousePosition);
            // Adds one entry for each press, "nothing" for a miss, so the list shows both what was
            // hit and in which order.
            Hits.Add(Physics.Raycast(ray, out var hit) ? hit.collider.gameObject.name : "nothing");
        }
    }

    [Fact]
    public void Tap_on_a_3d_object_presses_where_the_main_camera_sees_its_collider()
    {
        Picker? picker = null;
        using var s = new Sandbox(_ =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            // From here the camera looks down and towards negative z at the origin, where Reel1
            // stands. Behind, at z = 12, lies at its back and so has no screen point.
            cam.transform.position = new Vector3(0, 4, 8);
            cam.transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
            new GameObject("Reel1").AddComponent<BoxCollider>();
            new GameObject("Reel2").AddComponent<BoxCollider>().transform.position = new Vector3(1.6f, 0.5f, -1f);
            new GameObject("Behind").AddComponent<BoxCollider>().transform.position = new Vector3(0, 4, 12);
            picker = new GameObject("picker").AddComponent<Picker>();
        });

        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(s.Host, "frames 1\ntap Reel2\ntap Reel1"));
        Assert.Equal(["Reel2", "Reel1"], picker!.Hits);
        Assert.Equal(new ScriptResult(2, "script:1: 'Behind' has no point on screen to tap"), ScriptRunner.Run(s.Host, "tap Behind"));
    }
}
