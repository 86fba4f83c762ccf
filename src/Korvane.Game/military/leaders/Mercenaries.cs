/*
 * Shows the player's mercenaries as cards and sells contracts for them through one shared popup.
 * The listing panel builds a card per mercenary and gives it the MercenaryInfo. Pressing a card
 * hands that same object, and the card itself, to the popup, which takes payment, starts the
 * contract and calls back to refresh the card. Card and popup each hold a MercenaryView, so both
 * derive lock, price and contract state by the same rules. The view needs Info and maxContractTime
 * set before it can draw a hired mercenary correctly.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The mercenaries screen: the list of mercenary cards.</summary>
public sealed class MercenariesScreenManager : BaseScreen
{
    public MercenariesListingPanel? mercenariesListingPanel;

    private void OnShow() => m_menuManager?.ftueMgr?.TriggerFTUE(261);
}

/// <summary>The list of the player's mercenaries, one card each, built on its first showing and refreshed after.</summary>
public sealed class MercenariesListingPanel : BasePanel
{
    public GameObject? listingPanel;
    public GameObject? mercenaryPanelTemplate;
    public MercenaryPopup? mercenaryPopup;

    /// <summary>
    /// Cards by mercenary ID. An empty dictionary also means "not built yet", so OnShow tries to
    /// build again at the next showing if no mercenaries were listed.
    /// </summary>
    private readonly Dictionary<string, MercenaryPanel> m_mercPanelList = [];
    /// <summary>
    /// The card to scroll to, held as an empty string when there is none. Set it before the panel
    /// shows; OnHide clears it, so a request lasts for one showing.
    /// </summary>
    private string m_scrollToMercId = "";
    /// <summary>
    /// The source returned when the screen sound starts, kept so that OnHide can stop that same
    /// sound.
    /// </summary>
    private AudioSource? m_scrAudioSource;

    public string ScrollToMercId { get => m_scrollToMercId; set => m_scrollToMercId = value ?? ""; }
    public IReadOnlyDictionary<string, MercenaryPanel> MercPanels => m_mercPanelList;

    private void OnShow()
    {
        // Starts before the checks below, so the sound plays even when there is nothing to list.
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.MercScrActive);
        if (MyProfile.Instance.MercenariesMgrObj is not { } mercs || listingPanel == null || mercenaryPanelTemplate == null)
            return;
        if (m_mercPanelList.Count == 0)
        {
            foreach (var merc in mercs.MercenariesList)
            {
                var card = GameObject.Instantiate(mercenaryPanelTemplate, listingPanel).GetComponent<MercenaryPanel>()!;
                card.gameObject.name = merc.MercenaryID + "Panel";
                card.gameObject.SetActive(true);
                card.FillDetails(merc, this);
                m_mercPanelList[merc.MercenaryID] = card;
            }
        }
        else
        {
            // Later showings keep the existing cards and refresh them, since contract time, price
            // and player level may have changed while the panel was hidden.
            foreach (var card in m_mercPanelList.Values)
                card.UpdatePanel();
        }
        // Requested after the cards exist, because SnapToMerc looks its target up in the
        // dictionary.
        Invoke(nameof(SnapToMerc), SnapToMerc, 0f);
    }

    private void OnHide()
    {
        m_scrollToMercId = "";
        m_scrAudioSource?.Stop();
        m_scrAudioSource = null;
    }

    private void SnapToMerc()
    {
        // An ID with no card is ignored and the list stays where it is.
        if (m_scrollToMercId.Length > 0 && m_mercPanelList.TryGetValue(m_scrollToMercId, out var card))
            card.GetComponent<MakeMeVisibleInScroll>()?.SnapMe();
    }
}

/// <summary>What the mercenary card and the hire popup both show: bonus, price, inflation, contract time and the
/// locked, available, hired or at-the-ceiling state.</summary>
public sealed class MercenaryView : Component
{
    public Text? mercNameTxt;
    public Text? influencingDetailTxt;
    public Text? costTxt;
    public Text? inflationRateTxt;
    public Text? contractTimeTxt;
    public Text? unlockTxt;
    public GameObject? hirePanel;
    public GameObject? extendPanel;
    public GameObject? unlockPanel;
    public GameObject? extendBtnObj;
    public GameObject? maxTimeObj;
    public CountDownTimer? contractRemaining;

    /// <summary>
    /// Longest total contract time, in seconds. The card and the popup each copy it from config
    /// into their own view in OnCreate, and AtCeiling compares against it.
    /// </summary>
    public long maxContractTime;

    /// <summary>The mercenary shown, set by the card or popup that holds this view.</summary>
    public MercenaryInfo? Info { get; set; }

    /// <summary>
    /// Reads a number of seconds from config and drops any fraction, so 90.7 becomes 90. A missing
    /// key gives 0 instead of a failed lookup.
    /// </summary>
    public static long ConfigSeconds(string key) =>
        GameConfigDataManager.Instance.ConfigDataList.ContainsKey(key) ? (long)GameConfigDataManager.Instance.GetFloat(key) : 0;

    public void Texts(MercenaryInfo merc)
    {
        // Invariant culture keeps the decimal point a dot whatever the device's language, so 12.5
        // never turns into 12,5.
        TextPic.Write(influencingDetailTxt, LeaderUi.Format("cust_influencing_detail_txt",
            merc.InfluencingPercentage.ToString(System.Globalization.CultureInfo.InvariantCulture),
            LeaderUi.StatText(merc.InfluencingFactor.InflueningStat), LeaderUi.UnitTypeText(merc.InfluencingFactor.InfluencingUnitType)));
        Cost(merc);
        // A rate of 0 or less writes an empty text, which also clears the rate left by the
        // mercenary shown before in the shared popup.
        TextPic.Write(inflationRateTxt, merc.InflationPercentage > 0
            ? LeaderUi.Format("cust_inflation_rate_txt", merc.InflationPercentage.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "");
    }

    /// <summary>
    /// Separate from Texts so that a card refresh can rewrite the price alone. Any currency type
    /// other than gold gets the cash mark.
    /// </summary>
    public void Cost(MercenaryInfo merc) =>
        TextPic.Write(costTxt, (merc.CostType == eCurrencyType.Gold ? "#GOLD " : "#CASH ") + LeaderUi.Number(merc.HireCost));

    /// <summary>True when the player's level is below the mercenary's: only the lock shows.</summary>
    public bool Locked(MercenaryInfo merc)
    {
        // Reaching the level exactly unlocks: level 5 against UnlockLevel 5 returns false. That
        // path changes nothing on screen, so callers follow a false result with StateView, which
        // hides the lock and brings the price back.
        if (PlayerLevelManager.Instance.CurrentPlayerLevel >= merc.UnlockLevel)
            return false;
        LeaderUi.Show(unlockPanel, true);
        foreach (var go in new[] { hirePanel, extendPanel })
            LeaderUi.Show(go, false);
        LeaderUi.Show(costTxt, false);
        LeaderUi.Show(inflationRateTxt, false);
        LeaderUi.Show(contractRemaining, false);
        TextPic.Write(contractTimeTxt, "");
        TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", merc.UnlockLevel));
        return true;
    }

    /// <summary>
    /// Draws the hired or not-hired state of an unlocked mercenary. It switches on everything
    /// Locked may have switched off, so it works whichever state the view showed before.
    /// </summary>
    public void StateView(MercenaryInfo merc)
    {
        LeaderUi.Show(contractTimeTxt, true);
        TextPic.Write(contractTimeTxt, LeaderUi.Format("cust_contract_time", Utility.FormatTime(merc.ContractTime)));
        LeaderUi.Show(unlockPanel, false);
        LeaderUi.Show(costTxt, true);
        LeaderUi.Show(inflationRateTxt, true);
        if (!merc.IsHired)
        {
            LeaderUi.Show(contractRemaining, false);
            LeaderUi.Show(extendPanel, false);
            LeaderUi.Show(hirePanel, true);
            return;
        }
        LeaderUi.Show(hirePanel, false);
        LeaderUi.Show(extendPanel, true);
        LeaderUi.Show(contractRemaining, true);
        long left = merc.TimeRemaining;
        if (contractRemaining != null)
        {
            contractRemaining.AddListner(ContractEnd, true);
            contractRemaining.SetTime(left, LeaderUi.Text("custom_hire_for_time_txt"));
        }
        bool atCeiling = AtCeiling(merc);
        LeaderUi.Show(maxTimeObj, atCeiling);
        LeaderUi.Show(extendBtnObj, !atCeiling);
        // Has to come after the price and rate were shown above: at the ceiling no extension is
        // sold, so neither applies.
        if (atCeiling)
        {
            LeaderUi.Show(costTxt, false);
            LeaderUi.Show(inflationRateTxt, false);
        }
    }

    /// <summary>Whether another contract would leave the hired mercenary more time than the longest contract allowed.</summary>
    public bool AtCeiling(MercenaryInfo merc) =>
        merc.IsHired && !Korvane.Rules.Content.MercenaryRules.WithinCeiling(merc.ContractTime, merc.TimeRemaining, maxContractTime);

    /// <summary>The countdown reached 0: once the tick has ended the contract, the hire part returns.</summary>
    public void ContractEnd()
    {
        // Checks the mercenary itself, not just the timer: while it still counts as hired, or with
        // no Info set, the view is left alone. Info is read when the countdown ends, so it is
        // whichever mercenary the view holds then.
        if (Info is { IsHired: false })
        {
            LeaderUi.Show(hirePanel, true);
            LeaderUi.Show(extendPanel, false);
        }
    }
}

/// <summary>One mercenary's card.</summary>
public sealed class MercenaryPanel : BasePanel
{
    public const string ListingFolder = "images/mercenaries/listing/";

    public MercenaryView? view;

    public Image? panelImg;
    public Image? headerImg;
    public Image? mercBGImg;
    public Image? mercImg;

    private MercenariesListingPanel? m_mercenariesListingPanel;

    public MercenaryInfo? MercenaryInfoObj => view!.Info;

    private void OnCreate()
    {
        // StateView reads this limit through AtCeiling, so it must be in place before a hired
        // mercenary is drawn.
        view!.maxContractTime = MercenaryView.ConfigSeconds("merc_max_contract_time");
        LeaderUi.Wire(gameObject, "hirePanel/HireBtn", HireDelegate);
        LeaderUi.Wire(gameObject, "extendPanel/ExtendBtn", HireDelegate);
        LeaderUi.Wire(gameObject, "unlockPanel/GotoBtn", GotoBtnDelegate);
        LeaderUi.WireSelf(gameObject, InfoBtmDelegate);
    }

    public void FillDetails(MercenaryInfo merc, MercenariesListingPanel list)
    {
        view!.Info = merc;
        m_mercenariesListingPanel = list;
        TextPic.Write(view!.mercNameTxt, LeaderUi.Text(merc.MercenaryID));
        LeaderUi.Picture(mercImg, ListingFolder + merc.ImageName);
        view!.Texts(merc);
        if (!view!.Locked(merc))
            view!.StateView(merc);
    }

    /// <summary>
    /// Rewrites only what can change after FillDetails: price and contract state. A card still
    /// below its unlock level returns early and keeps its lock; once the level is reached,
    /// StateView replaces the lock.
    /// </summary>
    public override void UpdatePanel()
    {
        if (view!.Info is not { } merc || PlayerLevelManager.Instance.CurrentPlayerLevel < merc.UnlockLevel)
            return;
        view!.Cost(merc);
        view!.StateView(merc);
    }

    /// <summary>
    /// Sells nothing itself; it opens the popup where the player confirms. Info and the card are
    /// set before queuing because the popup's OnShow draws from Info and a hire refreshes the card
    /// through BasePanelObj.
    /// </summary>
    public void HireDelegate()
    {
        SoundController.Click();
        if (m_mercenariesListingPanel?.mercenaryPopup is not { } popup || view!.Info == null)
            return;
        popup.MercenaryInfoObj = view!.Info;
        popup.BasePanelObj = this;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    public void InfoBtmDelegate() => HireDelegate();

    public void GotoBtnDelegate()
    {
        SoundController.Click();
        UnlockRoute.ToLevel(m_menuManager);
    }
}

/// <summary>The hire popup, one object for every mercenary: pays the price, contracts, rebuilds the bonuses and
/// schedules the contract's two notifications.</summary>
public sealed class MercenaryPopup : BasePopup
{
    public const string PopupFolder = "images/mercenaries/popup/";

    public Image? mercImage;
    public MercenaryView? view;

    /// <summary>
    /// The card that opened the popup, refreshed after a successful hire.
    /// </summary>
    private BasePanel? m_basePanel;
    /// <summary>
    /// How many seconds before the contract's end the warning notification should arrive.
    /// </summary>
    private long m_mercAboutToExpireNotiOffsetTime;

    public MercenaryInfo? MercenaryInfoObj { get => view!.Info; set => view!.Info = value; }
    public BasePanel? BasePanelObj { get => m_basePanel; set => m_basePanel = value; }

    private void OnCreate()
    {
        view!.maxContractTime = MercenaryView.ConfigSeconds("merc_max_contract_time");
        m_mercAboutToExpireNotiOffsetTime = MercenaryView.ConfigSeconds("merc_about_to_expire_noti_offset_time");
    }

    private void OnShow()
    {
        if (view!.Info is not { } merc)
            return;
        LeaderUi.Picture(mercImage, PopupFolder + merc.ImageName);
        TextPic.Write(view!.mercNameTxt, LeaderUi.Text(merc.MercenaryID));
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (view!.Info is not { } merc)
            return;
        view!.Texts(merc);
        if (!view!.Locked(merc))
            view!.StateView(merc);
    }

    /// <summary>
    /// Checks level, then ceiling, then balance before anything is spent, so each early return
    /// leaves the currency untouched.
    /// </summary>
    public void HireDelegate()
    {
        SoundController.Click();
        if (view!.Info is not { } merc || PlayerLevelManager.Instance.CurrentPlayerLevel < merc.UnlockLevel)
            return;
        // A contract that would pass the longest allowed is not sold: the view shows the ceiling instead.
        if (view!.AtCeiling(merc))
        {
            UpdateInfo();
            return;
        }
        var currency = MyProfile.Instance.CurrencyBalance;
        long price = merc.HireCost;
        bool gold = merc.CostType == eCurrencyType.Gold;
        long balance = gold ? currency.BalanceGold : currency.BalanceCash;
        if (balance < price)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = gold ? NotEnoughResourcePopup.eResourceType.Gold : NotEnoughResourcePopup.eResourceType.Cash;
                // Asks only for the missing part: a price of 500 with a balance of 300 requests
                // 200. A balance equal to the price never gets here.
                shortage.Quantity = price - balance;
                // Only a cash shortage carries a retry; after a gold shortage the player has to
                // press hire again.
                shortage.AddListner(gold ? null : HireUsingCash);
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            CloseDelegate();
            return;
        }
        if (gold)
        {
            currency.SubtrackGold(price);
            HireEffects(merc, price, "gold_spent");
            CloseDelegate();
        }
        else
        {
            HireUsingCash();
        }
    }

    /// <summary>The cash hire, also the retry after the missing cash was bought: it logs as the direct hire does.</summary>
    public void HireUsingCash()
    {
        if (view!.Info is not { } merc)
            return;
        long price = merc.HireCost;
        var currency = MyProfile.Instance.CurrencyBalance;
        // Checked again because this can run later, as the shortage popup's listener, when balance
        // and remaining contract time may differ from those at the first press.
        if (currency.BalanceCash < price || view!.AtCeiling(merc))
            return;
        currency.SubtrackCash(price);
        HireEffects(merc, price, "cash_spent");
        // The cash path redraws the popup with the new contract time, while the gold path closes
        // it.
        UpdateInfo();
    }

    /// <summary>
    /// Everything that follows a paid hire or extension; the caller must have subtracted the price
    /// already. The price is passed in as read before the contract began, so the log records the
    /// amount paid.
    /// </summary>
    private void HireEffects(MercenaryInfo merc, long price, string spentKey)
    {
        // Comes first: the bonuses, the card and the remaining time read below all depend on the
        // new contract.
        merc.Contract();
        BonusSources.Changed(MyProfile.Instance);
        m_basePanel?.UpdatePanel();
        long left = merc.TimeRemaining;
        string name = LeaderUi.Text(merc.MercenaryID);
        // One id per mercenary, taken from its list position: index 4 gives 34. Both notifications
        // share it and are told apart by their type.
        int id = merc.IndexOfList + 30;
        // With 7200 seconds left and an offset of 3600, the warning comes in 3600 seconds. With
        // 3600 left the result is 0, so the warning under this id is cancelled instead.
        long warning = left - m_mercAboutToExpireNotiOffsetTime;
        // A warning that would come at once, or in the past, is not worth sending.
        if (warning > 0)
            CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.MercAboutToExpire, warning, name, id);
        else
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.MercAboutToExpire, id);
        // One second past the end, so the message does not arrive before the contract has run out.
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.MercExpired, left + 1, name, id);
        CustomAnalyticsEvent.LogEvent("mercenary_hired", new JsonObject { ["mercenary_id"] = merc.MercenaryID, [spentKey] = price }, true);
        // Quest progress is given the contract's length, not a count of one hire.
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.HireMercenary, merc.ContractTime, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    public void GotoBtnDelegate()
    {
        SoundController.Click();
        // Taken before closing, so the route to the level does not depend on the popup's field
        // after CloseDelegate.
        var menu = m_menuManager;
        CloseDelegate();
        UnlockRoute.ToLevel(menu);
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
