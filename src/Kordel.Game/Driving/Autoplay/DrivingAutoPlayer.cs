using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Autoplay;

/// <summary>
/// Drives levels the way a player does: holds the arrow keys and space to follow the level's
/// route (looking a few metres ahead along it), slows for the turns and the spot, stops in the
/// spot and waits for the finish; then taps the next level. A lost level is tried again.
/// </summary>
public sealed partial class DrivingAutoPlayer
{
    /// <summary>Game seconds a level may take before autoplay gives up.</summary>
    public const float LevelLimit = 240f;
    public const int Attempts = 3;

    private readonly ScriptContext _ctx;
    private float _steerDuty, _throttleDuty, _brakeDuty;

    public DrivingAutoPlayer(ScriptContext ctx) => _ctx = ctx;

    public int LevelsWon { get; private set; }

    private readonly World? _world;

    private World World => _world ?? _ctx.World;

    /// <summary>True when a driving level is on screen.</summary>
    public static bool InDrivingScene() => HudMenuManager.instance is not null && CarController.Player is not null;

    /// <summary>
    /// True when "autoplay" is for driving: a driving level or race on screen, or one on its way
    /// (the loading screen, or a menu's load of a driving scene not yet done).
    /// </summary>
    public static bool Drives(World world) =>
        InDrivingScene()
        || EngineObject.FindObjectOfType<Content.Driving.LoadingPortraitLoader>() is not null
        || world.Scenes.IncomingScene is { } next && Content.Driving.DrivingScenes.IsDrivingScene(next);

