/*
 * Builds each pair level and carries it from start to finish. Start restores the saved level and
 * rewards, then calls Generate_Items, which runs the tutorial or sets the countdown, unlocks a
 * reward and spawns the pairs into itempair. Update ticks the timer and shows the failed panel at
 * zero. Matcher reports each removed pair through RemoveObject and LevelCompleted; when the saved
 * match count equals itemCountToGenerate, the level number rises, the complete panel opens, and
 * OnClick_nextlevel builds the next level. LevelInPlay gates the timer between those points, and
 * unlockedItemIndex links the reward prefabs to their pictures.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.PairMatch;

/// <summary>
/// The pair level side: how many pairs a level has and which items they are, where they fall,
/// the guided first level, the reward items unlocked on the way, the countdown per level, and
/// the complete, failed, revive and unlock panels.
/// </summary>
public partial class Levelgenerator : Behaviour
{
    public GameObject? handObject;
    public Transform? handTransform;
    public UIText? tutorialText;

    private static Levelgenerator? _instance;

    public static Levelgenerator? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>
    /// Pairs per level, where index 0 is level 1. The guided level spawns three pairs, so its entry
    /// must be 3, or LevelCompleted would compare against a number that does not fit.
    /// </summary>
    public List<int> listoflevels = new();
    public List<ObjectProperties> itempair = new();
    public List<Prefab> itemsToGenerate = new();
    public List<Prefab> rewardItems = new();
    public List<GameObject> rewardUIItems = new();
    public GameObject? rewardMain;
    public GameObject? level1;
    public int lvlCount;
    public int count;
    public GameObject? RewardPanel;
    public GameObject? levelfailed;
    public GameObject? itemUnlock;
    public GameObject? NoAdAvailable;
    public UIText? LevelText;
    public Matcher? refmatchcounter;
    public int currentlevel = 1;
    public List<int> unlockableLevels = [3, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50];
    /// <summary>
    /// Index of the newest unlocked reward: -1 means none, and 2 means the first three are
    /// unlocked.
    /// </summary>
    public int unlockedItemIndex = -1;
    public int itemUnlockedatLevel;
    public int itemCountToGenerate;
    public ObjectProperties? temp1;

    /// <summary>The auto-match button, made not interactable while a run is under way.</summary>
    public UIButton? AutoMatchBtn;

    /// <summary>True from a level's generation until it is complete; the countdown only runs then.</summary>
    public bool LevelInPlay { get; private set; }

    /// <summary>
    /// Set only in the generation that newly unlocks a reward; DrawPairs then makes that reward the
    /// first pair.
    /// </summary>
    private bool _unlockedThisGeneration;
    private int _spawned;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        Instance = this;
    }

    protected override void Start()
    {
        if (handObject != null) handTransform = handObject.transform;
        if (tutorialText != null) tutorialText.text = PairTexts.SelectTheObject;
        currentlevel = GamePrefs.GetLevel(1);
        if (currentlevel < 1)
        {
            Log.Info($"Stored pair level {currentlevel.ToString(CultureInfo.InvariantCulture)} is not a level; playing level 1");
            currentlevel = 1;
        }
        unlockedItemIndex = GamePrefs.GetItemUnlocked(unlockedItemIndex);
        if (unlockedItemIndex < -1 || unlockedItemIndex >= rewardItems.Count)
        {
            // Indexes the reward list; anything else would stop the level from being built.
            int held = Math.Clamp(unlockedItemIndex, -1, rewardItems.Count - 1);
            // With 5 reward items a stored 12 is held to 4, logged as 5 unlocked. With no reward
            // items both bounds are -1, so nothing counts as unlocked.
            Log.Warning($"Stored pair reward item {unlockedItemIndex.ToString(CultureInfo.InvariantCulture)} is not one of the {rewardItems.Count.ToString(CultureInfo.InvariantCulture)} reward items; playing with {(held + 1).ToString(CultureInfo.InvariantCulture)} unlocked");
            unlockedItemIndex = held;
        }
        itemUnlockedatLevel = GamePrefs.ItemUnlockedatLevel;
        Log.Info("(at Start)Item Index " + unlockedItemIndex.ToString(CultureInfo.InvariantCulture));
        // Only the index is saved, so the rewards up to it must rejoin the item set before
        // Generate_Items draws from it.
        for (int i = 0; i <= unlockedItemIndex && i < rewardItems.Count; i++) AddToItemSet(rewardItems[i]);
        Generate_Items();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // The controller's tick runs here: nothing else drives it while a pair level plays.
        if (LevelInPlay && !IsShown(levelfailed) && !IsShown(itemUnlock)) gm.UpdateTimer();
        // Tested after the tick, so a tick that reaches zero shows the panel in the same frame;
        // the activeSelf test keeps it from being opened again each frame.
        if (gm.currentTime <= 0f && LevelInPlay && levelfailed != null && !levelfailed.activeSelf) ShowLevelFailed();
        count = GamePrefs.matchcounter;
    }

    public void Generate_nextLevel() => Generate_Items();

    public void Generate_Items()
    {
        // Runs while lvlCount still holds the previous level, so the lvlCount + 1 it passes on is
        // the level about to be built: 0 + 1 = 1 on the first run.
        updatethelevel();
        lvlCount = currentlevel;
        itemCountToGenerate = PairCountFor(currentlevel);
        _unlockedThisGeneration = false;
        LevelInPlay = true;
        // With fewer than three items the tutorial cannot fill its six points, so level 1 is then
        // built like the later ones.
        if (lvlCount == 1 && itemsToGenerate.Count >= TutorialPoints.Length / 2)
        {
            StartCoroutine(ShowTutorial());
            return;
        }
        if (handObject != null)
        {
            Destroy(handObject);
            handObject = null;
        }
        if (tutorialText != null) tutorialText.gameObject.SetActive(false);
        // Levels up to 5, and 7, 11 and 25, give null and leave totalMinutes alone: level 7
        // reached from level 6 keeps 2.5, while a scene that starts on level 7 keeps the value
        // GameManager already has.
        if (GameManager.instance is { } gm && CountdownMinutes(lvlCount) is { } minutes) gm.totalMinutes = minutes;
        // Must come before DrawPairs, which reads the index and the flag set here.
        UnlockReward();
        DrawPairs();
        foreach (var p in itempair)
        {
            if (!p) continue;
            if (level1 != null) p.transform.SetParent(level1.transform, worldPositionStays: true);
            p.gameObject.SetActive(true);
        }
    }

    /// <summary>Pairs of a level; past the authored list the last entry holds.</summary>
    public int PairCountFor(int level)
    {
        if (listoflevels.Count == 0) return 0;
        // Levels count from 1: with entries 3, 4 and 5, level 2 has 4 pairs and level 9 has 5.
        if (level >= 1 && level <= listoflevels.Count) return listoflevels[level - 1];
        int last = listoflevels[^1];
        Log.Info($"Pair level {level.ToString(CultureInfo.InvariantCulture)} is past the authored levels; it has {last.ToString(CultureInfo.InvariantCulture)} pairs like the last one");
        return last;
    }

    /// <summary>The countdown in minutes a level sets, or null for a level that keeps the last value.</summary>
    public static float? CountdownMinutes(int level) => level switch
    {
        6 => 2.5f,
        >= 8 and <= 10 => 2.0f,
        >= 12 and <= 16 => 2.5f,
        17 => 1.0f,
        >= 18 and <= 24 => 3.0f,
        >= 26 => 3.5f,
        _ => null,
    };

    private void UnlockReward()
    {
        // The first test stops a reload of the same level from unlocking a second reward; the last
        // keeps the index inside rewardItems.
        if (lvlCount == itemUnlockedatLevel || !unlockableLevels.Contains(lvlCount) || unlockedItemIndex + 1 >= rewardItems.Count) return;
        unlockedItemIndex++;
        GamePrefs.SetItemUnlocked(unlockedItemIndex, lvlCount);
        itemUnlockedatLevel = lvlCount;
        _unlockedThisGeneration = true;
    }

    private void DrawPairs()
    {
        // A copy to draw from without putting back: with 5 items and 7 pairs, each item comes
        // once, then the pool refills and two of them come again.
        var pool = new List<Prefab>(itemsToGenerate);
        if (unlockableLevels.Contains(lvlCount) && unlockedItemIndex >= 0 && unlockedItemIndex < rewardItems.Count)
        {
            var reward = rewardItems[unlockedItemIndex];
            // Only once in the set: a second copy would let it repeat before the others are used.
            if (!itemsToGenerate.Contains(reward))
            {
                pool.Add(reward);
                itemsToGenerate.Add(reward);
            }
            Log.Info("(after adding to list)Unlocked item at " + unlockedItemIndex.ToString(CultureInfo.InvariantCulture) + " is unlocked");
        }
        for (int i = 0; i < itemCountToGenerate; i++)
        {
            Prefab template;
            if (_unlockedThisGeneration && i == 0)
            {
                // A reward just unlocked is certain to appear; taking it out of the pool keeps it
                // from being drawn again before a refill.
                template = rewardItems[unlockedItemIndex];
                pool.Remove(template);
            }
            else
            {
                if (pool.Count == 0) pool.AddRange(itemsToGenerate);
                if (pool.Count == 0) break;
                int index = Rand.Range(0, pool.Count);
                template = pool[index];
                pool.RemoveAt(index);
            }
            for (int copy = 0; copy < 2; copy++) Spawn(template, GetRandomPosition(copy), GetRandomRotation());
        }
    }

    private ObjectProperties? Spawn(Prefab template, Vector3 position, Quaternion rotation)
    {
        var go = template.Instantiate(level1 != null ? level1.transform : null);
        _spawned++;
        go.name = template.Name + "-" + _spawned.ToString(CultureInfo.InvariantCulture);
        go.transform.SetPositionAndRotation(position, rotation);
        var props = go.GetComponent<ObjectProperties>();
        // Prefabs need ObjectProperties: a copy without it is dropped, and the level then holds
        // fewer objects than itemCountToGenerate asks for.
        if (props == null)
        {
            Log.Error($"Pair item '{template.Name}' has no pair identity");
            Destroy(go);
            return null;
        }
        itempair.Add(props);
        return props;
    }

    /// <summary>
    /// The two copies share only the area with x from -2 to 2 and z from -3 to 3; beyond it each
    /// has its own side of the tray.
    /// </summary>
    public Vector3 GetRandomPosition(int i) => i == 0
        ? new Vector3(Rand.Range(-2f, 4f), 2f, Rand.Range(-5f, 3f))
        : new Vector3(Rand.Range(-4f, 2f), 2f, Rand.Range(-3f, 5f));

    public Quaternion GetRandomRotation() => MathUtil.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f));

    private void AddToItemSet(Prefab item)
    {
        if (!itemsToGenerate.Contains(item)) itemsToGenerate.Add(item);
    }

    /// <summary>
    /// An object already gone from the list, as after an auto-match, is ignored.
    /// </summary>
    public void RemoveObject(ObjectProperties? temp) => itempair.Remove(temp!);

    public void Vibrate() => GameHaptics.Vibrate();

    public void updatethelevel()
    {
        if (LevelText != null) LevelText.text = PairTexts.LevelLabel(GamePrefs.GetLevel(lvlCount + 1));
        count = GamePrefs.matchcounter;
    }

    public void LevelCompleted()
    {
        count = GamePrefs.matchcounter;
        // Runs after every removed pair; in a level of 7 pairs the first six calls return here.
        if (count != itemCountToGenerate) return;
        // The number saved is the level to play next, so a restart continues there; the bound
        // stops an overflow to a negative level.
        if (currentlevel < int.MaxValue) currentlevel++;
        GamePrefs.SetLevelCleared(currentlevel);
        count = 0;
        if (refmatchcounter != null) refmatchcounter.matchcounter = 0;
        // Cleared before the panel's delay, so the countdown cannot run out on a finished level.
        LevelInPlay = false;
        StartCoroutine(ShowLevelCompletePanel());
    }

    private IEnumerator ShowLevelCompletePanel()
    {
        yield return new WaitForSeconds(1.5f);
        if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.LevelComplete_Sound);
        if (RewardPanel != null) RewardPanel.SetActive(true);
    }

    public void OnClick_nextlevel()
    {
        PlayClick();
        if (RewardPanel != null) RewardPanel.SetActive(false);
        itempair.Clear();
        // Builds first, because Generate_Items may set totalMinutes, and the timer is reset only
        // after that.
        Generate_Items();
        GameManager.instance?.ResetTimer();
        if (unlockableLevels.Contains(currentlevel) && unlockedItemIndex >= 0 && unlockedItemIndex < rewardItems.Count)
        {
            if (itemUnlock != null) itemUnlock.SetActive(true);
            if (rewardMain != null) rewardMain.SetActive(true);
            Vibrate();
            foreach (var picture in rewardUIItems) picture.SetActive(false);
            if (unlockedItemIndex < rewardUIItems.Count) rewardUIItems[unlockedItemIndex].SetActive(true);
            Time.timeScale = 0f;
        }
    }

    /// <summary>Closes the unlock panel and lets time run again.</summary>
    public void OnClick_CloseItemUnlock()
    {
        PlayClick();
        if (itemUnlock != null) itemUnlock.SetActive(false);
        if (GameManager.instance is { } gm) gm.Resume();
        else Time.timeScale = 1f;
    }

    public void OnClick_Reload_level()
    {
        PlayClick();
        // A time-out froze the clock; the reloaded level must start with time running.
        Time.timeScale = 1f;
        GameUI.SceneFlow.Reload(this);
    }

    public void OnRevive()
    {
        PlayClick();
        var ads = AdsManager.instance;
        if (ads == null || !ads.isAdReady())
        {
            if (NoAdAvailable != null) NoAdAvailable.SetActive(true);
            return;
        }
        ads.ShowRewardBasedVideo(watched =>
        {
            if (!watched) return;
            if (levelfailed != null) levelfailed.SetActive(false);
            // Must rise above zero as the panel closes, or the next Update would open it again.
            if (GameManager.instance is { } gm) gm.currentTime = 60f;
            // The time-out stopped the clock; a revive that leaves it stopped would give no play.
            Time.timeScale = 1f;
        });
    }

    public void OnClick_CloseNoAd()
    {
        PlayClick();
        if (NoAdAvailable != null) NoAdAvailable.SetActive(false);
    }

    private void ShowLevelFailed()
    {
        if (levelfailed != null) levelfailed.SetActive(true);
    }

    private static bool IsShown(GameObject? panel) => panel != null && panel.activeSelf;

    private static void PlayClick()
    {
        if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.Main_Clicks_Sound);
        GameHaptics.Vibrate();
    }
}
