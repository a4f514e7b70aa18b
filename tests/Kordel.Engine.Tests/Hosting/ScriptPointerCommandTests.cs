/*
 * Checks the script commands that drive the pointer and keys: press, move, release, drag and hold.
 * ScriptRunner.Run takes one command per line, steps the host's frames as it carries them out, and
 * returns a result with an exit code and a message. A Trace component notes the input that game
 * code sees in each Update, so tests can compare it frame by frame. The slider test uses a UI test
 * bed instead and watches how the widget reacts.
 */
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Hosting;

public class ScriptPointerCommandTests
{
    /// <summary>Per frame: the pointer's phase and place, and whether W is held.</summary>
    private sealed class Trace : Behaviour
    {
        public readonly List<(TouchPhase? phase, Vector2 pos, bool w)> Frames = new();
        protected internal override void Update()
        {
            // Null stands for a frame without a touch, which keeps "pointer up" apart from every
            // real phase.
            TouchPhase? phase = Engine.Input.touchCount == 1 ? Engine.Input.GetTouch(0).phase : null;
            Frames.Add((phase, Engine.Input.mousePosition, Engine.Input.GetKey(Key.W)));
        }
    }

    /// <summary>
    /// Runs one frame and clears the trace, so Frames[0] is the first frame the script causes. The
    /// caller has to dispose the Sandbox.
    /// </summary>
    private static (Sandbox, Trace) Start()
    {
        var s = new Sandbox();
        var t = new GameObject("trace").AddComponent<Trace>();
        s.Frame();
        t.Frames.Clear();
        return (s, t);
    }

    [Fact]
    public void Press_move_and_release_take_a_frame_each_and_keep_the_pointer_down_between()
    {
        var (s, t) = Start();
        using var _ = s;
        // Six lines give six frames, one each. The pointer stays down through the idle "frames 1",
        // which reads as Stationary, and keeps its last position after the release.
        var r = ScriptRunner.Run(s.Host, "press 100 200\nmove 150 200\nframes 1\nmove 150 320\nrelease\nframes 1");
        Assert.Equal(ScriptResult.Success, r);
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 200)), (TouchPhase.Moved, new Vector2(150, 200)), (TouchPhase.Stationary, new Vector2(150, 200)),
             (TouchPhase.Moved, new Vector2(150, 320)), (TouchPhase.Ended, new Vector2(150, 320)), ((TouchPhase?)null, new Vector2(150, 320))],
            t.Frames.Select(f => (f.phase, f.pos)));
    }

    [Fact]
    public void Drag_moves_in_even_steps_over_its_seconds_and_releases_at_the_end_point()
    {
        var (s, t) = Start();
        using var _ = s;
        // Half a second is 30 frames of 1/60 s. X travels from 10 to 130, so each move covers 120
        // / 30 = 4.
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(s.Host, "drag 10 10 130 70 0.5"));
        Assert.Equal((TouchPhase.Began, new Vector2(10, 10)), (t.Frames[0].phase, t.Frames[0].pos));
        var moves = t.Frames.Where(f => f.phase == TouchPhase.Moved).Select(f => f.pos).ToList();
        Assert.Equal(30, moves.Count);
        for (int i = 1; i < moves.Count; i++) Assert.Equal(4f, moves[i].X - moves[i - 1].X, 3);
        Assert.Equal((TouchPhase.Ended, new Vector2(130, 70)), (t.Frames[^1].phase, t.Frames[^1].pos));
    }

    [Fact]
    public void Hold_keeps_a_key_down_for_its_seconds_of_frames_then_lets_go()
    {
        var (s, t) = Start();
        using var _ = s;
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(s.Host, "hold w 2\nframes 1"));
        // Two seconds at 60 frames each give 120 frames with the key down; the extra "frames 1"
        // then shows it released.
        Assert.Equal(120, t.Frames.Count(f => f.w));
        Assert.False(t.Frames[^1].w);
    }

    [Fact]
    public void A_press_while_the_pointer_is_down_releases_it_first()
    {
        var (s, t) = Start();
        using var _ = s;
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(s.Host, "press 5 5\npress 60 60\nrelease"));
        // The second press costs an extra frame, as the implied release gets its own Ended.
        // Reading Value also requires a touch in every frame, so there is no idle one in between.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended], t.Frames.Select(f => f.phase!.Value));
    }

    [Fact]
    public void A_drag_that_leaves_the_window_keeps_dragging_the_slider_and_ends_when_released_outside()
    {
        using var bed = new Widgets.UITestBed();
        var slider = UIBuilder.CreateSlider("Volume", bed.Root, new Vector2(400, 40));
        bed.Frame();
        // The drags start from the slider's measured centre, so the script does not depend on
        // where the layout puts it.
        UISystem.TryGetScreenCenter(slider.gameObject, out var centre);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        var script = $"drag {centre.X} {centre.Y} 2000 {centre.Y + 900} 0.5\nframes 2\ndrag {centre.X} {centre.Y} -700 -300 0.3";
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(bed.Host, script));
        // The first drag ends far off to the right and takes the slider to 1; the second ends far
        // off to the left and leaves it at 0.
        Assert.Contains(1f, changes);
        Assert.Equal(0f, slider.value);
        Assert.False(bed.World.Input.PointerHeld);
        // The released drag is over: a later move with the pointer up changes nothing.
        changes.Clear();
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(bed.Host, $"move {centre.X} {centre.Y}\nframes 2"));
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData("press 10", "takes 2 arguments")]
    [InlineData("move a b", "'a' is not a number")]
    [InlineData("release now", "takes no argument")]
    [InlineData("drag 1 2 3 4", "takes 5 arguments")]
    [InlineData("drag 1 2 3 4 -1", "negative")]
    [InlineData("hold w", "takes 2 arguments")]
    [InlineData("hold pedal 2", "'pedal' is not a key")]
    [InlineData("hold w NaN", "not a number")]
    [InlineData("hold w 1e30", "more than 3600 seconds")]
    [InlineData("drag 1 2 3 4 7200", "more than 3600 seconds")]
    public void Bad_pointer_and_hold_arguments_are_refused_before_anything_runs(string line, string message)
    {
        var (s, t) = Start();
        using var _ = s;
        // The bad line comes after a valid "frames 3". An empty trace shows that the whole script
        // is checked before its first command runs.
        var r = ScriptRunner.Run(s.Host, "frames 3\n" + line);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Message);
        Assert.Empty(t.Frames);
    }
}
