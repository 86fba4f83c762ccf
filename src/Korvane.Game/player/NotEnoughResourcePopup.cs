using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player;

/// <summary>
/// The shortage popup: the caller sets the short resource and the missing amount (and for cash a retry) and
/// queues it. Missing cash is offered at once for its gold price; after that purchase the retry runs once.
/// Missing gold points to the store.
/// </summary>
public sealed partial class NotEnoughResourcePopup : BasePopup
{
    public Text? titleTxt;
    public Text? infoTxt1;
    public Text? requiredResourceTxt;
    public Text? costTxt;
    public GameObject? buyCashPanel;
    public GameObject? shopBtn;

    private static readonly SceneInstance<NotEnoughResourcePopup> s_instance = new();

    private eResourceType m_type;
    private long m_quantity;
    private long m_costOfCash;
    private Action? m_confirmCallback;

    public static NotEnoughResourcePopup? Instance => s_instance.Value;

    public eResourceType ResourceType { get => m_type; set => m_type = value; }
    public long Quantity { get => m_quantity; set => m_quantity = value; }
    /// <summary>The gold price of the missing cash, set when a cash shortage shows.</summary>
    public long CostOfCash => m_costOfCash;
    public Action? ConfirmCallback => m_confirmCallback;

    private void OnCreate()
    {
        // One registered instance: a later copy removes itself.
        if (!s_instance.Claim(this))
            GameObject.Destroy(gameObject);
    }

    private void OnDestroyed() => s_instance.Release(this);

    // The base step has localised the fixed labels; the texts filled here are not named after text ids.
    private void OnShow()
    {
        var lang = LangaugesTextManager.Instance;
        bool cash = m_type == eResourceType.Cash;
        buyCashPanel?.SetActive(cash);
        shopBtn?.SetActive(!cash);
        TextPic.Write(titleTxt, lang.GetTextById(cash ? "not_enough_cash_txt" : "not_enough_gold_txt"));
        TextPic.Write(infoTxt1, lang.GetTextById(cash ? "not_enough_cash_info_txt" : "not_enough_gold_info_txt"));
        // Our own format and our own values: the icon marker must stay a marker, so nothing is escaped.
        TextPic.Write(requiredResourceTxt, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("cust_required_resource_txt"),
            cash ? "#CASH" : "#GOLD", Utility.FormatNumber(m_quantity, 2)));
        if (cash)
        {
            m_costOfCash = Prices.CashToGold(m_quantity);
            TextPic.Write(costTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_costOfCash));
        }
        else
        {
            TextPic.Write(costTxt, "");
        }
    }

    public void AddListner(Action? confirmCallback) => m_confirmCallback = confirmCallback;

    /// <summary>Sets the shortage (and for cash its retry) and queues the popup; nothing without a popup in the scene.</summary>
    public static void Offer(eResourceType type, long quantity, Action? retry = null)
    {
        if (Instance is not { } popup)
            return;
        popup.m_type = type;
        popup.m_quantity = quantity;
        if (type == eResourceType.Cash)
            popup.m_confirmCallback = retry;
        popup.Show();
    }

    /// <summary>Queues the popup.</summary>
    public void Show() => m_menuManager?.ShowPopupInQueue(this);

    /// <summary>Buys the missing cash for gold and runs the retry once; with too little gold the popup comes back
    /// as the gold shortage for the difference, charging and crediting nothing.</summary>
    public void BuyBtnDelegate()
    {
        // A second tap during the close would buy twice.
        if (m_isInHideAnim)
            return;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < m_costOfCash)
        {
            m_type = eResourceType.Gold;
            m_quantity = m_costOfCash - currency.BalanceGold;
            m_menuManager?.ShowPopupInQueue(this);
            base.CloseDelegate();
            return;
        }
        long cost = m_costOfCash, quantity = m_quantity;
        currency.SubtrackGold(cost);
        currency.AddCash(quantity, CashSource.GoldToCash);
        var retry = m_confirmCallback;
        m_confirmCallback = null;
        retry?.Invoke();
        base.CloseDelegate();
        CustomAnalyticsEvent.LogEvent("gold_to_cash", new JsonObject
        {
            ["gold_spent"] = cost,
            ["cash_earned"] = quantity,
        }, true);
    }

    /// <summary>The store's gold tab.</summary>
    public void ShopBtnDelegate()
    {
        if (m_menuManager?.screenList.shopScr is { } shop)
        {
            m_menuManager.ShowScreen(shop, true);
            if (shop.shopToggle != null)
                shop.shopToggle.isOn = true;
        }
        base.CloseDelegate();
    }

    /// <summary>The store's owned-items tab.</summary>
    public void ItemsBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        m_menuManager.ShowScreen(shop, true);
        if (shop.myItemsToggle != null)
            shop.myItemsToggle.isOn = true;
    }

    /// <summary>The close button; the retry stays, the next cash shortage sets a new one.</summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

}
