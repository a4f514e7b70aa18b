/*
 * Checks the basic reading of pointer and keys, frame by frame, for both device events and queued
 * presses. Start sets up a sandbox with a Reader that turns each Update into one line of text; a
 * test then feeds the world's input, runs frames and compares the lines.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Inputs;

public class InputTests
{
    /// <summary>Records what a behaviour reads from the input facade in its Update.</summary>
    private sealed class Reader : Behaviour
    {
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Engine.Input.GetMouseButtonDown(0)) parts.Add("down");
            if (Engine.Input.GetMouseButton(0)) parts.Add("held");
            if (Engine.Input.GetMouseButtonUp(0)) parts.Add("up");
            if (Engine.Input.GetKeyDown(Key.Space)) parts.Add("space down");
            if (Engine.Input.GetKey(Key.Space)) parts.Add("space held");
            if (Engine.Input.touchCount == 1) parts.Add(Engine.Input.GetTouch(0).phase.ToString());
            Frames.Add(string.Join(",", parts));
        }
    }

    /// <summary>
    /// The warm-up frame and the Clear keep the reader's first Update out of the results, so entry
    /// 0 is the test's first frame.
    /// </summary>
    private static (Sandbox, Reader) Start()
    {
        var s = new Sandbox();
        var r = new GameObject("reader").AddComponent<Reader>();
        s.Frame();
        r.Frames.Clear();
        return (s, r);
    }

    [Fact]
    public void The_pointer_reports_down_held_and_up_edges_once_each()
    {
        var (s, r) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.SetPointer(new Vector2(10, 20), true);
        s.Frames(2);
        input.SetPointer(new Vector2(15, 20), false);
        s.Frames(2);
        // The press frame reads both down and held, while the release frame reads up without held.
        // The last frame must be empty.
        Assert.Equal(["down,held,Began", "held,Stationary", "up,Ended", ""], r.Frames);
    }

    [Fact]
    public void A_queued_tap_presses_on_one_frame_and_releases_on_the_next_even_if_the_device_reports_otherwise()
    {
        var (s, r) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.QueueTap(new Vector2(100, 200));
        input.SetPointer(new Vector2(3, 3), false); // a device poll between queue and frame
        s.Frame();
        // The queued tap wins over the position 3,3 that the device reported after it.
        Assert.Equal(new Vector2(100, 200), Engine.Input.mousePosition);
        s.Frames(2);
        Assert.Equal(["down,held,Began", "up,Ended", ""], r.Frames);
        Assert.False(input.TapPending);
    }

    [Fact]
    public void A_key_counts_as_pressed_on_one_frame_and_held_until_released()
    {
        var (s, r) = Start();
        using var _ = s;
        var input = s.World.Input;
        input.PressKey(Key.Space);
        s.Frames(2);
        input.ReleaseKey(Key.Space);
        s.Frame();
        // A queued key press needs no ReleaseKey: it is down and held for one frame and gone in
        // the next.
        input.QueueKeyPress(Key.Space);
        s.Frames(2);
        Assert.Equal(["space down,space held", "space held", "", "space down,space held", ""], r.Frames);
    }

    [Fact]
    public void Keys_pressed_this_frame_lists_each_key_pressed_since_the_last_frame()
    {
        var (s, _) = Start();
        using var __ = s;
        s.World.Input.PressKey(Key.A);
        s.World.Input.PressKey(Key.Escape);
        s.Frame();
        // Sorting makes the check independent of the order in which the set lists its keys. Escape
        // sorts before A although A was pressed first.
        Assert.Equal([Key.Escape, Key.A], s.World.Input.KeysDownThisFrame.Order());
        s.Frame();
        Assert.Empty(s.World.Input.KeysDownThisFrame);
    }
}
