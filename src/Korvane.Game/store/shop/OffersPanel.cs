using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using ItemsReceivedFeedbackPanel = Korvane.Game.store.ItemsReceivedFeedbackPanel;

namespace Korvane.Game.store;

/// <summary>
/// The home's offers carousel: page 0 the first available deal's banner (the hot deal), page 1 the second's, then the
/// free gift's page with its countdown and gift button, which opens the collect popup. Pages of missing deals are
/// removed on the first frame; a deal page leads to the store's shop tab. One page shows at a time, turned by the
/// arrows.
/// </summary>
public class OffersPanel : BasePanel
{
    public List<GameObject> pages = [];
    public BaseDealInfoPanel? hotDealBanner;
    public BaseDealInfoPanel? regularDealBanner;
    public CountDownTimer? freeGiftTimer;
    public Text? freeGiftTimerTxt;
    public FreeGiftCollectPopup? freeGiftCollectPopup;
    public Button? prevBtn;
    public Button? nextBtn;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    private int m_freeGiftItemsCount;
    private Color m_freeGiftTimerOriginalColor;
    private int m_page;

    public int Page => m_page;

    private void OnCreate()
    {
        freeGiftTimer?.AddListner(UpdatePanel, true);
        if (freeGiftTimerTxt != null)
            m_freeGiftTimerOriginalColor = freeGiftTimerTxt.color;
    }

    private void OnFirstFrame()
    {
        var deals = DealAndOfferSystem.Instance.DealsAvailableList;
        if (deals.Count < 2)
            RemovePage(1);
        else
            regularDealBanner?.FillDetails(deals[1]);
        if (deals.Count == 0)
            RemovePage(0);
        else
            hotDealBanner?.FillDetails(deals[0]);
        ShowPage(0);
    }

    // The scene may be built before the tuning table arrives: it is read when the panel shows.
    private void OnShow()
    {
        m_freeGiftItemsCount = (int)GiftSystem.Tuning("free_gift_items_count", 0);
        UpdatePanel();
        StartRoutine(FreeGiftTimer.Watch(() => freeGiftTimerTxt?.color == Utility.POSITIVE_COLOR,
            () => GiftSystem.Instance.TimeRemainingForFreeGift <= 0, UpdatePanel));
    }

    private void OnHide() => StopAllRoutines();

    private void RemovePage(int index)
    {
        if (index >= pages.Count)
            return;
        GameObject.Destroy(pages[index]);
        pages.RemoveAt(index);
    }

    public void ShowPage(int index)
    {
        if (pages.Count == 0)
            return;
        m_page = (index % pages.Count + pages.Count) % pages.Count;
        for (int i = 0; i < pages.Count; i++)
            pages[i].SetActive(i == m_page);
        prevBtn?.gameObject.SetActive(pages.Count > 1);
        nextBtn?.gameObject.SetActive(pages.Count > 1);
    }

    public void NextDelegate() => ShowPage(m_page + 1);

    public void PrevDelegate() => ShowPage(m_page - 1);

    public override void UpdatePanel()
    {
        if (freeGiftTimerTxt == null)
            return;
        if (GiftSystem.Instance.TimeRemainingForFreeGift > 0)
        {
            freeGiftTimerTxt.color = m_freeGiftTimerOriginalColor;
            FreeGiftTimer.Show(freeGiftTimer, null);
        }
        else
        {
            freeGiftTimer?.SetTime(0);
            freeGiftTimerTxt.color = Utility.POSITIVE_COLOR;
            TextPic.Write(freeGiftTimerTxt, StoreUi.Txt("collect_free_gift_now_txt"));
        }
    }

    public void GiftDelegate()
    {
        SoundController.Click();
        if (freeGiftCollectPopup == null)
            return;
        freeGiftCollectPopup.OffersPanelObj = this;
        m_menuManager?.ShowPopupInQueue(freeGiftCollectPopup);
    }

    /// <summary>A deal page leads to the store's shop tab.</summary>
    public void DealDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        m_menuManager.ShowScreen(shop, true);
        if (shop.shopToggle != null)
            shop.shopToggle.isOn = true;
    }

    /// <summary>Grants the gift from the home (the popup scheduled its notification when Collect was pressed).</summary>
    public void CollectFreeGift()
    {
        var gifts = GiftSystem.Instance;
        if (gifts.TimeRemainingForFreeGift > 0
            || !gifts.Grant(GiftRules.FreeGift, m_freeGiftItemsCount, 0, itemsReceivedFeedbackPanel, "free_gift_collected"))
            return;
        gifts.CollectFreeGift();
        UpdatePanel();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.CollectFreeGift, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }
}

/// <summary>The home's free-gift popup: the countdown or Collect; the packs come once it has closed.</summary>
public class FreeGiftCollectPopup : BasePopup
{
    public CountDownTimer? timer;
    public GameObject? collectBtnObj;

    private bool m_collectClicked;

    public OffersPanel? OffersPanelObj { get; set; }

    private void OnCreate() => timer?.AddListner(() => FreeGiftTimer.Show(timer, collectBtnObj), true);

    private void OnShow() => FreeGiftTimer.Show(timer, collectBtnObj);

    private void OnHide()
    {
        if (!m_collectClicked)
            return;
        m_collectClicked = false;
        OffersPanelObj?.CollectFreeGift();
    }

    public void CollectBtnDelegate()
    {
        SoundController.Click();
        base.CloseDelegate();
        m_collectClicked = true;
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FreeGiftAvailable, GiftSystem.Instance.FreeGiftDuration, "", 0);
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>A deal's banner, title and extra value, shared by the store's deal rows and the home's carousel: the
/// picture shows once downloaded (and cached); until then, or without one, the deal shows without it.</summary>
public class BaseDealInfoPanel : BasePanel
{
    public Image? dealPanelImg;
    public Text? dealTitleTxt;
    public Text? extraValueTxt;

    private DealInfo? m_dealInfo;
    private bool m_isDealPanelImgLoaded, m_loading;

    public DealInfo? DealInfoObj => m_dealInfo;

    /// <summary>Whether the banner picture is shown.</summary>
    public bool IsDealPanelImgLoaded => m_isDealPanelImgLoaded;

    public void FillDetails(DealInfo deal)
    {
        m_dealInfo = deal;
        TextPic.Write(dealTitleTxt, StoreUi.Shown(deal.DisplayName));
        TextPic.Write(extraValueTxt, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", deal.AdditionalValuePerc));
        UpdatePanel();
    }

    private void OnShow() => UpdatePanel();

    public override void UpdatePanel()
    {
        if (m_isDealPanelImgLoaded || m_loading || dealPanelImg == null || m_dealInfo is not { BannerURL.Length: > 0 } || !gameObject.activeInHierarchy)
            return;
        m_loading = true;
        DealBanners.Load(dealPanelImg, m_dealInfo.BannerURL, shown =>
        {
            m_isDealPanelImgLoaded = shown;
            m_loading = false;
        });
    }
}
