/*
 * Feeds pointer, key and gamepad events to the world's input between frames and checks what a
 * behaviour reads in each frame that follows. Start creates the world with a Journal, which writes
 * one string per Update, and the tests compare that list with the expected frames. Events that
 * arrive in one gap may be spread over several frames, so that a press and its release are both
 * seen, and the tests run extra frames to let them drain. The facade reads the current world, so
 * each test keeps its sandbox alive until its last assertion.
 */
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Inputs;

/// <summary>What the devices did between frames, and what each frame then reads.</summary>
public class InputEdgeTests
{
    /// <summary>Records per frame: pointer edges, touch phase and position, and the keys' edges.</summary>
    private sealed class Journal : Behaviour
    {
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            var p = new List<string>();
            if (Engine.Input.GetMouseButtonDown(0)) p.Add("down");
            if (Engine.Input.GetMouseButtonUp(0)) p.Add("up");
            if (Engine.Input.touchCount == 1)
            {
                var t = Engine.Input.GetTouch(0);
                p.Add($"{t.phase}@{t.position.X},{t.position.Y}");
            }
            // The fixed order of this array sets the order of the key marks within a frame,
            // whatever order the keys were pressed in.
            foreach (var k in new[] { Key.Space, Key.W, Key.Escape })
            {
                if (Engine.Input.GetKeyDown(k)) p.Add(k + "+");
                if (Engine.Input.GetKeyUp(k)) p.Add(k + "-");
            }
            // A frame without events still adds an empty string, so list positions match frames
            // and a closing "" proves that nothing is left over.
            Frames.Add(string.Join(" ", p));
        }
    }

    /// <summary>
    /// Runs one frame and throws its record away, so the first entry a test sees belongs to its own
    /// first frame. The caller must dispose the returned sandbox.
    /// </summary>
    private static (Sandbox, Journal) Start()
    {
        var s = new Sandbox();
        var j = new GameObject("journal").AddComponent<Journal>();
        s.Frame();
        j.Frames.Clear();
        return (s, j);
    }

    public static TheoryData<string, string[]> Gaps => new()
    {
        // A click shorter than a frame: pressed on one frame, released on the next.
        { "press 10 10|release 10 10", ["down Began@10,10", "up Ended@10,10", ""] },
        // Two whole clicks between two frames: both count, in order, at their own places.
        { "press 10 10|release 10 10|press 50 60|release 50 60", ["down Began@10,10", "up Ended@10,10", "down Began@50,60", "up Ended@50,60", ""] },
        // Moves before the press are taken with it; moves after the release wait for the next frame.
        { "move 5 5|press 20 20|release 20 20|move 90 90", ["down Began@20,20", "up Ended@20,20", ""] },
        // A key tapped between frames.
        { "key+ Space|key- Space", ["Space+", "Space-", ""] },
        // Mouse and keys keep their order: a key after a click waits behind the click's release.
        { "press 1 1|key+ W|release 1 1|key- W", ["down Began@1,1 W+", "up Ended@1,1 W-", ""] },
        // A key released and pressed again in one gap reads up and down on the same frame; nothing is lost.
        { "key+ Escape|frame|key- Escape|key+ Escape|key- Escape", ["Escape+", "Escape+ Escape-", "Escape-", ""] },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Every_edge_between_two_frames_counts_in_order(string script, string[] expected)
    {
        // The tuple cannot be disposed as a whole, so the sandbox gets its own using variable on
        // the next line.
        var (s, j) = Start();
        using var _ = s;
        var input = s.World.Input;
        foreach (var step in script.Split('|'))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "press": input.PointerPress(new Vector2(float.Parse(w[1]), float.Parse(w[2]))); break;
                case "release": input.PointerRelease(new Vector2(float.Parse(w[1]), float.Parse(w[2]))); break;
                case "move": input.PointerMove(new Vector2(float.Parse(w[1]), float.Parse(w[2]))); break;
                case "key+": input.PressKey(Enum.Parse<Key>(w[1])); break;
                case "key-": input.ReleaseKey(Enum.Parse<Key>(w[1])); break;
                case "frame": s.Frame(); break;
            }
        }
        // Runs as many frames as are still missing. The Escape case expects four and has recorded
        // one at its "frame" step, so three more follow.
        s.Frames(expected.Length - (j.Frames.Count));
        Assert.Equal(expected, j.Frames);
    }

    [Fact]
    public void A_drag_that_leaves_the_window_keeps_reporting_and_ends_on_release_outside()
    {
        var (s, j) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.SetPointer(new Vector2(100, 100), true);
        s.Frame();
        input.SetPointer(new Vector2(-40, 100), true);
        s.Frame();
        // The pointer went from x = 100 to x = -40, a delta of -140: positions outside the window
        // are not clamped to its edge.
        Assert.Equal(new Vector2(-140, 0), Engine.Input.mouseDelta);
        input.SetPointer(new Vector2(-40, 5000), true);
        s.Frame();
        input.SetPointer(new Vector2(-40, 5000), false);
        s.Frames(2);
        Assert.Equal(["down Began@100,100", "Moved@-40,100", "Moved@-40,5000", "up Ended@-40,5000", ""], j.Frames);
        // The press position stays where the button went down, even after the drag and the
        // release.
        Assert.Equal(new Vector2(100, 100), Engine.Input.pressPosition);
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void A_press_the_window_loses_is_canceled_and_nothing_stays_held()
    {
        var (s, j) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.SetPointer(new Vector2(30, 30), true);
        s.Frame();
        // No release will come from the device, so the cancel itself must end the touch. The
        // button reads up in that frame, but the phase is Canceled and not Ended.
        input.PointerCancel();
        s.Frames(2);
        Assert.Equal(["down Began@30,30", "up Canceled@30,30", ""], j.Frames);
        Assert.False(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void Touch_count_is_zero_while_the_pointer_only_hovers_and_hold_time_runs_while_down()
    {
        var (s, j) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.SetPointer(new Vector2(10, 10), false);
        s.Frame();
        input.SetPointer(new Vector2(80, 10), false);
        s.Frame();
        Assert.Equal(0, Engine.Input.touchCount);
        input.SetPointer(new Vector2(80, 10), true);
        // The first frame takes the press with a held time of zero, and the other 30 add 1/60
        // second each, which gives 0.5.
        s.Frames(31);
        Assert.Equal(0.5f, Engine.Input.pointerHeldSeconds, 3);
        Assert.Equal("Stationary@80,10", j.Frames[^1]);
        input.SetPointer(new Vector2(80, 10), false);
        s.Frame();
        Assert.Equal(0f, Engine.Input.pointerHeldSeconds);
    }

    [Fact]
    public void A_gamepad_reads_sticks_past_the_dead_zone_triggers_and_button_edges_even_within_a_frame()
    {
        var (s, _) = Start();
        using var __ = s;
        var input = s.World.Input;
        // The right stick is only about 0.11 from its centre, inside the dead zone, and must read
        // as zero. The left stick is at full deflection and must come through unchanged.
        var state = new GamepadSnapshot { connected = true, name = "pad", leftStick = new Vector2(0f, 1f), rightStick = new Vector2(0.1f, 0.05f), rightTrigger = 0.75f };
        state.Set(GamepadButton.South, true);
        input.SetGamepad(0, state);
        s.Frame();
        // Fetched once and read again after later frames, so the object has to follow the current
        // state of the pad.
        var pad = Engine.Input.GetGamepad(0);
        Assert.True(pad.connected);
        Assert.Equal(Vector2.UnitY, pad.leftStick);
        Assert.Equal(Vector2.Zero, pad.rightStick);
        Assert.Equal(0.75f, pad.rightTrigger);
        Assert.True(pad.GetButtonDown(GamepadButton.South));
        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
        s.Frame();
        Assert.False(pad.GetButtonDown(GamepadButton.South));
        Assert.True(pad.GetButton(GamepadButton.South));
        // Both edges of this tap fall in the same frame, unlike a pointer click, whose release
        // waits for the next one.
        input.TapGamepadButton(0, GamepadButton.East);
        s.Frame();
        Assert.True(pad.GetButtonDown(GamepadButton.East) && pad.GetButtonUp(GamepadButton.East));
        // The default snapshot is a disconnected pad. South was still held, so its loss must be
        // reported as a release, and the sticks and axis must fall back to zero.
        input.SetGamepad(0, default);
        s.Frame();
        Assert.False(pad.connected);
        Assert.True(pad.GetButtonUp(GamepadButton.South));
        Assert.Equal(Vector2.Zero, pad.leftStick);
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Opposite keys cancel out: with S, Left and D held, -1 and +1 give 0 across, and S alone
    /// gives -1 on the vertical axis. W with D gives a full 1 on both axes, with no scaling of the
    /// diagonal.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f, 0f)]
    [InlineData(new[] { Key.S, Key.Left, Key.D }, 0f, -1f)]
    public void Held_arrows_and_wasd_give_the_steering_and_throttle_axes(Key[] held, float horizontal, float vertical)
    {
        var (s, _) = Start();
        using var __ = s;
        foreach (var k in held) s.World.Input.PressKey(k);
        s.Frames(3);
        Assert.Equal(horizontal, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Engine.Input.GetAxis("Vertical"));
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, Engine.Input.GetAxis("Nonsense"));
    }
}
