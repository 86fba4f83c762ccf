/*
 * Runs the alerts screen: it turns inbox items and news topics into rows and sends the player on
 * when a row is tapped. Showing the screen calls ToggleDelegate, which for an inbox tab goes
 * through Fetch to a server reply, NotificationSystem.LoadData and then AddNotifications, where
 * RowOf picks template, list and wording; the news tab goes straight to AddNewsAndAnnouncements.
 * Two dictionaries remember the row of each id across showings, so a refresh adds only what is
 * missing. The public scene references have to be assigned before the first showing.
 */
using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.social;

/// <summary>
/// The screen behind the alerts tab: the player's own inbox items, the alliance's feed and the news. Opening an
/// inbox tab fetches what arrived since the last fetch and adds a row per new item; tapping a row marks it read
/// and leads to what it is about. The screen opens on the first tab with something new.
/// </summary>
public class NotificationsScreenManager : BaseScreen
{
    public Toggle? notificationToggle;
    public Toggle? feedToggle;
    public Toggle? newsToggle;
    public GameObject? newFeedIndicator;
    public GameObject? newNewsIndicator;
    public GameObject? notificationList;
    public GameObject? feedList;
    public GameObject? newsList;
    public GameObject? noItemsNotiObj;
    public GameObject? noItemsFeedObj;
    public GameObject? noItemsNewsObj;
    /// <summary>Said in place when a fetch fails.</summary>
    public Text? fetchErrorTxt;
    public Button? unlockRowTemplate;
    public Button? attackRowTemplate;
    public Button? upgradeRowTemplate;
    public Button? rewardRowTemplate;
    public Button? infoRowTemplate;
    public Button? announcementRowTemplate;
    public NewsAndAnnouncementsPopup? newsAndAnnouncementsPopup;
    public store.ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    public const string TitleTxt = "TitleTxt", InfoTxt = "InfoTxt", TimeTxt = "NotificationTimeTxt", GiftIcon = "GiftIcon";

    public static readonly Color readedNotiColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>
    /// Rows of both the notification and the feed list, by item id. An id found here gets no second
    /// row, so an entry has to leave together with its row.
    /// </summary>
    private readonly Dictionary<string, Button> m_notifictaionTransList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> m_newsTransList = new(StringComparer.Ordinal);
    /// <summary>
    /// True means the next showing may change tabs by itself. A caller that wants its own tab kept
    /// sets it to false before the showing; OnHide sets it back, so that lasts for one showing.
    /// </summary>
    private bool m_autoTabActivate = true;

    public IReadOnlyDictionary<string, Button> NotificationRows => m_notifictaionTransList;
    public IReadOnlyDictionary<string, Button> NewsRows => m_newsTransList;

    public bool AutoTabActivateFlag { get => m_autoTabActivate; set => m_autoTabActivate = value; }

    private void OnShow()
    {
        if (m_menuManager?.bottomPanelMgr?.alertToggle is { isOn: false } alerts)
            alerts.SetIsOnWithoutNotify(true);
        newFeedIndicator?.SetActive(MyProfile.Instance.NewAllianceFeed);
        newNewsIndicator?.SetActive(NewsAndAnnouncementsSystem.Instance.IsUnreadNews);
        // Refreshes whichever tab is on now, because a tab switched while the screen was hidden
        // returned early from ToggleDelegate.
        ToggleDelegate(true);
        if (m_autoTabActivate)
            Invoke(nameof(AutoActivateTab), AutoActivateTab, 0f);
    }

    private void OnHide()
    {
        itemsReceivedFeedbackPanel?.Dectivate();
        m_autoTabActivate = true;
    }

    /// <summary>A tab switched on refreshes what it shows: the inbox tabs fetch, the news tab lists the topics.</summary>
    public void ToggleDelegate(bool state)
    {
        // Tabs set while the screen is built or hidden wait for its showing.
        if (!state || !gameObject.activeInHierarchy)
            return;
        var me = MyProfile.Instance;
        if (notificationToggle is { isOn: true })
        {
            // Cleared before Fetch, whose first step refreshes the bottom bar's indicator.
            me.NewNotifications = false;
            Fetch();
        }
        if (feedToggle is { isOn: true })
        {
            me.NewAllianceFeed = false;
            newFeedIndicator?.SetActive(false);
            Fetch();
        }
        // News needs no fetch, as the topics are already held by NewsAndAnnouncementsSystem. Its
        // mark stays as it is here, since topics become read one by one in TapNews.
        if (newsToggle is { isOn: true })
            AddNewsAndAnnouncements();
    }

