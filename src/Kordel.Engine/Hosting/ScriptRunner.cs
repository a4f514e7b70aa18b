using System.Collections;
using System.Numerics;

namespace Kordel.Engine.Hosting;

/// <summary>A script command added by the game: an enumerator that yields null for every frame it needs.</summary>
public delegate IEnumerator ScriptCommandHandler(ScriptContext context, ScriptCommand command);

/// <summary>
/// Runs an automation script against a host, one frame at a time. The host's loop calls
/// <see cref="BeforeFrame"/> before every frame; it issues commands until one needs a frame.
/// Commands are enumerators that yield null for "run one frame" or another enumerator to nest.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly Dictionary<string, ScriptCommandHandler> Custom = new(StringComparer.OrdinalIgnoreCase);

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Stack<IEnumerator> _stack = new();
    private int _next;

    public ScriptRunner(GameHost host, IReadOnlyList<ScriptCommand> commands)
    {
        Host = host;
        _commands = commands;
        Context = new ScriptContext(host);
    }

    public GameHost Host { get; }
    public ScriptContext Context { get; }

    /// <summary>Set once the script has ended (by its last command, a quit or an error).</summary>
    public ScriptResult? Result { get; private set; }

    /// <summary>The command being run, for messages.</summary>
    public ScriptCommand? Current { get; private set; }

    /// <summary>Adds a command for scripts (the game registers "autoplay" this way).</summary>
    public static void RegisterCommand(string name, ScriptCommandHandler handler)
    {
        lock (Custom) Custom[name] = handler;
    }

    public static bool UnregisterCommand(string name)
    {
        lock (Custom) return Custom.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (Custom) return Custom.ContainsKey(name);
    }

    private static ScriptCommandHandler? Handler(string name)
    {
        lock (Custom) return Custom.GetValueOrDefault(name);
    }

    /// <summary>Issues commands until one needs a frame (true) or the script has ended (false, see <see cref="Result"/>).</summary>
    public bool BeforeFrame()
    {
        if (Result is not null) return false;
        try
        {
            while (true)
            {
                if (_stack.Count == 0)
                {
                    if (_next >= _commands.Count) return End(ScriptResult.Success);
                    Current = _commands[_next++];
                    _stack.Push(Start(Current));
                    continue;
                }
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested) { _stack.Push(nested); continue; }
                if (top.Current is ScriptResult r) return End(r);
                return true;
            }
        }
        catch (ScriptError e)
        {
            return End(new ScriptResult(2, Current is null || e.Message.StartsWith(Current.Where, StringComparison.Ordinal) ? e.Message : $"{Current.Where}: {e.Message}"));
        }
        catch (Exception e)
        {
            return End(new ScriptResult(1, $"{Current?.Where ?? "script"}: {Current?.Name} crashed: {e.GetType().Name}: {OneLine(e.Message)}"));
        }
    }

    private bool End(ScriptResult r)
    {
        Result = r;
        _stack.Clear();
        return false;
    }

    internal static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private IEnumerator Start(ScriptCommand c)
    {
        var ctx = Context;
        switch (c.Name)
        {
            case "wait": return ctx.WaitRealSeconds(ScriptParser.Seconds(c, 0));
            case "frames": return ctx.Frames(ScriptParser.Count(c, 0));
            case "tap": return ctx.Tap(c.Rest);
            case "tapxy": return ctx.TapAt(new Vector2(ScriptParser.Number(c, 0), ScriptParser.Number(c, 1)));
            case "key": return ctx.PressKey(ScriptParser.KeyOf(c));
            case "scene": return ctx.LoadScene(c.Rest);
            case "pref": return ctx.Do(() => ctx.World.Services.Prefs.SetInt(c.Args[0], ScriptParser.Int(c, 1)));
            case "screenshot": return ctx.Do(() => ctx.Host.CaptureNow(c.Rest, 1));
            case "quit": return Quit();
            case "press": return ctx.PressAt(Point(c, 0));
            case "move": return ctx.MoveTo(Point(c, 0));
            case "release": return ctx.Release();
            case "drag": return ctx.Drag(Point(c, 0), Point(c, 2), ScriptParser.Seconds(c, 4));
            case "hold": return ctx.HoldKey(ScriptParser.KeyOf(c), ScriptParser.Seconds(c, 1));
            case "resize": return ctx.Resize(ScriptParser.Size(c, 0), ScriptParser.Size(c, 1));
        }
        var custom = Handler(c.Name);
        if (custom is null)
        {
            if (c.Name == "autoplay") throw new ScriptError("autoplay is not available yet");
            throw new ScriptError($"unknown command '{c.Name}'");
        }
        return custom(ctx, c);
    }

    private static Vector2 Point(ScriptCommand c, int i) => new(ScriptParser.Number(c, i), ScriptParser.Number(c, i + 1));

    private static IEnumerator Quit()
    {
        yield return ScriptResult.Success;
    }

    /// <summary>
    /// Runs frames until the script ends, the game asks to quit, <paramref name="maxFrames"/>
    /// have run, or <paramref name="runFrame"/> returns false (a closed window). Exit code 0 on
    /// a normal end, 2 for a refused script, 1 for a command that crashed.
    /// </summary>
    public static ScriptResult Loop(GameHost host, ScriptRunner? script, int? maxFrames, Func<bool> runFrame)
    {
        int frames = 0;
        while (true)
        {
            if (maxFrames is { } max && frames >= max) return ScriptResult.Success;
            if (host.QuitRequested) return ScriptResult.Success;
            if (script is not null && !script.BeforeFrame()) return script.Result ?? ScriptResult.Success;
            if (!runFrame()) return ScriptResult.Success;
            frames++;
        }
    }

    /// <summary>Parses and runs a script on a headless host to its end (tests use it).</summary>
    public static ScriptResult Run(HeadlessHost host, string text, int? maxFrames = null)
    {
        List<ScriptCommand> commands;
        try { commands = ScriptParser.Parse(text); }
        catch (ScriptError e) { return new ScriptResult(2, e.Message); }
        var runner = new ScriptRunner(host, commands);
        return Loop(host, runner, maxFrames, () => { host.Frame(host.Step); return true; });
    }
}

