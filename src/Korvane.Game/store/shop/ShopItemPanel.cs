/*
 * Shows one inventory pack as a store row and passes it to the screen's buy popup. FillDetails has
 * to come first: without a pack UpdatePanel does nothing and the buy button just clicks.
 */
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.store;

/// <summary>One row of the items-store tab: the kind's heading, the pack's tile, its gold price, the owned count
/// and a buy button that opens the buy popup.</summary>
public sealed class ShopItemPanel : BasePanel
{
    public Text? packTitleTxt;
    public CommonItemPackPanel? itemPackPanel;
    public Text? costTxt;
    public NumberChangeNotification? currentOwnTxt;
    public Button? buyBtn;

    private InventoryItemInfo? m_inventoryItem;
    private ShopScreenManager? m_shopScrMgr;


    public InventoryItemInfo? InventoryItem => m_inventoryItem;

    public void FillDetails(InventoryItemInfo pack, ShopScreenManager screen)
    {
        m_inventoryItem = pack;
        m_shopScrMgr = screen;
        if (packTitleTxt != null)
            TextPic.Assign(packTitleTxt, StoreUi.Txt(StoreUi.KindText(pack.ItemType)));
        // SetNumber gives the starting count with its text; later refreshes pass a new count
        // through SetNewNumber.
        currentOwnTxt?.SetNumber(pack.Quantity, StoreUi.Txt("cust_shield_owned_txt"));
        if (costTxt != null)
            TextPic.Assign(costTxt, "#GOLD " + pack.Cost);
        itemPackPanel?.FillDetails(pack.PackId, pack.Quantity);
        UpdatePanel();
    }

    /// <summary>
    /// Reads the quantity from the pack again, so it can be called after a purchase without
    /// refilling the row.
    /// </summary>
    public override void UpdatePanel()
    {
        if (m_inventoryItem != null)
            currentOwnTxt?.SetNewNumber(m_inventoryItem.Quantity);
    }

    public void BuyBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_inventoryItem == null || m_shopScrMgr?.inventoryItemBuyPopup is not { } popup)
            return;
        // The popup belongs to the screen, not to this row, so pack, row and overlay are set again
        // before it is queued.
        popup.InventoryItemInfoObj = m_inventoryItem;
        popup.BasePanelObj = this;
        popup.ItemsReceivedFeedbackPanelObj = m_shopScrMgr.itemsReceivedFeedbackPanel;
        m_menuManager?.ShowPopupInQueue(popup);
    }
}
