using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>The texts of a booster kind on the boosters and purchase screens, and the flow that runs a booster or a
/// shield from a pack (asking first when one of the kind runs), shared by the purchase screen and my items.</summary>
public static class BoosterKinds
{
    /// <summary>The stem of a kind's text ids, or null for a kind that is no booster.</summary>
    public static string? Stem(eInventoryItemType kind) => kind switch
    {
        eInventoryItemType.Shield => "shield",
        eInventoryItemType.ReduceUpkeepBooster => "upkeep",
        eInventoryItemType.AdditinalXPBooster => "xp",
        eInventoryItemType.AttackBooster => "attack",
        eInventoryItemType.DefenseBooster => "defense",
        eInventoryItemType.HealthBooster => "health",
        eInventoryItemType.HealTimeBooster => "healing_time",
        eInventoryItemType.AntiScoutBooster => "antiscout",
        _ => null,
    };

    /// <summary>The kind's plain info text: its name in the boosters list, the replacement dialog and the expiry notice.</summary>
    public static string InfoText(eInventoryItemType kind) => Stem(kind) is { } s ? StoreUi.Txt(s + "_booster_info_txt") : "";

    /// <summary>Uses an owned pack of a booster or shield kind; <paramref name="then"/> runs once it took effect. With
    /// <paramref name="buy"/> the pack is first bought for gold, only when it will be used (after the replacement
    /// question's continue when one of the kind runs).</summary>
    public static void Use(InventoryItemInfo pack, MenuManager? menu, Action then, bool buy = false)
    {
        if (pack.ItemType == eInventoryItemType.Shield)
        {
            // A grade that names no shield is bought and stays owned.
            if (buy && ShieldRules.OfGrade(pack.ItemSubType) == eShieldType.None)
            {
                Buy(pack);
                return;
            }
            ShieldPacks.Activate(pack, () => { then(); ShowBoosters(menu); }, buy ? () => Buy(pack) : null);
            return;
        }
        if (BoosterRules.OfPack(pack.ItemType) is not { } type || MyProfile.Instance.BoostersMgrObj?.BoosterList.GetValueOrDefault(type) is not { } booster)
            return;
        if (!booster.IsActive)
        {
            if (buy)
                Buy(pack);
            Run(pack, type, menu, then);
            return;
        }
        ConfirmPopup.Instance?.Show(StoreUi.Txt("booster_deactivate_confirm_title"),
            StoreUi.Format("custom_booster_replace_info_txt", InfoText(pack.ItemType)), StoreUi.Txt("confirmation_txt"),
            ConfirmPopup.eConfirmPopupType.CONFIRM, answer =>
            {
                if (answer != ConfirmPopup.eConfirmPopupCallback.CONTINUE)
                    return;
                if (buy)
                    Buy(pack);
                if (pack.Quantity <= 0)
                    return;
                CustomLocalNotification.CancelNotification(eLocalNotifcationType.BoosterExpired, (int)type);
                CustomAnalyticsEvent.LogEvent("booster_deactivated", new JsonObject { ["booster_type"] = type.ToString() }, true);
                Run(pack, type, menu, then);
            });
    }

    private static void Run(InventoryItemInfo pack, eBoosterType type, MenuManager? menu, Action then)
    {
        if (!BoosterPacks.Activate(pack))
            return;
        then();
        CustomAnalyticsEvent.LogEvent("booster_activated", new JsonObject { ["booster_type"] = type.ToString() }, true);
        ShowBoosters(menu);
    }

    /// <summary>Buys one pack for its gold: the gold taken and the pack added, as the server does on the request.</summary>
    private static void Buy(InventoryItemInfo pack)
    {
        MyProfile.Instance.CurrencyBalance.SubtrackGold(pack.Cost);
        pack.AddQuantity(1);
        StoreRequests.BuyInventoryPack(pack.PackId, 1);
        CustomAnalyticsEvent.LogEvent("booster_bought", new JsonObject
        {
            ["pack_id"] = pack.PackId,
            ["gold_spent"] = (long)pack.Cost,
            ["booster_type"] = pack.ItemType.ToString(),
        }, true);
    }

    private static void ShowBoosters(MenuManager? menu)
    {
        if (menu?.screenList.boostersScrMgr is { } boosters)
            menu.ShowScreen(boosters, false);
    }
}

/// <summary>The boosters screen: one row per booster kind of the catalogue (the shield's among them), the first pack
/// of a kind standing for it, each with its running timer; a row's info button opens the kind's purchase screen.</summary>
public class BoostersScreenManager : BaseScreen
{
    public GameObject? contentList;
    public Func<GameObject, BoosterInfoPanel>? rowTemplate;

    private readonly Dictionary<eInventoryItemType, BoosterInfoPanel> m_boosterList = [];

    public IReadOnlyDictionary<eInventoryItemType, BoosterInfoPanel> Rows => m_boosterList;

    public override void UpdateScreen()
    {
        foreach (var pack in InventorySystem.Instance.InventoryList.Where(p => p.AvailableAsBooster))
        {
            if (m_boosterList.TryGetValue(pack.ItemType, out var row))
            {
                row.UpdatePanel();
                continue;
            }
            if (contentList == null || rowTemplate == null)
                continue;
            row = rowTemplate(contentList);
            row.gameObject.name = pack.PackId;
            row.FillDetails(pack, this);
            m_boosterList[pack.ItemType] = row;
        }
    }

    /// <summary>Opens the purchase screen of a kind, this screen as its back screen.</summary>
    public void ShowPurchase(eInventoryItemType kind)
    {
        if (m_menuManager?.screenList.buyBoosterScrMgr is not { } buy)
            return;
        buy.BoosterType = kind;
        m_menuManager.ShowScreen(buy, true);
    }
}

