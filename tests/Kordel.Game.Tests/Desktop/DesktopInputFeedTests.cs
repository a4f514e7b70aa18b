/*
 * Drives the desktop input feed with fake devices and checks what the game sees. A test sets
 * device state or queues events, then runs frames; each poll passes the devices through the feed
 * into the world's input, which a toggle and a key-counting behaviour read. Start builds that
 * scene and leaves the pointer on the toggle, so tests only press and release. A second class
 * checks the symbol reader behind the mouse hook, against the native library and against a broken
 * file.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Raylib;
using Xunit;
using KK = Raylib_cs.KeyboardKey;

namespace Kordel.Game.Tests.Desktop;

/// <summary>
/// The desktop input path without a window: a scripted device layer feeds the same feed the window
/// uses, on the real frame loop, so presses shorter than a frame reach buttons and key readers.
/// </summary>
public sealed class DesktopInputFeedTests
{
    /// <summary>Devices that report, per poll, what a test says happened since the last one.</summary>
    private sealed class ScriptedDevices : IDeviceInput
    {
        /// <summary>
        /// Edges and queued keys are events, handed out once and then gone; Mouse, Down, Focus,
        /// Position and Pad are levels that stay until the test changes them.
        /// </summary>
        public readonly Queue<bool> MouseEdges = new();
        public readonly Queue<KK> KeyQueue = new();
        public readonly HashSet<KK> Down = new();
        public bool Mouse;
        public bool Focus = true;
        public Vector2 Position;
        public GamepadSnapshot Pad;

        public bool WindowOpen => true;
        public bool Focused => Focus;
        public Vector2 MousePosition => Position;
        public bool MouseDown => Mouse;
        public bool TryNextMouseEdge(out bool pressed) => MouseEdges.TryDequeue(out pressed);
        public float Wheel => 0f;
        /// <summary>
        /// Null marks the end of the queue, as raylib's own key queue does, so a poll can drain it
        /// in a loop.
        /// </summary>
        public KK NextKeyPressed() => KeyQueue.TryDequeue(out var k) ? k : KK.Null;
        public bool KeyDown(KK key) => Down.Contains(key);
        public int GamepadSlots => 1;
        public void ReadGamepad(int slot, ref GamepadSnapshot state) => state = Pad;

        /// <summary>A click whose press and release both land before the next poll.</summary>
        public void QuickClick()
        {
            // Mouse stays false throughout, so the click exists only as these two edges and a feed
            // that looked at the button state alone would miss it.
            MouseEdges.Enqueue(true);
            MouseEdges.Enqueue(false);
        }
    }

    /// <summary>
    /// Runs the real frame loop with the feed as its input source; the fixed step of 1/60 second
    /// keeps results independent of the machine's speed.
    /// </summary>
    private sealed class FeedHost(ScriptedDevices devices) : GameHost(new HostOptions { Headless = true, Seed = 1 }, new RecordingPlatform())
    {
        private readonly DesktopInputFeed _feed = new();
        protected override void PollInput(InputState input) => _feed.Poll(devices, input);
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame(1f / 60f);
        }
    }

    private sealed class KeyCounter : Behaviour
    {
        /// <summary>
        /// Each counter can rise by at most one per frame, so two presses of Space count as two
        /// only if they reach the game on different frames.
        /// </summary>
        public int Spaces, Escapes, SpaceUps;
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Space)) Spaces++;
            if (Input.GetKeyUp(Key.Space)) SpaceUps++;
            if (Input.GetKeyDown(Key.Escape)) Escapes++;
        }
    }

    /// <summary>
    /// Returns a running host that the caller must dispose. The toggle and counter are null until
    /// the scene's builder has run, and the toggle's centre is asked for only after two frames; one
    /// more frame then lets the pointer arrive there before any press.
    /// </summary>
    private static (FeedHost host, ScriptedDevices dev, UIToggle toggle, KeyCounter keys) Start()
    {
        var dev = new ScriptedDevices();
        var host = new FeedHost(dev);
        host.World.ScreenWidth = 540;
        host.World.ScreenHeight = 960;
        UIToggle? toggle = null;
        KeyCounter? keys = null;
        host.World.Scenes.Register("Input", 0, _ =>
        {
            var canvas = UIBuilder.CreateCanvas("Canvas");
            toggle = UIBuilder.CreateToggle("Switch", canvas.transform, false, new Vector2(200, 100));
            keys = new GameObject("Keys").AddComponent<KeyCounter>();
        });
        host.World.MakeCurrent();
        host.World.Scenes.LoadNow("Input");
        host.Frames(2);
        UISystem.TryGetScreenCenter(toggle!.gameObject, out var centre);
        dev.Position = centre;
        host.Frames(1);
        return (host, dev, toggle, keys!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Clicks_whose_press_and_release_fall_between_two_frames_each_flip_the_switch(int clicksInOnePoll)
    {
        var (host, dev, toggle, _) = Start();
        using var _ = host;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < clicksInOnePoll; i++) dev.QuickClick();
            // Allows two frames per click, one for the press and one for the release, plus one
            // spare: five clicks get 11 frames.
            host.Frames(2 * clicksInOnePoll + 1);
        }
        // An odd number of flips leaves the switch on: 1 click a round gives 3 flips and on, 2
        // give 6 and off, 5 give 15 and on.
        Assert.Equal(3 * clicksInOnePoll % 2 == 1, toggle.isOn);
        Assert.False(host.World.Input.PointerHeld);
    }

    [Fact]
    public void A_held_click_still_reads_from_the_button_state()
    {
        var (host, dev, toggle, _) = Start();
        using var _ = host;
        // No edge is queued here, so the press and the release must both be worked out from the
        // change in button state.
        dev.Mouse = true;
        host.Frames(3);
        Assert.True(host.World.Input.PointerHeld);
        dev.Mouse = false;
        host.Frames(1);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void Keys_pressed_and_released_between_two_frames_count_once_each_in_order()
    {
        var (host, dev, _, keys) = Start();
        using var _ = host;
        // Down stays empty, so each key is already up when polled and its release has to be
        // supplied by the feed; otherwise SpaceUps would not reach 2.
        dev.KeyQueue.Enqueue(KK.Space);
        dev.KeyQueue.Enqueue(KK.Escape);
        dev.KeyQueue.Enqueue(KK.Space);
        host.Frames(4);
        Assert.Equal((2, 1, 2), (keys.Spaces, keys.Escapes, keys.SpaceUps));
        // Held across frames: one press, then held until the key goes up.
        dev.KeyQueue.Enqueue(KK.Space);
        // The queue reports the press and Down keeps the key held. The counters carry on from 2,
        // so the final 3 and 3 mean exactly one more press and one more release over all these
        // frames.
        dev.Down.Add(KK.Space);
        host.Frames(5);
        Assert.True(host.World.Input.KeyHeld(Key.Space));
        dev.Down.Remove(KK.Space);
        host.Frames(1);
        Assert.Equal((3, 3), (keys.Spaces, keys.SpaceUps));
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_and_the_pointer()
    {
        var (host, dev, _, _) = Start();
        using var _ = host;
        dev.KeyQueue.Enqueue(KK.W);
        dev.Down.Add(KK.W);
        dev.Mouse = true;
        host.Frames(2);
        Assert.True(host.World.Input.KeyHeld(Key.W) && host.World.Input.PointerHeld);
        // Down and Mouse are left set, so the releases can come only from the loss of focus.
        dev.Focus = false;
        host.Frames(2);
        Assert.False(host.World.Input.KeyHeld(Key.W));
        Assert.False(host.World.Input.PointerHeld);
    }

    [Fact]
    public void A_press_lost_with_the_focus_is_no_click()
    {
        var (host, dev, toggle, _) = Start();
        using var _ = host;
        dev.Mouse = true;
        host.Frames(2);
        dev.Focus = false;
        host.Frames(2);
        // The button goes up before focus returns, so the feed never sees a held button again; the
        // abandoned press must not turn into a click on the toggle.
        dev.Mouse = false;
        dev.Focus = true;
        host.Frames(2);
        Assert.False(toggle.isOn);
        Assert.False(host.World.Input.PointerHeld);
    }

    [Fact]
    public void A_connected_gamepad_reaches_the_game()
    {
        var (host, dev, _, _) = Start();
        using var _ = host;
        dev.Pad = new GamepadSnapshot { connected = true, name = "pad", leftStick = new Vector2(-1f, 0f), leftTrigger = 1f };
        host.Frames(1);
        // The static Input calls below run outside a frame, so this host's world is made the
        // current one first.
        host.World.MakeCurrent();
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetGamepad(0).leftTrigger);
    }
}

/// <summary>
/// Covers the reader that looks up named symbols in an ELF library, for a real library and for a
/// malformed one.
/// </summary>
public sealed class MouseButtonHookTests
{
    [Fact]
    public void The_shipped_window_library_carries_the_symbols_the_click_hook_checks()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return; // not a Linux build
        var found = MouseButtonHook.ElfSymbols.Read(lib, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        // A name that is not found would lower the count, and a zero value would mean a symbol
        // without an address, as ELF gives undefined ones.
        Assert.Equal(4, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void A_file_that_is_not_a_library_gives_no_symbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The ELF signature is right but the file ends after 11 bytes, too short for a header;
            // the reader must return nothing rather than throw.
            File.WriteAllBytes(path, [0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, 0, 0, 9, 9, 9]);
            Assert.Empty(MouseButtonHook.ElfSymbols.Read(path, "InitWindow"));
        }
        finally { File.Delete(path); }
    }
}
