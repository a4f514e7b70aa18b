namespace Kordel.Game.Driving.Hud;

/// <summary>
/// A level that keeps its own progress (a race): the result screen pays it as any level but
/// leaves the parking modes' level fields alone and hands the win, retry and next level to it.
/// </summary>
public interface ILevelProgress
{
    /// <summary>The result is in (once per result screen).</summary>
    void Record(bool won);

    /// <summary>The next load of the scene plays this level again.</summary>
    void Replay();

    bool HasNext { get; }

    /// <summary>The next load of the scene plays the level after this one.</summary>
    void SelectNext();
}
