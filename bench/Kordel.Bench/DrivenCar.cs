using System.Collections;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving.Autoplay;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Race;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Bench;

/// <summary>
/// The player's car driven by held keys while a benchmark measures: in a parking level by the
/// driving autoplay (route, spot, next level), on a race track along the race line as race
/// autoplay drives it, so the HUD shows what a racer sees rather than the wrong-way warning.
/// </summary>
internal static class DrivenCar
{
    private const string Command = "bench-drive";

    /// <summary>True when the world on screen has a car to drive.</summary>
    public static bool InScene(World world)
    {
        world.MakeCurrent();
        return CarController.Player is not null;
    }

    /// <summary>A script runner that drives for as long as it is called; call <see cref="ScriptRunner.BeforeFrame"/> before every frame.</summary>
    public static ScriptRunner Player(GameHost host)
    {
        ScriptRunner.RegisterCommand(Command, (ctx, _) => DriveForever(ctx));
        return new ScriptRunner(host, ScriptParser.Parse(Command));
    }

    private static IEnumerator DriveForever(ScriptContext ctx)
    {
        if (ParkingManager.Current is not null)
        {
            yield return new DrivingAutoPlayer(ctx).Play(int.MaxValue);
            yield break;
        }
        if (RaceManager.Current is not null)
        {
            // Waits out the countdown itself; a race won before the measure ends leaves its result screen up.
            yield return DrivingAutoPlayer.DriveRace(ctx.World, float.PositiveInfinity);
            while (true) yield return null;
        }
        var input = ctx.World.Input;
        input.PressKey(Key.Up);
        double start = ctx.World.Time.RealTime;
        while (true)
        {
            // Anything else with a car: two seconds each way, with a straight second between.
            double t = (ctx.World.Time.RealTime - start) % 6.0;
            Steer(input, t < 2.0 ? Key.Left : t >= 3.0 && t < 5.0 ? Key.Right : Key.None);
            yield return null;
        }
    }

    /// <summary>Lets go of every key the driver may hold.</summary>
    public static void LetGo(World world)
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift])
            if (world.Input.KeyHeld(k)) world.Input.ReleaseKey(k);
    }

    private static void Steer(InputState input, Key key)
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.Left, Key.Right])
        {
            if (k == key) { if (!input.KeyHeld(k)) input.PressKey(k); }
            else if (input.KeyHeld(k)) input.ReleaseKey(k);
        }
    }
}