/// <summary>One row of the boosters screen: the kind's picture, info and description, and the running timer.</summary>
public class BoosterInfoPanel : BasePanel
{
    public Image? itemIcon;
    public Text? boosterInfoTxt;
    public Text? boosterDescTxt;
    public Slider? timerBar;
    public CountDownTimer? timer;
    public Button? infoBtn;

    private InventoryItemInfo? m_itemInfo;
    private BoostersScreenManager? m_screen;

    public InventoryItemInfo? ItemInfo => m_itemInfo;

    public void FillDetails(InventoryItemInfo itemInfo, BoostersScreenManager boostersScreen)
    {
        m_itemInfo = itemInfo;
        m_screen = boostersScreen;
        if (BoosterKinds.Stem(itemInfo.ItemType) is { } stem)
        {
            TextPic.Write(boosterInfoTxt, StoreUi.Txt(stem + "_booster_info_txt"));
            TextPic.Write(boosterDescTxt, StoreUi.Txt(stem + "_booster_desc_txt"));
        }
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_itemInfo is not { } pack)
            return;
        timerBar?.gameObject.SetActive(false);
        timer?.gameObject.SetActive(false);
        if (pack.ItemType == eInventoryItemType.Shield)
        {
            var shield = ShieldManager.Instance;
            if (shield.IsShieldActive)
            {
                if (ShieldPicture(shield.CurrentActiveShieldType) is { } picture && itemIcon != null)
                    itemIcon.sprite = picture;
                ShowTimer(shield.ActiveShieldTime, shield.TimeRemaining);
            }
            else if (itemIcon != null)
                itemIcon.sprite = "images/shield_icons/shield_icon";
            return;
        }
        StoreUi.ShowPicture(itemIcon, pack);
        if (BoosterRules.OfPack(pack.ItemType) is { } type
            && MyProfile.Instance.BoostersMgrObj?.BoosterList.GetValueOrDefault(type) is { } booster && booster.TimeRemaining > 0)
            ShowTimer(booster.ActiveTime, booster.TimeRemaining);
    }

    /// <summary>The picture of a running shield's kind: its first pack's in the catalogue.</summary>
    private static string? ShieldPicture(eShieldType type) =>
        InventorySystem.Instance.InventoryList.FirstOrDefault(p => p.ItemType == eInventoryItemType.Shield && ShieldRules.OfGrade(p.ItemSubType) == type)
            ?.Pack.PicturePath;

    private void ShowTimer(long full, long remaining)
    {
        timerBar?.gameObject.SetActive(true);
        timer?.gameObject.SetActive(true);
        if (timerBar != null)
        {
            timerBar.maxValue = full;
            timerBar.value = remaining;
        }
        timer?.SetTime(remaining);
    }

    public void InfoDelegate()
    {
        SoundController.Click();
        if (m_itemInfo != null)
            m_screen?.ShowPurchase(m_itemInfo.ItemType);
    }
}

/// <summary>The purchase screen of one booster kind: every pack of the kind with its price and owned count, to use an
/// owned one or to buy one for gold and use it at once.</summary>
public class BuyBoosterScreenManager : BaseScreen
{
    public GameObject? contentList;
    public Func<GameObject, BuyUseBoosterPanel>? rowTemplate;

    public eInventoryItemType BoosterType { get; set; }

    public override void UpdateScreen()
    {
        if (contentList == null || rowTemplate == null)
            return;
        foreach (var child in contentList.children.ToList())
            GameObject.Destroy(child);
        foreach (var pack in InventorySystem.Instance.InventoryList.Where(p => p.ItemType == BoosterType))
        {
            var row = rowTemplate(contentList);
            row.gameObject.name = pack.PackId;
            row.FillDetails(pack);
        }
    }
}

/// <summary>One pack of the purchase screen: Use when owned, else the gold price and Buy and use.</summary>
public class BuyUseBoosterPanel : BasePanel
{
    public Image? itemIcon;
    public Text? boosterInfoTxt;
    public Text? boosterDescTxt;
    public Text? qtyTxt;
    public Button? useBtnObj;
    public Text? costTxt;
    public GameObject? buyPanelObj;
    public Button? buyBtn;

    private InventoryItemInfo? m_itemInfo;

    public void FillDetails(InventoryItemInfo itemInfo)
    {
        m_itemInfo = itemInfo;
        StoreUi.ShowPicture(itemIcon, itemInfo);
        string name = StoreUi.PackName(itemInfo);
        if (BoosterKinds.Stem(itemInfo.ItemType) is { } stem)
        {
            TextPic.Write(boosterInfoTxt, StoreUi.Format("custom_" + stem + "_booster_info_txt", name));
            TextPic.Write(boosterDescTxt, StoreUi.Format("custom_" + stem + "_booster_desc_txt", name));
        }
        TextPic.Write(costTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", itemInfo.Cost));
        TextPic.Write(qtyTxt, StoreUi.Format("cust_shield_owned_txt", itemInfo.Quantity));
        bool owned = itemInfo.Quantity > 0;
        useBtnObj?.gameObject.SetActive(owned);
        buyPanelObj?.SetActive(!owned);
    }

    public void UseDelegate()
    {
        if (m_itemInfo is not { Quantity: > 0 } pack)
            return;
        BoosterKinds.Use(pack, m_menuManager, () => pack.ConsumeQuantity(1));
    }

    public void BuyAndUseDelegate()
    {
        SoundController.Click();
        if (m_itemInfo is not { } pack)
            return;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < pack.Cost)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, pack.Cost - currency.BalanceGold);
            return;
        }
        BoosterKinds.Use(pack, m_menuManager, () => pack.ConsumeQuantity(1), buy: true);
    }
}
