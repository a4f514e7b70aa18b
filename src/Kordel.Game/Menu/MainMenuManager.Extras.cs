using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;

namespace Kordel.Game.Menu;

public partial class MainMenuManager
{
    /// <summary>The two-page rating pop-up.</summary>
    public GameObject? ratePopup;

    /// <summary>Builds the promotion panel, a fresh one each time (the panel destroys itself when closed).</summary>
    public Func<GameObject>? crossPromotionPanel;

    /// <summary>The rating pop-up, or straight to the store page once the player has rated or declined.</summary>
    public void OpenRatePopup()
    {
        if (PlayerDataController.Instance?.playerData.isRateUSDone == true || ratePopup == null)
        {
            RateUs();
            return;
        }
        Vibrate();
        ButtonFeedback.PlaySound(SoundNames.Main_Clicks_Sound);
        ratePopup.SetActive(true);
    }

    /// <summary>Shows the promotion panel of one of the studio's other games.</summary>
    public void OpenCrossPromotion()
    {
        Vibrate();
        ButtonFeedback.PlaySound(SoundNames.Main_Clicks_Sound);
        crossPromotionPanel?.Invoke();
    }

    public void OpenPrivacyPage()
    {
        ButtonFeedback.PlaySound(SoundNames.Main_Clicks_Sound);
        Application.OpenURL(MenuLinks.PrivacyPage);
    }
}
