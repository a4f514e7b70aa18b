namespace Kordel.Levels;

/// <summary>A level file that cannot be read or holds an invalid level. The message names the file and, where known, the level.</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>Creates the exception.</summary>
    public LevelFileException(string message, string sourceName, int? levelIndex, Exception? inner = null)
        : base(message, inner)
    {
        SourceName = sourceName;
        LevelIndex = levelIndex;
    }

    /// <summary>The file (or other source) the levels came from.</summary>
    public string SourceName { get; }

    /// <summary>Place in the file's level list of the level at fault; null when the fault is not in one level.</summary>
    public int? LevelIndex { get; }
}

/// <summary>What <see cref="LevelFile.LoadLenient"/> and <see cref="LevelFile.ParseLenient"/> could read.</summary>
public sealed class LevelLoadResult
{
    internal LevelLoadResult(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<string> errors, IReadOnlyList<int>? damaged = null)
    {
        Levels = levels;
        Errors = errors;
        Damaged = damaged ?? [];
    }

    /// <summary>
    /// The places in the list (level numbers) of the entries that were there but could not be
    /// used, in file order; with <see cref="Levels"/> they cover every number up to the last read.
    /// </summary>
    public IReadOnlyList<int> Damaged { get; }

    /// <summary>The well-formed levels, in file order. A level that was skipped leaves a gap in their <see cref="LevelDefinition.Index"/>.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>One message per skipped level or file-wide fault, each naming the file and the level.</summary>
    public IReadOnlyList<string> Errors { get; }
}
