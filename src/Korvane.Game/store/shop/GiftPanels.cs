using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>The store's free gift: a countdown until it is due, then Collect, which grants its packs; the info
/// button lists the drop rates of the player's level.</summary>
public class FreeGiftPanel : BasePanel
{
    public CountDownTimer? timer;
    public GameObject? collectBtnObj;
    public Button? collectBtn;
    public Button? infoBtn;
    public ItemsDropInfoPopup? itemsDropInfoPopup;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    private int m_freeGiftItemsCount;

    private void OnCreate()
    {
        timer?.AddListner(UpdatePanel, true);
        collectBtn?.onClick.AddListener(CollectBtnDelegate);
        infoBtn?.onClick.AddListener(InfoBtnDelegate);
    }

    // The scene may be built before the tuning table arrives: it is read when the panel shows.
    private void OnShow()
    {
        m_freeGiftItemsCount = (int)GiftSystem.Tuning("free_gift_items_count", 0);
        UpdatePanel();
        StartRoutine(FreeGiftTimer.Watch(() => collectBtnObj?.activeSelf == true, () => GiftSystem.Instance.TimeRemainingForFreeGift <= 0, UpdatePanel));
    }

    private void OnHide() => StopAllRoutines();

    public override void UpdatePanel() => FreeGiftTimer.Show(timer, collectBtnObj);

    public void CollectBtnDelegate()
    {
        SoundController.Click();
        var gifts = GiftSystem.Instance;
        if (gifts.TimeRemainingForFreeGift > 0 || !gifts.Grant(GiftRules.FreeGift, m_freeGiftItemsCount, 0, itemsReceivedFeedbackPanel, "free_gift_collected"))
            return;
        gifts.CollectFreeGift();
        UpdatePanel();
        if (QuestSystem.Instance.TrackAndCheckQuest(eQuestType.CollectFreeGift, 1, true))
            m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FreeGiftAvailable, gifts.FreeGiftDuration, "", 0);
    }

    public void InfoBtnDelegate()
    {
        if (itemsDropInfoPopup != null)
            m_menuManager?.ShowPopupInQueue(itemsDropInfoPopup);
    }
}

/// <summary>The free gift's countdown and collect button, as the store's panel and the home's popup show them.</summary>
public static class FreeGiftTimer
{
    /// <summary>Once a second while shown: refreshes when what is shown no longer matches (the clock moved on, as after
    /// the game was away, or midnight passed).</summary>
    public static IEnumerator Watch(Func<bool> shown, Func<bool> state, Action refresh)
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (shown() != state())
                refresh();
        }
    }

    public static void Show(CountDownTimer? timer, GameObject? collectBtnObj)
    {
        long left = GiftSystem.Instance.TimeRemainingForFreeGift;
        collectBtnObj?.SetActive(left <= 0);
        if (left <= 0)
            timer?.SetTime(0);
        else
            timer?.SetTime(left, StoreUi.Txt("custom_free_gift_timer_txt"));
    }
}

/// <summary>The drop rates of the player's level: one row per pack with a chance above 0, built once per popup.</summary>
public class ItemsDropInfoPopup : BasePopup
{
    public GameObject? itemsPanel;
    public Func<GameObject, ItemDropInfoPanel>? rowTemplate;

    private void OnShow()
    {
        if (itemsPanel == null || rowTemplate == null || itemsPanel.children.Count > 0)
            return;
        if (GiftSystem.Instance.GetProvabilityItemDetail(PlayerLevelManager.Instance.CurrentPlayerLevel) is not { } table)
            return;
        foreach (var row in table.Rows.Where(r => r.Chance > 0))
        {
            var panel = rowTemplate(itemsPanel);
            panel.gameObject.name = row.PackId;
            panel.FillDetails(row.PackId, row.Chance);
        }
    }

    public void OkBtnDelegate() => CloseDelegateWithSound();

    public void CloseDelegateWithSound()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>One drop rate: the pack's picture, name and chance.</summary>
public class ItemDropInfoPanel : BasePanel
{
    public Image? itemImg;
    public Text? itemNameTxt;
    public Text? dropRateTxt;

