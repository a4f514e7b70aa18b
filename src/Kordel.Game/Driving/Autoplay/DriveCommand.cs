using System.Collections;
using System.Globalization;
using Kordel.Engine.Hosting;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Autoplay;

/// <summary>
/// The script command "drive ENVIRONMENT MODE LEVEL": what the level menus hand over (the
/// environment 1 to 4, the mode 0 to 4 and the level 1 to 50), then waits until that level is up.
/// </summary>
public static class DriveScriptCommand
{
    public const string Name = "drive";

    public static void Register() => ScriptRunner.RegisterCommand(Name, static (ctx, c) => Run(ctx, c));

    private static IEnumerator Run(ScriptContext ctx, ScriptCommand c)
    {
        if (c.Args.Count != 3
            || !int.TryParse(c.Args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int env) || env is < 1 or > 4
            || !int.TryParse(c.Args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) || mode is < 0 or > 4
            || !int.TryParse(c.Args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > MConstants.MAX_LEVELS)
            throw ScriptContext.Fail($"bad argument for 'drive': takes an environment 1-4, a mode 0-4 and a level 1-{MConstants.MAX_LEVELS}");
        int loads = ctx.World.Scenes.LoadCount;
        DrivingModes.LoadEnvironment(env, (MConstants.GAME_MODES)mode, level);
        for (int i = 0; ctx.World.Scenes.LoadCount == loads || !DrivingAutoPlayer.InDrivingScene(); i++)
        {
            if (i > 600) throw ScriptContext.Fail("the driving level did not come up");
            yield return null;
        }
    }
}