    private void Fetch()
    {
        m_menuManager?.bottomPanelMgr?.UpdateNotificationsIndicator();
        // With no backend at all nothing would answer: said in place rather than waiting behind the overlay.
        bool reachable = GamePlatform.Backend != null;
        // Also takes away the message of an earlier failure before a new try.
        fetchErrorTxt?.gameObject.SetActive(!reachable);
        if (!reachable)
            return;
        m_menuManager?.connectingOverlay?.ShowConnectingStatus();
        // Both inbox tabs use this one request, which passes the last retrieve time;
        // AddNotifications then sorts the items into the two lists.
        ServerUpdates.GetNotifications(NotificationSystem.Instance.LastRetrieveDT, reply =>
        {
            // The reply can arrive after the screen is gone, and its rows and texts must not be
            // touched then.
            if (isDestroyed)
                return;
            // Hidden before the reply is looked at, so that a failed fetch does not leave the
            // overlay up.
            m_menuManager?.connectingOverlay?.HideConnectingStatus();
            if (reply == null)
            {
                // Said in place; the rows already shown stay, and the next opening tries again.
                fetchErrorTxt?.gameObject.SetActive(true);
                return;
            }
            // The order matters: AddNotifications reads the list that LoadData fills, and the
            // indicator is refreshed once the new items are in.
            NotificationSystem.Instance.LoadData(reply);
            AddNotifications();
            m_menuManager?.bottomPanelMgr?.UpdateNotificationsIndicator();
        });
    }

    /// <summary>Switches to the first tab with something new; a player without alliance loses the feed's rows.</summary>
    public void AutoActivateTab()
    {
        // The checks run in tab order and stop at the first hit: with feed items and unread news
        // but no new notifications, the feed is chosen. Setting isOn, unlike SetIsOnWithoutNotify,
        // lets the change reach ToggleDelegate, which loads the tab.
        var me = MyProfile.Instance;
        if (me.NewNotifications && notificationToggle != null)
            notificationToggle.isOn = true;
        else if (me.NewAllianceFeed && feedToggle != null)
            feedToggle.isOn = true;
        else if (NewsAndAnnouncementsSystem.Instance.IsUnreadNews && newsToggle != null)
            newsToggle.isOn = true;
        if (AllianceManager.Instance.MyAllianceInfo != null)
            return;
        if (feedList != null)
        {
            // Works on a copy, as destroying rows may change the children while they are walked.
            foreach (var row in feedList.children.ToList())
                GameObject.Destroy(row);
        }
        var inbox = NotificationSystem.Instance.NotificationItemList;
        // The copy is needed because removing from the inbox while enumerating it would throw. The
        // row entry goes along with the item; otherwise a later AddNotifications could find the id
        // and use a destroyed row. Removing an id that has no row does nothing.
        foreach (var item in inbox.Where(i => i.NotificationTag == eNotificationTag.Alliance).ToList())
        {
            m_notifictaionTransList.Remove(item.ID);
            inbox.Remove(item);
        }
        noItemsFeedObj?.SetActive(true);
    }

