using System.Runtime.CompilerServices;
using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>The rope game's own options, kept in "rope-options.json" in the data folder.</summary>
public static class RopeOptions
{
    public const string SymbolsKey = "colourSymbols";

    private static readonly ConditionalWeakTable<World, RopeRecordFile> Files = new();

    private static RopeRecordFile File => Files.GetValue(World.Current,
        w => new RopeRecordFile(w.Services.DataFolder, RopeRecordFile.OptionsFileName, "Rope options"));

    /// <summary>Every rope also shows its colour's symbol (for players who tell colours apart poorly).</summary>
    public static bool Symbols
    {
        get => File.Get(SymbolsKey, 0) != 0;
        set => File.Set(SymbolsKey, value ? 1 : 0);
    }
}
