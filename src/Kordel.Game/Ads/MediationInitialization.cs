using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Ads;

/// <summary>The ad network's start-up hooks, run by the connectivity check: one when online, one when not.</summary>
public class MediationInitialization : Behaviour
{
    private static MediationInitialization? _instance;

    public static MediationInitialization? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>The network has started; the adapter then reloads interstitials instead of probing again.</summary>
    public bool isMediationInitialized;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        Instance = this;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Starts the network (first time found online).</summary>
    public void InitializeAdmobMediation()
    {
        Log.Info("------Initializing Admob------");
        if (AdmobAdListener.instance is { IsHouse: true } adapter)
        {
            isMediationInitialized = true;
            adapter.loadAds();
        }
    }

    /// <summary>The offline hook (first time found offline); our network needs nothing here.</summary>
    public void initializeAdController() { }
}
