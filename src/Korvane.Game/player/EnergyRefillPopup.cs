/*
 * Runs one refill offer from opening to closing. Opening fixes the missing quantity and the price,
 * then may roll for a video offer; paying or finishing the video refills the resource, reports it
 * to the server, closes the popup and runs the pending callback. The stored free-refill counter
 * decides whether the price is waived, and a device preference spaces out the offer rolls.
 * Subclasses supply the resource, its keys and the recharge itself.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>
/// Refills one resource to its maximum for gold (missing units / rate), for free (the account's first refill, or
/// fewer missing units than the rate) or after a rewarded video, offered at most once per check offset. The
/// refill callback (a feature's retry) runs once after a refill. <see cref="SupplyRefillPopup"/> and
/// <see cref="AmmoRefillPopup"/> give the names and values of their resource.
/// </summary>
public abstract class EnergyRefillPopup : BasePopup
{
    public Text? refillCostTxt;
    public GameObject? watchAdPanel;

    /// <summary>
    /// Missing units bought per gold. It stays 0 when the tuning table was absent at creation, and
    /// a rate of 0 makes the price 0.
    /// </summary>
    protected int m_rate;
    protected int m_qty;
    protected int m_refillCost;
    /// <summary>
    /// Number of refills taken at price 0; the first one is still open while this is 0 or less.
    /// </summary>
    protected int m_freeRefill;
    protected Action? m_refillCallback;
    /// <summary>
    /// Player level above which the odds depend on the player's affordability instead of the
    /// default.
    /// </summary>
    protected int m_provabilityChangePL = 5;
    /// <summary>
    /// Seconds that must pass between two offer rolls.
    /// </summary>
    protected int m_provabilityCheckOffset = 300;

    protected abstract EnergyTemplate? Resource { get; }
    protected abstract string RateKey { get; }
    protected abstract string FreeRefillKey { get; }
    /// <summary>The device preference holding the last offer roll.</summary>
    public abstract string OfferTimerKey { get; }
    protected abstract string Placement { get; }
    protected abstract string EventName { get; }
    protected abstract string EarnedAttribute { get; }
    protected abstract void FullRecharge();

    public int Qty => m_qty;
    public int RefillCost => m_refillCost;

    private void OnCreate()
    {
        // The scene may be built before the tuning table is loaded; then the construction values stay.
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        if (!tuning.ContainsKey(RateKey))
            return;
        m_rate = GameConfigDataManager.Instance.GetInt(RateKey);
        m_provabilityChangePL = GameConfigDataManager.Instance.GetInt("refill_provability_change_pl");
        m_provabilityCheckOffset = GameConfigDataManager.Instance.GetInt("refill_provability_offset");
    }

    private void OnShow()
    {
        int max = Resource?.MaxEnergyCount ?? 0;
        // Fixed at opening: units regenerated while the popup is open change neither the price nor
        // the logged amount.
        m_qty = max - (Resource?.CurrentEnergyCount ?? 0);
        // Integer division drops the remainder: at a rate of 10, 45 missing units cost 4 gold and
        // 9 cost nothing. The zero check avoids a division by zero.
        m_refillCost = m_rate == 0 ? 0 : m_qty / m_rate;
        m_freeRefill = ServerPlayerPref.GetInt(FreeRefillKey, 0);
        if (m_freeRefill <= 0)
        {
            m_refillCost = 0;
            Fill(LangaugesTextManager.Instance.GetTextById("free_txt"));
        }
        else
        {
            Fill(m_refillCost == 0
                ? LangaugesTextManager.Instance.GetTextById("free_txt")
                : string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_refillCost));
        }
        // Hidden on each opening, so an offer from an earlier opening does not linger; only a new
        // winning roll shows it again.
        watchAdPanel?.SetActive(false);
        RollOffer();
    }

    /// <summary>
    /// Replaces any earlier callback, so set it for each use; null clears it.
    /// </summary>
    public void AddListner(Action? refillCallback) => m_refillCallback = refillCallback;

    public void RefillBtnDelegate()
    {
        // Ignores taps during the hide animation, so a second tap cannot charge again.
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var gold = MyProfile.Instance.CurrencyBalance;
        if (gold.BalanceGold < m_refillCost)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
                // Asks for the gap alone: a price of 12 with 5 gold in hand gives 7.
                shortage.Quantity = m_refillCost - gold.BalanceGold;
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            // The base close keeps the refill callback, unlike this class's own CloseDelegate.
            base.CloseDelegate();
            return;
        }
        gold.SubtrackGold(m_refillCost);
        FullRecharge();
        backend.requests.ServerUpdates.RefillEnergy(Resource?.EnergyTypeName ?? "", m_refillCost > 0 ? "gold" : "free");
        base.CloseDelegate();
        // Any refill at price 0 counts, including one that was free through rounding. Once the
        // counter is above 0, the next opening charges by the rate.
        if (m_refillCost == 0)
        {
            m_freeRefill++;
            ServerPlayerPref.SetInt(FreeRefillKey, m_freeRefill);
        }
        // Runs after the recharge, so a retried action finds the resource refilled.
        RunCallback();
        CustomAnalyticsEvent.LogEvent(EventName, new JsonObject
        {
            ["source"] = m_refillCost <= 0 ? "free" : "gold",
            ["gold_spent"] = (long)m_refillCost,
            [EarnedAttribute] = (long)m_qty,
        }, true);
        engine.Preferences.DeleteKey(OfferTimerKey);
    }

    /// <summary>
    /// The refill happens in the reward callback, not on the tap. It costs no gold and leaves the
    /// free-refill counter alone.
    /// </summary>
    public void WatchAdDelegate() => AdsController.Instance.ShowRewardAd(Placement, () =>
    {
        FullRecharge();
        backend.requests.ServerUpdates.RefillEnergy(Resource?.EnergyTypeName ?? "", "ad");
        base.CloseDelegate();
        RunCallback();
        CustomAnalyticsEvent.LogEvent(EventName, new JsonObject
        {
            ["ad_watch"] = 1L,
            [EarnedAttribute] = (long)m_qty,
        }, true);
        engine.Preferences.DeleteKey(OfferTimerKey);
    });

    /// <summary>The store: the owned-items tab when the player owns a pack of this resource, else the item store.</summary>
    public void ItemsBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        m_menuManager.ShowScreen(shop, true);
        var tab = OwnsPack() ? shop.myItemsToggle : shop.itemsStoreToggle;
        if (tab != null)
            tab.isOn = true;
    }

    /// <summary>The close button: also drops the refill callback.</summary>
    public new void CloseDelegate()
    {
        if (m_isInHideAnim)
            return;
        // Calls the base version explicitly, as the refill paths do; they must not come through
        // this method, or the callback would be gone before RunCallback.
        base.CloseDelegate();
        m_refillCallback = null;
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    protected abstract eInventoryItemType PackType { get; }

    private bool OwnsPack() => store.InventorySystem.Instance.OwnsPackOfType(PackType);

    private void RunCallback()
    {
        var callback = m_refillCallback;
        // Cleared before the call, so a callback that registers a new one does not have it wiped
        // afterwards.
        m_refillCallback = null;
        callback?.Invoke();
    }

    // At most once per check offset, however often the popup opens; a refill clears the timer.
    private void RollOffer()
    {
        var prefs = engine.Preferences;
        var now = engine.WallClock.Now;
        // A missing or unreadable saved time counts as long past, so the roll goes ahead.
        var last = DateTime.MinValue;
        if (prefs.GetString(OfferTimerKey, "") is { Length: > 0 } saved
            && DateTime.TryParseExact(saved, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            last = parsed;
        // With 300 seconds, a roll saved at 12:00:00 still blocks at 12:05:00 and no longer at
        // 12:05:01.
        if ((now - last).TotalSeconds <= m_provabilityCheckOffset)
            return;
        var tuning = GameConfigDataManager.Instance;
        float p = tuning.GetFloat("refill_default_provability");
        if (PlayerLevelManager.Instance.CurrentPlayerLevel > m_provabilityChangePL)
            p = tuning.GetFloat(MyProfile.Instance.Affordability == eAffordability.NonSpender
                ? "refill_non_spender_provability" : "refill_spender_provability");
        int r = Random.Shared.Next(100);
        // The roll is 0 to 99 and the odds lose their fraction: 30.7 becomes 30 and wins on 0 to
        // 30. A win shows nothing unless a video is ready.
        if ((int)p >= r && AdsController.Instance.IsRewardedAdReady)
            watchAdPanel?.SetActive(true);
        // Saved whatever the outcome, so a lost roll or a video that was not ready also starts the
        // wait.
        prefs.SetString(OfferTimerKey, now.ToString("O", CultureInfo.InvariantCulture));
    }

    private void Fill(string value)
    {
        if (refillCostTxt != null)
            TextPic.Assign(refillCostTxt, value);
    }
}