    /// <summary>A row per inbox item of a kind with a row, at the item's place in the list; rows held already only
    /// restart their time.</summary>
    public void AddNotifications()
    {
        var items = NotificationSystem.Instance.NotificationItemList;
        for (int p = 0; p < items.Count; p++)
        {
            var item = items[p];
            if (m_notifictaionTransList.TryGetValue(item.ID, out var held))
            {
                StartTime(held, item);
                continue;
            }
            if (RowOf(item) is not { } kind)
                continue;
            var list = kind.Feed ? feedList : notificationList;
            if (kind.Template == null || list == null)
                continue;
            var row = GameObject.Instantiate(kind.Template, list);
            // Rows of SpOpsUnlocked carry the spops_id as object name, or the item id if that
            // value is missing; the dictionary key stays the item id in both cases.
            row.gameObject.name = item.NotificationType == eNotificationType.SpOpsUnlocked ? item.Value("spops_id") ?? item.ID : item.ID;
            row.gameObject.SetActive(true);
            if (kind.Title.Length > 0)
                TextPic.Write(Find(row, TitleTxt), kind.Title);
            TextPic.Write(Find(row, InfoTxt), kind.Detail);
            StartTime(row, item);
            if (item.IsReaded)
                Grey(row);
            var tapped = item;
            row.onClick.AddListener(() => Tap(tapped, row));
            // The index p counts the whole inbox, while the row sits in one of two lists, so it is
            // capped at the last child. With p = 5 and 3 children including the new row, the index
            // becomes 2; an item at p = 0 goes to the top. The new row is already a child, so the
            // cap is at least 0.
            row.gameObject.SetSiblingIndex(Math.Min(p, list.childCount - 1));
            m_notifictaionTransList[item.ID] = row;
        }
        noItemsNotiObj?.SetActive(notificationList is not { childCount: > 0 });
        noItemsFeedObj?.SetActive(feedList is not { childCount: > 0 });
    }

    private static void StartTime(Button row, NotificationItemInfo item)
    {
        if (row.gameObject.Find(TimeTxt)?.GetComponent<CountUpTimer>() is not { } timer)
            return;
        // Whole seconds since the item's time, rounded down: 25,000,000 ticks at 10,000,000 a
        // second give 2. A time ahead of the local clock would come out negative and is taken as
        // 0.
        long seconds = Math.Max(0, (MyProfile.Clock.UtcNow.Ticks - item.TimeTick) / TimeSpan.TicksPerSecond);
        timer.SetTime(seconds, LangaugesTextManager.Instance.GetTextById("custom_log_time_txt"));
    }

    private static Text? Find(Button row, string name) => row.gameObject.Find(name)?.GetComponent<Text>();

    private static void Grey(Button row)
    {
        foreach (var name in new[] { TitleTxt, InfoTxt, TimeTxt })
        {
            if (Find(row, name) is { } text)
                text.color = readedNotiColor;
        }
    }

    /// <summary>The row of an inbox item's kind: its template, whether it is the feed's, its title and detail.</summary>
    private sealed record Row(Button? Template, bool Feed, string Title, string Detail);

