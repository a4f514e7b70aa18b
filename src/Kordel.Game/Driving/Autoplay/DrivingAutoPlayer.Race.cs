using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving.Race;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Autoplay;

/// <summary>Races on a track: the race line by held keys (nitro on the straights) until the flag, then the next race.</summary>
public sealed partial class DrivingAutoPlayer
{
    /// <summary>Game seconds a race may take before autoplay gives up.</summary>
    public const float RaceLimit = 400f;

    private float _nitroDuty;

    // Drives by held keys only: no taps, so no script behind it.
    private DrivingAutoPlayer(World world)
    {
        _ctx = null!;
        _world = world;
    }

    /// <summary>The race line by held keys in <paramref name="world"/>, one step per frame (benchmarks drive the frames themselves).</summary>
    public static IEnumerator DriveRace(World world, float seconds) => new DrivingAutoPlayer(world).DriveRace(seconds);

    private IEnumerator PlayRaces(int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            int tries = 0;
            while (true)
            {
                yield return WaitRace();
                int level = MConstants.CurrentLevelNumber;
                yield return DriveRace();
                if (MConstants.isPlayerWin)
                {
                    LevelsWon++;
                    Log.Info("Autoplay won level " + level.ToString(CultureInfo.InvariantCulture));
                    if (i < levels - 1) yield return Advance();
                    break;
                }
                if (++tries >= Attempts) throw ScriptContext.Fail($"autoplay could not win race {level} in {Attempts} tries");
                Log.Info("Autoplay lost level " + level.ToString(CultureInfo.InvariantCulture) + "; trying again");
                yield return TapAndReload("Retry");
            }
        }
        if (levels > 0) Log.Info("Autoplay done: " + LevelsWon.ToString(CultureInfo.InvariantCulture) + " levels won");
    }

    private IEnumerator WaitRace()
    {
        double limit = World.Time.RealTime + 30;
        while (!(RaceManager.Current is { over: false, Player: not null } && CarController.Player is not null && !MConstants.isGameOver))
        {
            if (World.Time.RealTime > limit) throw ScriptContext.Fail("no race came up");
            yield return null;
        }
    }

    /// <summary>Drives the race line until the race is over, or for <paramref name="seconds"/> of game time.</summary>
    public IEnumerator DriveRace(float seconds = float.PositiveInfinity)
    {
        var input = World.Input;
        var state = new RaceLineState();
        double start = World.Time.GameTime;
        try
        {
            // Wait for the game over itself: the result is set as the result screen opens.
            while (!MConstants.isGameOver && World.Time.GameTime - start < seconds)
            {
                var race = RaceManager.Current;
                var car = CarController.Player;
                if (race is null || car is null || race.Player is not { } me) yield break;
                if (World.Time.GameTime - start > RaceLimit) throw ScriptContext.Fail($"race {race.level?.Number} not finished in {RaceLimit} s (car at {car.transform.position}, {me.gatesPassed} gates)");
                if (!race.started || me.finished)
                {
                    foreach (var k in RaceKeys) input.ReleaseKey(k);
                    yield return null;
                    continue;
                }
                var cmd = RaceLine.Plan(car, me, race, car.figures.TopSpeed * 1.6f, ref state, Time.deltaTime);
                Pwm(input, ref _steerDuty, cmd.Steer, Key.Right, Key.Left);
                if (cmd.Throttle < 0f)
                {
                    Hold(input, Key.Up, false);
                    Hold(input, Key.Down, true);
                }
                else
                {
                    Hold(input, Key.Down, false);
                    Pwm(input, ref _throttleDuty, cmd.Throttle, Key.Up, Key.None);
                }
                Hold(input, Key.Space, cmd.Brake);
                bool boost = cmd.Throttle > 0.9f && RaceLine.Straight(race.route!, me.along, 25f);
                Pwm(input, ref _nitroDuty, boost ? 1f : 0f, Key.LeftShift, Key.None);
                yield return null;
            }
        }
        finally
        {
            foreach (var k in RaceKeys) input.ReleaseKey(k);
        }
    }

    /// <summary>The script command "racedrive SECONDS": drives the race line by held keys for that long (pictures mid-race).</summary>
    public static void RegisterCommand() => ScriptRunner.RegisterCommand("racedrive", static (ctx, c) => RaceDrive(ctx, c));

    private static IEnumerator RaceDrive(ScriptContext ctx, ScriptCommand c)
    {
        if (c.Args.Count != 1 || !float.TryParse(c.Args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0 && s <= 3600))
            throw ScriptContext.Fail("bad argument for 'racedrive': takes seconds, 0 to 3600");
        if (RaceManager.Current is null) throw ScriptContext.Fail("'racedrive' needs a race track on screen");
        yield return new DrivingAutoPlayer(ctx).DriveRace(s);
    }

    private static readonly Key[] RaceKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift];
}