/// <summary>What script commands act through: the host's world, its input and its clocks.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(GameHost host) => Host = host;

    public GameHost Host { get; }
    public World World => Host.World;

    /// <summary>Ends the run with exit code 2 and this message.</summary>
    public static ScriptError Fail(string message) => new(message);

    /// <summary>Runs one action, no frame.</summary>
    public IEnumerator Do(Action action)
    {
        action();
        yield break;
    }

    public IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>Frames until this much real time has passed (time scale 0 does not hold it).</summary>
    public IEnumerator WaitRealSeconds(float seconds)
    {
        double until = World.Time.RealTime + seconds - 1e-6;
        while (World.Time.RealTime < until) yield return null;
    }

    /// <summary>The named object if an active one bears the name; otherwise the run ends with exit code 2.</summary>
    public GameObject FindActive(string name)
        => World.FindByName(name, includeInactive: false) ?? throw Fail($"no active object is named '{name}'");

    /// <summary>Presses and releases the pointer over the named active object (two frames).</summary>
    public IEnumerator Tap(string name)
    {
        var go = FindActive(name);
        var point = TapTargets.Resolve(go) ?? throw Fail($"'{name}' has no point on screen to tap");
        return TapOn(go, point);
    }

    private IEnumerator TapOn(GameObject go, Vector2 point)
    {
        // Found again after the double-click guard: a card that springs open moves its buttons meanwhile.
        for (int i = 0; i < 120 && UISystem.Find() is { } ui && ui.IgnoresPressAt(point); i++)
        {
            yield return null;
            if (!go.IsDestroyed && TapTargets.Resolve(go) is { } moved) point = moved;
        }
        var tap = TapAt(point);
        while (tap.MoveNext()) yield return tap.Current;
    }

    /// <summary>Presses on one frame and releases on the next, at a screen point.</summary>
    public IEnumerator TapAt(Vector2 point)
    {
        // A player's second tap on another button comes after the double-click guard.
        for (int i = 0; i < 120 && UISystem.Find() is { } ui && ui.IgnoresPressAt(point); i++) yield return null;
        World.Input.QueueTap(point);
        yield return null;
        yield return null;
    }

    /// <summary>Moves the pointer to a point and presses it there (one frame); it stays down.</summary>
    public IEnumerator PressAt(Vector2 point)
    {
        for (int i = 0; i < 120 && UISystem.Find() is { } ui && ui.IgnoresPressAt(point); i++) yield return null;
        var input = World.Input;
        if (input.RawPointerDown) input.PointerRelease(input.PointerPosition);
        input.PointerMove(point);
        input.PointerPress(point);
        // Stepped here, not nested: a drag steps this routine by hand.
        var taken = UntilTaken();
        while (taken.MoveNext()) yield return null;
    }

    /// <summary>Moves the pointer, held or not (one frame).</summary>
    public IEnumerator MoveTo(Vector2 point)
    {
        World.Input.PointerMove(point);
        return UntilTaken();
    }

    /// <summary>Lifts the pointer where it is (one frame; nothing to do when it is up).</summary>
    public IEnumerator Release()
    {
        var input = World.Input;
        if (input.RawPointerDown) input.PointerRelease(input.PointerPosition);
        return UntilTaken();
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over
    /// <paramref name="seconds"/> of real time (one step a frame), then releases there.
    /// </summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, float seconds)
    {
        var press = PressAt(from);
        while (press.MoveNext()) yield return null;
        var input = World.Input;
        double start = World.Time.RealTime;
        while (true)
        {
            float t = seconds <= 0f ? 1f : (float)Math.Clamp((World.Time.RealTime - start + World.Time.UnscaledDeltaTime) / seconds, 0.0, 1.0);
            input.PointerMove(Vector2.Lerp(from, to, t));
            yield return null;
            if (t >= 1f) break;
        }
        input.PointerRelease(to);
        yield return null;
    }

    /// <summary>Holds a key down for <paramref name="seconds"/> of real time (at least one frame), then lets it go.</summary>
    /// <summary>Resizes the window (or the headless screen) and runs two frames so the layout takes the new size.</summary>
    public IEnumerator Resize(int width, int height)
    {
        Host.Resize(width, height);
        yield return null;
        yield return null;
    }

    public IEnumerator HoldKey(Key key, float seconds)
    {
        var input = World.Input;
        input.PressKey(key);
        double until = World.Time.RealTime + seconds - 1e-6;
        do yield return null;
        while (World.Time.RealTime < until);
        input.ReleaseKey(key);
        yield return null;
    }

    // Runs frames until the queued edges are all taken (normally one).
    private IEnumerator UntilTaken()
    {
        int guard = 0;
        do yield return null;
        while (World.Input.QueuedEdges > 0 && ++guard < 1000);
    }

    /// <summary>One frame with the key pressed.</summary>
    public IEnumerator PressKey(Key key)
    {
        World.Input.QueueKeyPress(key);
        yield return null;
    }

    /// <summary>Asks for the scene and runs frames until it has replaced the current one.</summary>
    public IEnumerator LoadScene(string name)
    {
        var scenes = World.Scenes;
        if (!scenes.IsRegistered(name)) throw Fail($"unknown scene '{name}'");
        int loads = scenes.LoadCount;
        scenes.LoadScene(name);
        for (int i = 0; scenes.LoadCount == loads || scenes.ActiveScene.name != name; i++)
        {
            if (i > 100_000) throw Fail($"scene '{name}' did not load");
            yield return null;
        }
    }
}
