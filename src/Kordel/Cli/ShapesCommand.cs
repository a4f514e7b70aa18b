using System.Collections;
using Kordel.Engine.Hosting;
using Kordel.Raylib;

namespace Kordel;

/// <summary>
/// The script command "shapes quads|triangles": in the window, draws the interface's round
/// shapes as quads that work out their own edge (quads, the default) or as feathered triangle
/// fans (triangles), at once, so two screenshots in a row show the same moment drawn both ways.
/// Headless it changes nothing.
/// </summary>
public static class ShapesCommand
{
    public const string Name = "shapes";

    public static void Register() => ScriptRunner.RegisterCommand(Name, Run);

    private static IEnumerator Run(ScriptContext ctx, ScriptCommand c)
    {
        string arg = c.Args.Count == 1 ? c.Args[0].ToLowerInvariant() : "";
        if (arg is not ("quads" or "triangles")) throw new ScriptError($"{c.Where}: shapes needs quads or triangles");
        if (ctx.Host is RaylibHost) UiRenderer.ShapesAsQuads = arg == "quads";
        yield break;
    }
}