    /// <summary>
    /// Decides per kind which template and list a row uses and builds its wording from the item's
    /// values. Null means the kind has no row. An empty title goes with the attack and info
    /// templates.
    /// </summary>
    private Row? RowOf(NotificationItemInfo item)
    {
        var lang = LangaugesTextManager.Instance;
        // Accepts null because several lookups below end in ?.ID, which is null when the mission,
        // captain or other target is not known.
        string T(string? id) => lang.GetTextById(id);
        // Names and codes go in as arguments, not as part of the format, so braces in a player's
        // name are not read as placeholders.
        string F(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(id), args);
        var me = MyProfile.Instance;
        switch (item.NotificationType)
        {
            case eNotificationType.UnitUnlocked:
            case eNotificationType.UnitUpgradeCompleted:
            {
                string unitId = item.Value("unit_id") ?? "";
                // A unit that is not in the list, or no unit manager at all, gives false, so the
                // text falls back to the wording for ordinary units.
                bool defense = me.UnitMgrObj?.AllUnitList.TryGetValue(unitId, out var unit) == true && unit!.UnitCommandType == eUnitCommandType.Defense;
                return item.NotificationType == eNotificationType.UnitUnlocked
                    ? new Row(unlockRowTemplate, false, T(defense ? "defense_unlocked_txt" : "unit_unlocked_txt"),
                        F(defense ? "cust_defense_unlocked_detail_txt" : "cust_unit_unlocked_detail_txt", T(unitId)))
                    : new Row(upgradeRowTemplate, false, T(defense ? "defense_upgrade_completed_txt" : "unit_upgrade_completed_txt"),
                        F(defense ? "cust_defense_upgrade_completed_detail_txt" : "cust_unit_upgrade_completed_detail_txt", T(unitId), item.Value("level")));
            }
            case eNotificationType.MissionUnlocked:
                return new Row(unlockRowTemplate, false, T("mission_unlocked_txt"),
                    F("cust_mission_unlocked_detail_txt", T(MissionSystemManager.Instance.GetMission(item.Value("mission_id") ?? "")?.ID)));
            case eNotificationType.SubMissionUnlocked:
                return new Row(unlockRowTemplate, false, T("submission_unlocked_txt"),
                    F("cust_submission_unlocked_detail_txt", T(MissionSystemManager.Instance.GetSubMission(item.Value("submission_id") ?? "")?.ID)));
            case eNotificationType.SpOpsUnlocked:
                return new Row(unlockRowTemplate, false, T("sp_ops_unlocked_txt"),
                    F("cust_sp_ops_unlocked_detail_txt", T(SpOpsManager.Instance.SpOpsList.FirstOrDefault(s => s.ID == item.Value("spops_id"))?.ID)));
            case eNotificationType.CaptainUnlocked:
                return new Row(unlockRowTemplate, false, T("captain_unlocked_txt"),
                    F("cust_captain_unlocked_detail_txt", T(me.CaptainsMgrObj?.CaptainsList.FirstOrDefault(c => c.CaptainID == item.Value("captain_id"))?.CaptainID)));
            case eNotificationType.MercenaryUnlocked:
                return new Row(unlockRowTemplate, false, T("merc_unlocked_txt"),
                    F("cust_merc_unlocked_detail_txt", T(me.MercenariesMgrObj?.MercenariesList.FirstOrDefault(m => m.MercenaryID == item.Value("mercenary_id"))?.MercenaryID)));
            case eNotificationType.Attack:
                // Only the exact result LOST reads as a defeat; another value or none gives the
                // won sentence. The two translated sentences are joined by a space.
                return new Row(attackRowTemplate, false, "", F("cust_you_defend_battle_log_txt", Name(item.Value("opponentName"))) + " "
                    + T(item.Value("result") == "LOST" ? "you_lost_battle_log_txt" : "you_won_battle_log_txt"));
            case eNotificationType.DailyRewardAvailable:
                return new Row(rewardRowTemplate, false, T("daily_reward_available_txt"), T("daily_reward_available_detail_txt"));
            case eNotificationType.ReferralRewardAvailable:
                return new Row(rewardRowTemplate, false, T("referral_reward_available_txt"), T("referral_reward_available_detail_txt"));
            case eNotificationType.AllianceUpdate:
                string? update = item.Value("updateType") switch
                {
                    "AllianceName" => "custom_alliance_name_update_feed_txt",
                    "AllianceLogo" => "custom_alliance_logo_update_feed_txt",
                    "AllianceNote" => "custom_alliance_board_update_feed_txt",
                    _ => null,
                };
                return new Row(infoRowTemplate, true, "", update == null ? "" : F(update, Name(item.Value("leaderName"))));
            case eNotificationType.MemberAttacked:
                // The argument order fixes the placeholders in the translations: 0 is the
                // opponent, 1 the alliance code, 2 the level and 3 the member.
                return new Row(attackRowTemplate, true, "", F("custom_alliance_member_attack_feed_txt", Name(item.Value("opponentName")),
                    Code(item.Value("allianceCode")), item.Value("playerLevel"), Name(item.Value("memberName"))));
            case eNotificationType.MemberLevelUp:
                return new Row(infoRowTemplate, true, "", F("custom_alliance_member_levelup_feed_txt", Name(item.Value("memberName")), item.Value("playerLevel")));
            case eNotificationType.AllianceRequestAccepted:
                // The answer to a join request and the kick notice go to the player's own list,
                // which AutoActivateTab leaves standing when it clears the feed for a player
                // without alliance.
                return new Row(infoRowTemplate, false, "", T("join_request_accepted_txt"));
            case eNotificationType.KickedFromAlliance:
                return new Row(infoRowTemplate, false, "", T("kicked_from_alliance_txt"));
            default:
                return null;
        }
    }

    private static bool RightToLeft => LangaugesTextManager.Instance.SelectedLanguage is "Arabic" or "Persian";

    /// <summary>Another player's name in a sentence: coloured, bare in right-to-left languages; nothing in it is markup.</summary>
    private static string Name(string? name)
    {
        // Escaped first and coloured after; the other way round the colour tag would be escaped
        // too. A null name becomes an empty one.
        string safe = Korvane.Engine.Text.RichText.Escape(name ?? "");
        return RightToLeft ? safe : "<color=lightblue>" + safe + "</color>";
    }

