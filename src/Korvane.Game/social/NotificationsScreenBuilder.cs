/*
 * Builds the node trees of the alerts screen and the news popup in code and stores the nodes
 * needed at run time in the public fields of NotificationsScreenManager and
 * NewsAndAnnouncementsPopup. Build makes the card, then the three list panels, then the tabs,
 * since each tab is handed the panel it belongs to. Row makes hidden templates that the manager
 * later copies once per item, and the child names it takes from the manager's constants are how
 * the copies' texts are found again. The popup is built last and keeps a reference to the screen.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.store;

namespace Korvane.Game.social;

/// <summary>Builds the alerts screen (the notifications, alliance feed and news tabs with their rows) and the news
/// popup.</summary>
public static class NotificationsScreenBuilder
{
    public const string Name = "notifications_title";
    public const string NotificationsTab = "NotificationsTab", FeedTab = "FeedTab", NewsTab = "NewsTab";
    public const string NotificationList = "NotificationList", FeedList = "FeedList", NewsList = "NewsList";
    public const string CollectBtn = "CollectBtn";
    public const float RowHeight = 190, ListTop = 150;

    public static NotificationsScreenManager Build(GameObject screens, GameObject popups)
    {
        var screen = Kit.Screen<NotificationsScreenManager>(screens, Name, out var card);
        var strip = Kit.TabStrip(card, "Tabs", Theme.CardPadding, Theme.CardPadding);
        screen.notificationList = Panel(card, NotificationList, "no_notifications_txt", out var notiPanel, out var noNoti);
        screen.feedList = Panel(card, FeedList, "no_alliance_feed_txt", out var feedPanel, out var noFeed);
        screen.newsList = Panel(card, NewsList, "no_news_txt", out var newsPanel, out var noNews);
        screen.noItemsNotiObj = noNoti;
        screen.noItemsFeedObj = noFeed;
        screen.noItemsNewsObj = noNews;
        // All three tabs share ToggleDelegate, which looks at the toggles themselves to find the
        // one that is on, so the toggles have to be stored in the screen's fields.
        screen.notificationToggle = Kit.Tab(strip, NotificationsTab, "notifications_tab_txt", 0, notiPanel, screen.ToggleDelegate, 300, 320, 34, 24);
        screen.feedToggle = Kit.Tab(strip, FeedTab, "alliance_feed_tab_txt", 1, feedPanel, screen.ToggleDelegate, 300, 320, 34, 24);
        screen.newsToggle = Kit.Tab(strip, NewsTab, "news_tab_txt", 2, newsPanel, screen.ToggleDelegate, 300, 320, 34, 24);
        // The first tab is on from the start; its fetch waits for the screen's showing.
        screen.notificationToggle.SetIsOnWithoutNotify(true);
        // The first tab was set without notifying, so the other two panels are hidden by hand to
        // match it.
        feedPanel.SetActive(false);
        newsPanel.SetActive(false);
        screen.newFeedIndicator = Mark(screen.feedToggle.gameObject, "NewFeedIndicator");
        screen.newNewsIndicator = Mark(screen.newsToggle.gameObject, "NewNewsIndicator");
        screen.fetchErrorTxt = Kit.Caption(card, "notifications_fetch_failed_txt", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Danger, 60);
        // The strip is 60 high above the card padding, and the panels end 70 above it, so the
        // message fits under the lists with 10 to spare.
        screen.fetchErrorTxt.rectTransform.BottomStrip(Theme.CardPadding, 60, Theme.CardPadding);
        screen.fetchErrorTxt.gameObject.SetActive(false);

        // Templates hang on the card and not in the lists, because AddNotifications judges a list
        // empty by its child count and AutoActivateTab destroys the feed list's children.
        screen.unlockRowTemplate = Row(card, "UnlockRowTemplate", true, false);
        screen.upgradeRowTemplate = Row(card, "UpgradeRowTemplate", true, false);
        screen.rewardRowTemplate = Row(card, "RewardRowTemplate", true, false);
        // Attack and info rows have no title line, which matches the empty titles RowOf gives for
        // these templates.
        screen.attackRowTemplate = Row(card, "AttackRowTemplate", false, false);
        screen.infoRowTemplate = Row(card, "InfoRowTemplate", false, false);
        screen.announcementRowTemplate = Row(card, "AnnouncementRowTemplate", true, true);
        screen.itemsReceivedFeedbackPanel = ShopScreenBuilder.BuildReceivedPanel(screen.gameObject);
        screen.newsAndAnnouncementsPopup = BuildNewsPopup(popups, screen);
        return screen;
    }

    private static GameObject Panel(GameObject card, string name, string emptyId, out GameObject panel, out GameObject empty)
    {
        panel = Ui.Node(card, name + "Panel");
        panel.rectTransform.Stretch(Theme.CardPadding, ListTop, Theme.CardPadding, Theme.CardPadding + 70);
        // The scroll takes the plain name and its parent the longer one, such as FeedList inside
        // FeedListPanel. The empty note is a sibling of the scroll, so it does not count as a row.
        var scroll = Ui.VerticalScroll(panel, name, 14);
        var note = Kit.Caption(panel, emptyId, Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, 120);
        note.wrap = true;
        note.rectTransform.TopStrip(40, 120);
        empty = note.gameObject;
        return scroll.content!.gameObject;
    }

    private static GameObject Mark(GameObject tab, string name)
    {
        var dot = Ui.Image(tab, name, Theme.Danger);
        dot.cornerRadius = 14;
        // Lets a tap on the mark reach the tab beneath it.
        dot.raycastTarget = false;
        dot.rectTransform.Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-10, 10), new System.Numerics.Vector2(28, 28));
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>A row template: a button with its title (or none: the detail is the row's sentence), the detail, the
    /// time and, on news rows, the gift mark.</summary>
    private static Button Row(GameObject parent, string name, bool withTitle, bool gift)
    {
        var button = Ui.Button(parent, name, "", Theme.PanelLight);
        button.GetComponent<Image>()!.cornerRadius = 20;
        button.rectTransform.TopStrip(0, RowHeight);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var go = button.gameObject;
        // News rows keep 110 free on the right for the gift: it is 70 wide and set in by 20, so 20
        // remain between it and the text.
        float right = gift ? 110 : 24;
        if (withTitle)
        {
            var title = Kit.Line(go, NotificationsScreenManager.TitleTxt, "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent);
            title.wrap = false;
            title.minFontSize = 26;
            title.raycastTarget = false;
            title.rectTransform.Stretch(24, 10, right, RowHeight - 66);
        }
        var info = Kit.Line(go, NotificationsScreenManager.InfoTxt, "", Theme.SmallSize - 2, TextAnchor.UpperLeft, Theme.Sand);
        info.wrap = true;
        info.truncate = true;
        info.minFontSize = 24;
        info.raycastTarget = false;
        // The detail starts where the title ends, at 66, or at 16 without one, and stops 52 above
        // the bottom, just over the time line's 8 + 44. That leaves 72 high under a title and 122
        // without.
        info.rectTransform.Stretch(24, withTitle ? 66 : 16, right, 52);
        var time = Kit.Line(go, NotificationsScreenManager.TimeTxt, "", Theme.SmallSize - 6, TextAnchor.MiddleRight, Theme.Sand);
        time.raycastTarget = false;
        time.rectTransform.BottomStrip(8, 44, 24);
        // The timer writes into this line on inbox rows once StartTime sets it; news rows put
        // their expiry text there instead.
        var timer = time.gameObject.AddComponent<CountUpTimer>();
        timer.timerTxt = time;
        if (gift)
        {
            var icon = Ui.Image(go, NotificationsScreenManager.GiftIcon, Color.white, "images/icons/buttons/shop");
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.rectTransform.Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-20, 16), new System.Numerics.Vector2(70, 70));
        }
        // Copies start out inactive as well, so the code that instantiates one has to switch it
        // on.
        go.SetActive(false);
        return button;
    }

    /// <summary>The news popup: the topic's title, its body in a scroll, its gift with Collect, its expiry date.</summary>
    private static NewsAndAnnouncementsPopup BuildNewsPopup(GameObject popups, NotificationsScreenManager screen)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(NewsAndAnnouncementsPopup), 1400, 960);
        var popup = go.AddComponent<NewsAndAnnouncementsPopup>();
        popup.notificationsScreen = screen;
        popup.title = Kit.PopupTitle(box, "TitleTxt");
        popup.title.wrap = false;
        popup.title.minFontSize = 30;
        var body = Ui.Node(box, "Body");
        // Of the 960 high box, 130 on top and 556 below leave 274 for the scroll. The 556 clears
        // the gift panel, which reaches from 206 to 526, and the expiry line sits under that panel
        // from 154 to 202.
        body.rectTransform.Stretch(50, 130, 50, 556);
        var content = Ui.VerticalScroll(body, "Scroll", 16).content!.gameObject;
        popup.items = content;
        (popup.headingTemplate, popup.paragraphTemplate, popup.imageTemplate) = ArticleRows.BuildTemplates(box, 360);

        var reward = Kit.Card(box, "RewardPanel", Theme.PanelLight, 20).gameObject;
        reward.rectTransform.BottomStrip(206, 320, 50);
        popup.rewardPanel = reward;
        Kit.Caption(reward, "news_gift_txt", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent).rectTransform.TopStrip(10, 56, 24);
        var gifts = Kit.Column(reward, "RewardList", 6);
        // The 300 right margin keeps the gift list clear of Collect, which is 240 wide and set in
        // by 24, 264 in all.
        gifts.rectTransform.Stretch(24, 70, 300, 10);
        popup.rewardList = gifts;
        var tile = ShopScreenBuilder.Tile(reward, "GiftTemplate");
        tile.gameObject.SetActive(false);
        popup.giftTemplate = tile;
        var collect = Kit.Button(reward, CollectBtn, "collect_txt", Theme.Action);
        collect.rectTransform.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-24, -24), new System.Numerics.Vector2(240, 100));
        collect.onClick.AddListener(popup.CollectBtnDelegate);
        popup.expireOnTxt = Kit.Line(box, "ExpireOnTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand);
        popup.expireOnTxt.rectTransform.BottomStrip(154, 48, 50);
        Kit.BottomButton(box, Kit.CloseBtn, "close_txt", Theme.Danger).onClick.AddListener(popup.CloseDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