    public IEnumerator Play(int levels)
    {
        // A level on its way: wait for it to be up before telling a race from a parking level.
        double limit = World.Time.RealTime + 30;
        while (!InDrivingScene())
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail("no driving level came up");
            yield return null;
        }
        if (Race.RaceManager.Current is not null)
        {
            yield return PlayRaces(levels);
            yield break;
        }
        for (int i = 0; i < levels; i++)
        {
            int tries = 0;
            while (true)
            {
                yield return WaitReady();
                // The hill mode's first level asks how to steer.
                if (GameObject.Find("ChooseControlButtons") is not null) yield return _ctx.Tap("ChooseControlButtons");
                int level = MConstants.CurrentLevelNumber;
                bool won = false;
                yield return DriveLevel(w => won = w);
                if (won)
                {
                    LevelsWon++;
                    Log.Info("Autoplay won level " + level.ToString(CultureInfo.InvariantCulture));
                    if (i < levels - 1) yield return Advance();
                    break;
                }
                if (++tries >= Attempts) throw ScriptContext.Fail($"autoplay could not win level {level} in {Attempts} tries");
                Log.Info("Autoplay lost level " + level.ToString(CultureInfo.InvariantCulture) + "; trying again");
                yield return TapAndReload("Retry");
            }
        }
        if (levels > 0) Log.Info("Autoplay done: " + LevelsWon.ToString(CultureInfo.InvariantCulture) + " levels won");
    }

    private IEnumerator WaitReady()
    {
        double limit = World.Time.RealTime + 30;
        while (!(InDrivingScene() && ParkingManager.Current is { Finished: false } && !MConstants.isGameOver))
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail("no driving level came up");
            yield return null;
        }
    }

    // A result screen may put up an ad first; it is closed once it offers its close button.
    private IEnumerator CloseAd()
    {
        var ad = Ads.HouseAdPanel.instance;
        double limit = World.Time.RealTime + 2;
        while (World.Time.RealTime < limit && (ad is null || !ad.isShowing)) { yield return null; ad = Ads.HouseAdPanel.instance; }
        if (ad is null || !ad.isShowing) yield break;
        limit = World.Time.RealTime + 20;
        while (ad.closeButton is not { activeInHierarchy: true })
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail("the ad after the level never offered its close button");
            yield return null;
        }
        yield return _ctx.Tap("OnClickCloseHouseAd");
    }

    private IEnumerator Advance()
    {
        yield return CloseAd();
        var rate = GameObject.Find("RateUsUI");
        if (rate is not null) yield return _ctx.Tap("closeRateUs");
        if (GameObject.Find("ModeCompleteUI") is not null) yield break;
        yield return TapAndReload("NextLevel");
    }

    private IEnumerator TapAndReload(string button)
    {
        yield return CloseAd();
        // The result screen's buttons come up with it.
        double limit = World.Time.RealTime + 10;
        while (GameObject.Find(button) is null)
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail($"no {button} button after the level");
            yield return null;
        }
        int loads = World.Scenes.LoadCount;
        yield return _ctx.Tap(button);
        limit = World.Time.RealTime + 15;
        while (World.Scenes.LoadCount == loads)
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail($"{button} loaded nothing");
            yield return null;
        }
    }

    private IEnumerator DriveLevel(Action<bool> result)
    {
        var level = DrivingLevelScene.CurrentLevel ?? throw ScriptContext.Fail("the level has no route");
        var route = level.Route.ToArray();
        var input = World.Input;
        bool careful = level.Crates > 0;
        double start = World.Time.GameTime;
        int segment = 1;
        float stuckFor = 0f, reversing = 0f, waitingAtEnd = 0f;
        try
        {
            while (!MConstants.isGameOver)
            {
                var car = CarController.Player;
                if (car is null) yield break;
                if (World.Time.GameTime - start > LevelLimit)
                    throw ScriptContext.Fail($"level {level.Number} not finished in {LevelLimit} s (car at {car.transform.position}, leg {segment} of {route.Length - 1})");
                var p = new Vector2(car.transform.position.X, car.transform.position.Z);
                // Move on to the next leg once past the end of this one.
                while (segment < route.Length - 1 && Progress(p, route[segment - 1], route[segment]) >= 1f) segment++;
                float remaining = Remaining(p, route, segment);
                float speed = car.forwardSpeed;
                var look = LookAhead(p, route, segment, 3.5f + 0.45f * MathF.Abs(speed));
                var fwd = LotMath.Forward2(car.heading);
                // The car's right on the lot (steering right lowers the heading).
                var right = new Vector2(-MathF.Cos(car.heading * MathF.PI / 180f), MathF.Sin(car.heading * MathF.PI / 180f));
                var to = look - p;
                float angle = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, fwd)) * 180f / MathF.PI;

                float top = careful ? 5f : 8f;
                float turnSlow = 1f - MathF.Min(0.6f, MathF.Abs(angle) / 70f);
                float decel = careful ? 1.2f : 2.5f;
                float want = MathF.Min(top * turnSlow, MathF.Sqrt(2f * decel * MathF.Max(0f, remaining - 0.15f)));
                bool atEnd = remaining < 0.35f;
                if (atEnd) want = 0f;

                float steer = Math.Clamp(angle / 28f, -1f, 1f);
                float throttle = 0f, brake = 0f;
                float err = want - speed;
                if (err > 0.2f) throttle = careful ? 0.55f : 1f;
                else if (err < -0.6f || (atEnd && MathF.Abs(speed) > 0.05f)) brake = careful ? Math.Clamp(-err * 0.12f, 0.08f, 0.35f) : Math.Clamp(-err * 0.5f, 0.2f, 1f);
                if (atEnd && MathF.Abs(speed) < 0.05f) { brake = 1f; steer = 0f; }
                // Stopped at the end but not in both volumes (pushed aside): back out and come in again.
                if (atEnd && MathF.Abs(speed) < 0.2f && ParkingManager.Current is { isFinish: false }) waitingAtEnd += Time.deltaTime;
                else waitingAtEnd = 0f;
                if (waitingAtEnd > 1.5f) { reversing = 2.2f; waitingAtEnd = 0f; }

                // Stuck against something: back up a little, then go on.
                if (!atEnd && MathF.Abs(speed) < 0.3f && want > 1f) stuckFor += Time.deltaTime; else stuckFor = 0f;
                if (stuckFor > 3f) { reversing = 1.5f; stuckFor = 0f; }
                if (reversing > 0f)
                {
                    reversing -= Time.deltaTime;
                    Hold(input, Key.Down, true);
                    Hold(input, Key.Up, false);
                    Hold(input, Key.Space, false);
                    // Backing up straight gives the line room to close again.
                    Pwm(input, ref _steerDuty, 0f, Key.Right, Key.Left);
                    yield return null;
                    continue;
                }
                Hold(input, Key.Down, false);
                Pwm(input, ref _steerDuty, steer, Key.Right, Key.Left);
                Pwm(input, ref _throttleDuty, throttle, Key.Up, Key.None);
                Pwm(input, ref _brakeDuty, brake, Key.Space, Key.None);
                yield return null;
            }
        }
        finally
        {
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Space }) input.ReleaseKey(k);
        }
        result(MConstants.isPlayerWin);
    }

    private static void Hold(InputState input, Key key, bool on)
    {
        if (on) { if (!input.KeyHeld(key)) input.PressKey(key); }
        else input.ReleaseKey(key);
    }

    // Binary keys held for a share of frames matching the wanted amount.
    private static void Pwm(InputState input, ref float duty, float amount, Key positive, Key negative)
    {
        duty += amount;
        bool pos = duty >= 0.5f, neg = duty <= -0.5f;
        if (pos) duty -= 1f;
        if (neg) duty += 1f;
        duty = Math.Clamp(duty, -1.5f, 1.5f);
        Hold(input, positive, pos);
        if (negative != Key.None) Hold(input, negative, neg);
    }

    private static float Progress(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector2.Dot(p - a, ab) / len2;
    }

    private static float Remaining(Vector2 p, Vector2[] route, int segment)
    {
        var a = route[segment - 1];
        var b = route[segment];
        float t = Math.Clamp(Progress(p, a, b), 0f, 1f);
        float sum = Vector2.Distance(a + (b - a) * t, b);
        for (int i = segment + 1; i < route.Length; i++) sum += Vector2.Distance(route[i - 1], route[i]);
        // Past the end of the last leg counts as negative distance.
        if (segment == route.Length - 1 && Progress(p, a, b) > 1f) sum = -Vector2.Distance(p, b);
        return sum;
    }

    private static Vector2 LookAhead(Vector2 p, Vector2[] route, int segment, float distance)
    {
        var a = route[segment - 1];
        var b = route[segment];
        float t = Math.Clamp(Progress(p, a, b), 0f, 1f);
        var at = a + (b - a) * t;
        float left = distance;
        for (int i = segment; i < route.Length; i++)
        {
            var end = route[i];
            float d = Vector2.Distance(at, end);
            if (d >= left) return at + (end - at) / d * left;
            left -= d;
            at = end;
        }
        // Beyond the spot: aim along the last leg so the car stays straight while stopping.
        var last = route[^1] - route[^2];
        return route[^1] + Vector2.Normalize(last) * left;
    }
}
