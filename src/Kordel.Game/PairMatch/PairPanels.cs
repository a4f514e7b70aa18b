using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.PairMatch;

/// <summary>The coins-for-a-video control: a watched video grants the booster panel's ad coins.</summary>
public static class PairAdFlow
{
    public static void CoinsForVideo(Levelgenerator generator, DimondController boosters)
    {
        if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.Main_Clicks_Sound);
        GameHaptics.Vibrate();
        var ads = AdsManager.instance;
        if (ads == null || !ads.isAdReady())
        {
            if (generator.NoAdAvailable != null) generator.NoAdAvailable.SetActive(true);
            return;
        }
        ads.ShowRewardBasedVideo(watched =>
        {
            if (watched && boosters) boosters.getdimondonad();
        });
    }
}

/// <summary>The score line of the level-complete panel, filled in as the panel appears.</summary>
public class CompleteScoreText : Behaviour
{
    public UIText? text;

    protected override void OnEnable()
    {
        if (text != null) text.text = "Score " + (GameManager.instance?.score ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Esc is the back key: it closes the small pop-ups of the pair scene through their own
/// handlers, and otherwise leaves for the hub.
/// </summary>
public class PairBackKey : Behaviour
{
    public Levelgenerator? generator;
    public GameObject?[] panels = [];

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || generator == null) return;
        if (generator.NoAdAvailable is { activeSelf: true }) generator.OnClick_CloseNoAd();
        else if (generator.itemUnlock is { activeSelf: true }) generator.OnClick_CloseItemUnlock();
        else if (World.Current.Scenes.IsRegistered(GameUI.SceneFlow.UIScene))
        {
            if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.Main_Clicks_Sound);
            // A time-out or an unlock froze the clock; the hub must not inherit it.
            Time.timeScale = 1f;
            GameUI.SceneFlow.Load(GameUI.SceneFlow.UIScene);
        }
    }
}
