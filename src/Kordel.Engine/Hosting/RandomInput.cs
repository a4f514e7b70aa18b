using System.Numerics;

namespace Kordel.Engine.Hosting;

/// <summary>
/// A restless player for soaks: called before each frame, it taps whatever button is up, presses
/// and drags anywhere, presses keys, holds a driving key for a while, scrolls and now and then
/// stops the clock. Seeded, so a soak that finds a fault can be run again to the same frame.
/// </summary>
public sealed class RandomInput
{
    private static readonly Key[] Pressed =
    [
        Key.Escape, Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.W, Key.A, Key.S, Key.D, Key.N, Key.P, Key.R, Key.F11, Key.Alpha1, Key.Alpha0,
    ];

    private static readonly Key[] Held = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space];

    private readonly Random _rng;
    private bool _down;
    private Key? _holding;
    private int _holdFrames, _pauseFrames;
    private readonly List<Key> _release = [];

    public RandomInput(int seed) => _rng = new Random(seed);

    public int ButtonTaps { get; private set; }
    public int Keys { get; private set; }
    public int Pauses { get; private set; }

    /// <summary>True while this player holds the clock stopped.</summary>
    public bool ClockStopped => _pauseFrames > 0;

    /// <summary>Queues this frame's input on <paramref name="world"/>; run the frame after it.</summary>
    public void BeforeFrame(World world)
    {
        var input = world.Input;
        foreach (var k in _release) input.ReleaseKey(k);
        _release.Clear();

        if (_pauseFrames > 0)
        {
            if (--_pauseFrames == 0) world.Time.TimeScale = 1f;
        }
        else if (_rng.NextDouble() < 0.002)
        {
            _pauseFrames = _rng.Next(10, 120);
            world.Time.TimeScale = 0f;
            Pauses++;
        }
        if (_holding is { } h && --_holdFrames <= 0)
        {
            input.ReleaseKey(h);
            _holding = null;
        }

        double r = _rng.NextDouble();
        if (_down)
        {
            // A drag drifts, then lets go where it is or somewhere else.
            if (r < 0.6) input.SetPointer(input.PointerPosition + new Vector2(_rng.Next(-40, 41), _rng.Next(-40, 41)), true);
            else
            {
                input.SetPointer(r < 0.8 ? input.PointerPosition : Anywhere(world), false);
                _down = false;
            }
        }
        else if (r < 0.25)
        {
            var buttons = EngineObject.FindObjectsOfType<UIButton>();
            if (buttons.Count > 0 && TapTargets.Resolve(buttons[_rng.Next(buttons.Count)].gameObject) is { } at)
            {
                input.SetPointer(at, true);
                _down = true;
                ButtonTaps++;
            }
        }
        else if (r < 0.40)
        {
            input.SetPointer(Anywhere(world), true);
            _down = true;
        }
        else if (r < 0.46)
        {
            var k = Pressed[_rng.Next(Pressed.Length)];
            if (k != _holding)
            {
                input.PressKey(k);
                _release.Add(k);
                Keys++;
            }
        }
        else if (r < 0.49 && _holding is null)
        {
            _holding = Held[_rng.Next(Held.Length)];
            _holdFrames = _rng.Next(10, 240);
            _release.Remove(_holding.Value);
            input.PressKey(_holding.Value);
        }
        else if (r < 0.50)
        {
            input.AddScroll(_rng.Next(-3, 4));
        }
    }

    private Vector2 Anywhere(World w) => new((float)_rng.NextDouble() * w.ScreenWidth, (float)_rng.NextDouble() * w.ScreenHeight);
}
