using System.Collections;
using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Game.Settings;

namespace Kordel.Game.Ads;

/// <summary>
/// Learns at start, and whenever asked, whether the game is online by fetching a page that
/// always answers. The request runs off the frame thread; the routine resumes on it.
/// </summary>
public class InternetCheck : Behaviour
{
    private static InternetCheck? _instance;

    public static InternetCheck? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>The probe's time-out, seconds.</summary>
    public int maxInternetCheckTimer = 6;

    /// <summary>The result of the last finished probe.</summary>
    public bool isInternetAvailable;

    /// <summary>Whether the online and the offline start-up hooks have run (once each per run).</summary>
    public bool initializeMediation, initializeAdController;

    /// <summary>Probes finished so far.</summary>
    public int probesFinished { get; private set; }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        Instance = this;
        Time.timeScale = 1f;
        CheckInternetAvailablity();
    }

    public void CheckInternetAvailablity() => StartCoroutine(CheckForInternetAvailability());

    public IEnumerator CheckForInternetAvailability()
    {
        string address = GameSettings.ProbeAddress.Value;
        var timeout = TimeSpan.FromSeconds(Math.Max(1, maxInternetCheckTimer));
        var get = World.Current.Services.WebGet;
        // Started on the pool so that not even name lookup runs on the frame thread.
        var request = Task.Run(() => get(address, timeout, CancellationToken.None));
        yield return new WaitUntil(() => request.IsCompleted);

        bool ok = request.Status == TaskStatus.RanToCompletion && request.Result.Ok;
        var mediation = GetComponent<MediationInitialization>();
        if (!ok)
        {
            Log.Info("------No Internet------");
            isInternetAvailable = false;
            if (!initializeAdController)
            {
                mediation?.initializeAdController();
                initializeAdController = true;
            }
        }
        else
        {
            isInternetAvailable = true;
            Log.Info("------Internet Available------");
            // A second probe still in flight is abandoned.
            StopAllCoroutines();
            if (!initializeMediation)
            {
                mediation?.InitializeAdmobMediation();
                initializeMediation = true;
            }
        }
        probesFinished++;
        AdConstants.shouldShowRateMenu = isInternetAvailable;
        Kordel.Engine.Analytics.CustomEvent("Ads_Analysis", new Dictionary<string, object> { [Application.version] = "Net_" + (isInternetAvailable ? "True" : "False") });
    }
}
