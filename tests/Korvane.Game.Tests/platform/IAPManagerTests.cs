/*
 * Drives in-game purchases from the shop tile through the store, the server's receipt check and
 * the credit, then compares the player's local balance with the server's. Each case builds a
 * PurchaseGame, which joins a test store, an analytics recorder and a connected game and enters it
 * as a player with 50 gold. Replies come back while the host is pumped, so the cases wait for the
 * purchase flag to clear, the durable queue to empty or a probe to be answered before they assert.
 * The store, the analytics service and the managers are reached through static members, so one
 * game is disposed before another is built.
 */
using System.Security.Cryptography;
using Korvane.Engine.Scene;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Rules.Store;
using Korvane.Server.Purchases;
using Korvane.Game.Tests.Hosting;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.Platform;

public class IAPManagerTests
{
    /// <summary>
    /// Expected balances build on this: 150 after the small pack, 350 after the small pack and the
    /// starter deal together.
    /// </summary>
    private const long StartGold = 50;

    /// <summary>The game scene over the real server, whose receipt store checks the desktop test store's receipts;
    /// the store signs with the server's key unless told otherwise. The small gold pack grants 100 gold.</summary>
    private sealed class PurchaseGame : IDisposable
    {
        public readonly ConnectedGame G;
        public readonly MemoryAnalyticsService Analytics = new();
        public readonly DesktopTestStore? Store;