    public void FillDetails(string packId, float rate)
    {
        if (InventorySystem.Instance.Find(packId) is { } pack)
        {
            if (itemImg != null)
            {
                itemImg.sprite = "images/inventory/" + pack.PackImage;
                itemImg.preserveAspect = true;
            }
            TextPic.Write(itemNameTxt, StoreUi.PackName(pack));
        }
        TextPic.Write(dropRateTxt, string.Format(CultureInfo.InvariantCulture, "{0}%", rate));
    }
}

/// <summary>The store's mystery pack: a handful of packs from the drop tables for gold or for a video, within the
/// day's limits (the server keeps them too); at the day's total it counts down to local midnight.</summary>
public class MysteryPackPanel : BasePanel
{
    public GameObject? packAvailablePanel;
    public GameObject? limitReachedPanel;
    public Text? costTxt;
    public Button? buyBtn;
    public Button? watchBtnObj;
    public Button? infoBtn;
    public CountDownTimer? comeBackTimer;
    public ItemsDropInfoPopup? itemsDropInfoPopup;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    private int m_cost, m_mysteryPackItemsCount, m_maxMysteryPack, m_maxMysteryPackWithAds;
    private Routine? m_videoWait;

    private void OnCreate()
    {
        buyBtn?.onClick.AddListener(BuyBtnDelegate);
        watchBtnObj?.onClick.AddListener(WatchAdBtnDelegate);
        infoBtn?.onClick.AddListener(InfoBtnDelegate);
        // At local midnight the limit's countdown ends and the new day opens the pack again.
        comeBackTimer?.AddListner(UpdatePanel, true);
    }

    // The scene may be built before the tuning table arrives: it is read when the panel shows.
    private void OnShow()
    {
        m_cost = (int)GiftSystem.Tuning("mystery_pack_cost", 0);
        m_mysteryPackItemsCount = (int)GiftSystem.Tuning("mystery_pack_items_count", 0);
        m_maxMysteryPack = (int)GiftSystem.Tuning("max_total_mystery_pack_per_day", 0);
        m_maxMysteryPackWithAds = (int)GiftSystem.Tuning("max_mystery_pack_per_day_with_ads", 0);
        UpdatePanel();
        StartRoutine(FreeGiftTimer.Watch(() => limitReachedPanel?.activeSelf == true, () => MysteryPackDay.Total >= m_maxMysteryPack, UpdatePanel));
    }

    private void OnHide()
    {
        StopAllRoutines();
        m_videoWait = null;
    }

    public override void UpdatePanel()
    {
        if (MysteryPackDay.Total >= m_maxMysteryPack)
        {
            packAvailablePanel?.SetActive(false);
            limitReachedPanel?.SetActive(true);
            comeBackTimer?.SetTime(MysteryPackDay.SecondsToMidnight, StoreUi.Txt("custom_come_back_in_txt"));
            return;
        }
        packAvailablePanel?.SetActive(true);
        limitReachedPanel?.SetActive(false);
        TextPic.Write(costTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_cost));
        if (watchBtnObj == null)
            return;
        if (MysteryPackDay.Videos >= m_maxMysteryPackWithAds)
        {
            watchBtnObj.interactable = false;
            return;
        }
        watchBtnObj.interactable = AdsController.Instance.IsRewardedAdReady;
        if (!watchBtnObj.interactable && gameObject.activeInHierarchy)
        {
            StopRoutine(m_videoWait);
            m_videoWait = StartRoutine(WaitForVideo());
        }
    }

    private IEnumerator WaitForVideo()
    {
        while (!AdsController.Instance.IsRewardedAdReady)
            yield return new WaitForSeconds(1f);
        m_videoWait = null;
        UpdatePanel();
    }

    public void BuyBtnDelegate()
    {
        var currency = MyProfile.Instance.CurrencyBalance;
        if (MysteryPackDay.Total >= m_maxMysteryPack)
            return;
        if (currency.BalanceGold < m_cost)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, m_cost - currency.BalanceGold);
            return;
        }
        Collect(byVideo: false, () => currency.SubtrackGold(m_cost));
    }

    public void WatchAdBtnDelegate()
    {
        if (MysteryPackDay.Videos >= m_maxMysteryPackWithAds || MysteryPackDay.Total >= m_maxMysteryPack)
            return;
        AdsController.Instance.ShowRewardAd("mystery_pack", () => Collect(byVideo: true, null));
    }

    public void InfoBtnDelegate()
    {
        if (itemsDropInfoPopup != null)
            m_menuManager?.ShowPopupInQueue(itemsDropInfoPopup);
    }

    /// <summary>Grants one mystery pack: the day's counts, the packs, the quest's count; the gold is taken after the
    /// request that prices it.</summary>
    private void Collect(bool byVideo, Action? pay)
    {
        if (!GiftSystem.Instance.Grant(byVideo ? GiftRules.MysteryVideo : GiftRules.MysteryGold, m_mysteryPackItemsCount,
                byVideo ? 0 : m_cost, itemsReceivedFeedbackPanel, "mystery_pack_collected", MysteryPackDay.DayNumber))
            return;
        pay?.Invoke();
        MysteryPackDay.Count(byVideo);
        UpdatePanel();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.CollectMysteryGift, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }
}
