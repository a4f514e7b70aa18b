/*
 * Settles a finished driving level at the moment its object is enabled: OnEnable reads
 * isPlayerWin, CurrentLevelNumber and CurrentGameMode, draws the rewards, updates the player
 * record and saves it. Those values, and progress for a race, must therefore be set before the
 * object is activated, and each further enabling pays again. The button handlers take over from
 * there. Retry, NextLevel and the skip all end in Load, which restarts the active scene with
 * whatever CurrentLevelNumber then holds, while Continue leaves for the menu. A non-null progress
 * keeps the parking modes' unlock fields out of play.
 */
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Driving.Hud;

/// <summary>
/// The result screen of a driving level: pays the coin, cash and experience rewards, moves the
/// mode's progress on after a win at the frontier, offers the skip and the rate prompt, and
/// leads to the next level, a retry or the menu.
/// </summary>
public sealed class GameOverMenuManager : Behaviour
{
    /// <summary>
    /// Coins one skip costs. The skip button needs a balance strictly above this, so exactly 3000
    /// keeps it hidden.
    /// </summary>
    public const int SkipPrice = 3000;

    public GameObject? GameOverMenu, ViewAdvertisment, CompleteUI, FailUI, winImage, loseImage;
    public UIText? goldReward;
    public GameObject? skipButton, SkipUI, RateUsUI, ModeCompleteUI;
    /// <summary>
    /// "Won" or "Lost" after an opening, empty before the first one.
    /// </summary>
    public string winOrLose = "";

    /// <summary>Set for a level with its own progress (a race); null for the parking levels.</summary>
    public ILevelProgress? progress;

    /// <summary>The amounts paid by the last opening (for the screen and for tests).</summary>
    public int coinReward, cashReward, xpReward;

    /// <summary>Shows the amounts as they count up.</summary>
    public UIText? cashText, xpText;

    protected override void OnEnable()
    {
        // A lap notice stays up for two seconds, so one may still be showing when the level ends.
        HudMenuManager.instance?.LapCompleteRemove();
        var ads = AdsManager.instance;
        if (ads is not null && ads.isGamePlayAdReadyToShow())
        {
            ViewAdvertisment?.SetActive(true);
            GameOverMenu?.SetActive(false);
            // Only the panel waits for the ad. The rest of this method runs at once, so rewards
            // and progress are stored before ShowAd is called.
            Invoke(nameof(ShowAd), 1f);
        }
        else
        {
            GameOverMenu?.SetActive(true);
            ViewAdvertisment?.SetActive(false);
        }

        // The upper bound is exclusive: cash is 500 to 999 and experience 200 to 299. Both are
        // paid after a loss too; only the coins depend on winning.
        cashReward = Rand.Range(500, 1000);
        xpReward = Rand.Range(200, 300);
        if (isPlayerWin)
        {
            // Depends on the level number alone, so winning an already passed level again pays
            // coins as well.
            coinReward = CoinReward(CurrentLevelNumber);
            winOrLose = "Won";
            DrivingAnalytics.LevelEvent(DrivingModes.LevelCompleteEvent(CurrentGameMode), CurrentLevelNumber);
            loseImage?.SetActive(false);
            FailUI?.SetActive(false);
            CompleteUI?.SetActive(true);
            winImage?.SetActive(true);
        }
        else
        {
            coinReward = 0;
            winOrLose = "Lost";
            DrivingAnalytics.LevelEvent(DrivingModes.LevelFailEvent(CurrentGameMode), CurrentLevelNumber);
            CompleteUI?.SetActive(false);
            winImage?.SetActive(false);
            FailUI?.SetActive(true);
            loseImage?.SetActive(true);
        }
        if (goldReward is not null) goldReward.text = coinReward.ToString(CultureInfo.InvariantCulture);
        if (cashText is not null) cashText.text = cashReward.ToString(CultureInfo.InvariantCulture);
        if (xpText is not null) xpText.text = xpReward.ToString(CultureInfo.InvariantCulture);

        var store = PlayerDataController.Instance;
        // Without a player record the amounts are shown but nothing is paid, unlocked or recorded.
        if (store is null) return;
        var r = store.playerData;
        var mode = CurrentGameMode;
        if (progress is not null)
        {
            // A race has no paid skip, and its win must not move the parking modes' unlock fields.
            skipButton?.SetActive(false);
        }
        else if (isPlayerWin && DrivingModes.HasLevels(mode) && CurrentLevelNumber == DrivingModes.LastUnlocked(r, mode))
        {
            // Only a win on the newest unlocked level moves progress: with level 5 unlocked,
            // winning 5 unlocks 6, while replaying 3 changes nothing.
            DrivingModes.SetLastUnlocked(r, mode, DrivingModes.LastUnlocked(r, mode) + 1);
            DrivingModes.SetCurrentSelected(r, mode, DrivingModes.CurrentSelected(r, mode) + 1);
            // Read after the increase, so winning level 5 with 5 selected tests 6, and 6 % 3 == 0
            // opens the rate prompt unless isRateUSDone is set.
            int tested = mode == GAME_MODES.AMUSEMENTPARKING ? DrivingModes.LastUnlocked(r, mode) : DrivingModes.CurrentSelected(r, mode);
            if (!r.isRateUSDone && tested % 3 == 0) RateUsUI?.SetActive(true);
        }
        bool onFrontier = CurrentLevelNumber == r.LastUnlockedModernLevel || CurrentLevelNumber == r.LastUnlockedClimbingLevel
            || CurrentLevelNumber == r.LastUnlockedFarmLevel || CurrentLevelNumber == r.lastUnlockedAmusementparkingLevel;
        // The last level has no level after it to skip to.
        if (progress is null) skipButton?.SetActive(r.PlayerGold > SkipPrice && !isPlayerWin && onFrontier && mode != GAME_MODES.DRAW_N_PLAY && CurrentLevelNumber < MAX_LEVELS);
        r.PlayerGold = Balance.Add(r.PlayerGold, coinReward);
        r.PlayerCash = Balance.Add(r.PlayerCash, cashReward);
        r.xpoints = Balance.Add(r.xpoints, xpReward);
        // One save covers both the unlock above and the rewards, so the two are written together.
        store.Save();
        // A race's progress is kept in the preferences, a second file: stored after the coins, a
        // kill between the two leaves the race to win (and pay) again, never moved on unpaid.
        progress?.Record(isPlayerWin);
        if (ads is not null) ads.RemoveBanner();
    }

