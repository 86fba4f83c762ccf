using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>The store: the shop tab (deals, then gold packs for real money), the items-store tab (item packs for
/// gold) and the my-items tab (owned packs to use). Rows are kept across shows and refreshed in place; the tab that
/// is on is filled each time the screen shows or a tab is switched on.</summary>
public class ShopScreenManager : BaseScreen
{
    public Toggle? shopToggle;
    public Toggle? itemsStoreToggle;
    public Toggle? myItemsToggle;
    public ScrollRect? scrollRect;
    public GameObject? dealsPanel;
    public GameObject? goldIAPList;
    public GameObject? itemsList;
    public GameObject? inventoryList;
    public Text? noInventoryItemAvailableTxt;
    /// <summary>What the player has spent in the store so far (it sets the deals offered).</summary>
    [Korvane.Engine.Scene.OptionalSetUp] // a store without real-money packs shows no spend
    public Text? totalSpendTxt;
    private float m_shownSpend = -1;
    public InventoryItemBuyPopup? inventoryItemBuyPopup;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;
    public InventoryItemUseFeedbackPanel? itemUseFeedbackPanel;
    public TimerQueueScreenManager? timerQueueScrMgr;
    public FreeGiftPanel? freeGiftPanel;
    public MysteryPackPanel? mysteryPackPanel;

    private readonly Dictionary<string, ShopDealInfoPanel> m_offerAndDealsList = [];
    private readonly Dictionary<string, GoldPackPanel> m_goldPacksList = [];
    private readonly Dictionary<string, ShopItemPanel> m_itemsList = [];
    private readonly Dictionary<string, InventoryItemPackPanel> m_itemPackPanelList = [];

    /// <summary>The my-items rows by pack id; a row whose pack runs out removes itself.</summary>
    public Dictionary<string, InventoryItemPackPanel> ItemPackPanelList => m_itemPackPanelList;

    private void OnShow() => ToggleBtnDelegate();

    // A purchase answered while the store is open changes the spend line at once.
    private void OnFrame()
    {
        if (totalSpendTxt != null && MyProfile.Instance.TotalIAPSpend != m_shownSpend)
            ShowSpend();
    }

    private void ShowSpend()
    {
        m_shownSpend = MyProfile.Instance.TotalIAPSpend;
        frame.text.TextPic.Write(totalSpendTxt, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            frame.text.LangaugesTextManager.Instance.GetTextById("store_total_spend_txt"), m_shownSpend.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
    }

    private void OnHide()
    {
        itemsReceivedFeedbackPanel?.Dectivate();
        itemUseFeedbackPanel?.Dectivate();
    }

    /// <summary>Fills the tab that is on.</summary>
    public void ToggleBtnDelegate()
    {
        if (shopToggle?.isOn == true)
        {
            freeGiftPanel?.UpdatePanel();
            mysteryPackPanel?.UpdatePanel();
            AddDealPack();
            AddGoldPack();
        }
        if (itemsStoreToggle?.isOn == true)
            AddItemPack();
        if (myItemsToggle?.isOn == true)
        {
            AddInventoryItems();
            if (scrollRect != null)
                scrollRect.verticalNormalizedPosition = 1;
            if (m_menuManager?.bottomPanelMgr?.itemsToggle is { isOn: false } items)
                items.SetIsOnWithoutNotify(true);
        }
    }

    private void AddDealPack()
    {
        if (dealsPanel == null)
            return;
        foreach (var deal in DealAndOfferSystem.Instance.DealsAvailableList)
            Fill(m_offerAndDealsList, deal.DealName, () => ShopScreenBuilder.DealRow(dealsPanel, deal.DealName + "Panel"), row => row.FillDetails(deal, this));
    }

    private void AddGoldPack()
    {
        if (goldIAPList == null)
            return;
        foreach (var pack in ShopManager.Instance.GoldPacksList)
            Fill(m_goldPacksList, pack.ID, () => ShopScreenBuilder.GoldRow(goldIAPList, pack.ID + "Panel"), row => row.FillDetails(pack));
    }

    private void AddItemPack()
    {
        if (itemsList == null)
            return;
        foreach (var pack in InventorySystem.Instance.InventoryList.Where(p => p.AvailableInShop))
            Fill(m_itemsList, pack.PackId, () => ShopScreenBuilder.ItemRow(itemsList, pack.PackId + "Panel"), row => row.FillDetails(pack, this));
    }

    private void AddInventoryItems()
    {
        if (inventoryList == null)
            return;
        foreach (var pack in InventorySystem.Instance.InventoryList)
        {
            if (m_itemPackPanelList.TryGetValue(pack.PackId, out var row))
            {
                if (pack.Quantity <= 0)
                    RemoveItemPackPanel(pack.PackId);
                else
                    row.UpdatePanel();
            }
            else if (pack.Quantity > 0)
            {
                row = ShopScreenBuilder.InventoryRow(inventoryList, pack.PackId);
                row.FillDetails(pack, this);
                m_itemPackPanelList[pack.PackId] = row;
            }
        }
        noInventoryItemAvailableTxt?.gameObject.SetActive(m_itemPackPanelList.Count == 0);
    }

    /// <summary>Removes and destroys an owned-pack row.</summary>
    public void RemoveItemPackPanel(string packId)
    {
        if (m_itemPackPanelList.Remove(packId, out var row))
            GameObject.Destroy(row.gameObject);
    }

    private static void Fill<T>(Dictionary<string, T> rows, string key, Func<T> make, Action<T> fill) where T : BasePanel
    {
        if (rows.TryGetValue(key, out var row))
        {
            row.UpdatePanel();
            return;
        }
        row = make();
        fill(row);
        rows[key] = row;
    }
}
