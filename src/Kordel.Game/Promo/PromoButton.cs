using Kordel.Engine;
using Kordel.Game.Menu;

namespace Kordel.Game.Promo;

/// <summary>
/// A small button showing one promoted game's icon (or wide image) that opens its store page,
/// and 2 s later shows another game. <see cref="adId"/> -1 picks at random.
/// </summary>
public class PromoButton : Behaviour
{
    public PictureFrame? myIconImage;
    public string bundleID = "";
    public UIButton? button;
    public int randomIndex;
    public bool RectangleIcon;
    public int adId = -1;

    protected override void Start()
    {
        button?.onClick.AddListener(OnButtonClick);
    }

    protected override void OnEnable() => Setup();

    public void OnButtonClick()
    {
        if (bundleID.Length > 0) Application.OpenURL(MenuLinks.StorePage(bundleID));
        Invoke(nameof(Setup), 2f);
    }

    public void Setup()
    {
        var list = PromoController.instance?.adsList ?? [];
        if (list.Length == 0)
        {
            // Nothing to promote: the button has nothing to show or open.
            bundleID = "";
            myIconImage?.Show(null);
            if (button != null) button.interactable = false;
            return;
        }
        if (button != null) button.interactable = true;
        bool wide = RectangleIcon;
        if (adId == -1)
        {
            randomIndex = wide ? PromoPick.WithWideImage(list) : Rand.Range(0, list.Length);
            if (randomIndex < 0)
            {
                wide = false;
                randomIndex = Rand.Range(0, list.Length);
            }
        }
        else
        {
            if (adId >= list.Length || adId < 0) adId = Rand.Range(0, list.Length);
            randomIndex = adId;
        }
        var entry = list[randomIndex];
        bundleID = entry.BundleId;
        myIconImage?.Show(wide && entry.RectangleIcon is not null ? entry.RectangleIcon : entry.Icon);
    }
}
