using Kordel.Engine;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Rope;

/// <summary>Loads the level whose number is saved, and advances that number after a win.</summary>
public class LevelManager : Behaviour
{
    public int CurrentLevelNo;

    /// <summary>The level templates; the index is the level number.</summary>
    public List<Prefab> levels = new();

    /// <summary>The saved zero-based number of the level to load next.</summary>
    public int LevelNo
    {
        get => GamePrefs.GameLevelNo;
        set => GamePrefs.GameLevelNo = value;
    }

    public void LoadLevel()
    {
        if (levels.Count == 0)
        {
            Log.Error("No rope levels to load");
            return;
        }
        // A claim cut short by a kill moves the saved number on before it is read.
        LevelClaim.ReplayPending();
        CurrentLevelNo = LevelNo;
        if (CurrentLevelNo < 0 || CurrentLevelNo >= levels.Count)
        {
            // The saved number can outlive a shorter level list; play a level that exists.
            int replacement = levels.Count > 1 ? Rand.Range(1, levels.Count) : 0;
            Log.Error($"Saved level {CurrentLevelNo} does not exist; playing level {replacement}");
            LevelNo = replacement;
            CurrentLevelNo = replacement;
        }
        if (CurrentLevelNo == 0)
        {
            var tut = GameManager.instance != null ? GameManager.instance.tutManagerSc : null;
            if (tut != null) tut.SetTutorialByIndex(0);
        }
        levels[CurrentLevelNo].Instantiate(transform);
        var gm = GameManager.Instance();
        if (gm != null && gm._UIManager != null) gm._UIManager.SetLevel(CurrentLevelNo);
    }

    public void ApplyNextLevel() => ApplyLevel(NextLevelNo());

    /// <summary>The number the next level will have: one on, or past the last a random one but the tutorial.</summary>
    public int NextLevelNo()
    {
        int next = LevelNo + 1;
        return next >= levels.Count ? (levels.Count > 1 ? Rand.Range(1, levels.Count) : 0) : next;
    }

    /// <summary>Saves <paramref name="next"/> as the level to load and opens the reloaded scene straight into play.</summary>
    public void ApplyLevel(int next)
    {
        LevelNo = next;
        UIManager.SkipMainMenu = 1;
    }
}
