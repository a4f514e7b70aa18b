using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.PairMatch;

/// <summary>
/// The booster panel: the stop-timer and auto-match buttons with their prices, paid in coins,
/// and the coins a watched ad grants. It belongs to its scene; a reload brings a fresh one.
/// </summary>
public class DimondController : Behaviour
{
    public UIText? autoMatch;
    public UIText? stopTimer;
    public int required_Coins_for_timer = 40;
    public int required_coins_for_automatch = 20;
    public int get_dimonds_for_ad = 100;
    public GameManager? stop_start_time;
    public Levelgenerator? levelgenerator;

    private static DimondController? _instance;

    public static DimondController? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public UIButton? AutoMatchBtn;
    public UIButton? StopTimerBtn;

    protected override void OnEnable()
    {
        WorldBound.Bind(this);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        if (autoMatch != null) autoMatch.text = required_coins_for_automatch.ToString(CultureInfo.InvariantCulture);
        if (stopTimer != null) stopTimer.text = required_Coins_for_timer.ToString(CultureInfo.InvariantCulture);
    }

    public void Usedimondstostoptimer()
    {
        PlayClick();
        if (PlayerDataController.Instance is not { } store || !Balance.TrySpend(ref store.playerData.PlayerGold, required_Coins_for_timer)) return;
        store.Save();
        if (stop_start_time != null) stop_start_time.stoptimer = true;
    }

    public void automatchdimonduse()
    {
        PlayClick();
        if (PlayerDataController.Instance is not { } store || store.playerData.PlayerGold < required_coins_for_automatch) return;
        // Coins buy a matched pair; with none left to match they stay with the player.
        if (levelgenerator == null || !levelgenerator.HasLivePair())
        {
            Log.Info("Auto-match has no pair to match; no coins taken");
            return;
        }
        if (!Balance.TrySpend(ref store.playerData.PlayerGold, required_coins_for_automatch)) return;
        store.Save();
        levelgenerator.StartCoroutine(levelgenerator.MatchObjets());
    }

    public void getdimondonad()
    {
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, get_dimonds_for_ad);
        store.Save();
    }

    /// <summary>The countdown's freeze greys the stop-timer button out and back.</summary>
    public void SetStopTimerInteractable(bool on)
    {
        if (StopTimerBtn != null) StopTimerBtn.interactable = on;
    }

    private static void PlayClick()
    {
        if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.Main_Clicks_Sound);
        GameHaptics.Vibrate();
    }
}
