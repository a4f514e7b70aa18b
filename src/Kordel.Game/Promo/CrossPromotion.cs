using Kordel.Engine;
using Kordel.Game.Menu;

namespace Kordel.Game.Promo;

/// <summary>The full promotion panel: one game's icon, banner, name, punch line and rating, with install and close.</summary>
public class CrossPromotion : Behaviour
{
    public PictureFrame? myIconImage;
    public PictureFrame? rectangleImage;
    public UIText? gameName;
    public UIText? punchLine;
    public UIText? rating;
    public string bundleID = "";
    public int randomIndex;

    protected override void OnEnable() => Setup();

    public void Setup()
    {
        var list = PromoController.instance?.adsList ?? [];
        if (list.Length == 0)
        {
            // Nothing to promote: the panel does not stay up empty.
            OnClose();
            return;
        }
        randomIndex = Rand.Range(0, list.Length);
        var entry = list[randomIndex];
        bundleID = entry.BundleId;
        myIconImage?.Show(entry.Icon);
        rectangleImage?.Show(entry.RectangleIcon);
        if (gameName != null) gameName.text = entry.Name;
        // The wide image already carries the icon and the name: each shows once.
        bool wide = entry.RectangleIcon is not null;
        myIconImage?.gameObject.SetActive(!wide);
        gameName?.gameObject.SetActive(!wide);
        if (punchLine != null) punchLine.text = entry.PunchLine;
        if (rating != null) rating.text = entry.Rating;
    }

    public void OnInstallClick()
    {
        Application.OpenURL(MenuLinks.StorePage(bundleID));
        Analytics.QorvAnalysisManager.Instance?.CustomeAdAnalysis("Cross_Promo_Click");
        OnClose();
    }

    public void OnClose() => Destroy(gameObject);
}
