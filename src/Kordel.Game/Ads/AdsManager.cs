using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Ads;

/// <summary>
/// The ad façade, as it stands with no ad network attached: nothing is ever available, so every
/// rewarded request is answered with false at once. Screens reach it through <see cref="instance"/>.
/// </summary>
public class AdsManager : Behaviour
{
    private static AdsManager? _instance;

    public static AdsManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>The pending rewarded request; a newer request replaces it.</summary>
    public Action<bool>? rewardCallBack;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Whether a rewarded video could be shown now.</summary>
    public virtual bool isAdReady() => false;

    /// <summary>
    /// Asks for a rewarded video; <paramref name="callback"/> learns whether it was watched to the
    /// end. With nothing available it is answered false before this returns.
    /// </summary>
    public void ShowRewardBasedVideo(Action<bool>? callback)
    {
        Log.Info("Show Ad");
        bool ready = isAdReady();
        rewardCallBack = callback;
        if (ready) ShowRewardedAdd();
        else callback?.Invoke(false);
    }

    /// <summary>Shows the loaded rewarded video; the network reports through <see cref="admobRewardedAdCallBack"/>.</summary>
    public virtual void ShowRewardedAdd() { }

    /// <summary>Hands a rewarded outcome to the pending request, once.</summary>
    public void admobRewardedAdCallBack(bool isSucces)
    {
        var callback = rewardCallBack;
        rewardCallBack = null;
        callback?.Invoke(isSucces);
    }
}
