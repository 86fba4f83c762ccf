/*
 * Plays store actions through the real screens and popups against an embedded server, then
 * compares the client's state, the server's state and the calls that were sent. Shopper sets up a
 * player with packs and gold, OpenMyItems brings up the rows of owned packs, and the tests press
 * buttons by calling their delegates. Frames must run after a press so that popups open or close.
 * Calls travel in the background, so Drain has to come before the server's data or the sent calls
 * are relied on. Expiry is tested by moving the host's clock.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;
using Korvane.Rules.Store;

namespace Korvane.Game.Tests.Store;

/// <summary>The store over the embedded server: using owned packs from the my-items tab, the buy popup's count,
/// and the lazy ends of boosters and shields, each reported to the server once.</summary>
public sealed class StoreFlowTests
{
    private static readonly DateTime Start = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A player owning the packs (on the server and in the local copy), with supply 5 below its maximum.</summary>
    private static ConnectedGame Shopper(long gold = 0, params (string Pack, int Count)[] owned)
    {
        var g = new ConnectedGame();
        // Done before the player enters, so the server already owns the packs when the session
        // starts. The returned 0 is there because Inspect wants a result.
        g.Server.Inspect(s =>
        {
            var data = s.GetScriptData(g.PlayerId);
            foreach (var (pack, count) in owned)
                data[pack] = count;
            s.SetScriptData(g.PlayerId, data);
            return 0;
        });
        return GameFixture.Enter(g, new PlayerSetUp
        {
            Gold = gold,
            Start = Start,
            LoadLanguage = true,
            BeforeConfig = () =>
            {
                // The same counts for the local copy; without them client and server would start
                // with different stocks.
                foreach (var (pack, count) in owned)
                    ServerPlayerPref.SetKeptByServer(pack, count);
            },
            AfterConfig = () => EnergyManager.Instance.SupplyObj!.ConsumeEnergy(5),
        });
    }

    private static MenuManager Menu => BaseUI.m_menuManager!;

    private static ShopScreenManager OpenMyItems(ConnectedGame g)
    {
        // The rows are found in ItemPackPanelList once the toggle is on and two frames have run,
        // so callers look up a row after this returns.
        var shop = Menu.screenList.shopScr!;
        Menu.ShowScreen(shop, true);
        shop.myItemsToggle!.isOn = true;
        g.Host.RunFrames(2);
        return shop;
    }

    /// <summary>
    /// Waits in real time until the client has no durable call outstanding, and fails the test if
    /// that doesn't happen.
    /// </summary>
    private static void Drain(ConnectedGame g) => Assert.True(g.Host.RunUntilReal(() => g.Game.Client.PendingDurableCount == 0));

    /// <summary>
    /// Drains first, so a use or purchase made just before is counted. A pack missing from the
    /// script data reads as 0, the same as one used up.
    /// </summary>
    private static long ServerCount(ConnectedGame g, string pack)
    {
        Drain(g);
        return g.Server.Inspect(s => s.GetScriptData(g.PlayerId)[pack]?.GetValue<long>() ?? 0);
    }

    [Fact]
    public void A_supply_pack_that_does_not_fit_whole_adds_only_what_fits_after_asking_and_is_taken_once()
    {
        using var g = Shopper(0, ("supply_pack_large", 2));
        var shop = OpenMyItems(g);
        var row = shop.ItemPackPanelList["supply_pack_large"];
        Assert.False(shop.noInventoryItemAvailableTxt!.gameObject.activeSelf);

        row.UseBtnDelegate();
        g.Host.RunFrames(2);
        var supply = EnergyManager.Instance.SupplyObj!;
        // Still 5 short: nothing is added while the question is open.
        Assert.Equal(supply.MaxEnergyCount - 5, supply.CurrentEnergyCount);
        var confirm = Assert.IsType<ConfirmPopup>(Menu.CurrentPopup);
        Assert.Contains("Only 5 of the 20", confirm.infoTxt1!.GetComponent<Korvane.Game.frame.text.TextPic>()!.BaseText, StringComparison.Ordinal);
        confirm.ContinueBtnDelegate();
        g.Host.RunFrames(30);
        // 5 of the pack's 20 fill the supply and the other 15 are lost, yet one whole pack is
        // taken, from 2 to 1 on both sides.
        Assert.Equal(supply.MaxEnergyCount, supply.CurrentEnergyCount);
        Assert.Equal(1, InventorySystem.Instance.Find("supply_pack_large")!.Quantity);
        Assert.Equal(1, ServerCount(g, "supply_pack_large"));

        // Full now: the next use says so and keeps the pack.
        row.UseBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<InfoPopup>(Menu.CurrentPopup);
        Assert.Equal(1, ServerCount(g, "supply_pack_large"));
        // One call for the two presses: the refused second use sent nothing.
        Assert.Single(g.SentWith("UseInventoryPack"));
    }

    [Fact]
    public void A_speed_up_with_no_timer_stays_and_the_last_pack_of_a_kind_removes_its_row()
    {
        using var g = Shopper(0, ("speedup_general_5m", 1), ("xp_pack", 1));
        var shop = OpenMyItems(g);
        // No timer is running that could be shortened, so the game explains this and the pack
        // stays.
        shop.ItemPackPanelList["speedup_general_5m"].UseBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<InfoPopup>(Menu.CurrentPopup);
        Assert.Equal(1, InventorySystem.Instance.Find("speedup_general_5m")!.Quantity);

        // 500 XP, no booster: level 2 takes 125 of them.
        shop.ItemPackPanelList["xp_pack"].UseBtnDelegate();
        Assert.Equal(2, PlayerLevelManager.Instance.CurrentPlayerLevel);
        Assert.Equal(375, PlayerLevelManager.Instance.CurrentXP);
        // The row goes as soon as the count reaches 0, so looking up the key after this would
        // throw.
        Assert.False(shop.ItemPackPanelList.ContainsKey("xp_pack"));
        Assert.Equal(0, ServerCount(g, "xp_pack"));
    }

    [Fact]
    public void A_unit_pack_above_the_level_or_past_the_barracks_says_why_and_stays()
    {
        using var g = Shopper(0, ("unit_battle_tank_2", 1), ("unit_rifleman_10", 1));
        var shop = OpenMyItems(g);
        shop.ItemPackPanelList["unit_battle_tank_2"].UseBtnDelegate();
        g.Host.RunFrames(2);
        // The tank pack is above the player's level and leads to a question; cancelling it must
        // keep the pack.
        Assert.IsType<ConfirmPopup>(Menu.CurrentPopup).CancelBtnDelegate();
        g.Host.RunFrames(30);
        // No barracks built: ten riflemen do not fit.
        int riflemen = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"].OwnedQty;
        // A precondition of the test: with room for ten or more, the refusal below would not come
        // from the barracks.
        Assert.True(MyProfile.Instance.PropertiesMgrObj!.PopulationCapacity < 10, "capacity " + MyProfile.Instance.PropertiesMgrObj!.PopulationCapacity + " riflemen " + riflemen);
        shop.ItemPackPanelList["unit_rifleman_10"].UseBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<LimitReachedPopup>(Menu.CurrentPopup);
        Assert.Equal(1, InventorySystem.Instance.Find("unit_battle_tank_2")!.Quantity);
        Assert.Equal(1, InventorySystem.Instance.Find("unit_rifleman_10")!.Quantity);
        Assert.Equal(riflemen, MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"].OwnedQty);
        // Neither refusal may reach the server, as it would take a pack that the client still
        // shows.
        Assert.Empty(g.SentWith("UseInventoryPack"));
    }

    [Fact]
    public void Replacing_a_running_shield_asks_first_and_takes_the_pack_once()
    {
        using var g = Shopper(0, ("shield_silver", 1));
        // An eight-hour shield (28800 seconds) begun at the session's start, so it is still
        // running when the pack is used.
        ShieldManager.Instance.LoadData("EightHrs", 28800, Start.Ticks);
        var shop = OpenMyItems(g);
        var row = shop.ItemPackPanelList["shield_silver"];

        row.UseBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<ConfirmPopup>(Menu.CurrentPopup).CancelBtnDelegate();
        g.Host.RunFrames(30);
        // Cancelling leaves both the old shield and the pack as they were.
        Assert.Equal(eShieldType.EightHrs, ShieldManager.Instance.CurrentActiveShieldType);
        Assert.Equal(1, InventorySystem.Instance.Find("shield_silver")!.Quantity);

        row.UseBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<ConfirmPopup>(Menu.CurrentPopup).ContinueBtnDelegate();
        g.Host.RunFrames(2);
        Assert.Equal(eShieldType.OneDay, ShieldManager.Instance.CurrentActiveShieldType);
        // The new shield runs its full day, 86400 seconds; the old one's remaining time is not
        // added.
        Assert.Equal(86400, ShieldManager.Instance.TimeRemaining);
        Assert.Equal(0, ServerCount(g, "shield_silver"));
        // UpdateShield alone lowers the server's pack count. A UseInventoryPack beside it would
        // report the same pack twice, and a DeactivateShield would report an end for a shield that
        // was replaced.
        Assert.Single(g.SentWith("UpdateShield"));
        Assert.Empty(g.SentWith("DeactivateShield"));
        Assert.Empty(g.SentWith("UseInventoryPack"));
    }

    [Fact]
    public void The_buy_count_stays_within_one_and_ten_and_is_kept_for_the_next_pack_and_short_gold_buys_nothing()
    {
        using var g = Shopper(gold: 100);
        var popup = Menu.screenList.shopScr!.inventoryItemBuyPopup!;
        // The popup sells whatever pack is set here, so it is set before the popup is shown.
        popup.InventoryItemInfoObj = InventorySystem.Instance.Find("supply_pack_small");
        Menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        popup.MinusBtnDelegate();
        Assert.Equal(1, popup.Count);
        // Twelve presses from 1 would reach 13; the count stops at 10.
        for (int i = 0; i < 12; i++)
            popup.PlusBtnDelegate();
        Assert.Equal(10, popup.Count);
        popup.BuyBtnDelegate(); // 10 x 10 gold
        g.Host.RunFrames(10);
        Assert.Equal(0, MyProfile.Instance.CurrencyBalance.BalanceGold);
        Assert.Equal(10, ServerCount(g, "supply_pack_small"));
        Assert.Equal(0, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Gold));

        // Gives the first popup time to close before it is queued again for another pack.
        g.Host.RunFrames(30);
        popup.InventoryItemInfoObj = InventorySystem.Instance.Find("ammo_pack_small");
        Menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        // The count is still 10 although the popup now shows another pack. With 0 gold left,
        // buying leads to the shortage popup.
        Assert.Equal(10, popup.Count);
        popup.BuyBtnDelegate();
        g.Host.RunFrames(30);
        Assert.IsType<NotEnoughResourcePopup>(Menu.CurrentPopup);
        Assert.Equal(0, InventorySystem.Instance.Find("ammo_pack_small")!.Quantity);
        // The one call is the first purchase; the one without gold was stopped in the client.
        Assert.Single(g.SentWith("BuyInventoryPack"));
    }

    [Fact]
    public void A_run_out_booster_or_shield_is_reported_once_at_its_last_second_and_an_opponents_never()
    {
        using var g = Shopper(0, ("booster_xp", 1));
        var xp = MyProfile.Instance.BoostersMgrObj!.BoosterList[eBoosterType.IncreaseXP];
        Assert.True(BoosterPacks.Activate(InventorySystem.Instance.Find("booster_xp")!));
        ShieldManager.Instance.Activate(eShieldType.EightHrs);
        // Times are measured from the stored activation ticks and not from Start, because entering
        // the game may already have moved the clock.
        var shieldStart = new DateTime(ShieldManager.Instance.ShieldActivateTicks, DateTimeKind.Utc);
        var boosterStart = new DateTime(xp.ActivatedTicks, DateTimeKind.Utc);

        // A tenth of a second is left and counts as 1: the remaining time is rounded up, so a
        // running shield doesn't show 0.
        g.Host.Clock.UtcNow = shieldStart.AddSeconds(28799.9);
        Assert.Equal(1, ShieldManager.Instance.TimeRemaining);
        g.Host.Clock.UtcNow = shieldStart.AddSeconds(28800);
        // Read twice on purpose. The first read finds the shield ended and reports it; the second
        // must not report it again.
        Assert.False(ShieldManager.Instance.IsShieldActive);
        Assert.False(ShieldManager.Instance.IsShieldActive);
        Assert.Equal(eShieldType.None, ShieldManager.Instance.CurrentActiveShieldType);
        Drain(g);
        Assert.Single(g.SentWith("DeactivateShield"));

        // The booster lasts 86400 seconds, so it is active one second earlier and ended exactly at
        // the limit. This check comes after the shield's so that the clock moves forward.
        g.Host.Clock.UtcNow = boosterStart.AddSeconds(86399);
        Assert.True(xp.IsActive);
        g.Host.Clock.UtcNow = boosterStart.AddSeconds(86400);
        Assert.False(xp.IsActive);
        Assert.False(xp.IsActive);
        Drain(g);
        Assert.Single(g.SentWith("DeactivateBooster"));

        // Ten seconds from Start are long over by now. The opponent's booster reads as ended, but
        // its end belongs to another player and must not be sent.
        var opponent = new BoostersManager(eProfileObjectType.OpponentProfile);
        opponent.LoadData(new JsonObject { ["IncreaseXPActiveTime"] = 10, ["IncreaseXPActivatedTicks"] = Start.Ticks });
        Assert.False(opponent.BoosterList[eBoosterType.IncreaseXP].IsActive);
        // With the same old data, a battle log's booster still reads as active: its time is not
        // checked against the clock.
        var logged = new BoostersManager(eProfileObjectType.BattleLogProfile);
        logged.LoadData(new JsonObject { ["IncreaseXPActiveTime"] = 10, ["IncreaseXPActivatedTicks"] = Start.Ticks });
        Assert.True(logged.BoosterList[eBoosterType.IncreaseXP].IsActive);
        // Still the one call from the player's own booster; reading the other two profiles added
        // none.
        Assert.Single(g.SentWith("DeactivateBooster"));
    }

    [Fact]
    public void A_pack_named_after_a_saved_value_fails_the_catalogue_with_its_name()
    {
        // The pack id equals the key of a saved value. Both are kept by name in the same player
        // data, so such a pack's count would overwrite that value; loading refuses it and names
        // the id.
        var doc = JsonNode.Parse("""
            {"inventory_config":[{"pack_id":"SkillPoints","pack_name":"x","pack_type":"SkillPoints","content_quantity":1,"cost":1}]}
            """)!.AsObject();
        var e = Assert.Throws<InvalidDataException>(() => new InventorySystem().LoadData(doc));
        Assert.Contains("SkillPoints", e.Message, StringComparison.Ordinal);
    }

    private static long ServerGold(ConnectedGame g)
    {
        Drain(g);
        return g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Gold);
    }

    [Fact]
    public void A_booster_runs_from_the_purchase_screen_and_a_second_is_bought_only_after_replacing_the_first_is_agreed()
    {
        using var g = Shopper(200, ("booster_attack", 1));
        var notifications = new Korvane.Game.Tests.Platform.MemoryLocalNotifications();
        // Set before the first activation, so the expiry notice scheduled by it lands in this
        // list.
        Korvane.Game.Platform.GamePlatform.Notifications = notifications;
        var boosters = Menu.screenList.boostersScrMgr!;
        Menu.ShowScreen(boosters, false);
        g.Host.RunFrames(2);
        // One row per booster kind of the catalogue, the shield's among them.
        Assert.Equal(InventorySystem.Instance.InventoryList.Where(p => p.AvailableAsBooster).Select(p => p.ItemType).Distinct().Count(), boosters.Rows.Count);
        boosters.ShowPurchase(eInventoryItemType.AttackBooster);
        g.Host.RunFrames(2);
        var buy = Menu.screenList.buyBoosterScrMgr!;
        // Looks the row up afresh on each call, so no row from an earlier showing of the screen is
        // pressed.
        BuyUseBoosterPanel Row() => buy.contentList!.children.Single(c => c.name == "booster_attack").GetComponent<BuyUseBoosterPanel>()!;

        Row().UseDelegate();
        g.Host.RunFrames(2);
        var attack = MyProfile.Instance.BoostersMgrObj!.BoosterList[eBoosterType.IncreaseAttack];
        // The full eight hours; using the owned pack also leads back to the boosters screen.
        Assert.Equal(28800, attack.TimeRemaining);
        Assert.Equal(0, InventorySystem.Instance.Find("booster_attack")!.Quantity);
        Assert.Same(boosters, Menu.CurrentScreen);
        // The expiry notice names the kind.
        Assert.Equal("Your booster has expired: Attack booster", Assert.Single(notifications.Scheduled.Values).Text);
        Assert.Equal(0, ServerCount(g, "booster_attack"));

        boosters.ShowPurchase(eInventoryItemType.AttackBooster);
        g.Host.RunFrames(2);
        Row().BuyAndUseDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<ConfirmPopup>(Menu.CurrentPopup).CancelBtnDelegate();
        g.Host.RunFrames(30);
        // Cancelling the replacement costs nothing: all 200 gold are still there.
        Assert.Equal(200, MyProfile.Instance.CurrencyBalance.BalanceGold);
        Row().BuyAndUseDelegate();
        g.Host.RunFrames(2);
        // Time passes while the question is open. The old booster would be down by 100 seconds, so
        // the full 28800 below shows that the new one starts when the player agrees.
        g.Host.Clock.UtcNow = g.Host.Clock.UtcNow.AddSeconds(100);
        Assert.IsType<ConfirmPopup>(Menu.CurrentPopup).ContinueBtnDelegate();
        g.Host.RunFrames(2);
        // The booster costs 60 gold: 200 - 60 = 140, on the client and on the server.
        Assert.Equal(140, MyProfile.Instance.CurrencyBalance.BalanceGold);
        Assert.Equal(28800, attack.TimeRemaining);
        Assert.Equal(140, ServerGold(g));
        Assert.Equal(0, ServerCount(g, "booster_attack"));
        // One call for the owned pack and one for the bought one; the cancelled attempt sent none.
        Assert.Equal(2, g.SentWith("UpdateBooster").Count());
    }

    [Fact]
    public void The_rewarded_rating_pays_its_gold_once_per_game_version()
    {
        using var g = Shopper(0);
        g.Server.Inspect(s =>
        {
            var data = s.GetScriptData(g.PlayerId);
            // The flag is set on the server and in the local copy, so both sides agree that the
            // rewarded form is on offer.
            data[RateUsPopup.RewardedKey] = 1;
            s.SetScriptData(g.PlayerId, data);
            return 0;
        });
        ServerPlayerPref.SetKeptByServer(RateUsPopup.RewardedKey, 1);
        var rate = ((KorvaneLikePopup)Menu.screenList.homeScr!.likeGamePopup!).rateUsPopup!;
        rate.RateUsPopupType = RateUsPopup.eRateUsPopupType.RateUs;
        Menu.ShowPopupInQueue(rate);
        g.Host.RunFrames(2);
        Assert.True(rate.rateUsWithRewardPanel!.activeSelf);
        rate.RateNowWithRewardBtnDelegate();
        g.Host.RunFrames(30);
        Assert.Equal(25, MyProfile.Instance.CurrencyBalance.BalanceGold);

        // The same version again: the plain request, and no more gold even from the rewarded button.
        Menu.ShowPopupInQueue(rate);
        g.Host.RunFrames(2);
        Assert.False(rate.rateUsWithRewardPanel!.activeSelf);
        Assert.True(rate.rateUsPanel!.activeSelf);
        // The button is hidden now, but its delegate is called directly to show that the payment
        // itself is guarded, not just the panel.
        rate.RateNowWithRewardBtnDelegate();
        g.Host.RunFrames(30);
        Assert.Equal(25, MyProfile.Instance.CurrencyBalance.BalanceGold);
        Assert.Equal(25, ServerGold(g));
    }
}