    /// <summary>Coins for a won level by its number.</summary>
    public static int CoinReward(int level) => level switch
    {
        <= 3 => Rand.Range(800, 1000),
        <= 6 => Rand.Range(2200, 2500),
        <= 9 => Rand.Range(3000, 4000),
        <= 12 => Rand.Range(5000, 7000),
        _ => Rand.Range(6000, 10000),
    };

    /// <summary>The range [low, high) a won level's coins are drawn from.</summary>
    public static (int low, int high) CoinRange(int level) => level switch
    {
        <= 3 => (800, 1000),
        <= 6 => (2200, 2500),
        <= 9 => (3000, 4000),
        <= 12 => (5000, 7000),
        _ => (6000, 10000),
    };

    /// <summary>
    /// Called by name one second after OnEnable found an ad ready. The result panel opens straight
    /// after the request, whatever comes of the ad.
    /// </summary>
    public void ShowAd()
    {
        AdsManager.instance?.ShowPlacementAd();
        ViewAdvertisment?.SetActive(false);
        GameOverMenu?.SetActive(true);
    }

    /// <summary>
    /// Leaves CurrentLevelNumber alone, so it restarts the same level, or the new one when
    /// NextLevel or the skip has just changed it.
    /// </summary>
    public void Retry()
    {
        progress?.Replay();
        Load();
    }

    /// <summary>
    /// Keeps the loading panel up for two seconds before the scene restarts;
    /// HudMenuManager.PauseGame refuses to open while that panel is active.
    /// </summary>
    private void Load()
    {
        HudMenuManager.instance?.loading?.SetActive(true);
        Invoke(nameof(LoadLevelScene), 2f);
    }

    /// <summary>Starts the environment's scene again with the level now in <see cref="CurrentLevelNumber"/>.</summary>
    public void LoadLevelScene() => DrivingLevelScene.Reload();

    public void NextLevel()
    {
        if (progress is not null)
        {
            if (!progress.HasNext)
            {
                ModeCompleteUI?.SetActive(true);
                return;
            }
            // Goes to Load directly instead of through Retry, because Retry would call Replay on
            // the race just selected.
            progress.SelectNext();
            Load();
            return;
        }
        // The last level has no successor, so the mode-complete panel opens and no scene is
        // loaded.
        if (CurrentLevelNumber == MAX_LEVELS)
        {
            ModeCompleteUI?.SetActive(true);
            return;
        }
        if (CurrentLevelNumber < MAX_LEVELS) CurrentLevelNumber++;
        Retry();
    }

