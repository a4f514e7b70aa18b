using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

/// <summary>
/// The two-page rating pop-up: "do you enjoy the game?", then the request to rate. Rating and
/// "never again" are saved at once, so quitting straight after keeps them.
/// </summary>
public class RateUIMenuManager : Behaviour
{
    public GameObject? UI1;
    public GameObject? UI2;

    protected override void OnEnable()
    {
        if (UI1 != null) UI1.SetActive(true);
        if (UI2 != null) UI2.SetActive(false);
    }

    public void enjoyingGame()
    {
        if (UI1 != null) UI1.SetActive(false);
        if (UI2 != null) UI2.SetActive(true);
    }

    /// <summary>Closes without recording anything, so the pop-up may come again.</summary>
    public void closeRateUs() => gameObject.SetActive(false);

    public void RateUSURL()
    {
        gameObject.SetActive(false);
        Application.OpenURL(MConstants.RATE_US);
        RecordDone();
    }

    public void NeverShoRateUS()
    {
        gameObject.SetActive(false);
        RecordDone();
    }

    private static void RecordDone()
    {
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.isRateUSDone = true;
        store.Save();
    }
}
