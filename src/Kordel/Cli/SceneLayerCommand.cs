using System.Collections;
using Kordel.Engine.Hosting;
using Kordel.Raylib;

namespace Kordel;

/// <summary>
/// The script command "layer on|off": in the window, keeps what stands still in the scene layer
/// (on, the default) or draws every renderer every frame (off), at once and without a frame, so
/// two screenshots in a row show the same moment drawn both ways. Headless it changes nothing.
/// </summary>
public static class SceneLayerCommand
{
    public const string Name = "layer";

    public static void Register() => ScriptRunner.RegisterCommand(Name, Run);

    private static IEnumerator Run(ScriptContext ctx, ScriptCommand c)
    {
        string arg = c.Args.Count == 1 ? c.Args[0].ToLowerInvariant() : "";
        if (arg is not ("on" or "off")) throw new ScriptError($"{c.Where}: layer needs on or off");
        if (ctx.Host is RaylibHost window) window.SceneLayer = arg == "on";
        yield break;
    }
}
