using System.Collections;
using Kordel.Engine.Hosting;

namespace Kordel.Game.Ads;

/// <summary>
/// The script command "ad KIND" puts an ad up through the façade, for looking at ads and testing
/// them: rewarded, video, static, banner (menu position), banner-top (gameplay position), native,
/// or hide (banner and native ad).
/// </summary>
public static class AdScriptCommand
{
    public const string Name = "ad";

    private static readonly string[] Kinds = ["rewarded", "video", "static", "banner", "banner-top", "native", "hide"];

    public static void Register() => ScriptRunner.RegisterCommand(Name, Run);

    private static IEnumerator Run(ScriptContext ctx, ScriptCommand c)
    {
        string kind = c.Args.Count == 1 ? c.Args[0].ToLowerInvariant() : "";
        if (Array.IndexOf(Kinds, kind) < 0)
            throw new ScriptError($"{c.Where}: ad needs one of {string.Join(", ", Kinds)}");
        var ads = AdsManager.instance ?? throw new ScriptError($"{c.Where}: no ad service is running");
        var adapter = AdmobAdListener.instance;
        switch (kind)
        {
            case "rewarded": ads.ShowRewardBasedVideo(null); break;
            case "video": ads.showAdmob(); break;
            case "static": adapter?.ShowStaticAd(); break;
            case "banner": ads.setPosition(false); ads.RequestBanner(); break;
            case "banner-top": ads.setPosition(true); ads.RequestBanner(); break;
            case "native": ads.ShowHideNativeAd(true); break;
            case "hide": adapter?.HideBannerAd(); ads.ShowHideNativeAd(false); break;
        }
        yield return null;
    }
}
