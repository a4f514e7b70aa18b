/*
 * Checks the promoted games along two strands: the saved list held by PromoDataController, which
 * the hub and PromoClickController mark when a game is followed, and PromoController's adsList,
 * from which PromoButton and the CrossPromotion panel pick. Each test has a directory of its own,
 * and a second Start() on it after the first host is disposed plays the part of a restart. Entries
 * are drawn at run time, so the tests read which one was shown and follow it, or repeat the draw
 * many times.
 */
using System.Formats.Nrbf;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu;
using Kordel.Game.Promo;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The promoted games: the hub's remembered button, "/Promodata.Gd", promo buttons and the promotion panel.</summary>
public sealed class PromotionTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the GUID keeps tests apart, and a test that plants a file must
    /// create the directory first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-promo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that was never created or is still in use raises an IOException, which must
        // not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Calls within one test share the directory, so a later host reads what an earlier one saved.
    /// </summary>
    private HubHost Start() => new(dataDir: _dir);

    /// <summary>
    /// Follows one game, then restarts on the same directory. The hub must move on to another game
    /// at once, and the stored mark must keep the followed one out of later picks.
    /// </summary>
    [Fact]
    public void A_followed_game_is_saved_at_once_and_never_shown_again_after_a_restart()
    {
        int followed;
        string link;
        using (var h = Start())
        {
            Assert.True(File.Exists(h.PromoPath));
            var shown = h.Hub.promo!;
            followed = shown.Id;
            link = shown.gameLink;
            // Ids start at 1 and the sprite list at 0, so the game with Id 3 shows sprite 2.
            Assert.Same(h.Hub.promoSpriteList[followed - 1], h.Hub.promoImage!.current);
            h.Tap(nameof(MainMenuManager.PromoteGame));
            Assert.Equal([link], h.Platform.OpenedUrls);
            Assert.StartsWith(MenuLinks.StoreAddress + "details?id=com.kordelstudio.", link);
            Assert.Contains("PromoClicked", h.Events);
            Assert.NotEqual(followed, h.Hub.promo!.Id);
        }
        using var again = Start();
        Assert.Contains(again.Log.Entries, e => e.Text == "Path " + _dir + "/Promodata.Gd");
        Assert.True(PromoDataController.Instance!.playerData.PromoListList.Single(e => e.Id == followed).isPromoClicked);
        // One pick proves little. If five games were equally likely, a followed one still in the
        // draw would escape 200 picks with a chance of 0.8 to the power 200, about 4 in 10^20.
        for (int i = 0; i < 200; i++)
        {
            again.Hub.refreshPromoData();
            Assert.NotEqual(followed, again.Hub.promo!.Id);
        }
    }

    /// <summary>
    /// Pins the saved layout by member names and order, since renaming a field or changing the list
    /// type would make files already on players' devices unreadable or different. NrbfDecoder reads
    /// the records without creating the game's types.
    /// </summary>
    [Fact]
    public void The_file_is_the_player_record_s_kind_of_stream_with_the_list_shape()
    {
        // The host is disposed at the end of this statement, before the file is opened for
        // reading.
        using (var h = Start())
            h.Tap(nameof(MainMenuManager.PromoteGame));
        using var stream = File.OpenRead(_dir + "/Promodata.Gd");
        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal("Kordel.Game.Promo.PromoDataSrialized", root.TypeName.FullName);
        Assert.Equal(["PromoListList"], root.MemberNames);
        var list = root.GetClassRecord("PromoListList")!;
        // These are the private fields that List<T> writes when serialized, so the list must
        // remain a List<T>.
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        int size = list.GetInt32("_size");
        // _items is the list's backing array and can be longer than the list: five entries added
        // one by one sit in an array of eight, with three nulls at the end. Cutting at _size keeps
        // those out of the checks.
        var entries = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray()[..size].Cast<ClassRecord>().ToArray();
        Assert.All(entries, e => Assert.Equal(["Id", "gameLink", "isPromoClicked"], e.MemberNames));
        Assert.Equal(Enumerable.Range(1, size), entries.Select(e => e.GetInt32("Id")));
        // One tap was made, so exactly one entry carries the mark.
        Assert.Single(entries, e => e.GetBoolean("isPromoClicked"));
        Assert.All(entries, e => Assert.StartsWith("https://", e.GetString("gameLink")));
    }

    /// <summary>
    /// Taps once per game. Each tap must bring up a game not yet followed, so the distinct links
    /// equal the number of games, and with none left the button's object is switched off.
    /// </summary>
    [Fact]
    public void When_every_game_is_followed_the_hub_s_button_hides()
    {
        using var h = Start();
        int games = PromoDataController.Instance!.playerData.PromoListList.Count;
        for (int i = 0; i < games; i++) h.Tap(nameof(MainMenuManager.PromoteGame));
        Assert.False(h.Hub.promoImage!.gameObject.activeSelf);
        Assert.Equal(games, h.Platform.OpenedUrls.Distinct().Count());
        Assert.Equal(0, h.World.ExceptionCount);
    }

    /// <summary>
    /// Covers a file with meaningless bytes and one with no bytes: both give a single error line,
    /// an unchanged copy under ".damaged" and the five default entries.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[0])]
    public void An_unreadable_file_costs_one_line_is_kept_aside_and_the_defaults_apply(byte[] junk)
    {
        // The file has to be in place before the host starts, as it is read during start-up.
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(_dir + "/Promodata.Gd", junk);
        using var h = Start();
        Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Promodata.Gd", StringComparison.Ordinal));
        Assert.Equal(junk, File.ReadAllBytes(_dir + "/Promodata.Gd.damaged"));
        Assert.Equal(5, PromoDataController.Instance!.playerData.PromoListList.Count);
        Assert.NotNull(h.Hub.promo);
    }

    /// <summary>
    /// Builds a promo button by hand with its icon frame and click target, then runs a frame so
    /// that its first Setup is done and callers can read randomIndex and bundleID at once. Callers
    /// pass -1 as adId to leave the choice to the button.
    /// </summary>
    private static PromoButton Button(HubHost h, int adId, bool wide)
    {
        var canvas = UIBuilder.CreateCanvas("PromoTest");
        var rect = UIBuilder.CreateImage("PromoButtonTest", canvas.transform, new Vector2(200, 100), Color.white);
        var frame = UIBuilder.CreateRect("Icon", rect.transform, new Vector2(180, 90)).gameObject.AddComponent<PictureFrame>();
        var button = rect.gameObject.AddComponent<UIButton>(b => b.targetGraphic = rect);
        var promo = rect.gameObject.AddComponent<PromoButton>(p =>
        {
            p.adId = adId;
            p.RectangleIcon = wide;
            p.myIconImage = frame;
            p.button = button;
        });
        h.Frames(1);
        return promo;
    }

    /// <summary>
    /// An adId within the list is used as a zero-based index and survives repeated Setup calls. One
    /// past the end is replaced in adId itself by a valid index, so later calls keep that choice
    /// instead of drawing again.
    /// </summary>
    [Fact]
    public void A_promo_button_keeps_its_entry_or_settles_on_one_random_valid_entry()
    {
        using var h = Start();
        var list = PromoController.instance!.adsList;
        var fixedOne = Button(h, 2, wide: false);
        for (int i = 0; i < 20; i++)
        {
            fixedOne.Setup();
            Assert.Equal((2, list[2].BundleId), (fixedOne.randomIndex, fixedOne.bundleID));
        }
        var pastTheEnd = Button(h, 7, wide: false);
        int settled = pastTheEnd.adId;
        Assert.InRange(settled, 0, list.Length - 1);
        for (int i = 0; i < 20; i++)
        {
            pastTheEnd.Setup();
            Assert.Equal(settled, pastTheEnd.randomIndex);
        }
    }

    [Fact]
    public void A_tapped_promo_button_opens_the_store_page_and_shows_its_next_game_two_seconds_later()
    {
        using var h = Start();
        var promo = Button(h, -1, wide: true);
        // A wide button must have drawn an entry that owns a wide image.
        Assert.NotNull(PromoController.instance!.adsList[promo.randomIndex].RectangleIcon);
        string first = promo.bundleID;
        h.Tap("PromoButtonTest");
        Assert.Equal([MenuLinks.StorePage(first)], h.Platform.OpenedUrls);
        Assert.True(promo.IsInvoking(nameof(PromoButton.Setup)));
        // Slightly more than the two seconds, so that the delayed Setup has run. Only the end of
        // the wait is checked, not which game follows.
        h.Seconds(2.1f);
        Assert.False(promo.IsInvoking(nameof(PromoButton.Setup)));
    }

    [Fact]
    public void A_wide_button_with_no_wide_images_falls_back_to_icons_and_an_empty_list_leaves_it_idle()
    {
        using var h = Start();
        var games = PromoController.instance!;
        // Removed before the button is built, so its very first draw has to fall back to the icon.
        foreach (var g in games.adsList) g.RectangleIcon = null;
        var wide = Button(h, -1, wide: true);
        Assert.Same(games.adsList[wide.randomIndex].Icon, wide.myIconImage!.current);

        // With nothing to draw from, the button clears its picture and stops taking taps, and the
        // hub opens no promotion panel; neither may throw.
        games.adsList = [];
        wide.Setup();
        Assert.Equal("", wide.bundleID);
        Assert.False(wide.button!.interactable);
        Assert.Null(wide.myIconImage.current);
        h.Hub.OpenCrossPromotion();
        h.Frames(2);
        Assert.Null(EngineObject.FindObjectOfType<CrossPromotion>());
        Assert.Equal(0, h.World.ExceptionCount);
    }

    /// <summary>
    /// The placeholder and the bottom banner take turns: activating the slot hides the banner and
    /// deactivating it brings the banner back.
    /// </summary>
    [Fact]
    public void A_native_slot_without_a_native_ad_shows_our_placeholder_and_gives_the_banner_back_when_it_goes()
    {
        using var h = Start();
        h.Frames(3);
        var banner = Kordel.Game.Ads.BgManager.instance!.rectTransformBottom!.gameObject;
        Assert.True(banner.activeSelf);
        var slot = new GameObject("NativeSlot");
        // The slot stays inactive while it is put together, so the controller does not become
        // active before its placeholder is assigned.
        slot.SetActive(false);
        var placeholder = new GameObject("Placeholder", slot.transform);
        placeholder.SetActive(false);
        slot.AddComponent<CustomNativeController>(c => c.CustomNativeAd = placeholder);
        slot.SetActive(true);
        h.Frames(2);
        Assert.True(placeholder.activeSelf);
        Assert.False(banner.activeSelf);
        slot.SetActive(false);
        h.Frames(3);
        Assert.True(banner.activeSelf);
    }

    [Fact]
    public void A_promo_click_button_shows_an_unfollowed_game_when_enabled_and_remembers_its_click()
    {
        using var h = Start();
        var canvas = UIBuilder.CreateCanvas("ClickTest");
        var frame = UIBuilder.CreateRect("PromoImage", canvas.transform, new Vector2(80, 80)).gameObject.AddComponent<PictureFrame>();
        var click = canvas.gameObject.AddComponent<PromoClickController>(c =>
        {
            c.promoImage = frame;
            // The hub's own sprites are borrowed, so the picture can be checked by Id less one, as
            // on the hub.
            c.promoSpriteList = h.Hub.promoSpriteList;
        });
        h.Frames(1);
        int id = click.promo!.Id;
        Assert.Same(h.Hub.promoSpriteList[id - 1], frame.current);
        click.PromoteGame();
        Assert.True(PromoDataController.Instance!.playerData.PromoListList.Single(e => e.Id == id).isPromoClicked);
        Assert.NotEqual(id, click.promo!.Id);
        Assert.Contains("PromoClicked", h.Events);
    }

    /// <summary>
    /// Goes through both ways out of the panel: install opens the store page and reports, and close
    /// does neither, so one opened address remains at the end.
    /// </summary>
    [Fact]
    public void The_promotion_panel_shows_a_game_and_install_opens_its_page_reports_and_closes()
    {
        using var h = Start();
        h.Tap(nameof(MainMenuManager.OpenCrossPromotion));
        var panel = EngineObject.FindObjectOfType<CrossPromotion>()!;
        var entry = PromoController.instance!.adsList[panel.randomIndex];
        Assert.Equal((entry.Name, entry.PunchLine, entry.Rating), (panel.gameName!.text, panel.punchLine!.text, panel.rating!.text));
        Assert.Same(entry.Icon, panel.myIconImage!.current);
        h.Tap(nameof(CrossPromotion.OnInstallClick));
        Assert.Equal([MenuLinks.StorePage(entry.BundleId)], h.Platform.OpenedUrls);
        var sent = h.World.Services.RecentAnalytics.ToList().Last();
        Assert.Equal("Ads_Analysis", sent.Name);
        // The application version is the parameter's key and the action its value.
        Assert.Equal("Cross_Promo_Click", sent.Parameters[Application.version]);
        h.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<CrossPromotion>());

        h.Tap(nameof(MainMenuManager.OpenCrossPromotion));
        h.Tap(nameof(CrossPromotion.OnClose));
        h.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<CrossPromotion>());
        Assert.Single(h.Platform.OpenedUrls);
    }

    /// <summary>
    /// Draws again on the same panel until each game has come up. The cap of 500 keeps the loop
    /// finite, and the final count fails the test if a game never appeared.
    /// </summary>
    [Fact]
    public void The_promotion_panel_names_each_game_once()
    {
        using var h = Start();
        h.Tap(nameof(MainMenuManager.OpenCrossPromotion));
        var panel = EngineObject.FindObjectOfType<CrossPromotion>()!;
        var games = PromoController.instance!.adsList;
        var seen = new HashSet<int>();
        for (int i = 0; i < 500 && seen.Count < games.Length; i++)
        {
            panel.Setup();
            seen.Add(panel.randomIndex);
            var name = games[panel.randomIndex].Name;
            // Texts on show, the wide image's own lettering included.
            var shown = panel.GetComponentsInChildren<UIText>().Where(t => t.text.Contains(name));
            // Single fails both when the name is missing and when a second text repeats it.
            Assert.Single(shown);
        }
        Assert.Equal(games.Length, seen.Count);
    }
}
