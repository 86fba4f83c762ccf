/*
 * Builds the scene nodes of the leaders' screens and popups in code and hands the managers, panels
 * and popups the references they work with. Build is the way in: it makes the popups first because
 * the screens' lists take them as arguments, then the screens, which it stores on the menu's
 * screen list. Repeating cards are built once as inactive templates and given to the listing
 * panels, with no actions on their buttons; popups, drill panels and the engagement panel are
 * single objects, so their buttons are wired here. Small helpers make labels, buttons, frames and
 * stacks, and the builders above them only position and connect. The class holds constants and no
 * mutable state, so whatever two builders share passes through arguments and return values.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the leaders' screens and popups: captains (with the commanding thumbnails), the leaders screen
/// with its captains and mercenaries tabs, mercenaries, assignments with the engagement panel, and military drills;
/// the captain, premium captain, mercenary and assignment-completion popups.</summary>
public static class LeadersScreensBuilder
{
    /// <summary>
    /// Read only where the engagement panel centres its row of unit slots. It is a number, not a
    /// measurement of the card, so a change to the width that row sits in has to be repeated here.
    /// </summary>
    private const float CardWidth = 960;
    /// <summary>Between a box's edge and what it holds (the box's width less its texts' span, halved).</summary>
    private const float Margin = (Theme.PopupWidth - Theme.PopupInnerWidth) / 2;
    /// <summary>
    /// CommandingHeight is shared by the strip, the list under it and the pieces inside each
    /// command box, so changing it moves all three together.
    /// </summary>
    private const float CommandingHeight = 150, LeadersTabsHeight = 100, ListGap = 16, Inset = CardFrame.Inset;
    /// <summary>
    /// Each list starts under the strip above it: 150 + 16 = 166 below Theme.Gap for the captains
    /// screen, 100 + 16 = 116 below it for the tabbed leaders screen.
    /// </summary>
    private const float CaptainsListTop = Theme.Gap + CommandingHeight + ListGap, LeadersListTop = Theme.Gap + LeadersTabsHeight + ListGap;

    /// <summary>
    /// Needs menu.screenList to exist already, since its fields are filled in place and it is not
    /// created here. Screens go under one parent and popups under the other.
    /// </summary>
    public static void Build(MenuManager menu, GameObject screens, GameObject popups)
    {
        var list = menu.screenList;
        var captainPopup = BuildCaptainPopup(popups);
        var premiumPopup = BuildPremiumCaptainPopup(popups);
        var mercPopup = BuildMercenaryPopup(popups);
        // Takes the captain popup it will refer to, so it has to come after that one is built.
        var rewardPopup = BuildRewardPopup(popups, captainPopup);

        // Stored before any captains list is built, because both lists read this field back as an
        // argument. The parameter accepts null, so moving this line down would still compile while
        // the lists received whatever the field held before.
        list.assignmentsScrMgr = BuildAssignments(screens, rewardPopup);

        var captains = Kit.Screen<CaptainsScreenManager>(screens, "captains_title", out var captainsCard);
        // The four commands side by side over the list.
        var commanding = Ui.Node(captainsCard, "Commanding");
        commanding.rectTransform.TopStrip(Theme.Gap, CommandingHeight, Theme.Gap);
        var commands4 = commanding.AddComponent<HorizontalLayoutGroup>();
        commands4.spacing = Theme.Gap / 2;
        // Makes the boxes fill the strip's height, as they ask for no height of their own.
        commands4.childForceExpandHeight = true;
        // The order here is the order from left to right.
        eUnitCommandType[] commands = [eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce, eUnitCommandType.Missiles];
        for (int i = 0; i < commands.Length; i++)
            BuildCommanding(commanding, commands[i], i);
        captains.captainsListingPanel = BuildCaptainsList(captainsCard, "CaptainsList", CaptainsListTop, captainPopup, premiumPopup, list.assignmentsScrMgr);
        list.captainsScr = captains;

        var leaders = Kit.Screen<LeadersScreenManager>(screens, "leaders_title", out var leadersCard);
        // The strip is also the toggle group both tabs join, which is what ties them into one
        // choice. Its height is the one LeadersListTop counts on.
        var tabs = Kit.TabStrip(leadersCard, "Tabs", Theme.Gap, Theme.Gap, LeadersTabsHeight);
        leaders.captainsToggle = Tab(tabs, "CaptainsTab", "captains_tab_txt", 0, true, leaders);
        leaders.mercenariesToggle = Tab(tabs, "MercenariesTab", "mercenaries_tab_txt", 1, false, leaders);
        // A second captains list with its own templates. It shares the popups and the assignments
        // screen with the list on the captains screen.
        leaders.captainsListingPanel = BuildCaptainsList(leadersCard, "CaptainsList", LeadersListTop, captainPopup, premiumPopup, list.assignmentsScrMgr);
        leaders.mercenariesListingPanel = BuildMercenariesList(leadersCard, "MercenariesList", LeadersListTop, mercPopup);
        // Matches the tabs' starting state, captains on and mercenaries off. The tabs are set
        // without notifying, so no change event runs during the build to hide this list.
        leaders.mercenariesListingPanel.gameObject.SetActive(false);
        list.leadersScr = leaders;

        var mercs = Kit.Screen<MercenariesScreenManager>(screens, "mercenaries_title", out var mercsCard);
        // Nothing stands above the list on this screen, so it starts at the plain gap instead of
        // one of the computed tops.
        mercs.mercenariesListingPanel = BuildMercenariesList(mercsCard, "MercenariesList", Theme.Gap, mercPopup);
        list.mercenariesScr = mercs;

        list.militaryDrillsScr = BuildDrills(screens);
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>A text code fills, placed by the caller or laid out by its parent's group (at its height).</summary>
    private static Text Lbl(GameObject parent, string name, int size, Color color, TextAnchor anchor, float height, bool wrap = false)
    {
        // Starts empty because the owning panel or popup writes the text later.
        var t = Kit.Line(parent, name, "", size, anchor, color, height);
        t.wrap = wrap;
        // A label that took taps would block the card or button behind it, so taps are let
        // through.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A fixed label named after its text id (localised when shown).</summary>
    private static Text Fixed(GameObject parent, string id, int size, Color color, TextAnchor anchor, float height, bool wrap = false)
    {
        // The text id doubles as the node's name, so renaming the node means choosing another
        // text.
        var t = Kit.Caption(parent, id, size, anchor, color, height);
        t.wrap = wrap;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A null action leaves the button without a listener. Card templates pass null because copies
    /// do not carry listeners over, so a listener added here would be lost on the cards the player
    /// sees; popups and single panels pass their handler.
    /// </summary>
    private static Button Btn(GameObject parent, string name, string labelId, Color color, Action? onClick, int size = 36)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, size);
        if (onClick != null)
            b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button of a box's column: its own width, centred.</summary>
    private static Button Centred(GameObject parent, string name, string labelId, Color color, Action? onClick, int size = 42)
    {
        var b = Btn(parent, name, labelId, color, onClick, size);
        // The size is a request to the parent's layout group, not a placement. It therefore suits
        // parents such as those from Panel, which centre their children and do not stretch them;
        // outside a group, callers use Btn and place the button themselves.
        Size(b.gameObject, ButtonWidth, ButtonHeight);
        return b;
    }

    /// <summary>A node that stacks its pieces top to bottom (shown or hidden as a whole).</summary>
    private static GameObject Part(GameObject parent, string name, bool on = true, float spacing = 0, TextAnchor align = TextAnchor.UpperLeft)
    {
        var go = Ui.Node(parent, name);
        // The stack may still stretch its children across. A caller that needs them at their own
        // widths turns that off afterwards, as Panel does.
        var stack = Kit.Stack(go, Padding.All(0), spacing);
        stack.childAlignment = align;
        go.SetActive(on);
        return go;
    }

    /// <summary>A row of pieces side by side (shown or hidden as a whole), in a stack at its height.</summary>
    private static GameObject Line(GameObject parent, string name, float height, bool on = true)
    {
        var go = Kit.Row(parent, name, height);
        // Lays the row's pieces side by side with one Inset between them. Pieces marked flexible
        // share the width that is left.
        CardFrame.Across(go, Inset);
        go.SetActive(on);
        return go;
    }

    /// <summary>A picture in its frame ("{name}Bg"), placed at the card's start or laid out by its parent's group.</summary>
    private static Image Picture(GameObject parent, string name, float size)
    {
        // The frame gets the suffixed name and the inner image the plain one. Only the inner image
        // is returned; Backing climbs from it to the frame when a caller needs that too.
        var bg = Kit.Card(parent, name + "Bg", Theme.Background, 18);
        bg.depth = 0;
        bg.raycastTarget = false;
        // Both a position and a layout size are given so one helper serves two kinds of parent: a
        // card without a group uses the position, the popup head's stack uses the size.
        bg.rectTransform.Place(Vector2.Zero, new Vector2(Inset, Inset), new Vector2(size, size));
        Size(bg.gameObject, size, size);
        // Clear until a picture is set, so an empty image does not show as a blank square. Whoever
        // sets the sprite must also set the colour to white, as LeaderUi.Picture does, or the
        // picture stays invisible.
        var img = Ui.Image(bg.gameObject, name, Color.clear);
        img.raycastTarget = false;
        // Half an Inset on each side leaves the picture a square of size less one Inset.
        img.rectTransform.Stretch(Inset / 2, Inset / 2, Inset / 2, Inset / 2);
        return img;
    }

    /// <summary>
    /// The range is 0 to 100, so a share is written as a percentage: 45 for 45 %, not 0.45.
    /// </summary>
    private static Slider Bar(GameObject parent, string name, float height)
    {
        var slider = CardFrame.Bar(parent, name, height);
        slider.minValue = 0;
        slider.maxValue = 100;
        return slider;
    }

    /// <summary>
    /// Only the top varies, to leave room for a strip above the list; the other three sides keep
    /// Theme.Gap.
    /// </summary>
    private static ScrollRect List(GameObject card, string name, float top)
    {
        var scroll = Ui.VerticalScroll(card, name, ListGap);
        scroll.rectTransform.Stretch(Theme.Gap, top, Theme.Gap, Theme.Gap);
        return scroll;
    }

    private static Image CardBase(GameObject parent, string name, float height, ScrollRect? scroll)
    {
        var panelImg = CardFrame.Panel(parent, name, height);
        // Cards meant for a scroll list get a component that knows their scroll. Drill panels pass
        // null and go without it.
        if (scroll != null)
            panelImg.gameObject.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        return panelImg;
    }

    /// <summary>
    /// Works on images made by Picture, whose parent is the frame. It gives null when there is no
    /// parent or the parent has no Image.
    /// </summary>
    private static Image? Backing(Image picture) => picture.gameObject.parent?.GetComponent<Image>();

    /// <summary>A piece's size in its parent's group (0: none asked).</summary>
    private static void Size(GameObject go, float width, float height) => Kit.Size(go, width, height);

    /// <summary>
    /// TabPitch is the step between tab starts: the first tab begins at 0, the second at 475 +
    /// Theme.Gap / 2.
    /// </summary>
    private const float ButtonWidth = 400, ButtonHeight = 110, TabWidth = 475, TabPitch = TabWidth + Theme.Gap / 2;

    private static Toggle Tab(ToggleGroup group, string name, string labelId, int index, bool on, LeadersScreenManager screen)
    {
        var go = Ui.Node(group.gameObject, name);
        go.rectTransform.Place(Vector2.Zero, new Vector2(index * TabPitch, 0), new Vector2(TabWidth, LeadersTabsHeight));
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        bg.depth = Theme.PanelDepth;
        // The toggle's graphic, laid over the plain background: the Action colour marks the chosen
        // tab, and the PanelLight background shows when it is off. It is made before the label so
        // that the label lies on top.
        var lit = Ui.Image(go, Kit.TabOn, Theme.Action);
        lit.cornerRadius = 20;
        lit.depth = Theme.PanelDepth;
        lit.raycastTarget = false;
        var label = GameSceneBuilder.Label(go, labelId, labelId, 38);
        label.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = lit;
        // The starting state is set before the group and the listener are attached, and without
        // notifying, so building the tabs does not call the screen's ToggleDelegate while its
        // lists are still missing.
        toggle.SetIsOnWithoutNotify(on);
        toggle.group = group;
        // Changing tabs alters two toggles, one going off and one coming on. Reacting only to the
        // one coming on calls the screen once per change.
        toggle.onValueChanged.AddListener(isOn =>
        {
            if (isOn)
                screen.ToggleDelegate();
        });
        return toggle;
    }

    /// <summary>
    /// The popup's type name becomes its node's name, so renaming the class renames the node.
    /// </summary>
    private static (Box Box, T Popup) PopupBox<T>(GameObject layer, float height) where T : BasePopup, new()
    {
        // Two nodes come back: the popup component goes on the outer one, while the builders put
        // their content in the inner box. Hiding the popup is therefore a matter for the outer
        // node, not the box.
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, height);
        var popup = go.AddComponent<T>();
        return (new Box(box, height), popup);
    }

    private readonly record struct Box(GameObject Go, float Height);

    // ---------------------------------------------------------------- captains

    private const float CommandCaption = 40, ThumbWidth = 70, ThumbIcon = 60, ThumbRank = 32;

    /// <summary>A command's box: its name over the thumbnails of the captains commanding it (or the note that none does).</summary>
    private static void BuildCommanding(GameObject parent, eUnitCommandType command, int index)
    {
        // Named from the command, for example ArmyCommanding.
        var bg = Kit.Card(parent, command + "Commanding", Theme.PanelLight, 18);
        bg.depth = 0;
        var go = bg.gameObject;
        // The four boxes share the strip evenly, whatever their thumbnails ask.
        CardFrame.Flexible(go);
        Kit.Stack(go, new Padding(Inset / 2, Inset / 4, Inset / 2, Inset / 2), Inset / 4);
        // The id is spelled from the enum member, so Airforce gives command_airforce_txt, the same
        // id LeaderUi.CommandText looks up. Renaming a member needs a matching entry in the
        // language table.
        Fixed(go, "command_" + command.ToString().ToLowerInvariant() + "_txt", 28, Theme.Sand, TextAnchor.MiddleCenter, CommandCaption);
        var row = Ui.Node(go, "List");
        // What the strip's 150 leaves after the 40 of the caption, less one Inset for the box's
        // padding and the gap under the caption: 110 - Inset. The width of 0 asks for none.
        Size(row, 0, CommandingHeight - CommandCaption - Inset);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = Inset / 2;
        // Keeps the thumbnails at the width they ask for; stretched, a single captain's thumbnail
        // would fill the whole row.
        layout.childForceExpandWidth = false;
        // The template belongs to the box and not to the row, so the row starts with no children
        // and holds only what is added to it later.
        var thumb = Kit.Card(go, "ThumbTemplate", Theme.Background, 12);
        thumb.depth = 0;
        Size(thumb.gameObject, ThumbWidth, 0);
        Kit.Stack(thumb.gameObject, new Padding(0, Inset / 8, 0, 0), 0);
        var icon = Ui.Image(thumb.gameObject, "captain_icon", Color.clear);
        icon.preserveAspect = true;
        Size(icon.gameObject, 0, ThumbIcon);
        // The panel is handed the template alone, without references to its icon or rank. Code
        // that fills a copy has to find them inside it, so treat these two names as part of the
        // contract.
        Lbl(thumb.gameObject, "captain_rank", 20, Theme.Accent, TextAnchor.MiddleCenter, ThumbRank);
        thumb.gameObject.SetActive(false);
        // Over the thumbnails' row, out of the box's stack.
        var none = Fixed(go, "no_commanding_captain_txt", 24, Theme.Sand, TextAnchor.MiddleCenter, CommandingHeight - CommandCaption, wrap: true);
        // The box is a stack and would otherwise give the note a line of its own, below the row.
        // Taken out of the layout, it can be stretched over the row's area, starting beneath the
        // caption.
        Kit.KeepOutOfLayout(none.gameObject);
        none.rectTransform.Stretch(Inset / 2, CommandCaption + Inset / 2, Inset / 2, Inset / 4);
        var panel = go.AddComponent<CommandingPanel>();
        panel.captainCommandType = command;
        panel.noCaptainTxtObj = none.gameObject;
        panel.commandingList = row;
        panel.thumbTemplate = thumb.gameObject;
    }

    /// <summary>
    /// The assignments screen may be null and is passed on as it is. The popups are shared between
    /// lists; the scroll and the two templates belong to this one.
    /// </summary>
    private static CaptainsListingPanel BuildCaptainsList(GameObject card, string name, float top, CaptainPopup popup,
        PremiumCaptainPopup premiumPopup, CaptainsAssignmentsScreenManager? assignments)
    {
        var scroll = List(card, name, top);
        var panel = scroll.gameObject.AddComponent<CaptainsListingPanel>();
        panel.listingPanel = scroll.content!.gameObject;
        // Templates are made under the card, beside the scroll, and not in its content. The
        // content stays empty until the panel fills it, and clearing it cannot destroy a template.
        panel.captainPanelTemplate = CaptainCard(card, scroll);
        panel.premiumCaptainPanelTemplate = PremiumCaptainCard(card, scroll);
        panel.captainPopup = popup;
        panel.premiumCaptainPopup = premiumPopup;
        panel.captainsAssignmentsScreenManager = assignments;
        return panel;
    }

    private const float CaptainCardHeight = 300, FigureLine = 50, DetailHeight = 200, CostWidth = 300, ActionWidth = 314, GotoWidth = 234;

    /// <summary>A captain card's picture and header (the name and the rank) on the card frame.</summary>
    private static (Image Picture, Image Header, Text Name, Text Rank) CaptainFrame(GameObject go)
    {
        var picture = Picture(go, "captainImg", CardFrame.PictureSide);
        var (header, name, rank) = CardFrame.HeaderStrip(go, "rankTxt", nameName: "captainNameTxt", nameSize: 36, levelSize: 30);
        // The header covers part of the card, and the card's tap is a button on its root, so the
        // header must let taps through.
        header.raycastTarget = false;
        return (picture, header, name, rank);
    }

    /// <summary>The card's detail under its header: the influence and the capacity lines, then the card's action line.</summary>
    private static GameObject Detail(GameObject go, out Text influence, out Text capacity)
    {
        // Hidden or shown as one piece, apart from the lock panel, which the cards keep outside
        // it.
        var detail = Part(go, "detailPanel");
        CardFrame.Body(detail.rectTransform, CardFrame.FirstFigures, DetailHeight);
        influence = Lbl(detail, "influencingDetailTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, FigureLine);
        capacity = Lbl(detail, "commandCapacityTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, FigureLine);
        // With this spacer the action line starts at 50 + 50 + Inset / 2 from the detail's top.
        // The premium card places its pieces by the same sum in lineTop, so the two must change
        // together.
        Kit.Space(detail, Inset / 2);
        return detail;
    }

    /// <summary>
    /// The returned object is the inactive template. The CaptainPanel on it holds references to its
    /// own pieces, which the code driving a card uses to switch between recruit, rank-up and lock.
    /// </summary>
    private static GameObject CaptainCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "CaptainPanelTemplate", CaptainCardHeight, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<CaptainPanel>();
        card.panelImg = panelImg;
        (card.captainImg, card.headerImg, card.captainNameTxt, card.rankTxt) = CaptainFrame(go);
        // Passed as out arguments, so these members have to stay fields; C# does not allow a
        // property here.
        var detail = Detail(go, out card.influencingDetailTxt!, out card.commandCapacityTxt!);
        card.detailPanel = detail;
        // The recruit line starts visible and the rank-up line hidden. Both are in the detail's
        // stack, so with both on, the second would move down a line instead of covering the first.
        var recruit = Line(detail, "recruitPanel", CardFrame.ActionsHeight);
        card.recruitPanel = recruit;
        card.costTxt = Lbl(recruit, "costTxt", 34, Theme.Accent, TextAnchor.MiddleLeft, CardFrame.ActionsHeight);
        CardFrame.Flexible(card.costTxt.gameObject);
        CardFrame.Flexible(Btn(recruit, "RecruitBtn", "recruit_txt", Theme.Action, null).gameObject);
        var rankup = Line(detail, "rankupPanel", CardFrame.ActionsHeight, on: false);
        card.rankupPanel = rankup;
        // The hint, the rank-up button and the maxed text are all flexible in one row. Those left
        // visible split the width, so a card normally needs some of them switched off before the
        // row is shown.
        card.rankUpTxt = Fixed(rankup, "rank_up_by_assignments_txt", 26, Theme.Sand, TextAnchor.MiddleLeft, CardFrame.ActionsHeight, wrap: true);
        CardFrame.Flexible(card.rankUpTxt.gameObject);
        card.rankUpBtn = Btn(rankup, "RankUpBtn", "rank_up_txt", Theme.Action, null).gameObject;
        CardFrame.Flexible(card.rankUpBtn);
        var maxed = Fixed(rankup, "maxed_txt", 36, Theme.Accent, TextAnchor.MiddleCenter, CardFrame.ActionsHeight);
        CardFrame.Flexible(maxed.gameObject);
        card.maxedTxt = maxed.gameObject;
        // A child of the card itself and not of the detail, so the detail can be hidden while the
        // lock line shows.
        var locked = CardFrame.Actions(go, "lockPanel");
        card.lockPanel = locked;
        (card.unlockTxt, _) = CardFrame.Locked(locked, GotoWidth);
        locked.SetActive(false);
        // Makes the whole card one button, pressed through its background. LeaderUi.WireSelf adds
        // the tap to this root button on each card that is created.
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shares the frame and detail with the ordinary captain card but adds an accent outline, and
    /// places its action line by hand instead of using rows in the stack.
    /// </summary>
    private static GameObject PremiumCaptainCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "PremiumCaptainPanelTemplate", CaptainCardHeight, scroll);
        panelImg.outlineWidth = 4;
        panelImg.outlineColor = Theme.Accent;
        var go = panelImg.gameObject;
        var card = go.AddComponent<PremiumCaptainPanel>();
        card.panelImg = panelImg;
        (card.captainImg, card.headerImg, card.captainNameTxt, card.rankTxt) = CaptainFrame(go);
        // Kept because a premium card's panel also works with the frame around the picture, which
        // CaptainFrame does not return.
        card.captainBgImg = Backing(card.captainImg);
        var detail = Detail(go, out card.influencingDetailTxt!, out card.commandCapacityTxt!);
        card.detailPanel = detail;
        // The price at the line's start, the recruit or the rank-up at its end (over the detail's stack).
        const float lineTop = 2 * FigureLine + Inset / 2;
        card.costTxt = Lbl(detail, "costTxt", 34, Theme.Accent, TextAnchor.MiddleLeft, CardFrame.ActionsHeight);
        // The detail is a stack that would otherwise set the position of this text, so it leaves
        // the layout before it is placed. The recruit and rank-up nodes below need the same
        // treatment.
        Kit.KeepOutOfLayout(card.costTxt.gameObject);
        card.costTxt.rectTransform.Place(Vector2.Zero, new Vector2(0, lineTop), new Vector2(CostWidth, CardFrame.ActionsHeight));
        var recruit = Ui.Node(detail, "recruitPanel");
        Kit.KeepOutOfLayout(recruit);
        // Anchored to the right edge. It has the same rectangle as the rank-up node, so only one
        // of the two should be active.
        recruit.rectTransform.Place(new Vector2(1, 0), new Vector2(0, lineTop), new Vector2(ActionWidth, CardFrame.ActionsHeight));
        card.recruitPanel = recruit;
        Btn(recruit, "RecruitBtn", "recruit_txt", Theme.Action, null).rectTransform.Stretch(0, 0, 0, 0);
        var rankup = Ui.Node(detail, "rankupPanel");
        Kit.KeepOutOfLayout(rankup);
        rankup.rectTransform.Place(new Vector2(1, 0), new Vector2(0, lineTop), new Vector2(ActionWidth, CardFrame.ActionsHeight));
        rankup.SetActive(false);
        card.rankupPanel = rankup;
        // The rank-up button, the locked button and the maxed text fill the same rectangle and
        // start active inside a hidden parent. Before the parent is shown, the card's code has to
        // leave on just the one that applies.
        card.rankupBtn = Btn(rankup, "RankUpBtn", "rank_up_txt", Theme.Action, null).gameObject;
        card.rankupBtn.rectTransform.Stretch(0, 0, 0, 0);
        card.lockRankupBtn = Btn(rankup, "LockRankUpBtn", "locked_txt", Theme.Panel, null).gameObject;
        card.lockRankupBtn.rectTransform.Stretch(0, 0, 0, 0);
        var maxed = Fixed(rankup, "maxed_txt", 36, Theme.Accent, TextAnchor.MiddleCenter, CardFrame.ActionsHeight);
        maxed.rectTransform.Stretch(0, 0, 0, 0);
        card.maxedTxt = maxed.gameObject;
        var locked = CardFrame.Actions(go, "lockPanel");
        card.lockPanel = locked;
        (card.unlockTxt, _) = CardFrame.Locked(locked, GotoWidth);
        locked.SetActive(false);
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The panels run from 660 to 860, which fits the captain popups' box height of 900 with 40 to
    /// spare.
    /// </summary>
    private const float PopupPictureSide = 300, PopupNameLine = 80, PopupLine = 60, PopupPanelTop = 660, PopupPanelHeight = 200;

    /// <summary>The top of a captain popup, a column across the box: picture, name, rank, influence and capacity.</summary>
    private static (Image, Text, Text, Text, Text) CaptainHead(GameObject box)
    {
        var head = Ui.Node(box, "Head");
        // Starts two gaps down and ends exactly at 660, where the panels begin. Its pieces take
        // 300 + 80 + 3 x 60 = 560 plus four spacings of Inset / 4, so 560 + Inset has to fit in
        // 660 - 2 x Theme.Gap.
        head.rectTransform.TopStrip(2 * Theme.Gap, PopupPanelTop - 2 * Theme.Gap, Margin);
        var stack = Kit.Stack(head, Padding.All(0), Inset / 4);
        stack.childAlignment = TextAnchor.UpperCenter;
        // Without this the picture's frame would be pulled to the full width instead of staying a
        // square in the middle.
        stack.childForceExpandWidth = false;
        var img = Picture(head, "captainImage", PopupPictureSide);
        var name = Lbl(head, "captainNameTxt", 50, Theme.Accent, TextAnchor.MiddleCenter, PopupNameLine);
        var rank = Lbl(head, "rankValTxt", 36, Theme.Sand, TextAnchor.MiddleCenter, PopupLine);
        var influence = Lbl(head, "influencingDetailTxt", 32, Theme.Sand, TextAnchor.MiddleCenter, PopupLine, wrap: true);
        var capacity = Lbl(head, "commandCapacityStatsValTxt", 32, Theme.Sand, TextAnchor.MiddleCenter, PopupLine, wrap: true);
        // The last four items are the same type, so swapping two of them would compile and put the
        // texts on the wrong lines. Both callers unpack in this order: picture, name, rank,
        // influence, capacity.
        return (img, name, rank, influence, capacity);
    }

    /// <summary>A part of a popup under its head: a line over a centred button (shown one at a time).</summary>
    private static GameObject Panel(GameObject box, string name, float top = PopupPanelTop, float height = PopupPanelHeight)
    {
        // Starts hidden because several panels share the same strip by default. The popup turns on
        // the one that fits the captain it shows.
        var go = Part(box, name, on: false, spacing: Inset / 2, align: TextAnchor.UpperCenter);
        go.rectTransform.TopStrip(top, height, Margin);
        // Lets the buttons keep their own width and be centred. It also means a text gets no width
        // from the panel, which is why PanelLine asks for one.
        go.GetComponent<VerticalLayoutGroup>()!.childForceExpandWidth = false;
        return go;
    }

    /// <summary>A line across a popup's panel (the panel centres its pieces at their widths, so the line asks for the panel's).</summary>
    private static Text PanelLine(GameObject panel, string name, int size, Color color, float height, bool fixedText = false, bool wrap = false)
    {
        // With fixedText the name is a text id and the line is localised; without it, the name
        // only names the node and the text starts empty.
        var t = fixedText ? Fixed(panel, name, size, color, TextAnchor.MiddleCenter, height, wrap) : Lbl(panel, name, size, color, TextAnchor.MiddleCenter, height, wrap);
        Size(t.gameObject, Theme.PopupInnerWidth, height);
        return t;
    }

    private static CaptainPopup BuildCaptainPopup(GameObject layer)
    {
        // The recruit, goto and lock panels lie on the same strip and all start hidden, so the
        // popup decides which to show. Handlers are bound straight to this popup, which is a
        // single object and not a template.
        var (box, p) = PopupBox<CaptainPopup>(layer, 900);
        var go = box.Go;
        (p.captainImage, p.captainNameTxt, p.rankValTxt, p.influencingDetailTxt, p.commandCapacityStatsValTxt) = CaptainHead(go);
        var recruit = Panel(go, "recruitPanel");
        p.recruitPanel = recruit;
        p.costTxt = PanelLine(recruit, "costTxt", 40, Theme.Accent, Theme.LineHeight + Theme.FieldInset / 2);
        Centred(recruit, "RecruitBtn", "recruit_txt", Theme.Action, p.RecruitDelegate);
        var gotoPanel = Panel(go, "gotoPanel");
        p.gotoPanel = gotoPanel;
        PanelLine(gotoPanel, "rank_up_by_assignments_txt", 30, Theme.Sand, Theme.LineHeight + Theme.FieldInset / 2, fixedText: true, wrap: true);
        Centred(gotoPanel, "GotoBtn", "assignments_btn_txt", Theme.Action, p.GotoDelegate);
        // Placed in the box itself and not in a panel, so it can be shown whichever panel is on.
        // It starts hidden.
        p.continueBtn = Btn(go, "ContinueBtn", "continue_txt", Theme.Action, p.ContinueDelegate, 42).gameObject;
        p.continueBtn.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, PopupPanelTop + Theme.FieldHeight), new Vector2(ButtonWidth, ButtonHeight));
        p.continueBtn.SetActive(false);
        var locked = Panel(go, "lockPanel");
        p.lockPanel = locked;
        p.unlockTxt = PanelLine(locked, "unlockTxt", 34, Theme.Sand, Theme.LineHeight + Theme.FieldInset / 2);
        UnlockRoute.Fit(Centred(locked, "UnlockGotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, p.UnlockGotoDelegate));
        // Sits just above the shared strip, two gaps high and ending at 660, so the maximum rank
        // note can show together with one of the panels below it.
        var max = Panel(go, "maxRankPanel", PopupPanelTop - 2 * Theme.Gap, 2 * Theme.Gap);
        p.maxRankPanel = max;
        p.reachedMaxRankTxt = PanelLine(max, "reachedMaxRankTxt", 28, Theme.Accent, 2 * Theme.Gap);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    private static PremiumCaptainPopup BuildPremiumCaptainPopup(GameObject layer)
    {
        var (box, p) = PopupBox<PremiumCaptainPopup>(layer, 900);
        var go = box.Go;
        (p.captainImage, p.captainNameTxt, p.rankValTxt, p.influencingDetailTxt, p.commandCapacityStatsValTxt) = CaptainHead(go);
        // The price belongs to no panel here, so it does not disappear with the recruit or unlock
        // parts and has to be cleared or hidden separately.
        p.costTxt = GameSceneBuilder.Label(go, "costTxt", "", 40, TextAnchor.MiddleCenter, Theme.Accent);
        p.costTxt.rectTransform.TopStrip(PopupPanelTop, Theme.LineHeight + Theme.FieldInset / 2, Margin);
        // Recruit or rank up: one shows at a time (the popup chooses when it shows a captain).
        p.recruitBtn = Btn(go, "RecruitBtn", "recruit_txt", Theme.Action, p.RecruitDelegate, 42).gameObject;
        p.rankUpBtn = Btn(go, "RankUpBtn", "rank_up_txt", Theme.Action, p.UpgradeDelegate, 42).gameObject;
        foreach (var b in new[] { p.recruitBtn, p.rankUpBtn })
            b.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, PopupPanelTop + Theme.LineHeight + Theme.Gap), new Vector2(ButtonWidth, ButtonHeight));
        // Both buttons were placed at the same spot, so one must be off; recruit is the starting
        // choice.
        p.rankUpBtn.SetActive(false);
        var unlock = Panel(go, "unlockPanel");
        p.unlockPanel = unlock;
        p.unlockTxt = PanelLine(unlock, "unlockTxt", 34, Theme.Sand, Theme.LineHeight + Theme.FieldInset / 2);
        UnlockRoute.Fit(Centred(unlock, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, p.GotoDelegate));
        var rankLock = Panel(go, "rankUpUnlockPanel");
        p.rankUpUnlockPanel = rankLock;
        p.rankupUnlockTxt = PanelLine(rankLock, "rankupUnlockTxt", 34, Theme.Sand, Theme.LineHeight + Theme.FieldInset / 2);
        // Shares its node name and its handler with the button in the unlock panel. The handler
        // takes no argument, so it cannot tell from the call which of the two was tapped.
        UnlockRoute.Fit(Centred(rankLock, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, p.GotoDelegate));
        var max = Panel(go, "maxRankPanel", PopupPanelTop + Theme.Gap, Theme.FieldHeight);
        p.maxRankPanel = max;
        p.reachedMaxRankTxt = PanelLine(max, "reachedMaxRankTxt", 32, Theme.Accent, Theme.FieldHeight, wrap: true);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    // ---------------------------------------------------------------- mercenaries

    private static MercenariesListingPanel BuildMercenariesList(GameObject card, string name, float top, MercenaryPopup popup)
    {
        // Called once for the leaders screen's tab and once for the mercenaries screen. Each call
        // makes its own scroll and template, and both lists open the same popup.
        var scroll = List(card, name, top);
        var panel = scroll.gameObject.AddComponent<MercenariesListingPanel>();
        panel.listingPanel = scroll.content!.gameObject;
        panel.mercenaryPanelTemplate = MercenaryCard(card, scroll);
        panel.mercenaryPopup = popup;
        return panel;
    }

    /// <summary>
    /// In the popup the picture runs from 40 to 290, the name from 300 to 380, and the shared parts
    /// start at 390. Changing one of these means moving the ones below it.
    /// </summary>
    private const float MercLine = 46, MercActions = 80, MercCardHeight = 390, MercFiguresTop = CardFrame.HeaderHeight + 1.375f * Inset,
        MercPopupTop = 390, MercPopupInset = 60, MercPopupPicture = 250, MercPopupPictureTop = 40, MercPopupName = 300;

    /// <summary>The texts and parts the card and the popup share, strips of a column from <paramref name="top"/>: the
    /// card's body, or the popup's width less <paramref name="inset"/> each side.</summary>
    private static void MercenaryParts(GameObject go, MercenaryView v, float top, float? inset, Action? hire, Action? gotoMissions, bool popup)
    {
        int size = popup ? 32 : 28;
        // A null inset keeps the card body's own start and end, which clear the picture; a number
        // sets both sides, 60 in the popup. The from and to values are shares of the resulting
        // width.
        void Strip(RectTransform rt, float y, float height, float from = 0, float to = 1)
        {
            if (inset is { } i)
                CardFrame.Body(rt, y, height, from, to, i, i);
            else
                CardFrame.Body(rt, y, height, from, to);
        }
        // Within this method Line and Part mean these local functions and not the class's methods
        // of the same names. They place by position and add no row or stack.
        Text Line(string name, int textSize, Color color, float y, float height, float from = 0, float to = 1)
        {
            var t = GameSceneBuilder.Label(go, name, "", textSize, TextAnchor.MiddleLeft, color);
            t.raycastTarget = false;
            Strip(t.rectTransform, y, height, from, to);
            return t;
        }
        // All parts share one line at three text lines plus half an Inset, 138 + Inset / 2 below
        // top, and differ only in the share of the width they take.
        GameObject Part(string name, float from, float to, bool on)
        {
            var part = Ui.Node(go, name);
            Strip(part.rectTransform, top + 3 * MercLine + Inset / 2, MercActions, from, to);
            part.SetActive(on);
            return part;
        }
        v.influencingDetailTxt = Line("influencingDetailTxt", size, Theme.Sand, top, MercLine);
        v.contractTimeTxt = Line("contractTimeTxt", size, Theme.Sand, top + MercLine, MercLine);
        v.inflationRateTxt = Line("inflationRateTxt", size, Theme.Sand, top + 2 * MercLine, MercLine);
        // The price at the line's start, the hire or the extension in its second half.
        v.costTxt = Line("costTxt", 34, Theme.Accent, top + 3 * MercLine + Inset / 2, MercActions, 0, 0.5f);
        // The hire and extend parts cover the same right half, so only one should be on; hire is
        // the starting one.
        v.hirePanel = Part("hirePanel", 0.5f, 1, true);
        Btn(v.hirePanel, "HireBtn", "hire_txt", Theme.Action, hire).rectTransform.Stretch(0, 0, 0, 0);
        v.extendPanel = Part("extendPanel", 0.5f, 1, false);
        // Extending runs the same action as hiring, so the handler has to work out from the
        // contract's state which one is meant.
        v.extendBtnObj = Btn(v.extendPanel, "ExtendBtn", "extend_txt", Theme.Action, hire).gameObject;
        v.extendBtnObj.rectTransform.Stretch(0, 0, 0, 0);
        // Lies over the same area as the extend button, for a contract that cannot be made longer;
        // one of the two has to be switched off.
        v.maxTimeObj = Fixed(v.extendPanel, "merc_max_contract_txt", 26, Theme.Accent, TextAnchor.MiddleCenter, MercActions, wrap: true).gameObject;
        v.maxTimeObj.rectTransform.Stretch(0, 0, 0, 0);
        // Directly under the action line, at top + 218 + Inset / 2. With its 46 the whole block is
        // 264 + Inset / 2 high, which the card's 390 and the popup's 760 both have to hold.
        var timer = Line("contractRemaining", 28, Theme.Action, top + 3 * MercLine + Inset / 2 + MercActions, MercLine);
        // The timer sits on the text it writes to, so switching that one node hides the text and
        // the countdown together.
        v.contractRemaining = timer.gameObject.AddComponent<CountDownTimer>();
        v.contractRemaining.timerTxt = timer;
        timer.gameObject.SetActive(false);
        // Spans the full width on the line the price and the hire or extend part also use, so
        // those have to be hidden while the lock shows.
        v.unlockPanel = Part("unlockPanel", 0, 1, false);
        CardFrame.Across(v.unlockPanel, Inset);
        v.unlockTxt = Lbl(v.unlockPanel, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, MercActions, wrap: true);
        CardFrame.Flexible(v.unlockTxt.gameObject);
        var gotoBtn = UnlockRoute.Fit(Btn(v.unlockPanel, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, gotoMissions));
        CardFrame.Width(gotoBtn.gameObject, GotoWidth);
    }

    private static GameObject MercenaryCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "MercenaryPanelTemplate", MercCardHeight, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<MercenaryPanel>();
        // Card and popup each carry a MercenaryView with the same fields, filled by
        // MercenaryParts, so code that works on the view can serve both.
        card.view = go.AddComponent<MercenaryView>();
        card.panelImg = panelImg;
        card.mercImg = Picture(go, "mercImg", CardFrame.PictureSide);
        card.mercBGImg = Backing(card.mercImg);
        (card.headerImg, card.view!.mercNameTxt, _) = CardFrame.HeaderStrip(go, "", nameName: "mercNameTxt", nameSize: 36);
        card.headerImg.raycastTarget = false;
        card.view!.mercNameTxt.raycastTarget = false;
        // No inset and no actions: the template uses the card's body, and each created card wires
        // its own buttons.
        MercenaryParts(go, card.view!, MercFiguresTop, null, null, null, popup: false);
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    private static MercenaryPopup BuildMercenaryPopup(GameObject layer)
    {
        var (box, p) = PopupBox<MercenaryPopup>(layer, 760);
        var go = box.Go;
        p.view = go.AddComponent<MercenaryView>();
        p.mercImage = Picture(go, "mercImage", MercPopupPicture);
        // Picture puts the frame at the top left corner, so it is moved here to the middle. The
        // frame is moved and not the image, which only stretches inside it.
        Backing(p.mercImage)!.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, MercPopupPictureTop), new Vector2(MercPopupPicture, MercPopupPicture));
        p.view!.mercNameTxt = GameSceneBuilder.Label(go, "mercNameTxt", "", 48, TextAnchor.MiddleCenter, Theme.Accent);
        p.view.mercNameTxt.raycastTarget = false;
        p.view.mercNameTxt.rectTransform.TopStrip(MercPopupName, PopupNameLine, Margin);
        MercenaryParts(go, p.view!, MercPopupTop, MercPopupInset, p.HireDelegate, p.GotoBtnDelegate, popup: true);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    // ---------------------------------------------------------------- assignments

    private const float SlotWidth = 145, SlotHeight = 170, SlotPitch = SlotWidth + Theme.FieldInset / 2, SlotPicture = 90, SlotLevel = 34, SlotCount = 36;

    /// <summary>The six unit slots of an assignment, side by side from (<paramref name="x"/>, <paramref name="y"/>)
    /// of their holder (whose own children they stay); each its picture over its level and count.</summary>
    private static GameObject?[] Slots(GameObject parent, float x, float y, Action<int>? tap)
    {
        // Always six entries, whether or not a unit fills them; the caller shows the ones it
        // needs.
        var slots = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            // A copy for the tap below. The loop variable is shared by all passes of a for loop,
            // so capturing i itself would make every slot report 6.
            int index = i;
            // Node names count from 1 while the tap reports from 0: tapping Unit3 passes 2.
            var bg = Kit.Card(parent, "Unit" + (i + 1), Theme.Background, 14);
            bg.depth = 0;
            // The step includes the gap, so the third slot starts at x + 2 x SlotPitch, which is x
            // + 290 + Theme.FieldInset.
            bg.rectTransform.Place(Vector2.Zero, new Vector2(x + i * SlotPitch, y), new Vector2(SlotWidth, SlotHeight));
            Kit.Stack(bg.gameObject, new Padding(Inset / 4, Inset / 3, Inset / 4, 0), 0);
            var img = Ui.Image(bg.gameObject, "img", Color.clear);
            img.raycastTarget = false;
            img.preserveAspect = true;
            // Picture, level and count take 90 + 34 + 36 = 160 of the slot's 170, which leaves 10
            // for the padding.
            Size(img.gameObject, 0, SlotPicture);
            Lbl(bg.gameObject, "level_number", 24, Theme.Sand, TextAnchor.MiddleCenter, SlotLevel);
            Lbl(bg.gameObject, "qty", 30, Theme.Accent, TextAnchor.MiddleCenter, SlotCount);
            var button = bg.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            // The assignment card passes null, being a template whose listeners would not be
            // copied. The engagement panel is a single object and passes its handler.
            if (tap != null)
                button.onClick.AddListener(() => tap(index));
            // Slots start hidden, so an unused one leaves its place empty without shifting the
            // others, which have fixed positions.
            bg.gameObject.SetActive(false);
            slots[i] = bg.gameObject;
        }
        return slots;
    }

    private static CaptainsAssignmentsScreenManager BuildAssignments(GameObject screens, AssignmentRewardPopup reward)
    {
        var screen = Kit.Screen<CaptainsAssignmentsScreenManager>(screens, "assignments_title", out var card);
        var scroll = List(card, "AssignmentsList", Theme.Gap);
        screen.assignmentsList = scroll.gameObject;
        screen.scrollContents = scroll.content!.gameObject;
        screen.assignmentPanelTemplate = AssignmentCard(card, scroll);
        screen.assignmentRewardPopup = reward;
        // Made after the list in the same card, and inactive. Starting or leaving an engagement is
        // thus a matter of switching this panel and the list, without changing screens.
        screen.assignmentEngagementPanel = EngagementPanel(card);
        return screen;
    }

    /// <summary>The XP, cash and skill-point rewards on one line of a column (the column from its start and end insets).</summary>
    private static void Rewards(GameObject parent, float top, float start, float end, out Text xp, out Text cash, out Text skill)
    {
        Text Reward(string name, float from, float to)
        {
            var t = GameSceneBuilder.Label(parent, name, "", 30, TextAnchor.MiddleLeft, Theme.Accent);
            t.raycastTarget = false;
            CardFrame.Body(t.rectTransform, top, FigureLine, from, to, start, end);
            return t;
        }
        // The line is split 28, 42 and 26 per cent with gaps of 2 per cent between; cash gets the
        // widest share.
        xp = Reward("xpRewardVal", 0, 0.28f);
        cash = Reward("cashRewardVal", 0.3f, 0.72f);
        skill = Reward("skillRewardVal", 0.74f, 1);
    }

    /// <summary>
    /// The text beside the picture starts 1.5 Insets after the picture's right edge, which is at
    /// 200 + Inset. Down the card the art runs from 230 to 420 and the actions from 440 to 540,
    /// leaving 20 at the bottom of 560.
    /// </summary>
    private const float AssignmentCardHeight = 560, AssignmentPicture = 200, AssignmentBodyStart = AssignmentPicture + 2.5f * Inset,
        AssignmentArtTop = 230, AssignmentArtHeight = 190, AssignmentActionsTop = 440, AssignmentActions = 100, AssignmentGotoWidth = 248;

    private static GameObject AssignmentCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "AssignmentPanelTemplate", AssignmentCardHeight, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<CaptainAssignmentPanel>();
        card.captainImg = Picture(go, "captainImg", AssignmentPicture);
        var (header, name, rank) = CardFrame.HeaderStrip(go, "rankValTxt", AssignmentPicture + 2 * Inset, "captainNameTxt", 36, 30);
        header.raycastTarget = false;
        (card.captainNameTxt, card.rankValTxt) = (name, rank);
        // Beside the picture under the header: the assignment's number, its time and its rewards.
        Text Beside(string textName, int size, float top, float height)
        {
            var t = GameSceneBuilder.Label(go, textName, "", size, TextAnchor.MiddleLeft, Theme.Sand);
            t.raycastTarget = false;
            CardFrame.Body(t.rectTransform, top, height, bodyStart: AssignmentBodyStart);
            return t;
        }
        card.assignmentNumberTxt = Beside("assignmentNumberTxt", 32, CardFrame.FirstFigures, FigureLine);
        card.timeToCompleteTxt = Beside("timeToCompleteTxt", 28, CardFrame.FirstFigures + FigureLine, MercLine);
        // Third line beside the picture, after the number's 50 and the time's 46. The start inset
        // equals AssignmentBodyStart, so the rewards line up with the texts above them.
        Rewards(go, CardFrame.FirstFigures + FigureLine + MercLine, AssignmentBodyStart, Inset, out card.xpRewardVal!, out card.cashRewardVal!,
            out card.skillRewardVal!);
        card.assignmentImg = Ui.Image(go, "assignmentImg", Color.clear);
        card.assignmentImg.raycastTarget = false;
        card.assignmentImg.rectTransform.TopStrip(AssignmentArtTop, AssignmentArtHeight, Inset);
        // The slots begin at the art's top and are 170 high in its 190, so they lie over the
        // picture.
        card.units = Slots(go, Inset, AssignmentArtTop, null);
        // One of these at the card's bottom: engage, the next one's countdown, the lock, or all done.
        GameObject Bottom(string partName)
        {
            var part = Ui.Node(go, partName);
            part.rectTransform.TopStrip(AssignmentActionsTop, AssignmentActions, Inset);
            part.SetActive(false);
            return part;
        }
        // The four bottom parts share one rectangle and all start hidden, so the card shows none
        // until its code turns on the one that fits.
        var engage = Bottom("engagePanel");
        card.engagePanel = engage;
        Btn(engage, "EngageBtn", "engage_txt", Theme.Action, null, 42).rectTransform
            .Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(ButtonWidth, AssignmentActions));
        var waiting = Bottom("nextAssignmentTimerPanel");
        card.nextAssignmentTimerPanel = waiting;
        var timer = Lbl(waiting, "nextAssignmentTimer", 32, Theme.Sand, TextAnchor.MiddleCenter, AssignmentActions);
        timer.rectTransform.Stretch(0, 0, 0, 0);
        card.nextAssignmentTimer = timer.gameObject.AddComponent<CountDownTimer>();
        card.nextAssignmentTimer.timerTxt = timer;
        var locked = Bottom("lockPanel");
        card.lockPanel = locked;
        CardFrame.Across(locked, Theme.Gap);
        CardFrame.Flexible(Lbl(locked, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, AssignmentActions, wrap: true).gameObject);
        // The button's label reuses the captains screen's title id, so a new title there changes
        // this button as well.
        CardFrame.Width(Btn(locked, "GotoBtn", "captains_title", Theme.PanelLight, null).gameObject, AssignmentGotoWidth);
        var defeated = Bottom("defeatedPanel");
        card.defeatedPanel = defeated;
        Fixed(defeated, "assignments_all_done_txt", 34, Theme.Accent, TextAnchor.MiddleCenter, AssignmentActions).rectTransform.Stretch(0, 0, 0, 0);
        go.SetActive(false);
        return go;
    }

    private const float EngageName = 70, EngageLine = 56, EngageArt = 300, EngageBar = 44, EngageRewardsInset = 120, EngageBarInset = 40,
        AttackWidth = 400, AttackHeight = 120;

    /// <summary>An assignment under way, down the card: the captain and the assignment, its picture and its unit
    /// slots, the countdown, the rewards, the engagement bar and its share, the ammo and the attack.</summary>
    private static AssignmentEngagementPanel EngagementPanel(GameObject card)
    {
        var go = Ui.Node(card, "AssignmentEngagementPanel");
        go.rectTransform.Stretch(Theme.Gap, Theme.Gap, Theme.Gap, Theme.Gap);
        var p = go.AddComponent<AssignmentEngagementPanel>();
        // A running position down the panel. Across places its text here and moves it on, so the
        // order of the calls is the order on screen; pieces made in other ways have to add their
        // own height.
        float top = 0;
        Text Across(string name, int size, Color color, float height)
        {
            var t = GameSceneBuilder.Label(go, name, "", size, TextAnchor.MiddleCenter, color);
            t.raycastTarget = false;
            t.rectTransform.TopStrip(top, height);
            top += height;
            return t;
        }
        p.captainNameTxt = Across("captainNameTxt", 44, Theme.Accent, EngageName);
        p.assignmentNumberTxt = Across("assignmentNumberTxt", 34, Theme.Sand, EngageLine);
        top += Inset / 2;
        p.assignmentImg = Kit.Card(go, "assignmentImg", Theme.Background, 18);
        p.assignmentImg.depth = 0;
        p.assignmentImg.raycastTarget = false;
        p.assignmentImg.rectTransform.TopStrip(top, EngageArt);
        top += EngageArt + Theme.Gap;
        // Centres the row: six slots and five gaps are 6 x SlotPitch less one trailing gap, or 870
        // + 2.5 x Theme.FieldInset, and half of what remains of 960 goes on the left. A tap passes
        // the slot's index, 0 to 5.
        p.units = Slots(go, (CardWidth - 6 * SlotPitch + Theme.FieldInset / 2) / 2, top, p.ShowUnitDeployPopup);
        top += SlotHeight + Inset / 2;
        var timerTxt = Across("timeToCompleteTimer", 32, Theme.Sand, EngageLine);
        p.timeToCompleteTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        p.timeToCompleteTimer.timerTxt = timerTxt;
        top += Inset / 4;
        Rewards(go, top, EngageRewardsInset, EngageRewardsInset, out p.xpRewardVal!, out p.cashRewardVal!, out p.skillRewardVal!);
        // Rewards does not move the position, so its line height is added here together with the
        // space before the bar.
        top += FigureLine + 1.5f * Theme.Gap;
        p.enegagementbar = Bar(go, "enegagementbar", EngageBar);
        p.enegagementbar.rectTransform.TopStrip(top, EngageBar, EngageBarInset);
        top += EngageBar + Inset / 4;
        p.engagementPercVal = Across("engagementPercVal", 34, Theme.Accent, EngageLine);
        top += Inset / 4;
        p.ammoRequiredVal = Across("ammoRequiredVal", 34, Theme.Sand, EngageLine);
        top += Inset / 2;
        p.attackBtn = Btn(go, "AttackBtn", "attack_txt", Theme.Danger, p.AttackBtnDelegate, 46).gameObject;
        // By now the position is 858 + 2.25 x Inset + 2.5 x Theme.Gap. The button's 120 comes on
        // top of that, which is the height the card must offer; a new line above pushes the button
        // down by its own height.
        p.attackBtn.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(AttackWidth, AttackHeight));
        p.attackBtn.AddComponent<WaitingSliderEffect>();
        p.feedback = ActivityFeedbackEffectBuilder.Build(go, (p.attackBtn.rectTransform, eActivityEffectType.Ammo));
        go.SetActive(false);
        return p;
    }

    private const float RewardTitle = 90, RewardName = 70, RewardLine = 70, RewardRowPitch = 80, RewardRowsTop = 300, RewardRowInset = 120,
        RewardValueWidth = 260;

    private static AssignmentRewardPopup BuildRewardPopup(GameObject layer, CaptainPopup captainPopup)
    {
        var (box, p) = PopupBox<AssignmentRewardPopup>(layer, 820);
        var go = box.Go;
        // A running position, as in the engagement panel. The title, name and completion lines
        // need 220 + 1.5 x Inset from here, and must end before the reward rows' fixed top of 300.
        float top = 2 * Theme.Gap;
        Text Line(string name, bool fixedText, int size, Color color, float height, bool wrap = false)
        {
            // A fixed line's name is a text id and its text is localised; the others start empty
            // for the popup to fill.
            var t = fixedText ? Fixed(go, name, size, color, TextAnchor.MiddleCenter, height, wrap) : Lbl(go, name, size, color, TextAnchor.MiddleCenter, height, wrap);
            t.rectTransform.TopStrip(top, height, Margin);
            top += height + Inset / 2;
            return t;
        }
        Line("assignment_reward_title", true, 52, Theme.Accent, RewardTitle);
        p.captainNameTxt = Line("captainNameTxt", false, 44, Theme.Sand, RewardName);
        p.assignmentCompletedTxt = Line("assignmentCompletedTxt", false, 34, Theme.Sand, PopupLine);
        string[] captions = ["assignment_reward_xp_txt", "assignment_reward_cash_txt", "assignment_reward_skill_txt"];
        var values = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // A caption beside its value, a row across the middle of the box.
            var row = Kit.Row(go, "Reward" + (i + 1) + "Row", RewardLine, RewardRowsTop + i * RewardRowPitch);
            // Sets the row's place again with a wider inset, so caption and value stand closer
            // together in the middle of the box. The rows start at 300, 380 and 460 and are 70
            // high.
            row.rectTransform.TopStrip(RewardRowsTop + i * RewardRowPitch, RewardLine, RewardRowInset);
            CardFrame.Across(row, Theme.Gap);
            CardFrame.Flexible(Fixed(row, captions[i], 36, Theme.Sand, TextAnchor.MiddleLeft, RewardLine).gameObject);
            // The values are collected in the captions' order, XP, cash, skill, because the
            // popup's three fields are taken from the array by index.
            values[i] = Lbl(row, "Reward" + (i + 1) + "Txt", 40, Theme.Accent, TextAnchor.MiddleRight, RewardLine);
            CardFrame.Width(values[i].gameObject, RewardValueWidth);
        }
        (p.xpRewardTxt, p.cashRewardTxt, p.skillPointsTxt) = (values[0], values[1], values[2]);
        // Skips the position past the rows, which were placed without it: 300 + 240 + Inset / 2.
        // Without this the next line would be drawn over the rewards.
        top = RewardRowsTop + 3 * RewardRowPitch + Inset / 2;
        p.nextAssignmentAvailableTimeTxt = Line("nextAssignmentAvailableTimeTxt", false, 30, Theme.Sand, PopupLine, wrap: true);
        Btn(go, "ContinueBtn", "continue_txt", Theme.Action, p.ContinueDelegate, 42).rectTransform
            .Place(new Vector2(0.5f, 0), new Vector2(0, top + Theme.Gap + Inset / 2), new Vector2(ButtonWidth, ButtonHeight));
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        // Lets the reward popup hand over to the captain popup, so both work on the same instance
        // the lists open.
        p.captainPopup = captainPopup;
        return p;
    }

    // ---------------------------------------------------------------- drills

    private static MilitaryDrillsScreenManager BuildDrills(GameObject screens)
    {
        var screen = Kit.Screen<MilitaryDrillsScreenManager>(screens, "military_drills_title", out var card);
        var scroll = List(card, "DrillsList", Theme.Gap);
        var content = scroll.content!.gameObject;
        // These are the real panels and not templates: they are built active in the scroll's
        // content, in the order they appear, and the screen keeps a reference to each.
        screen.armyDrillPanel = DrillPanel(content, "ArmyDrill");
        screen.navyDrillPanel = DrillPanel(content, "NavyDrill");
        screen.airforceDrillPanel = DrillPanel(content, "AirforceDrill");
        screen.defenseDrillPanel = DrillPanel(content, "DefenseDrill");
        return screen;
    }

    /// <summary>
    /// The detail runs from 90 to 410 in a panel of 420, so extra lines need a larger DrillDetail
    /// and DrillHeight.
    /// </summary>
    private const float DrillHeight = 420, DrillIcon = 56, DrillInfoWidth = 180, DrillInfoHeight = 52, DrillDetailTop = 90, DrillDetail = 320,
        DrillLine = 46, DrillBar = 36, DrillPercentWidth = 138, DrillCostWidth = 180, DrillConductWidth = 400, DrillLockHeight = 120, DrillGotoWidth = 248;

    private static MilitaryDrillPanel DrillPanel(GameObject content, string name)
    {
        var panelImg = CardBase(content, name, DrillHeight, null);
        var go = panelImg.gameObject;
        var p = go.AddComponent<MilitaryDrillPanel>();
        // The header: the drill's picture, its title (taking the rest) and the info button (wide enough for the word
        // in either language).
        var header = Kit.Card(go, "headerImg", Theme.Panel, 14);
        header.raycastTarget = false;
        header.rectTransform.TopStrip(Inset, CardFrame.HeaderHeight, Inset);
        var row = CardFrame.Across(header.gameObject, Inset);
        row.padding = new Padding(Inset / 2, 0, Inset, 0);
        // Keeps the icon at 56 and the info button at 52 high instead of stretching them to the
        // header's height.
        row.childForceExpandHeight = false;
        p.drillImg = Ui.Image(header.gameObject, "drillImg", Color.clear);
        p.drillImg.raycastTarget = false;
        Size(p.drillImg.gameObject, DrillIcon, DrillIcon);
        p.titleTxt = Lbl(header.gameObject, "titleTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, CardFrame.HeaderHeight);
        CardFrame.Flexible(p.titleTxt.gameObject);
        var info = Btn(header.gameObject, "InfoBtn", "info_btn_txt", Theme.PanelLight, p.InfluencingInfoDelegate, 30);
        Size(info.gameObject, DrillInfoWidth, DrillInfoHeight);

        // The detail: three lines, the engagement bar with its share, then the costs and the reward beside the button
        // (the detail's own children, placed on its lines).
        var detail = Ui.Node(go, "detailPanel");
        detail.rectTransform.TopStrip(DrillDetailTop, DrillDetail, Inset);
        p.detailPanel = detail;
        // A width of 0 means the full line, and then x and nothing else about the horizontal place
        // is used; to set x, pass a width too.
        Text At(string textName, int size, Color color, float y, float height, float x = 0, float width = 0, TextAnchor anchor = TextAnchor.MiddleLeft)
        {
            var t = GameSceneBuilder.Label(detail, textName, "", size, anchor, color);
            t.raycastTarget = false;
            if (width <= 0)
                t.rectTransform.TopStrip(y, height);
            else
                t.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
            return t;
        }
        p.increaseStatsTxt = At("increaseStatsTxt", 28, Theme.Sand, 0, DrillLine);
        // 4 shorter than a full line, so it ends at 88, exactly where the next text starts.
        p.depleteDrillInfoTxt = At("depleteDrillInfoTxt", 26, Theme.Sand, DrillLine, DrillLine - StatGap);
        p.currentInfluencingTxt = At("currentInfluencingTxt", 28, Theme.Action, 2 * DrillLine - StatGap, DrillLine);
        // With the numbers in, the bar starts at 134 + Inset / 2 and the costs at 174 + Inset +
        // Theme.Gap. The StatGap taken off barTop is added back in costsTop, so changing it moves
        // the bar but not the costs.
        const float barTop = 3 * DrillLine + Inset / 2 - StatGap, costsTop = barTop + DrillBar + Theme.Gap + Inset / 2 + StatGap;
        p.engageBar = Bar(detail, "engageBar", DrillBar);
        // Stops short of the right edge by the percentage's 138 and half a FieldInset, which keeps
        // the bar clear of the text placed there.
        CardFrame.Body(p.engageBar.rectTransform, barTop, DrillBar, bodyStart: 0, bodyEnd: DrillPercentWidth + Theme.FieldInset / 2);
        p.engagePercentageTxt = GameSceneBuilder.Label(detail, "engagePercentageTxt", "", 30, TextAnchor.MiddleRight, Theme.Accent);
        p.engagePercentageTxt.raycastTarget = false;
        // The text is 50 high beside a bar of 36, so it starts 8 higher. That puts its middle at
        // barTop + 17, next to the bar's middle at barTop + 18.
        p.engagePercentageTxt.rectTransform.Place(new Vector2(1, 0), new Vector2(0, barTop - 2 * StatGap), new Vector2(DrillPercentWidth, FigureLine));
        p.supplyRequiredTxt = At("supplyRequiredTxt", 30, Theme.Sand, costsTop, FigureLine, 0, DrillCostWidth);
        p.ammoRequiredTxt = At("ammoRequiredTxt", 30, Theme.Sand, costsTop, FigureLine, DrillCostWidth + Theme.FieldInset / 2, DrillCostWidth);
        // As wide as the supply and ammo texts above it with the gap between them: 360 +
        // Theme.FieldInset / 2.
        p.xpRewardValTxt = At("xpRewardValTxt", 30, Theme.Sand, costsTop + FigureLine + StatGap, FigureLine, 0, 2 * DrillCostWidth + Theme.FieldInset / 2);
        p.conductBtn = Btn(detail, "ConductBtn", "conduct_txt", Theme.Action, p.ConductDelegate, 40);
        p.conductBtn.rectTransform.Place(new Vector2(1, 0), new Vector2(0, costsTop + StatGap), new Vector2(DrillConductWidth, Theme.FieldHeight));
        p.conductBtn.gameObject.AddComponent<WaitingSliderEffect>();
        p.feedback = ActivityFeedbackEffectBuilder.Build(go, (p.supplyRequiredTxt.rectTransform, eActivityEffectType.Supply),
            (p.ammoRequiredTxt.rectTransform, eActivityEffectType.Ammo), (p.xpRewardValTxt.rectTransform, eActivityEffectType.XP));
        var locked = Ui.Node(go, "lockPanel");
        // Starts at the same top as the detail but outside it, so a locked drill shows this line
        // in the detail's place under the same header.
        locked.rectTransform.TopStrip(DrillDetailTop, DrillLockHeight, Inset);
        // Without this the button would be stretched to the line's 120 instead of keeping the
        // height it is given below.
        CardFrame.Across(locked, Theme.Gap).childForceExpandHeight = false;
        locked.SetActive(false);
        p.lockPanel = locked;
        p.unlockTxt = Lbl(locked, "unlockTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, DrillLockHeight, wrap: true);
        CardFrame.Flexible(p.unlockTxt.gameObject);
        var gotoBtn = UnlockRoute.Fit(Btn(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, p.GotoBtnDelegate));
        Size(gotoBtn.gameObject, DrillGotoWidth, Theme.FieldHeight);
        return p;
    }

    /// <summary>
    /// A small nudge for the drill panel's lines: taken from the second text's height and from the
    /// tops of the third text and the bar, and added between the cost line and the reward under it.
    /// </summary>
    private const float StatGap = 4;
}
