using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;

namespace Kordel.Game.GameUI;

/// <summary>
/// The level-end reward meter on the win panel: a needle swinging over a dial and the payout a
/// rewarded video would give at its position, (3 − |needle|) × <see cref="earnedCoins"/>. Three
/// ways out: a flat claim of <see cref="ClaimCoins"/>, the base reward, or the video. Every way
/// pays, saves, advances the level and reloads the scene; the first one started is the only one.
/// </summary>
public class PowerMeter : Behaviour
{
    public const int ClaimCoins = 200;
    public const float VideoLeadIn = 0.1f;
    public const float AnimationLead = 1.5f;
    public const float CountLead = 1.5f;

    public UIText? powerText;

    /// <summary>Needle position, −1..1.</summary>
    public float meterValue;

    public bool stopMeter;

    /// <summary>Swing to each side, degrees.</summary>
    public float _Angle = 70f;

    public Transform? needle;

    /// <summary>The level's base reward.</summary>
    public int earnedCoins = 100;

    /// <summary>Swing rate, radians per second.</summary>
    public float speedTime = 2.5f;

    public GameObject? coin1xAnimation;
    public GameObject? coin2xAnimation;
    public NumberAnimatorScript? animatorScript;
    public UIManager? uiManagerScript;

    /// <summary>Payout at the needle's last computed position.</summary>
    public float coinValue;

    /// <summary>The dial's painted sectors (drawing only).</summary>
    public List<RangeData> ranges = new();

    /// <summary>Made non-interactable once a payout starts.</summary>
    public List<UIButton> payoutButtons = new();

    /// <summary>True once a payout has started; nothing else pays in this scene after it.</summary>
    public bool payoutStarted { get; private set; }

    /// <summary>The needle swings again each time the panel is shown, unless a payout runs.</summary>
    protected override void OnEnable()
    {
        if (!payoutStarted) stopMeter = false;
    }

    protected override void Update()
    {
        if (stopMeter) return;
        ShowNeedle(MathF.Sin(Time.time * speedTime));
    }

    /// <summary>Puts the needle at <paramref name="value"/> and shows what the video would pay there.</summary>
    public void ShowNeedle(float value)
    {
        meterValue = value;
        if (needle != null) needle.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, meterValue * _Angle * MathUtil.Deg2Rad);
        coinValue = (3f - MathF.Abs(meterValue)) * earnedCoins;
        if (powerText != null) powerText.text = ((int)coinValue).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Freezes the needle and answers the payout it shows.</summary>
    public int getPower()
    {
        stopMeter = true;
        return (int)coinValue;
    }

    public void OnClaim()
    {
        ButtonFeedback.Click();
        StartPayout(ClaimCoins, is2x: false);
    }

    public void OnNoThanks()
    {
        ButtonFeedback.Click();
        StartPayout(earnedCoins, is2x: false);
    }

    public void WatchVideoButtonClicked()
    {
        ButtonFeedback.Click();
        if (payoutStarted) return;
        var ads = AdsManager.instance;
        if (ads == null || !ads.isAdReady())
        {
            if (uiManagerScript != null && uiManagerScript.noVideoPopup != null) uiManagerScript.noVideoPopup.SetActive(true);
            return;
        }
        stopMeter = true;
        OnRewardClick();
    }

    public void OnRewardClick()
    {
        var ads = AdsManager.instance;
        if (ads != null) ads.ShowRewardBasedVideo(OnRewardSucces);
    }

    /// <summary>A watched video pays the value frozen on the dial; an unwatched one leaves the panel as it is.</summary>
    public void OnRewardSucces(bool isSuccess)
    {
        if (isSuccess) StartPayout((int)coinValue, is2x: true);
    }

    private void StartPayout(int addGold, bool is2x)
    {
        if (payoutStarted) return;
        payoutStarted = true;
        stopMeter = true;
        foreach (var b in payoutButtons)
            if (b != null) b.interactable = false;
        StartCoroutine(CoinAnim(addGold, is2x));
    }

    /// <summary>The coin animation, the counter, then pay, save, advance the level and reload (3 s, or 3.1 s for the video).</summary>
    public IEnumerator CoinAnim(int addGold, bool is2x)
    {
        if (is2x)
        {
            yield return new WaitForSeconds(VideoLeadIn);
            SetActive(coin1xAnimation, false);
            SetActive(coin2xAnimation, true);
        }
        else
        {
            SetActive(coin1xAnimation, true);
            SetActive(coin2xAnimation, false);
        }
        yield return new WaitForSeconds(AnimationLead);
        var store = PlayerDataController.Instance;
        if (store != null && animatorScript != null) animatorScript.AddRemoveGold(addGold, store.playerData.PlayerGold);
        yield return new WaitForSeconds(CountLead);
        // The coins and the next level are stored as one claim, so a kill between the two saves
        // neither loses the coins nor pays the level twice.
        LevelClaim.Claim(addGold, UIManager.Instance()?._GameManager?._LevelManager);
        SceneFlow.Reload(this);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