        public PurchaseGame(bool storeKnowsServerKey = true, bool withStore = true)
        {
            // One random key per game serves both the receipt checker and the store. With
            // storeKnowsServerKey false the store gets a different random key, so the receipts it
            // signs fail the server's check.
            byte[] key = RandomNumberGenerator.GetBytes(32);
            G = new ConnectedGame(receipts: new TestStoreReceipts(key));
            // Without a store the manager reports itself uninitialised and refuses each purchase
            // with PurchasingUnavailable.
            if (withStore)
            {
                Store = new DesktopTestStore(storeKnowsServerKey ? key : RandomNumberGenerator.GetBytes(32), G.Host.Runtime.MainThread.Post, null);
                GamePlatform.Store = Store;
            }
            CustomAnalyticsEvent.Service = Analytics;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Name = "Buyer",
                Gold = StartGold,
                Profile = """
                    "maxSupply": 10, "maxAmmo": 10,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 } ] }
                    """,
                Frames = 3,
            });
        }

        public IAPManager Iap => G.Host.Get("GameRoot").GetComponent<MenuManager>()!.iapMgr!;

        /// <summary>
        /// Single throws unless exactly one listed pack has this id, so a missing or doubled pack
        /// fails here and not later as a wrong balance.
        /// </summary>
        public GoldPackInfo SmallPack => ShopManager.Instance.GoldPacksList.Single(p => p.StoreIAPID == "gold_pack_small");

        /// <summary>
        /// Builds a new tile under GameRoot on each call and fills it with the small pack, so
        /// calling its BuyBtnDelegate starts a purchase from the screen's side, callback included.
        /// </summary>
        public GoldPackPanel Tile()
        {
            var tile = new GameObject("Tile", G.Host.Get("GameRoot")).AddComponent<GoldPackPanel>();
            tile.FillDetails(SmallPack);
            return tile;
        }

        public long LocalGold => MyProfile.Instance.CurrencyBalance.BalanceGold;

        /// <summary>The gold the server holds once the queued changes have been delivered.</summary>
        public long ServerGold()
        {
            // The credit reaches the server as a durable request, so reading the account while one
            // is still pending could return the old balance.
            Assert.True(G.Host.RunUntilReal(() => G.Game.Client.PendingDurableCount == 0));
            return G.Server.Inspect(s => s.GetAccount(G.PlayerId)!.Gold);
        }

        /// <summary>Waits until every reply sent before now has been handled (replies arrive in order).</summary>
        public void Settle()
        {
            bool done = false;
            // The receipt is made up and the result is ignored; only the arrival of the reply
            // counts. It marks the point by which replies to earlier requests have been handled.
            G.Game.Client.ValidateReceipt("probe", "probe", _ => done = true);
            Assert.True(G.Host.RunUntilReal(() => done));
            G.Host.RunFrames(1);
        }

        public IEnumerable<AnalyticsRecord> Events(string name) => Analytics.Events.Where(e => e.Name == name);

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_valid_receipt_credits_once_and_confirms_and_its_replay_credits_nothing_on_the_server()
    {
        using var game = new PurchaseGame();
        Assert.True(game.Iap.IsInitialized());
        // Keeps only the ids for which the store has a product and compares them in order, so a
        // gold pack or deal without a product makes the lists differ.
        Assert.Equal(new[] { "gold_pack_small", "gold_pack_medium", "gold_pack_large" }.Concat(IAPManager.DealProductIds),
            ShopManager.Instance.GoldPacksList.Select(p => p.StoreIAPID).Concat(IAPManager.DealProductIds).Where(id => game.Iap.GetProduct(id) != null));

        var tile = game.Tile();
        tile.BuyBtnDelegate();
        // The flag is up from the button press until the outcome is known. GameReloadTime goes to
        // 300 for that time and returns to 30 when the purchase ends, whether it succeeded or not.
        Assert.True(Utility.PurchaseInitiated);
        Assert.Equal(300, Utility.GameReloadTime);
        // Kept in a local because the confirmation empties the store's list, and the replay below
        // needs the same receipt.
        var delivered = Assert.Single(game.Store!.PendingPurchases);
        tile.BuyBtnDelegate(); // refused while the first one runs
        Assert.Single(game.Store.PendingPurchases);

        // The flag clears only after the validation reply has been handled, so the local balance
        // can be checked straight away.
        Assert.True(game.G.Host.RunUntilReal(() => !Utility.PurchaseInitiated));
        Assert.Equal(30, Utility.GameReloadTime);
        Assert.Empty(game.Store.PendingPurchases);
        Assert.Equal(StartGold + 100, game.LocalGold);
        Assert.Equal(StartGold + 100, game.ServerGold());
        // Compared to three decimals because the total is a float. A second count of the same
        // purchase would give 1.98.
        Assert.Equal(0.99f, MyProfile.Instance.TotalIAPSpend, 3);
        // A single event also shows that the refused second press was not reported as a purchase.
        Assert.Equal("gold_pack_small", Assert.Single(game.Events("purchase_initiated")).Parameters["purchase_id"]!.GetValue<string>());

        // The same receipt delivered again, with no screen waiting: its validation answers as before (a lost reply
        // must not leave a paid purchase pending), but its order was credited already, so the server takes no more gold.
        Assert.Equal(PurchaseProcessingResult.Pending, game.Iap.ProcessPurchase(delivered));
        // Pending only says that validation is under way. Without this wait the balance would be
        // read before the replay's reply had any chance to change it.
        game.Settle();
        Assert.Equal(StartGold + 100, game.ServerGold());
    }

    [Fact]
    public void An_invalid_receipt_stays_pending_credits_nothing_and_ends_the_purchase_state()
    {
        using var game = new PurchaseGame(storeKnowsServerKey: false);
        game.Tile().BuyBtnDelegate();
        Assert.Equal(300, Utility.GameReloadTime);

        Assert.True(game.G.Host.RunUntilReal(() => !Utility.PurchaseInitiated));
        Assert.Equal(30, Utility.GameReloadTime);
        // The purchase was never confirmed, so the store still holds it, and that is what lets
        // RestoreTransactions deliver it again below.
        Assert.Single(game.Store!.PendingPurchases);
        Assert.Equal(StartGold, game.LocalGold);
        Assert.Equal(StartGold, game.ServerGold());
        game.G.Host.RunFrames(2);
        var popup = InfoPopup.Instance!;
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("iap_validation_refused_txt"), popup.infoTxt!.GetComponent<TextPic>()!.BaseText);

        // Delivered again (a restore), still refused: still pending, still nothing.
        game.Store.RestoreTransactions();
        // The frame lets the redelivered purchase send its validation first. Settle's probe must
        // go out after that request, or its reply would prove nothing about it.
        game.G.Host.RunFrames(1);
        game.Settle();
        Assert.Single(game.Store.PendingPurchases);
        Assert.Equal(StartGold, game.LocalGold);
    }

    [Fact]
    public void A_purchase_no_screen_waits_for_is_credited_once_and_a_deal_from_todays_catalogue()
    {
        using var game = new PurchaseGame();
        var prefs = game.G.Host.Runtime.Preferences;
        // An edited preference names the deal but offers more: the deal is rebuilt from the catalogue by its name.
        prefs.SetString("iap_deal_pack1", """{"deal_name":"starter_deal","gold_quantity":99999,"deal_contents":[{"pack_id":"shield_platinum","pack_quantity":50}]}""");

        // Delivered by the store directly (as after a restart): the gold pack from the pack list, the deal by its name.
        game.Store!.InitiatePurchase(game.Iap.GetProduct("gold_pack_small")!);
        game.Store.InitiatePurchase(game.Iap.GetProduct("iap_deal_pack1")!);
        // Taken before the frames run, because confirming the deal removes it from the pending
        // list and the replay at the end needs it.
        var dealPurchase = game.Store.PendingPurchases.Single(p => p.id == "iap_deal_pack1");
        // A product that is neither a gold pack nor a deal cannot be credited and stays pending.
        game.Store.InitiatePurchase(game.Iap.GetProduct("iap_deal_pack8")!);
        game.G.Host.RunFrames(1);
        game.Settle();

        Assert.Equal("iap_deal_pack8", Assert.Single(game.Store.PendingPurchases).id);
        // 50 to start with, 100 from the small pack and 200 from the catalogue's starter deal. The
        // 99999 in the edited preference has no effect.
        Assert.Equal(StartGold + 100 + 200, game.LocalGold);
        Assert.Equal(StartGold + 300, game.ServerGold());
        // The zero for shield_platinum shows that the 50 in the edited preference were ignored.
        // Each count is checked in the local inventory and in the server's script data, where a
        // missing key counts as 0.
        foreach (var (pack, count) in new[] { ("supply_pack_large", 2), ("ammo_pack_large", 2), ("shield_bronze", 1), ("shield_platinum", 0) })
        {
            Assert.Equal(count, InventorySystem.Instance.Find(pack)!.Quantity);
            Assert.Equal(count, game.G.Server.Inspect(s => s.GetScriptData(game.G.PlayerId)[pack]?.GetValue<long>() ?? 0));
        }
        Assert.Equal(1, game.G.Server.Inspect(s => s.GetScriptData(game.G.PlayerId)["starter_dealPurchased"]?.GetValue<long>() ?? 0));
        // The small pack and the deal add up to 2.98; the product that could not be credited adds
        // nothing to the spend.
        Assert.Equal(0.99f + 1.99f, MyProfile.Instance.TotalIAPSpend, 3);
        // Crediting the deal uses up its preference, so the replay below runs without it.
        Assert.False(prefs.HasKey("iap_deal_pack1"));
        Assert.Empty(game.G.SentWith("IncreaseSharedNumberData"));

        // The deal's receipt delivered once more (its confirmation lost): validated and credited before, nothing again.
        Assert.Equal(PurchaseProcessingResult.Pending, game.Iap.ProcessPurchase(dealPurchase));
        game.Settle();
        Assert.Equal(StartGold + 300, game.LocalGold);
        Assert.Equal(StartGold + 300, game.ServerGold());
        Assert.Equal(2, InventorySystem.Instance.Find("supply_pack_large")!.Quantity);
        Assert.Equal(2, game.G.Server.Inspect(s => s.GetScriptData(game.G.PlayerId)["supply_pack_large"]?.GetValue<long>() ?? 0));
    }

    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseFailureReason.PaymentDeclined)]
    [InlineData(PurchaseFailureReason.DuplicateTransaction)]
    public void A_store_failure_reaches_the_screen_and_analytics_and_credits_nothing(PurchaseFailureReason reason)
    {
        using var game = new PurchaseGame();
        game.Store!.FailNextPurchase = reason;
        game.Tile().BuyBtnDelegate();
        // A store failure ends the purchase state too, through the same flag as a success, so the
        // player can try again.
        Assert.True(game.G.Host.RunUntilReal(() => !Utility.PurchaseInitiated));
        game.G.Host.RunFrames(2);

        Assert.Equal(30, Utility.GameReloadTime);
        Assert.Equal(StartGold, game.LocalGold);
        // The popup shows the name of the enum value itself, not a text looked up by id as for a
        // refused receipt.
        Assert.Equal(reason.ToString(), InfoPopup.Instance!.infoTxt!.GetComponent<TextPic>()!.BaseText);
        var failed = Assert.Single(game.Events("purchase_failed")).Parameters;
        Assert.Equal("gold_pack_small", failed["purchase_id"]!.GetValue<string>());
        Assert.Equal(reason.ToString(), failed["purchase_failure_eason"]!.GetValue<string>());
    }

    [Fact]
    public void Without_a_store_or_a_product_the_screen_hears_why_at_once()
    {
        // No frame is run between BuyProductID and the assertion in either block, so the callback
        // has to be called before BuyProductID returns.
        using (var game = new PurchaseGame(withStore: false))
        {
            Assert.False(game.Iap.IsInitialized());
            Assert.Equal("", game.Iap.GetPrice("gold_pack_small"));
            string? result = null;
            game.Iap.BuyProductID("gold_pack_small", r => result = r);
            Assert.Equal("PurchasingUnavailable", result);
        }
        using (var game = new PurchaseGame())
        {
            Assert.NotEqual("", game.Iap.GetPrice("gold_pack_small"));
            string? result = null;
            game.Iap.BuyProductID("not_a_product", r => result = r);
            Assert.Equal("ProductUnavailable", result);
            // The unknown id is turned down before the store is asked, so no purchase is reported
            // as initiated.
            Assert.Empty(game.Events("purchase_initiated"));
        }
    }
}
