using System.Collections;
using Kordel.Engine.Hosting;
using Kordel.Raylib;

namespace Kordel;

/// <summary>
/// The script command "shapes quads|triangles|grouped|in-order": in the window, draws the
/// interface's round shapes as quads that work out their own edge (quads, the default) or as
/// feathered triangle fans (triangles); and plain shapes batched ahead of the texts they do not
/// touch (grouped, the default) or everything in the interface's own order (in-order). At once,
/// so two screenshots in a row show the same moment drawn both ways. Headless it changes nothing.
/// </summary>
public static class ShapesCommand
{
    public const string Name = "shapes";

    public static void Register() => ScriptRunner.RegisterCommand(Name, Run);

    private static IEnumerator Run(ScriptContext ctx, ScriptCommand c)
    {
        string arg = c.Args.Count == 1 ? c.Args[0].ToLowerInvariant() : "";
        if (arg is not ("quads" or "triangles" or "grouped" or "in-order")) throw new ScriptError($"{c.Where}: shapes needs quads, triangles, grouped or in-order");
        if (ctx.Host is not RaylibHost) yield break;
        if (arg is "quads" or "triangles") UiRenderer.ShapesAsQuads = arg == "quads";
        else UiRenderer.GroupShapes = arg == "grouped";
        yield break;
    }
}
