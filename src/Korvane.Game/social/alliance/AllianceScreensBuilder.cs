/*
 * Assembles the alliance and chat interface in code as trees of GameObjects, and hooks each
 * control's listener to a delegate on the component that owns it. Build is the entry point: it
 * runs one builder per screen and stores the results in the menu's screen list. Each builder
 * creates the tree, then copies the pieces the screen must fill, show or hide into that screen's
 * fields; the class itself keeps no state. List rows are not created here but handed over as
 * template functions that take a parent and return a new, inactive row. Inner, Header, Loading,
 * RowCard, Text and RowButton are the shared pieces under these builders, and MessageRow is also
 * passed on to ChatScreenBuilder.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.social;

/// <summary>Builds the alliance screens (search and join, an alliance's details, the own alliance), the founding
/// popup, and the chat screen with its alliance chat (rows, input, emoji picker, locked view).</summary>
public static class AllianceScreensBuilder
{
    /// <summary>
    /// These names are given to Kit.Screen as the screens' names. SearchName also serves as the
    /// caption id on the locked view, so changing it changes that caption too.
    /// </summary>
    public const string SearchName = "alliance_search_title", InfoName = "alliance_info_title", MineName = "my_alliance_title",
        ChatName = "chat_title";
    /// <summary>
    /// Names of the controls in the built trees. Several are used on more than one screen, such as
    /// SearchBtn on the search screen and on the own alliance, so a name identifies a control only
    /// within its own tree. BesideIn finds its buttons by these names.
    /// </summary>
    public const string SearchField = "SearchField", SearchBtn = "SearchBtn", CreateBtn = "CreateBtn", GoToBtn = "GoToBtn",
        JoinBtn = "JoinBtn", ApplyBtn = "ApplyBtn", InfoBtn = "InfoBtn", MembersBtn = "MembersBtn", ChatBtn = "ChatBtn",
        StrikesBtn = "StrikesBtn", BoardsBtn = "BoardsBtn", LeaveBtn = "LeaveBtn", NameField = "NameField",
        ChatInput = "ChatInput", SendBtn = "SendBtn", EmojiBtn = "EmojiBtn", RequestCashBtn = "RequestCashBtn", RulesBtn = "RulesBtn",
        PartDonateBtn = "PartDonateBtn", FullDonateBtn = "FullDonateBtn", AcceptBtn = "AcceptBtn", RejectBtn = "RejectBtn",
        FindAllianceBtn = "FindAllianceBtn", FeedBtn = "FeedBtn", TypeBtn = "TypeBtn", MessageTxt = "MessageTxt", DonationsBtn = "DonationsBtn",
        SettingsBtn = "AllianceSettingsBtn";

    /// <summary>
    /// The layout is worked out from these numbers and not read from the parent's real size, so
    /// Width has to match the inner width of the card and of the list rows. The header's three
    /// columns (0 to 300, 310 to 620, 630 to 940) and the member row's columns are written out for
    /// a Width of 940 and do not follow if it changes.
    /// </summary>
    private const float Width = 940, RowHeight = 284, MemberRowHeight = 110, HeaderHeight = 450, BarHeight = 180,
        ButtonWidth = 200, ButtonHeight = 96, LogoSize = 150, InputHeight = 110;

    /// <summary>
    /// Must run once menu.screenList and menu.popupList exist. The settings and donations screens
    /// are stored on the own alliance's screen, so BuildMine has to come before that assignment,
    /// and the categories are set last because they need all three screens.
    /// </summary>
    public static void Build(MenuManager menu, GameObject screens, GameObject popups)
    {
        var list = menu.screenList;
        // Read once and passed by reference to the details and chat builders. A popup put into the
        // list after this call does not reach those screens; a null is accepted and handed on as
        // it is.
        var context = menu.popupList.profileContextPopup;
        list.searchAndJoinAllianceScr = BuildSearch(screens, popups);
        list.allianceInfoScr = BuildInfo(screens, context);
        list.myAllianceScr = BuildMine(screens);
        (list.myAllianceScr.allianceSettingsScr, list.myAllianceScr.allianceDonationsScr) = AllianceSettingsBuilder.Build(screens, popups);
        list.chatScr = BuildChat(screens, context);
        // Only the three alliance screens get the Alliance category here; the chat screen is left
        // with whatever category it already has.
        list.myAllianceScr.screenCategory = eScreenCategories.Alliance;
        list.allianceInfoScr.screenCategory = eScreenCategories.Alliance;
        list.searchAndJoinAllianceScr.screenCategory = eScreenCategories.Alliance;
    }

    // ---------------------------------------------------------------- search and join

    private static SearchAndJoinAllianceScreenManager BuildSearch(GameObject screens, GameObject popups)
    {
        var screen = Kit.Screen<SearchAndJoinAllianceScreenManager>(screens, SearchName, out var card);
        var inner = Inner(card);

        var locked = Ui.Node(inner, "LockPanel");
        locked.rectTransform.Stretch();
        var lockColumn = Kit.Column(locked, "Column", Theme.Gap);
        lockColumn.rectTransform.TopStrip(200, 400);
        Kit.Caption(lockColumn, SearchName, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, 100);
        // Created empty, because the text that says what unlocks the alliance is for the screen to
        // fill in. It wraps, so it gets 120 units of height where the title above it has 100.
        screen.unlockTxt = Kit.Line(lockColumn, "UnlockTxt", "", Theme.BodySize, TextAnchor.MiddleCenter, height: 120);
        screen.unlockTxt.wrap = true;
        var goTo = Kit.Button(lockColumn, GoToBtn, "go_to_txt", height: Theme.FieldHeight);
        goTo.onClick.AddListener(screen.GoToBtnDelegate);
        screen.lockPanel = locked;

        // The search panel fills the same area as the lock panel, and both are left active here.
        // Both are handed to the screen, which has to show one and hide the other.
        var search = Ui.Node(inner, "SearchPanel");
        search.rectTransform.Stretch();
        var row = Kit.Row(search, "SearchRow", Theme.FieldHeight);
        screen.searchField = Kit.TextField(row, SearchField, characterLimit: Rules.Social.AllianceRules.MaxNameLength, placeholderId: "alliance_name_hint_txt");
        // The right inset leaves room for the search button plus one gap. The button is anchored
        // to the right edge with the same ButtonWidth, so the two widths have to change together.
        screen.searchField.rectTransform.Stretch(0, 0, ButtonWidth + Theme.Gap, 0);
        screen.searchField.onEndEdit.AddListener(screen.SearchNameEntered);
        var searchBtn = Kit.Button(row, SearchBtn, "search_btn_txt");
        searchBtn.rectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(ButtonWidth, Theme.FieldHeight));
        searchBtn.onClick.AddListener(screen.SearchBtnDelegate);

        var area = Ui.Node(search, "ListArea");
        // The insets come from the screen manager's own constants, and the rect is handed to it as
        // listArea. Change the space above or below the list there, so that builder and manager
        // keep using the same numbers.
        area.rectTransform.Stretch(0, SearchAndJoinAllianceScreenManager.ListTop, 0, SearchAndJoinAllianceScreenManager.BottomInset);
        screen.listArea = area.rectTransform;
        var scroll = Ui.VerticalScroll(area, "List", Theme.Gap);
        screen.listContent = scroll.content!.gameObject;
        var none = Kit.Caption(area, "no_alliance_found_txt", Theme.BodySize, TextAnchor.MiddleCenter);
        // The same strip as the loading line, 100 units down and 100 high, so only one of the two
        // may be visible at a time. Both start hidden.
        none.rectTransform.TopStrip(100, 100);
        screen.noResultObj = none.gameObject;
        none.gameObject.SetActive(false);
        screen.loadingObj = Loading(area);
        // Stores a function, not a row: a row comes into being when the screen calls it with a
        // parent. The wrapper takes the place of the explicit mirroring step seen in the details
        // screen's member template.
        screen.rowTemplate = GameSceneBuilder.MirroredRows(SearchRow);

        var bar = Ui.Node(search, "BottomBar");
        bar.rectTransform.BottomStrip(0, BarHeight);
        var create = Kit.Button(bar, CreateBtn, "create_alliance_btn_txt");
        create.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width / 2, Theme.FieldHeight));
        create.onClick.AddListener(screen.CreateBtnDelegate);
        screen.costTxt = GameSceneBuilder.Label(bar, "CostTxt", "", Theme.HeadingSize, TextAnchor.MiddleRight, Theme.Accent);
        screen.costTxt.rectTransform.Stretch(Width / 2 + Theme.Gap, 0, 0, 0);
        screen.bottomBar = bar;
        screen.searchPanel = search;

        // The popup hangs under the popups root and not under this screen, so hiding the screen's
        // tree does not hide it. The screen reaches it through this field.
        screen.createAlliancePopup = BuildCreatePopup(popups);
        return screen;
    }

    /// <summary>
    /// Builds one search result. The texts take the space between the logo and the button column,
    /// and the three figures run along the bottom. The component is added first so that its
    /// delegates can be given to the buttons. The row comes back inactive, and its user has to
    /// activate it.
    /// </summary>
    private static AllianceInfoPanel SearchRow(GameObject parent)
    {
        var go = RowCard(parent, "AllianceInfoPanel", RowHeight);
        var row = go.AddComponent<AllianceInfoPanel>();
        row.logoImg = Logo(go, Theme.CardPadding, Theme.CardPadding);
        // The text starts one padding to the right of the logo and ends one padding before the
        // buttons. With a CardPadding of 20, x is 190 and w is 510, so the text ends at 700 and
        // the buttons start at 720.
        float x = Theme.CardPadding * 2 + LogoSize, w = Width - x - ButtonWidth - Theme.CardPadding * 2;
        row.nameTxt = Text(go, "nameTxt", Theme.BodySize, Theme.Accent, x, 20, w, 56);
        row.leaderTxt = Text(go, "leaderTxt", Theme.SmallSize - 6, Theme.Sand, x, 80, w, 46);
        row.typeTxt = Text(go, "typeTxt", Theme.SmallSize - 6, Theme.Sand, x, 130, w, 46);
        // The inner width split into three equal columns, aligned left, centre and right, so the
        // outer figures line up with the row's two edges.
        float third = (Width - Theme.CardPadding * 2) / 3;
        row.memberTxt = Text(go, "memberTxt", Theme.SmallSize - 6, Theme.Sand, Theme.CardPadding, 222, third, 46);
        row.powerTxt = Text(go, "powerTxt", Theme.SmallSize - 6, Theme.Sand, Theme.CardPadding + third, 222, third, 46, TextAnchor.MiddleCenter);
        row.trophyTxt = Text(go, "trophyTxt", Theme.SmallSize - 6, Theme.Sand, Theme.CardPadding + third * 2, 222, third, 46, TextAnchor.MiddleRight);
        float bx = Width - ButtonWidth - Theme.CardPadding;
        // Join and Apply take the same place, so the row has to show at most one of them. That
        // button covers 16 to 112 and Info covers 122 to 218, which just clears the line of
        // figures at 222.
        row.joinBtn = RowButton(go, JoinBtn, "join_btn_txt", Theme.Action, bx, 16, row.JoinBtnDelegate);
        row.applyBtn = RowButton(go, ApplyBtn, "apply_btn_txt", Theme.Accent, bx, 16, row.ApplyBtnDelegate);
        RowButton(go, InfoBtn, "info_btn_txt", Theme.PanelLight, bx, 16 + ButtonHeight + 10, row.InfoBtnDelegate);
        go.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds the founding popup around a CreateAlliancePopup component on the root, while the
    /// controls go into the box inside it. The component has to exist before the controls, because
    /// their listeners are its delegates.
    /// </summary>
    private static CreateAlliancePopup BuildCreatePopup(GameObject popups)
    {
        var (root, box) = PopupFrame.Build(popups, nameof(CreateAlliancePopup), 820);
        var popup = root.AddComponent<CreateAlliancePopup>();
        var title = Kit.PopupTitle(box, "create_alliance_title");
        title.text = "create_alliance_title";
        popup.nameField = Kit.TextField(box, NameField, characterLimit: Rules.Social.AllianceRules.MaxNameLength, placeholderId: "alliance_name_hint_txt");
        // Field and mark share one line. Shifted 40 to the left and 100 narrower than the box, the
        // field ends 90 before the right edge of the inner width; the mark, 80 wide, starts 80
        // before it, which leaves a gap of 10.
        popup.nameField.rectTransform.PlaceCenter(-40, -120, Theme.PopupInnerWidth - 100, Theme.FieldHeight);
        popup.nameField.onEndEdit.AddListener(popup.NameEntered);
        var mark = GameSceneBuilder.Label(box, "AvailableMark", "✓", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Action);
        mark.rectTransform.PlaceCenter(Theme.PopupInnerWidth / 2 - 40, -120, 80, Theme.FieldHeight);
        popup.availableMark = mark.gameObject;
        var type = Ui.Button(box, TypeBtn, "", Theme.PanelLight);
        type.rectTransform.PlaceCenter(0, 0, Theme.PopupInnerWidth, 90);
        type.onClick.AddListener(popup.TypeBtnDelegate);
        // The button is made with an empty caption and gets this label instead, so the popup can
        // rewrite the text as the chosen type changes. The label ignores pointer hits so that they
        // go to the button.
        popup.typeTxt = GameSceneBuilder.Label(type.gameObject, "TypeTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand);
        popup.typeTxt.raycastTarget = false;
        popup.statusTxt = Kit.PopupLine(box, "StatusTxt", 80, 60, color: Theme.ErrorText);
        popup.costTxt = Kit.PopupLine(box, "CostTxt", 150, 70, size: Theme.HeadingSize, color: Theme.Accent);
        popup.createBtn = Kit.BottomButton(box, CreateBtn, "create_alliance_btn_txt");
        popup.createBtn.onClick.AddListener(popup.CreateBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    // ---------------------------------------------------------------- an alliance's details

    private static AllianceInfoScreen BuildInfo(GameObject screens, ProfileContextPopup? context)
    {
        var screen = Kit.Screen<AllianceInfoScreen>(screens, InfoName, out var card);
        var inner = Inner(card);
        // Header writes straight into the screen's fields through its out parameters, so logo,
        // name, leader and figures are set once this line has run.
        var header = Header(inner, out screen.logoImg, out screen.nameTxt, out screen.leaderTxt, out screen.memberTxt, out screen.powerTxt, out screen.trophyTxt);
        // Lies below the header's rule, which ends at 273, and reaches from 300 to 440, so it
        // stays inside the HeaderHeight of 450. The own alliance's note uses the same place.
        screen.descTxt = Text(header, "descTxt", Theme.SmallSize - 4, Theme.Sand, 0, 300, Width, 140);
        screen.descTxt.wrap = true;
        var area = Ui.Node(inner, "ListArea");
        area.rectTransform.Stretch(0, AllianceInfoScreen.ListTop, 0, AllianceInfoScreen.BottomInset);
        screen.listArea = area.rectTransform;
        var scroll = Ui.VerticalScroll(area, "Members", 8);
        screen.memberContent = scroll.content!.gameObject;
        screen.loadingObj = Loading(area);
        // Mirroring comes after the whole row is built, since it has to work on the finished
        // positions. It is written out here because MemberRow returns a plain GameObject and not a
        // row component.
        screen.memberRowTemplate = parent =>
        {
            var row = MemberRow(parent);
            GameSceneBuilder.MirrorForRightToLeftLanguage(row);
            return row;
        };
        var bar = Ui.Node(inner, "BottomBar");
        bar.rectTransform.BottomStrip(0, BarHeight - 40);
        var join = Kit.Button(bar, JoinBtn, "join_btn_txt");
        join.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width / 2, Theme.FieldHeight));
        join.onClick.AddListener(screen.JoinBtnDelegate);
        var apply = Kit.Button(bar, ApplyBtn, "apply_btn_txt", Theme.Accent);
        // Exactly over the Join button. Apply starts hidden, so Join is what shows until the
        // screen switches between the two objects it is given below.
        apply.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width / 2, Theme.FieldHeight));
        apply.onClick.AddListener(screen.ApplyBtnDelegate);
        apply.gameObject.SetActive(false);
        screen.joinBtn = join.gameObject;
        screen.applyBtn = apply.gameObject;
        screen.bottomBar = bar;
        screen.profileContextPopup = context;
        return screen;
    }

    /// <summary>
    /// Builds a member line that is a button as a whole. No component holds its texts and no
    /// listener is added here: the caller gets only the GameObject and has to reach the texts by
    /// their child names, so those names are part of the contract. The row comes back inactive.
    /// </summary>
    private static GameObject MemberRow(GameObject parent)
    {
        var back = Ui.Button(parent, "MemberRow", "", Theme.PanelLight);
        if (back.targetGraphic is Image image)
            image.cornerRadius = 16;
        var go = back.gameObject;
        go.AddComponent<LayoutElement>().preferredHeight = MemberRowHeight;
        // The columns run from left to right with gaps of 10: rank 10 to 90, level 100 to 180,
        // name 190 to 570, value 580 to 780, status 790 to 930. Widening one means moving those
        // after it within the 940 of Width.
        Text(go, "rank_val", Theme.SmallSize, Theme.Sand, 10, 0, 80, MemberRowHeight, TextAnchor.MiddleCenter);
        Text(go, "player_level_val", Theme.SmallSize, Theme.Sand, 100, 0, 80, MemberRowHeight, TextAnchor.MiddleCenter);
        Text(go, "player_name", Theme.SmallSize, Theme.Sand, 190, 0, 380, MemberRowHeight);
        Text(go, "val", Theme.SmallSize - 4, Theme.Accent, 580, 0, 200, MemberRowHeight, TextAnchor.MiddleRight);
        var status = Text(go, "status", Theme.SmallSize - 8, Theme.Hint, 790, 0, 140, MemberRowHeight, TextAnchor.MiddleCenter);
        status.text = "";
        go.SetActive(false);
        return go;
    }

    // ---------------------------------------------------------------- the own alliance

    private static MyAllianceScreen BuildMine(GameObject screens)
    {
        var screen = Kit.Screen<MyAllianceScreen>(screens, MineName, out var card);
        var inner = Inner(card);
        var header = Header(inner, out screen.logoImg, out screen.nameTxt, out screen.leaderTxt, out screen.memberTxt, out screen.powerTxt, out screen.trophyTxt);
        screen.noteTxt = Text(header, "noteTxt", Theme.SmallSize - 4, Theme.Sand, 0, 300, Width, 140);
        screen.noteTxt.wrap = true;
        var area = Ui.Node(inner, "Actions");
        // The actions start one gap below the fixed header and take all the height that is left;
        // the column scrolls when the buttons need more.
        area.rectTransform.Stretch(0, HeaderHeight + Theme.Gap, 0, 0);
        var scroll = Ui.VerticalScroll(area, "Scroll", Theme.Gap);
        screen.scrollArea = scroll;
        var column = scroll.content!.gameObject;
        (string name, string label, Color color, Action action)[] buttons =
        [
            (ChatBtn, "alliance_chat_btn_txt", Theme.Action, screen.ChatBtnDelegate),
            (MembersBtn, "alliance_members_btn_txt", Theme.Action, screen.MembersBtnDelegate),
            (StrikesBtn, "alliance_strikes_btn_txt", Theme.Action, screen.StrikeListBtnDelegate),
            (FeedBtn, "alliance_feed_btn_txt", Theme.Action, screen.FeedBtnDelegate),
            (BoardsBtn, "alliance_boards_btn_txt", Theme.PanelLight, screen.LeaderboardBtnDelegate),

            (SearchBtn, "alliance_search_btn_txt", Theme.PanelLight, screen.SearchBtnDelegate),
            (LeaveBtn, "alliance_leave_btn_txt", Theme.Danger, screen.LeaveBtnDelegate),
        ];
        // The order of the array is the order in the column. The buttons have to be in place
        // before the BesideIn calls, which look two of them up by name.
        foreach (var (name, label, color, action) in buttons)
            Kit.Button(column, name, label, color, height: Theme.FieldHeight + 10).onClick.AddListener(action);
        // Beside the rankings the donations, beside the search the leader's settings: the list keeps its length.
        BesideIn(column, BoardsBtn, DonationsBtn, "alliance_donations_btn_txt", Theme.PanelLight, screen.DonationsBtnDelegate);
        // Only this button is kept, so the screen can control it separately from the rest; the
        // object returned for the donations button is dropped. Hiding it leaves the search button
        // at half width, because the row is already split.
        screen.settingsBtn = BesideIn(column, SearchBtn, SettingsBtn, "alliance_settings_btn_txt", Theme.Accent, screen.SettingsBtnDelegate);
        return screen;
    }

    /// <summary>Puts a new button beside a button of the column, the two sharing its row.</summary>
    private static GameObject BesideIn(GameObject column, string existing, string name, string labelId, Color color, Action action)
    {
        // The named button has to be in the column already; the result is used without a null
        // check.
        var first = column.Find(existing)!;
        var row = Ui.Node(column, existing + "Row");
        // The new row takes the button's place in the order before the button moves into it.
        // Without this the pair would land at the end of the column, where new children are added.
        row.SetSiblingIndex(first.siblingIndex);
        row.AddComponent<LayoutElement>().preferredHeight = Theme.FieldHeight + 10;
        first.SetParent(row);
        // The button brought its layout settings from the column. Inside the row its position
        // comes from the stretch below, so it is taken out of automatic layout; the row now asks
        // for the height, the same as that of a single button.
        if (first.GetComponent<LayoutElement>() is { } element)
            element.ignoreLayout = true;
        // Each half gives up half a gap at the middle. With a gap of 20 the first button ends at
        // 460 and the second starts at 480.
        first.rectTransform.Stretch(0, 0, Width / 2 + Theme.Gap / 2, 0);
        var second = Kit.Button(row, name, labelId, color);
        second.rectTransform.Stretch(Width / 2 + Theme.Gap / 2, 0, 0, 0);
        second.onClick.AddListener(action);
        return second.gameObject;
    }

    // ---------------------------------------------------------------- the chat screen

    private static ChatScreenManager BuildChat(GameObject screens, ProfileContextPopup? context)
    {
        var screen = Kit.Screen<ChatScreenManager>(screens, ChatName, out var card);
        var inner = Inner(card);
        var heading = Kit.SectionHeader(inner, "alliance_chat_title");
        heading.rectTransform.TopStrip(0, 64);
        var rules = Kit.Button(inner, RulesBtn, "chat_rules_btn_txt", Theme.PanelLight, Theme.SmallSize - 6);
        rules.rectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(ButtonWidth, 60));

        var panelGo = Ui.Node(inner, "AllianceChatPanel");
        // Starts at 80, below the heading strip of 64 and the rules button of 60. The rules button
        // lies outside this panel but calls its delegate, so its listener is added only after the
        // panel component exists.
        panelGo.rectTransform.Stretch(0, 80, 0, 0);
        var panel = panelGo.AddComponent<AllianceChatPanel>();
        rules.onClick.AddListener(panel.ChatRulesInfoDelegate);
        panel.profileContextPopup = context;

        var scrollGo = Ui.Node(panelGo, "Messages");
        // The bottom inset is the input bar's height plus one more gap: the bar has two rows of
        // 110 with a gap between them, and the list stops one gap above it.
        scrollGo.rectTransform.Stretch(0, 0, 0, InputHeight * 2 + Theme.Gap * 2);
        var scroll = Ui.VerticalScroll(scrollGo, "List", 14);
        panel.chatScrollRect = scroll;
        panel.chatList = scroll.content!.gameObject;
        panel.chatScrollObj = scrollGo;
        var none = Kit.Caption(scrollGo, "no_alliance_messages_txt", Theme.BodySize, TextAnchor.MiddleCenter);
        none.rectTransform.Stretch(0, 0, 0, 0);
        none.raycastTarget = false;
        none.gameObject.SetActive(false);
        panel.noMessagesObj = none.gameObject;

        var bar = Ui.Node(panelGo, "InputBar");
        bar.rectTransform.BottomStrip(0, InputHeight * 2 + Theme.Gap);
        var tools = Kit.Row(bar, "Tools", InputHeight);
        var cash = Kit.Button(tools, RequestCashBtn, "request_cash_btn_txt", Theme.Accent, Theme.SmallSize);
        cash.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width / 2, InputHeight - 10));
        cash.onClick.AddListener(panel.RequestCashDelegate);
        var emoji = Kit.Button(tools, EmojiBtn, "emoji_btn_txt", Theme.PanelLight, Theme.SmallSize);
        emoji.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ButtonWidth + 60, InputHeight - 10));
        emoji.onClick.AddListener(panel.EmojiBtnDelegate);
        // The second row starts at InputHeight plus one gap and is InputHeight high, so it ends
        // exactly at the bar's bottom edge. A change to either row has to be carried into the
        // bar's height and the list's inset.
        var typing = Kit.Row(bar, "Typing", InputHeight, InputHeight + Theme.Gap);
        panel.chatInputField = Kit.TextField(typing, ChatInput, characterLimit: 300, placeholderId: "chat_hint_txt");
        panel.chatInputField.rectTransform.Stretch(0, 0, ButtonWidth + Theme.Gap, 0);
        panel.chatInputField.onEndEdit.AddListener(panel.EditEndDelegate);
        var send = Kit.Button(typing, SendBtn, "send_btn_txt");
        send.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, InputHeight));
        send.onClick.AddListener(panel.SendBtnDelegate);
        panel.chatMsgPanelObj = bar;

        // The offset is the same amount as the message list's bottom inset, so the two should
        // change together.
        panel.emojiPanel = ChatScreenBuilder.EmojiPicker(panelGo, InputHeight * 2 + Theme.Gap * 2);

        var locked = Ui.Node(panelGo, "Locked");
        // Fills the whole chat panel, over the area of both the messages and the input bar. It is
        // left active here and handed to the panel as chatUnlockPanelObj to be shown or hidden.
        locked.rectTransform.Stretch();
        var column = Kit.Column(locked, "Column", Theme.Gap);
        column.rectTransform.TopStrip(200, 400);
        var lockText = Kit.Caption(column, "alliance_chat_locked_txt", Theme.BodySize, TextAnchor.MiddleCenter, height: 160);
        lockText.wrap = true;
        Kit.Button(column, FindAllianceBtn, "find_alliance_btn_txt", height: Theme.FieldHeight).onClick.AddListener(panel.JoinBtnDelegeta);
        Kit.Button(column, GoToBtn, "go_to_txt", Theme.PanelLight, height: Theme.FieldHeight).onClick.AddListener(panel.ChatUnlockGotoDelegate);
        panel.chatUnlockPanelObj = locked;

        // A template takes only a parent, so the lambdas fix the side: false for other members,
        // true for the player. A join request has no own version and can be passed directly.
        panel.memberMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => MessageRow(p, false));
        panel.ownMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => MessageRow(p, true));
        panel.memberCashRequestTemplate = GameSceneBuilder.MirroredRows<CashRequestMessagePanel>(p => CashRow(p, false));
        panel.ownCashRequestTemplate = GameSceneBuilder.MirroredRows<CashRequestMessagePanel>(p => CashRow(p, true));
        panel.joinRequestTemplate = GameSceneBuilder.MirroredRows<JoinRequestMessagePanel>(JoinRequestRow);
        screen.allianceChatPanel = panel;
        // Runs after the alliance panel is attached to the screen. It receives MessageRow itself,
        // with its own flag still open and without the mirroring wrapper used for the templates
        // above.
        ChatScreenBuilder.Build(screen, inner, context, MessageRow);
        return screen;
    }

    /// <summary>
    /// The rows' contents are placed at fixed offsets and have to fit these heights: the emoji ends
    /// at 184 of 200, the donate buttons at 280 of 300, the join request's buttons at 206 of 220.
    /// </summary>
    private const float AvatarSize = 90, MessageRowHeight = 200, CashRowHeight = 300, JoinRowHeight = 220;

    /// <summary>A message: the avatar (the profile menu's button), name and time over the text or the emoji; the
    /// player's own on the other side, in the action colour.</summary>
    internal static ChatMessagePanel MessageRow(GameObject parent, bool own)
    {
        var go = RowCard(parent, own ? "OwnMessage" : "MemberMessage", MessageRowHeight, own ? Theme.Action.WithAlpha(0.55f) : Theme.PanelLight);
        var row = go.AddComponent<ChatMessagePanel>();
        SenderLine(go, own, row);
        // Text and avatar swap sides. With a CardPadding of 20 a member's avatar covers 20 to 110
        // and the text 130 to 920; the player's own text covers 20 to 810 and the avatar 830 to
        // 920. SenderLine and CashRow repeat this formula, so change all three together.
        float x = own ? Theme.CardPadding : Theme.CardPadding * 2 + AvatarSize;
        row.messageTxt = Text(go, MessageTxt, Theme.SmallSize - 2, Theme.Sand, x, 70, Width - AvatarSize - Theme.CardPadding * 3, 110,
            own ? TextAnchor.UpperRight : TextAnchor.UpperLeft);
        row.messageTxt.wrap = true;
        row.emojiImg = Ui.Image(go, "EmojiImg", Color.white);
        row.emojiImg.preserveAspect = true;
        row.emojiImg.raycastTarget = false;
        // The emoji lies over the text's area, so a row should show one or the other; it starts
        // hidden. On the player's side its right edge meets the text's right edge: with a padding
        // of 20 it covers 690 to 810.
        row.emojiImg.rectTransform.PlaceTopLeft(own ? Width - Theme.CardPadding * 2 - AvatarSize - 120 : x, 64, 120, 120);
        row.emojiImg.gameObject.SetActive(false);
        go.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds a cash request: sender line, caption with the received amount, progress bar, and the
    /// part and full donation buttons side by side. The player's own request gets the same
    /// controls, so any difference beyond side, name and colour is up to the row component. The row
    /// comes back inactive.
    /// </summary>
    private static CashRequestMessagePanel CashRow(GameObject parent, bool own)
    {
        var go = RowCard(parent, own ? "OwnCashRequest" : "MemberCashRequest", CashRowHeight, own ? Theme.Action.WithAlpha(0.55f) : Theme.PanelLight);
        var row = go.AddComponent<CashRequestMessagePanel>();
        SenderLine(go, own, row);
        float x = own ? Theme.CardPadding : Theme.CardPadding * 2 + AvatarSize, w = Width - AvatarSize - Theme.CardPadding * 3;
        // The Text helper creates labels empty, so this fixed caption is assigned here; the amount
        // beside it stays empty for the row to fill.
        Text(go, "cash_request_row_txt", Theme.SmallSize - 4, Theme.Accent, x, 70, w / 2, 50).text = "cash_request_row_txt";
        row.cashReceivedValTxt = Text(go, "cashReceivedValTxt", Theme.SmallSize - 4, Theme.Sand, x + w / 2, 70, w / 2, 50, TextAnchor.MiddleRight);
        var slider = Ui.Node(go, "cashReceivedSlider");
        slider.rectTransform.PlaceTopLeft(x, 128, w, 24);
        // The slider's own node carries the track, and the fill is its child. A corner radius of
        // 12 is half the bar's height of 24, which makes the ends round.
        var track = slider.AddComponent<Image>();
        track.color = Theme.Background;
        track.cornerRadius = 12;
        var fill = Ui.Image(slider, "Fill", Theme.Accent);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        row.cashReceivedSlider = slider.AddComponent<Slider>();
        // The slider sizes this rect by its value, so setting the value is enough to move the bar.
        // It is not interactable, because it only displays progress and must not be dragged.
        row.cashReceivedSlider.fillRect = fill.rectTransform;
        row.cashReceivedSlider.interactable = false;
        // No action is passed, because the listener is added below through the stored Button.
        // Passing one here as well would run the donation twice for each click. The two buttons
        // are each 10 narrower than half the width, which leaves 20 between them.
        var part = RowButton(go, PartDonateBtn, "part_donate_txt", Theme.Action, x, 170, null, w / 2 - 10, 110);
        row.partDonateBtnObj = part.GetComponent<Button>();
        row.partDonateBtnObj!.onClick.AddListener(row.PartCashDonateDelegate);
        row.partDonateValTxt = ValueUnder(part);
        var full = RowButton(go, FullDonateBtn, "full_donate_txt", Theme.Accent, x + w / 2 + 10, 170, null, w / 2 - 10, 110);
        row.fullDonateBtnObj = full.GetComponent<Button>();
        row.fullDonateBtnObj!.onClick.AddListener(row.FullCashDonateDelegate);
        row.fullDonateValTxt = ValueUnder(full);
        // Needs both buttons, since each one's rect is given as the place of an XP effect; it
        // therefore comes after them.
        row.feedback = ActivityFeedbackEffectBuilder.Build(go, (part.rectTransform, eActivityEffectType.XP), (full.rectTransform, eActivityEffectType.XP));
        go.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds a request to join with its accept and reject buttons. It always uses the member side,
    /// with the avatar on the left. The buttons are 240 wide and the second starts 260 after the
    /// first, so 20 lie between them. The row comes back inactive.
    /// </summary>
    private static JoinRequestMessagePanel JoinRequestRow(GameObject parent)
    {
        var go = RowCard(parent, "JoinRequest", JoinRowHeight, Theme.Accent.WithAlpha(0.35f));
        var row = go.AddComponent<JoinRequestMessagePanel>();
        SenderLine(go, false, row);
        float x = Theme.CardPadding * 2 + AvatarSize;
        Text(go, "join_request_row_txt", Theme.SmallSize - 4, Theme.Sand, x, 66, 560, 50).text = "join_request_row_txt";
        RowButton(go, AcceptBtn, "accept_btn_txt", Theme.Action, x, 116, row.AcceptDelegate, ButtonWidth + 40, 90);
        RowButton(go, RejectBtn, "reject_btn_txt", Theme.Danger, x + ButtonWidth + 60, 116, row.RejectDelegate, ButtonWidth + 40, 90);
        go.SetActive(false);
        return row;
    }

    /// <summary>The sender's avatar (a button to the profile menu), name and time since the message.</summary>
    private static void SenderLine(GameObject row, bool own, AllianceRowPanel panel)
    {
        // AllianceRowPanel is the base shared by the message, cash request and join request rows,
        // so this one helper can fill avatar, name and timer for all of them.
        Action profile = panel.ProfileClickDelegate;
        var avatarBtn = Ui.Button(row, "AvatarBtn", "", Theme.Panel);
        float ax = own ? Width - Theme.CardPadding - AvatarSize : Theme.CardPadding;
        avatarBtn.rectTransform.PlaceTopLeft(ax, 20, AvatarSize, AvatarSize);
        avatarBtn.onClick.AddListener(profile);
        var avatar = panel.avatarImg = Ui.Image(avatarBtn.gameObject, "avatarImg", Color.white, "images/avatars/profile_picture");
        avatar.raycastTarget = false;
        avatar.rectTransform.Stretch();
        float x = own ? Theme.CardPadding : Theme.CardPadding * 2 + AvatarSize;
        float w = Width - AvatarSize - Theme.CardPadding * 3;
        // Name and time each take half of the width and swap places so that the name stays next to
        // the avatar. With a padding of 20 a member's name covers 130 to 525 and the time 525 to
        // 920; on the player's side the time covers 20 to 415 and the name 415 to 810.
        panel.playerName = Text(row, "playerName", Theme.SmallSize - 4, Theme.Accent, own ? x + w / 2 : x, 14, w / 2, 50, own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        var time = Text(row, "timerTxt", Theme.SmallSize - 10, Theme.Hint, own ? x : x + w / 2, 14, w / 2, 50, own ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        // The timer component sits on the label's own object and is then told to write into that
        // label; it still needs its start time from the code that fills the row.
        panel.timerTxt = time.gameObject.AddComponent<CountUpTimer>();
        panel.timerTxt.timerTxt = time;
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>The card's inner area, inside its padding.</summary>
    private static GameObject Inner(GameObject card)
    {
        var inner = Ui.Node(card, "Inner");
        inner.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        return inner;
    }

    /// <summary>An alliance's header: logo, name, leader, and members, power and trophies in a line.</summary>
    private static GameObject Header(GameObject parent, out Image? logo, out Text? name, out Text? leader, out Text? members, out Text? power, out Text? trophies)
    {
        var header = Ui.Node(parent, "Header");
        header.rectTransform.TopStrip(0, HeaderHeight);
        logo = Logo(header, 0, 0);
        float x = LogoSize + Theme.CardPadding, w = Width - x;
        name = Text(header, "nameTxt", Theme.HeadingSize, Theme.Accent, x, 10, w, 70);
        leader = Text(header, "leaderTxt", Theme.SmallSize, Theme.Sand, x, 90, w, 56);
        // Three columns with gaps of 10 that together fill 0 to 940. They sit below the logo,
        // which ends at 150, and so can start at the left edge.
        members = Text(header, "memberTxt", Theme.SmallSize - 4, Theme.Sand, 0, 190, 300, 60);
        power = Text(header, "powerTxt", Theme.SmallSize - 4, Theme.Sand, 310, 190, 310, 60);
        trophies = Text(header, "trophyTxt", Theme.SmallSize - 4, Theme.Sand, 630, 190, 310, 60);
        var rule = Ui.Image(header, "Rule", Theme.Accent.WithAlpha(0.45f));
        rule.raycastTarget = false;
        rule.rectTransform.PlaceTopLeft(0, 270, Width, 3);
        return header;
    }

    /// <summary>The line a list shows while its rows are on their way.</summary>
    private static GameObject Loading(GameObject area)
    {
        var t = Kit.Caption(area, "loading_txt", Theme.BodySize, TextAnchor.MiddleCenter);
        t.rectTransform.TopStrip(100, 100);
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>
    /// Creates the square logo image with the background picture as its first content and returns
    /// it so that the owner can keep it. It takes no pointer hits.
    /// </summary>
    private static Image Logo(GameObject parent, float x, float y)
    {
        var logo = Ui.Image(parent, "logoImg", Color.white, AllianceUi.LogoFolder + "alliance_logo_bg");
        logo.raycastTarget = false;
        logo.rectTransform.PlaceTopLeft(x, y, LogoSize, LogoSize);
        return logo;
    }

    /// <summary>
    /// The base of a list row. The preferred height tells the list's layout how much room to give,
    /// since the children are placed by fixed offsets and would not supply it. A null color means
    /// the light panel colour. The card takes no pointer hits itself; the buttons on it do.
    /// </summary>
    private static GameObject RowCard(GameObject parent, string name, float height, Color? color = null)
    {
        var back = Kit.Card(parent, name, color ?? Theme.PanelLight, 20);
        back.raycastTarget = false;
        back.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return back.gameObject;
    }

    /// <summary>
    /// Places an empty label by its top left corner for the caller to fill. It shares its name with
    /// the type Text: a call means this method, while a type position such as a return type or a
    /// generic argument still means the component. Pointer hits are off, so a label on a button
    /// does not block it.
    /// </summary>
    private static Text Text(GameObject parent, string name, int size, Color color, float x, float y, float w, float h,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        t.minFontSize = 20;
        return t;
    }

    /// <summary>
    /// Places a button by its top left corner. With a null action it has no listener, and the
    /// caller has to add one. It returns the GameObject, so a caller that needs the Button
    /// component has to fetch it.
    /// </summary>
    private static GameObject RowButton(GameObject row, string name, string labelId, Color color, float x, float y, Action? action,
        float w = ButtonWidth, float h = ButtonHeight)
    {
        var b = Kit.Button(row, name, labelId, color, Theme.SmallSize - 4);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        if (action != null)
            b.onClick.AddListener(action);
        return b.gameObject;
    }

    /// <summary>A donate button's amount, under its label.</summary>
    private static Text ValueUnder(GameObject button)
    {
        // Runs before the value label is created, so it moves only the button's existing caption;
        // a second call on the same button would move the first value too. In a button 110 high
        // the caption gets 4 to 60 and the value 56 to 106.
        foreach (var label in button.GetComponentsInChildren<Text>(includeInactive: true))
            label.rectTransform.Stretch(0, 4, 0, 50);
        var value = GameSceneBuilder.Label(button, "ValueTxt", "", Theme.SmallSize - 8, TextAnchor.MiddleCenter, Theme.Sand);
        value.rectTransform.Stretch(0, 56, 0, 4);
        value.raycastTarget = false;
        return value;
    }
}
