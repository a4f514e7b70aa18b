/*
 * Checks what the hub does with coins and cash by tapping its buttons and reading the record, the
 * texts on show and the save file. Buttons are tapped by the name of the method they call, which
 * is why nameof is used throughout. Video rewards go through a delayed payout, so those tests run
 * frames and count the saves; conversions and claims are checked straight after the tap. Tests of
 * prices and ranks write the record before the popup opens, because it takes its figures from
 * there.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Content.Scenes;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The hub's payouts, free gold, gold to cash, rank-up, not-enough-coins, congratulation and collection grid.</summary>
public class CoinsAndRewardsTests
{
    /// <summary>Asks for the free-gold video, watches the house video to its end and closes it.</summary>
    private static void WatchFreeGoldVideo(HubHost h)
    {
        // The shop page has to be open already, as this button is tapped there.
        h.Tap(nameof(MainMenuManager.ShowRewardedFreeGold));
        var panel = HouseAdPanel.instance!;
        Assert.True(panel.isShowing);
        // Waits for the time the panel itself reports, plus a little, so the helper does not
        // depend on the set video length. Closing before finished is true would count as unwatched
        // and pay nothing.
        h.Seconds(panel.remaining + 0.1f);
        Assert.True(panel.finished);
        h.Tap(nameof(HouseAdPanel.OnClickCloseHouseAd));
    }

    /// <summary>
    /// Identifies a state of the file by write time and content together, so a rewrite with the
    /// same bytes still counts when its time differs. A missing file gives a fixed value, which
    /// makes the first save count as a change.
    /// </summary>
    private static (long, string) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc.Ticks, Convert.ToBase64String(File.ReadAllBytes(path))) : (0, "");
    }

    /// <summary>
    /// Compares the file after each frame, so the result is the number of frames with a save: two
    /// writes within one frame count as one. The time is rounded up to whole frames; with a step of
    /// 0.25, 2.3 seconds would be 10 frames. The callback gets the game time after each frame.
    /// </summary>
    private static int CountSaves(HubHost h, float seconds, Action<double>? each = null)
    {
        int saves = 0;
        var last = Stamp(h.RecordPath);
        for (int i = 0, n = (int)MathF.Ceiling(seconds / h.Host.Step); i < n; i++)
        {
            h.Frames(1);
            each?.Invoke(h.World.Time.GameTime);
            var now = Stamp(h.RecordPath);
            if (now != last) saves++;
            last = now;
        }
        return saves;
    }

    [Fact]
    public void Free_gold_pays_100_once_after_the_two_point_one_second_payout_and_saves_once()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        int before = h.Record.PlayerGold;
        WatchFreeGoldVideo(h);
        // One step is taken off so that the frame just run by the closing tap counts towards the
        // payout time.
        double start = h.World.Time.GameTime - h.Host.Step;
        double paidAt = -1;
        int saves = CountSaves(h, 3f, t =>
        {
            // The -1 marks "not paid yet", so only the first frame with changed gold is recorded.
            if (paidAt < 0 && h.Record.PlayerGold != before) paidAt = t - start;
        });
        Assert.Equal(before + MainMenuManager.MenuReward, h.Record.PlayerGold);
        Assert.Equal(1, saves);
        // The lower bound allows a millisecond for rounding and the upper one two frames, since
        // coins can arrive only on a frame.
        Assert.InRange(paidAt, 2.1 - 1e-3, 2.1 + 2 * h.Host.Step);
        Assert.Equal((before + 100).ToString(), h.Hub.PlayerGoldText!.text);
    }

    /// <summary>
    /// Calls the ad callback directly, as if a reward came without anyone asking. The gold must not
    /// change at once, which shows that the coins take the delayed payout; 2.3 seconds then cover
    /// its 2.1.
    /// </summary>
    [Fact]
    public void A_reward_that_arrives_with_no_request_pending_pays_100_through_the_hub_s_payout()
    {
        using var h = new HubHost();
        int before = h.Record.PlayerGold;
        AdsManager.instance!.admobRewardedAdCallBack(true);
        Assert.Equal(before, h.Record.PlayerGold);
        Assert.Equal(1, CountSaves(h, 2.3f));
        Assert.Equal(before + AdsManager.UnaskedRewardCoins, h.Record.PlayerGold);
    }

    /// <summary>
    /// Escape reaches the video first, so the same press must not also close the shop page beneath
    /// it.
    /// </summary>
    [Fact]
    public void Esc_during_the_video_closes_the_video_only_and_the_shop_stays_open()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.ShowRewardedFreeGold));
        h.Seconds(1f);
        h.Key("esc");
        Assert.False(HouseAdPanel.instance!.isShowing);
        Assert.Equal([SubMenuNames.FREE_GOLD_POPUP], h.Pages());
        Assert.Empty(h.OpenPopups());
    }

    [Fact]
    public void An_unwatched_video_pays_nothing_and_shows_nothing()
    {
        using var h = new HubHost(ads: "none");
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        int before = h.Record.PlayerGold;
        h.Tap(nameof(MainMenuManager.ShowRewardedFreeGold));
        // Three seconds is longer than the 2.1-second payout, so a payout started by mistake would
        // be seen.
        Assert.Equal(0, CountSaves(h, 3f));
        Assert.Equal(before, h.Record.PlayerGold);
        Assert.False(h.Hub.coin2xAnimation!.activeSelf);
    }

    [Fact]
    public void A_payout_still_running_when_the_hub_is_left_is_credited_then_and_saved_once()
    {
        using var h = new HubHost();
        int before = h.Record.PlayerGold;
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        WatchFreeGoldVideo(h);
        // One second into the payout nothing is credited yet, so the coins found after the scene
        // change must come from leaving the hub.
        h.Seconds(1f);
        Assert.Equal(before, h.Record.PlayerGold);
        var last = Stamp(h.RecordPath);
        h.Tap(nameof(MainMenuManager.OnClickHomeBtn));
        h.Tap(nameof(MainMenuManager.StartMenuDrive));
        Assert.Equal("GameScene", h.Scene);
        Assert.Equal(before + 100, h.Record.PlayerGold);
        Assert.NotEqual(last, Stamp(h.RecordPath));
        // Nothing more comes later.
        Assert.Equal(0, CountSaves(h, 3f));
        Assert.Equal(before + 100, h.Record.PlayerGold);
    }

    /// <summary>
    /// Each conversion takes 100 gold and adds 200 cash to what is there: 250 gold and 0 cash
    /// become 150 and 200, and exactly 100 gold is enough, leaving 0.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 150, 200)]
    [InlineData(100, 40, 0, 240)]
    public void Gold_to_cash_spends_the_amount_for_twice_as_much_cash(int gold, int cash, int goldAfter, int cashAfter)
    {
        using var h = new HubHost();
        h.Record.PlayerGold = gold;
        h.Record.PlayerCash = cash;
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.converterGold_To_Cash));
        Assert.Equal([SubMenuNames.GOLD_TO_CASH], h.OpenPopups());
        h.Tap(nameof(MainMenuManager.GoldtoCash));
        Assert.Equal(goldAfter, h.Record.PlayerGold);
        Assert.Equal(cashAfter, h.Record.PlayerCash);
        Assert.Equal(goldAfter.ToString(), h.Hub.PlayerGoldText!.text);
        // The cash page's readout is checked after one more frame, while the hub's gold text is
        // already right after the tap. The page groups thousands and the hub text does not.
        h.Frames(1);
        var page = EngineObject.FindObjectOfType<CashReadout>()!;
        Assert.Equal((goldAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), cashAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), (page.coins!.text, page.cash!.text));
        // Decoding the file shows that both amounts were saved together, not just changed in
        // memory.
        var saved = Kordel.Game.Persistence.NrbfRecordCodec.Deserialize(File.ReadAllBytes(h.RecordPath), PlayerDataFormat.Record);
        Assert.Equal((goldAfter, cashAfter), (saved.PlayerGold, saved.PlayerCash));
    }

    /// <summary>
    /// With 99 coins the price of 100 is one short, so the popup shows "1", opens in place of the
    /// conversion popup and leaves both balances alone.
    /// </summary>
    [Fact]
    public void Too_few_coins_for_the_conversion_shows_what_it_lacks_and_changes_nothing()
    {
        using var h = new HubHost();
        h.Record.PlayerGold = 99;
        h.Record.PlayerCash = 7;
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.converterGold_To_Cash));
        Assert.Equal([SubMenuNames.OUT_OF_CASH], h.OpenPopups());
        var popup = EngineObject.FindObjectOfType<OutOfCashMenu>()!;
        Assert.Equal("1", popup.requiredCoins!.text);
        Assert.Equal("99", popup.totalCoins!.text);
        Assert.Equal((99, 7), (h.Record.PlayerGold, h.Record.PlayerCash));
    }

    // A vehicle or an environment, its number (from 1), coins held, the missing coins shown, an error line expected.
    [Theory]
    [InlineData(false, 2, 1000, "2000", false)]
    [InlineData(false, 2, 9000, "0", false)]
    [InlineData(false, 5, 1000, "0", true)]
    [InlineData(false, 0, 1000, "0", true)]
    [InlineData(true, 3, 1000, "11000", false)]
    [InlineData(true, 6, 1000, "0", true)]
    public void The_not_enough_coins_popup_prices_the_item_never_below_zero_and_never_past_the_list(bool car, int item, int gold, string shown, bool logged)
    {
        // The shown figure is the price less the coins held, never under zero: 1000 coins leave
        // 2000 missing for environment 2, so it costs 3000, and 9000 coins give "0". Numbers
        // outside the list, such as 0 or 5 for environments and 6 for vehicles, also give "0", but
        // with an error line in the log.
        using var h = new HubHost();
        if (car) h.Record.CurrentSelectedVehicle = item;
        else h.Record.CurrentEnvironment = item;
        h.Record.PlayerGold = gold;
        // This static picks the vehicle or the environment price and must be set before the popup
        // opens. It outlives the host, so the finally block resets it even on failure, or later
        // tests would price the wrong kind of item.
        OutOfCashMenu.isCarBuy = car;
        try
        {
            h.Hub.showSubMenu(SubMenuNames.OUT_OF_CASH);
            h.Frames(1);
        }
        finally
        {
            OutOfCashMenu.isCarBuy = false;
        }
        var popup = EngineObject.FindObjectOfType<OutOfCashMenu>()!;
        Assert.Equal(shown, popup.requiredCoins!.text);
        Assert.Equal(gold.ToString(), popup.totalCoins!.text);
        Assert.Equal(logged, h.Log.Entries.Any(e => e.Text.StartsWith(car ? "No vehicle" : "No environment", StringComparison.Ordinal)));
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void A_rank_up_left_for_the_hub_shows_the_next_rank_and_its_reward_and_claiming_pays_once()
    {
        using var h = new HubHost();
        h.Record.Rank = 1;
        int gold = h.Record.PlayerGold;
        // The flag is static so that it survives the scene change. The hub reads it when it loads
        // and clears it, so the popup appears for one visit only.
        MainMenuManager.isRankUp = true;
        Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success, h.Run("scene UIScene"));
        Assert.False(MainMenuManager.isRankUp);
        Assert.Equal([SubMenuNames.LEVEL_UP], h.OpenPopups());
        var popup = EngineObject.FindObjectOfType<LevelUpMenuManager>()!;
        // The popup already names rank 2 while the record holds rank 1; the rank and the 50 coins
        // are written together on claiming.
        Assert.Equal("2", popup.rankText!.text);
        Assert.Equal("50", popup.requiredCoins!.text);
        h.Tap(nameof(LevelUpMenuManager.giveReward));
        Assert.Equal((2, gold + 50), (h.Record.Rank, h.Record.PlayerGold));
        Assert.Empty(h.OpenPopups());
        var saved = Kordel.Game.Persistence.NrbfRecordCodec.Deserialize(File.ReadAllBytes(h.RecordPath), PlayerDataFormat.Record);
        Assert.Equal((2, gold + 50), (saved.Rank, saved.PlayerGold));
    }

    /// <summary>
    /// The 1500 is only displayed: the button closes the popup and leaves the gold as it was,
    /// although its method has the same name as the one that pays for a rank-up.
    /// </summary>
    [Fact]
    public void The_congratulation_popup_shows_its_reward_and_pays_nothing()
    {
        using var h = new HubHost();
        int gold = h.Record.PlayerGold;
        h.Hub.showSubMenu(SubMenuNames.CONGRATS_POPUP);
        h.Frames(1);
        Assert.Equal("1500", EngineObject.FindObjectOfType<CongratsPopup>()!.requiredCoins!.text);
        h.Tap(nameof(CongratsPopup.giveReward));
        Assert.Equal(gold, h.Record.PlayerGold);
        Assert.Empty(h.OpenPopups());
    }

    [Fact]
    public void Tapping_a_collection_item_shows_only_that_one_selected_and_stores_nothing()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickUnlockReelBtn));
        h.Frames(1);
        var grid = EngineObject.FindObjectOfType<UnlockReels>()!;
        Assert.Equal(CollectionItems.All.Length, grid.buttons.Count);
        // The reels are pictures baked from 3D spools.
        var baked = grid.buttons.Take(3).Select(b => b.transform.FindDeep("Thumbnail")!.GetComponent<UIImage>()!.sprite).ToArray();
        // Three different sprites for three items show that each reel gets its own picture, not
        // one shared bake.
        Assert.All(baked, s => Assert.NotNull(s?.bake));
        Assert.Equal(3, baked.Distinct().Count());
        var before = File.ReadAllBytes(h.RecordPath);
        // Item objects are named "Item" plus the display name without spaces, so renaming an item
        // changes the name to tap.
        string third = "Item" + CollectionItems.All[2].Name.Replace(" ", "");
        h.Tap(third);
        var colours = grid.buttons.Select(b => ((UIImage)b.targetGraphic!).color).ToArray();
        Assert.Equal(grid.selectedBackground, colours[2]);
        Assert.All(colours.Where((_, i) => i != 2), c => Assert.Equal(grid.defaultBackground, c));
        // Selection lives only in the grid, so the record file must stay the same byte for byte.
        Assert.Equal(before, File.ReadAllBytes(h.RecordPath));
        h.Tap("Item" + CollectionItems.All[7].Name.Replace(" ", ""));
        // Choosing another item has to restore the earlier one's colour. The index counts from
        // zero, so 7 is the eighth item.
        Assert.Equal(grid.defaultBackground, ((UIImage)grid.buttons[2].targetGraphic!).color);
        Assert.Equal(7, grid.selectedIndex);
    }
}