    private static string Code(string? code)
    {
        // Without a code nothing is written, so no empty brackets appear. AB12 becomes (AB12) in
        // colour, or plain AB12 without brackets in Arabic and Persian.
        if (string.IsNullOrEmpty(code))
            return "";
        string safe = Korvane.Engine.Text.RichText.Escape(code);
        return RightToLeft ? safe : "<color=lightblue>(" + safe + ")</color>";
    }

    /// <summary>A row tapped: the item is read (the server is told) and the game goes where the item points.</summary>
    private void Tap(NotificationItemInfo item, Button row)
    {
        SoundController.Click();
        item.IsReaded = true;
        Grey(row);
        // The item is read and greyed by now, so a tap counts even if there is no menu to navigate
        // with.
        if (m_menuManager is not { } menu)
            return;
        var list = menu.screenList;
        var me = MyProfile.Instance;
        // Kinds without a case here, such as KickedFromAlliance, are only marked read.
        switch (item.NotificationType)
        {
            case eNotificationType.UnitUnlocked:
            case eNotificationType.UnitUpgradeCompleted:
                string unitId = item.Value("unit_id") ?? "";
                if (me.UnitMgrObj?.AllUnitList.TryGetValue(unitId, out var unit) != true)
                    return;
                // A defense unit goes to the properties screen on its defense tab; if that screen
                // is absent it takes the units branch like the rest.
                if (unit!.UnitCommandType == eUnitCommandType.Defense && list.propertiesScr is { } properties)
                {
                    menu.ShowScreen(properties, true);
                    if (properties.defenseToggleBtn != null)
                        properties.defenseToggleBtn.isOn = true;
                }
                else if (list.unitsScr is { } units)
                {
                    menu.ShowScreen(units, true);
                    units.ScrollToId = unitId;
                    units.ActivatePanel(unit.UnitCommandType);
                }
                break;
            case eNotificationType.MissionUnlocked:
            case eNotificationType.SubMissionUnlocked:
                Show(list.missionScr);
                break;
            case eNotificationType.SpOpsUnlocked:
                Show(list.spOpsScr);
                break;
            // For captains, mercenaries and attacks the guard needs the target screen; if it is
            // null no case matches and the tap ends there. Captains and mercenaries get their
            // scroll target ahead of Show, so that it is known when the screen appears.
            case eNotificationType.CaptainUnlocked when list.captainsScr is { } captains:
                if (captains.captainsListingPanel != null)
                    captains.captainsListingPanel.ScrollToCaptainId = item.Value("captain_id") ?? "";
                Show(captains);
                break;
            case eNotificationType.MercenaryUnlocked when list.mercenariesScr is { } mercenaries:
                if (mercenaries.mercenariesListingPanel != null)
                    mercenaries.mercenariesListingPanel.ScrollToMercId = item.Value("mercenary_id") ?? "";
                Show(mercenaries);
                break;
            case eNotificationType.Attack when list.battleGroundScr is { } ground:
                Show(ground);
                if (ground.battleLogToggle != null)
                    ground.battleLogToggle.isOn = true;
                break;
            case eNotificationType.DailyRewardAvailable:
                Show(list.rewardsScr);
                break;
            case eNotificationType.ReferralRewardAvailable:
                Show(list.menuScrMgr?.referralsScr);
                break;
            case eNotificationType.AllianceUpdate:
            case eNotificationType.AllianceRequestAccepted:
                if (AllianceManager.Instance.MyAllianceInfo != null)
                    Show(list.myAllianceScr);
                break;
            case eNotificationType.MemberAttacked:
                ContextMenu(item.Value("opponentId"), item.Value("opponentName"));
                break;
            case eNotificationType.MemberLevelUp:
                if (item.Value("memberId") is { Length: > 0 } member)
                    ContextMenu(member, item.Value("memberName"));
                break;
        }
    }

    private void Show(BaseScreen? screen)
    {
        if (screen != null)
            m_menuManager?.ShowScreen(screen, true);
    }

    private void ContextMenu(string? playerId, string? name)
    {
        if (string.IsNullOrEmpty(playerId) || m_menuManager?.popupList.profileContextPopup is not { } popup)
            return;
        popup.AddListner(null);
        // The two flags are joined with a bitwise or, so the menu offers both viewing the profile
        // and writing a message. The popup is set up completely before it is queued.
        popup.ShowOptions = (int)(ProfileContextPopup.eProfileContextOption.ViewProfile | ProfileContextPopup.eProfileContextOption.Message);
        popup.ContextMenuItemObj = new PlayerBasicInfo(playerId, name ?? "", "profile_picture");
        m_menuManager.ShowPopupInQueue(popup);
    }

