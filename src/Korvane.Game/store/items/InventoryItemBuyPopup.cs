/*
 * Runs the popup that picks a pack count, shows its gold price and makes the purchase.
 * InventoryItemInfoObj must be set before showing, because OnShow fills the texts from it and
 * Refresh derives the total that BuyBtnDelegate later charges. A purchase changes the local
 * balance and pack quantity, sends the request, then closes; OnHide sees the purchase flag and
 * lists the bought packs in the feedback overlay.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>Buys one to ten packs of a kind for gold; the count is kept from one showing to the next, also across
/// packs. The server takes the gold and adds the packs by the same rule.</summary>
public sealed class InventoryItemBuyPopup : BasePopup
{
    public Text? titleTxt;
    public Image? packItemImg;
    public Text? packNameTxt;
    public Text? itemCount;
    public Text? costTxt;

    /// <summary>
    /// Only the plus and minus buttons change the count, each within MinCount and MaxCount, and
    /// OnShow does not reset it.
    /// </summary>
    private int m_count = PackPurchase.MinCount;
    /// <summary>
    /// Holds the price from the last Refresh; each change of count must be followed by one, or the
    /// buy button would charge an outdated total.
    /// </summary>
    private long m_totalCost;
    private bool m_itemPurchased;

    /// <summary>
    /// Setting another pack does not redraw the popup or recompute the price; that happens in the
    /// next OnShow.
    /// </summary>
    public InventoryItemInfo? InventoryItemInfoObj { get; set; }
    public BasePanel? BasePanelObj { get; set; }
    public ItemsReceivedFeedbackPanel? ItemsReceivedFeedbackPanelObj { get; set; }

    public int Count => m_count;

    private void OnShow()
    {
        if (InventoryItemInfoObj is not { } pack)
            return;
        if (titleTxt != null)
            TextPic.Assign(titleTxt, StoreUi.Txt(pack.ItemType switch
            {
                eInventoryItemType.Supplies => "supply_title",
                eInventoryItemType.Ammo => "ammo_title",
                eInventoryItemType.Shield => StoreUi.ShieldText(ShieldRules.OfGrade(pack.ItemSubType)),
                eInventoryItemType.GeneralSpeedUp => "general_speedup_txt",
                eInventoryItemType.UpgradeSpeedUp => "upgrade_speedup_txt",
                eInventoryItemType.HealSpeedUp => "heal_speedup_txt",
                _ => StoreUi.KindText(pack.ItemType),
            }));
        StoreUi.ShowPicture(packItemImg, pack);
        if (packNameTxt != null)
            TextPic.Assign(packNameTxt, StoreUi.PackName(pack));
        Refresh();
    }

    private void OnHide()
    {
        if (!m_itemPurchased)
            return;
        // Cleared first, so closing a later showing without buying does not bring up the overlay
        // again.
        m_itemPurchased = false;
        if (ItemsReceivedFeedbackPanelObj is { } overlay && InventoryItemInfoObj is { } pack)
        {
            // Zero gold and cash hide both money lines, leaving just the pack's tile.
            overlay.Show(0, 0, null);
            overlay.AddItem(pack.PackId, m_count);
        }
    }

    private void Refresh()
    {
        if (InventoryItemInfoObj is not { } pack)
            return;
        m_totalCost = PackPurchase.TotalCost(pack.Pack, m_count);
        if (itemCount != null)
            itemCount.text = m_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (costTxt != null)
            TextPic.Assign(costTxt, "#GOLD " + Utility.FormatNumber(m_totalCost, 2));
    }

    public void MinusBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_count > PackPurchase.MinCount)
        {
            m_count--;
            Refresh();
        }
    }

    public void PlusBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_count < PackPurchase.MaxCount)
        {
            m_count++;
            Refresh();
        }
    }

    public void BuyBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (InventoryItemInfoObj is not { } pack)
            return;
        var balance = MyProfile.Instance.CurrencyBalance;
        // Only the shortfall is offered: with 120 gold and a total of 200, the offer is for 80.
        // Nothing has been charged or added at this point.
        if (balance.BalanceGold < m_totalCost)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, m_totalCost - balance.BalanceGold);
            base.CloseDelegate();
            return;
        }
        // The server takes the price once: the report of the spending pays the purchase's price.
        balance.SubtrackGold(m_totalCost);
        pack.AddQuantity(m_count);
        StoreRequests.BuyInventoryPack(pack.PackId, m_count);
        BasePanelObj?.UpdatePanel();
        // Must be set before closing, since OnHide reads it to tell a purchase from a plain close.
        m_itemPurchased = true;
        base.CloseDelegate();
        // The earned amount counts contents, not packs: 3 packs of 50 are logged as 150.
        CustomAnalyticsEvent.LogEvent("inventory_pack_bought", new JsonObject
        {
            ["pack_id"] = pack.PackId,
            ["gold_spent"] = m_totalCost,
            [StoreUi.KindText(pack.ItemType) + "_earned"] = pack.ContentQuantity * m_count,
        }, true);
    }

    /// <summary>
    /// The buy button closes through the base method instead, so a purchase plays the click without
    /// the closing sound.
    /// </summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