    /// <summary>
    /// The three-second wait runs on the level's LevelDirector when there is one, so it does not
    /// depend on this screen staying active.
    /// </summary>
    public void Continue()
    {
        HudMenuManager.instance?.loading?.SetActive(true);
        DrivingAnalytics.Named("GameOverExit");
        DrivingLevelScene.LoadMenuAfter(this, 3f);
    }

    public void skipButtonClick() => SkipUI?.SetActive(true);

    public void skipLevelNoClick() => SkipUI?.SetActive(false);

    /// <summary>
    /// Buys the next level: takes the price, moves the unlock and the selection on by one, saves,
    /// then restarts. Without a player record nothing is taken and the current level restarts.
    /// </summary>
    public void skipLevelYesClick()
    {
        SkipUI?.SetActive(false);
        if (PlayerDataController.Instance is { } store)
        {
            var r = store.playerData;
            var mode = CurrentGameMode;
            // The order matters: TrySpend changes the balance, so it comes last and runs only once
            // the mode has levels and one is left to unlock.
            if (!DrivingModes.HasLevels(mode) || DrivingModes.LastUnlocked(r, mode) >= MAX_LEVELS || !Balance.TrySpend(ref r.PlayerGold, SkipPrice))
            {
                Log.Info("Nothing to skip to, or not enough coins; the skip took nothing");
                return;
            }
            DrivingModes.SetLastUnlocked(r, mode, DrivingModes.LastUnlocked(r, mode) + 1);
            DrivingModes.SetCurrentSelected(r, mode, DrivingModes.CurrentSelected(r, mode) + 1);
            // Must follow the increase above, as the reload reads this number: selection 7 becomes
            // 8, and level 8 starts.
            CurrentLevelNumber = DrivingModes.CurrentSelected(r, mode);
            store.Save();
        }
        HudMenuManager.instance?.loading?.SetActive(true);
        Retry();
    }

    public void closeRateUs() => RateUsUI?.SetActive(false);

    /// <summary>
    /// Setting isRateUSDone stops OnEnable from offering the prompt again.
    /// </summary>
    public void RateUSURL()
    {
        RateUsUI?.SetActive(false);
        if (PlayerDataController.Instance is { } store) store.playerData.isRateUSDone = true;
        Application.OpenURL(RATE_US);
    }

    public void NeverShoRateUS()
    {
        RateUsUI?.SetActive(false);
        if (PlayerDataController.Instance is { } store) store.playerData.isRateUSDone = true;
    }

    /// <summary>Seconds as text in one of the listed formats; "error" for any other format.</summary>
    public static string FloatToTime(float toConvert, string format)
    {
        // Worked in double so that multiplying by 1000 keeps the fraction's digits. For 75.25 the
        // parts are m 1, s 15, f10 2, f100 25 and f1000 250.
        double t = toConvert;
        int m = (int)Math.Floor(t / 60);
        // Seconds wrap at 60 but minutes never roll into hours, so 3600 gives 60 minutes.
        int s = (int)Math.Floor(t) % 60;
        int f10 = (int)Math.Floor(t * 10 % 10);
        int f100 = (int)Math.Floor(t * 100 % 100);
        int f1000 = (int)Math.Floor(t * 1000 % 1000);
        var c = CultureInfo.InvariantCulture;
        // Formats without a minutes part drop the minutes and put a colon before the fraction:
        // 75.25 gives "15:25" for "00.00" but "1:15.25" for "0:00.00".
        return format switch
        {
            "00.0" => string.Format(c, "{0:00}:{1:0}", s, f10),
            "#0.0" => string.Format(c, "{0:#0}:{1:0}", s, f10),
            "00.00" => string.Format(c, "{0:00}:{1:00}", s, f100),
            "00.000" => string.Format(c, "{0:00}:{1:000}", s, f1000),
            "#00.000" => string.Format(c, "{0:#00}:{1:000}", s, f1000),
            "#0:00" => string.Format(c, "{0:#0}:{1:00}", m, s),
            "#00:00" => string.Format(c, "{0:#00}:{1:00}", m, s),
            "0:00.0" => string.Format(c, "{0:0}:{1:00}.{2:0}", m, s, f10),
            "#0:00.0" => string.Format(c, "{0:#0}:{1:00}.{2:0}", m, s, f10),
            "0:00.00" => string.Format(c, "{0:0}:{1:00}.{2:00}", m, s, f100),
            "#0:00.00" => string.Format(c, "{0:#0}:{1:00}.{2:00}", m, s, f100),
            "0:00.000" => string.Format(c, "{0:0}:{1:00}.{2:000}", m, s, f1000),
            "#0:00.000" => string.Format(c, "{0:#0}:{1:00}.{2:000}", m, s, f1000),
            _ => "error",
        };
    }
}