    // ---------------------------------------------------------------- news

    /// <summary>A row per news topic (one per id), greyed once read, with the gift mark while its gift waits.</summary>
    public void AddNewsAndAnnouncements()
    {
        foreach (var topic in NewsAndAnnouncementsSystem.Instance.TopicList)
        {
            // A held row has only its gift mark renewed; title, preview, expiry and colour stay as
            // they were. CollectRewards relies on this to update the mark.
            if (m_newsTransList.TryGetValue(topic.TopicID, out var held))
            {
                held.gameObject.Find(GiftIcon)?.SetActive(topic.HasGiftToCollect);
                continue;
            }
            if (announcementRowTemplate == null || newsList == null)
                continue;
            var row = GameObject.Instantiate(announcementRowTemplate, newsList);
            row.gameObject.name = topic.TopicID;
            row.gameObject.SetActive(true);
            TextPic.Write(Find(row, TitleTxt), topic.TopicTitle);
            // The first paragraph serves as the preview, whatever stands before it in the topic; a
            // topic without one keeps the template's empty detail.
            if (topic.ItemList.FirstOrDefault(i => i.Category == eNewsAndAnnouncementsItemCategory.paragraph) is { } first)
                TextPic.Write(Find(row, InfoTxt), first.ItemValue);
            row.gameObject.Find(GiftIcon)?.SetActive(topic.HasGiftToCollect);
            TextPic.Write(Find(row, TimeTxt), topic.ExpiryText());
            if (topic.IsReaded)
                Grey(row);
            var tapped = topic;
            row.onClick.AddListener(() => TapNews(tapped, row));
            m_newsTransList[topic.TopicID] = row;
        }
        noItemsNewsObj?.SetActive(m_newsTransList.Count == 0);
    }

    private void TapNews(NewsAndAnnouncementsTopic topic, Button row)
    {
        SoundController.Click();
        topic.IsReaded = true;
        Grey(row);
        if (newsAndAnnouncementsPopup == null)
            return;
        newsAndAnnouncementsPopup.NewsAndAnnouncementsTopicObj = topic;
        m_menuManager?.ShowPopupInQueue(newsAndAnnouncementsPopup);
        m_menuManager?.bottomPanelMgr?.UpdateNotificationsIndicator();
        // Asked again rather than simply switched off, because other topics may still be unread.
        newNewsIndicator?.SetActive(NewsAndAnnouncementsSystem.Instance.IsUnreadNews);
    }

    /// <summary>Pays a collected topic's gift: the packs join the player's items (the server adds them once) and the
    /// received-items overlay lists them.</summary>
    public void CollectRewards(NewsAndAnnouncementsTopic obj)
    {
        ServerUpdates.CollectNewsGift(obj.TopicID);
        itemsReceivedFeedbackPanel?.Show(0, 0, null);
        // Two packs of one kind give two parameters of one name.
        var earned = new List<KeyValuePair<string, System.Text.Json.Nodes.JsonNode?>>();
        foreach (var pack in obj.RewardList)
        {
            // A pack that is not in the inventory list is left out of the stock, the overlay and
            // the analytics alike.
            if (InventorySystem.Instance.InventoryList.FirstOrDefault(i => i.PackId == pack.RewardPackId) is not { } item)
                continue;
            item.AddQuantity(pack.RewardQuantity);
            itemsReceivedFeedbackPanel?.AddItem(pack.RewardPackId, pack.RewardQuantity);
            // Logs contents, not packs: 3 packs of 50 are logged as 150, and an item type named
            // Cash would give the name cash_earned. The cast comes before the multiplication, so
            // the product is computed as a long.
            earned.Add(new(item.ItemType.ToString().ToLowerInvariant() + "_earned", (long)item.ContentQuantity * pack.RewardQuantity));
        }
        // Run after the gift is paid so that the held row reads HasGiftToCollect again.
        AddNewsAndAnnouncements();
        CustomAnalyticsEvent.LogEvent("news_reward_collected", earned, true);
    }
}
