/*
 * Creates the object tree of the opponent info screen and of the shield popup, and stores the
 * pieces in the fields of their managers. Build adds parts from top to bottom, since the order in
 * which children are added to the card's column is their order on screen. Small helpers make the
 * repeated parts: Section a captioned grid with its notes, Lines a two-column block of figures,
 * Standing a value over a coloured mark, Thumb a picture tile. Most texts stay empty and the notes
 * hidden until the manager fills them when shown, so the object names used here must match those
 * it looks up.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;

namespace Korvane.Game.battle;

/// <summary>Builds the opponent info screen (header, rewards, the gated sections in a scrolling list, the cover,
/// the attack and intelligence buttons) and the opponent's shield popup.</summary>
public static class OpponentInfoScreenBuilder
{
    /// <summary>
    /// The identity column's lines add up to 44 + 56 + 44 + 48 = 192, which fits the header's 200
    /// with 8 to spare. Raising one of them means checking this sum.
    /// </summary>
    private const float HeaderHeight = 200, Thumbnail = 160, Badge = 100, StandingWidth = 280, MarkHeight = 6,
        SmallLine = 44, NameLine = 56, RewardsLine = 48, ButtonWidth = 420, FigureWidth = 480;
    /// <summary>
    /// The text strip runs from 140 to 390 (140 + 250), below the title.
    /// </summary>
    private const float ShieldTitleHeight = 90, ShieldTextTop = 140, ShieldTextHeight = 250, ShieldTextInset = 50;

    /// <summary>
    /// Returns the screen with its own widgets assigned. The links to the unit selection, the
    /// battle screen and the popups are not set in this method, and the manager skips a step whose
    /// link is null.
    /// </summary>
    public static OpponentInfoScreenManager Build(GameObject screens)
    {
        var screen = Kit.Screen<OpponentInfoScreenManager>(screens, "opponent_info_title", out var card);
        card.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        // Top to bottom: the header, the rewards, the sections (or the anti-scout cover) and the buttons.
        var column = Kit.Stack(card, Padding.All(Theme.Gap), Theme.Gap / 2);

        // The header: the thumbnail, beside it who the opponent is and where it stands, the rank badge at the end.
        var header = Kit.Row(card, "Header", HeaderHeight);
        Across(header);
        screen.opponentThumbnail = Kit.Card(header, "opponentThumbnail", Theme.PanelLight, 18);
        Size(screen.opponentThumbnail.gameObject, Thumbnail, Thumbnail);
        // The profile is read at the click, not now: the screen is built once, and the opponent is
        // set on it later.
        screen.opponentThumbnail.gameObject.AddComponent<Button>().onClick.AddListener(() => social.ProfileContextPopup.OpenOn(screen.OpponentProfile));
        var identity = Kit.Column(header, "Identity");
        // Between the fixed-size thumbnail and badge, only this column is flexible, so it takes
        // the remaining width.
        Flexible(identity);
        screen.opponentPlayerLevel = Label(identity, "opponentPlayerLevel", 30, Theme.Sand, SmallLine);
        screen.opponentName = Label(identity, "opponentName", 40, Theme.Accent, NameLine);
        screen.opponentName.minFontSize = 26;
        screen.allianceName = Label(identity, "allianceName", 30, Theme.Sand, SmallLine);
        var standing = Across(Kit.Row(identity, "Standing", RewardsLine));
        // Without forced expansion each group keeps its StandingWidth instead of spreading over
        // the row. The lookup relies on Across having given the row its layout group.
        standing.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = false;
        (screen.trophiesGroup, screen.opponentTrophies, screen.trophiesMark) = Standing(standing, "TrophiesGroup", "opponentTrophies", "TrophiesMark");
        (screen.powerGroup, screen.opponentPower, screen.powerMark) = Standing(standing, "PowerGroup", "opponentPower", "PowerMark");
        // Starts transparent, so no blank square shows before the manager has set a picture.
        screen.rankBadgeImg = Ui.Image(header, "rankBadgeImg", Color.clear);
        Size(screen.rankBadgeImg.gameObject, Badge, Badge);
        screen.rankBadgeImg.gameObject.AddComponent<Button>().onClick.AddListener(screen.RankBadgeInfoBtnDelegate);

        var rewardsHead = Across(Kit.Row(card, "RewardsHead", SmallLine));
        Flexible(Label(rewardsHead, "opponent_rewards_txt", 30, Theme.Accent, SmallLine).gameObject);
        screen.totalUnitsValTxt = Label(rewardsHead, "totalUnitsValTxt", 30, Theme.Sand, SmallLine, TextAnchor.MiddleRight);
        // Caption and total are both flexible, so they share the line, the caption on the left and
        // the count right-aligned.
        Flexible(screen.totalUnitsValTxt.gameObject);
        var rewards = Kit.Row(card, "Rewards", RewardsLine);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = Theme.Gap;
        // The manager switches off rewards below 1. A layout group skips inactive children, so the
        // remaining rewards close up instead of leaving gaps.
        layout.childForceExpandWidth = false;
        // Makes one empty reward text; the manager writes its icon code and amount when the screen
        // is shown.
        Text Reward(string name)
        {
            var t = GameSceneBuilder.Label(rewards, name, "", 30, TextAnchor.MiddleLeft, Theme.Sand);
            t.raycastTarget = false;
            return t;
        }
        screen.cashRewardTxt = Reward("cashRewardTxt");
        screen.xpRewardTxt = Reward("xpRewardTxt");
        screen.supplyRewardTxt = Reward("supplyRewardTxt");
        screen.ammoRewardTxt = Reward("ammoRewardTxt");
        screen.goldRewardTxt = Reward("goldRewardTxt");
        screen.trophiesRewardTxt = Reward("trophiesRewardTxt");

        // The cover and the sections take the room the others leave (one of them shows).
        var cover = Filling(card, "AntiScoutCover");
        Label(cover, "antiscout_active_txt", 40, Theme.Sand, 2 * Theme.FieldHeight, TextAnchor.MiddleCenter).rectTransform.Stretch(0, 0, 0, 0);
        // Cover and sections both fill the same spare room, so one must be off. The manager sets
        // the pair each time it shows an opponent.
        cover.SetActive(false);
        screen.antiscoutLayoutObj = cover;

        var detail = Filling(card, "AdditionalLayout");
        screen.additionalLayoutObj = detail;
        var rows = Ui.VerticalScroll(detail, "Sections", 6).content!.gameObject;
        // Section adds one lock note per call to the list it is given. Captains and units each
        // collect three notes, because one gate governs all three commands of a group.
        var captainLocks = new List<Text>();
        var unitLocks = new List<Text>();
        Group(rows, "captains_title");
        screen.armyCommandingList = Section(rows, "army_command_txt", "ArmyCommandingList", captainLocks, out screen.noArmyCaptainsTxtObj);
        screen.navyCommandingList = Section(rows, "navy_command_txt", "NavyCommandingList", captainLocks, out screen.noNavyCaptainsTxtObj);
        screen.airforecCommandingList = Section(rows, "airforce_command_txt", "AirforceCommandingList", captainLocks, out screen.noAirforceCaptainsTxtObj);
        Group(rows, "units_title");
        screen.armyUnitsGrid = Section(rows, "army_command_txt", "ArmyUnitsGrid", unitLocks, out screen.noArmyUnitsTxtObj);
        screen.navyUnitsGrid = Section(rows, "navy_command_txt", "NavyUnitsGrid", unitLocks, out screen.noNavyUnitsTxtObj);
        screen.airforecUnitsGrid = Section(rows, "airforce_command_txt", "AirforceUnitsGrid", unitLocks, out screen.noAirforceUnitsTxtObj);
        // This list is shared by two single sections: the last element is the note just added,
        // index 0 after the defenses and index 1 after the mercenaries. Each must be read before
        // the next Section call.
        var one = new List<Text>();
        screen.defenseGrid = Section(rows, "assets_defenses_txt", "DefenseGrid", one, out screen.noDefenseTxtObj);
        screen.defenseLockInfoTxt = one[^1];
        screen.mercenariesGrid = Section(rows, "mercenaries_title", "MercenariesGrid", one, out screen.noMercTxtObj);
        screen.mercLockInfoTxt = one[^1];
        // Copied into arrays only now, after all sections have added their notes.
        screen.captainsLockInfoTxt = [.. captainLocks];
        screen.unitsLockInfoTxt = [.. unitLocks];

        Heading(rows, "stats_drill_bonuses_txt");
        // The lock note and the panel below it are alternatives: the manager shows the note while
        // the feature is locked and the panel once it is open.
        screen.militaryDrillBonusesLockTxt = Lock(rows, "MilitaryDrillBonusesLockTxt");
        // Four figures at two to a line need two lines.
        var drills = Lines(rows, "MilitaryDrillPanel", 2);
        screen.militaryDrillPanelObj = drills;
        screen.armyDrillBonusValTxt = Label(drills, "armyDrillBonusValTxt", 30, Theme.Sand, SmallLine);
        screen.navyDrillBonusValTxt = Label(drills, "navyDrillBonusValTxt", 30, Theme.Sand, SmallLine);
        screen.airforceDrillBonusValTxt = Label(drills, "airforceDrillBonusValTxt", 30, Theme.Sand, SmallLine);
        screen.defensesDrillBonusValTxt = Label(drills, "defensesDrillBonusValTxt", 30, Theme.Sand, SmallLine);
        Heading(rows, "stats_player_bonuses_txt");
        screen.playerBonusesLockTxt = Lock(rows, "PlayerBonusesLockTxt");
        // Three figures also need two lines, the last cell staying empty.
        var bonuses = Lines(rows, "PlayerBonusesPanel", 2);
        screen.playerBonusesPanelObj = bonuses;
        screen.attackBonusValTxt = Label(bonuses, "attackBonusValTxt", 30, Theme.Sand, SmallLine);
        screen.defenseBonusValTxt = Label(bonuses, "defenseBonusValTxt", 30, Theme.Sand, SmallLine);
        screen.healthBonusValTxt = Label(bonuses, "healthBonusValTxt", 30, Theme.Sand, SmallLine);

        // The names given here are the ones the manager looks up inside each tile, such as
        // "captain_rank" or "owned_count". A null name leaves that text line out, so mercenary
        // tiles are a picture only.
        screen.captainTemplate = grid => Thumb(grid, "captain_icon", "captain_rank", null);
        screen.unitTemplate = grid => Thumb(grid, "unit_img", "unit_level", "owned_count");
        screen.mercenaryTemplate = grid => Thumb(grid, "merc_img", null, null);

        // The buttons, side by side at the card's bottom.
        var buttons = Kit.Row(card, "Buttons", Theme.FieldHeight + Theme.Gap);
        // Across returns the node it was given, so pair and buttons are the same object; buttons
        // added to it below are laid out by this group.
        var pair = Across(buttons);
        pair.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleCenter;
        // Keeps the two buttons at ButtonWidth, centred together, instead of stretching them over
        // the row.
        pair.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = false;
        var info = Kit.Button(buttons, "IntelInfoBtn", "intel_info_btn_txt", Theme.PanelLight, 32, Theme.FieldHeight);
        Size(info.gameObject, ButtonWidth, Theme.FieldHeight);
        info.onClick.AddListener(screen.InfoBtnDelegate);
        var attack = Kit.Button(buttons, "OpponentAttackBtn", "attack_btn_txt", Theme.Danger, 44, Theme.FieldHeight);
        Size(attack.gameObject, ButtonWidth, Theme.FieldHeight);
        attack.onClick.AddListener(screen.AttackDelegate);
        // Handed over so that the manager can hide the button while the opponent can't be attacked
        // yet.
        screen.attackBtnObj = attack.gameObject;
        return screen;
    }

    /// <summary>
    /// Builds the popup that AttackOpponent queues for a shielded opponent. The message stays empty
    /// here, because it contains the opponent's name and is formatted each time the popup is shown.
    /// </summary>
    public static OpponentShieldActiveInfoPopup BuildShieldPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(OpponentShieldActiveInfoPopup), 640);
        var popup = go.AddComponent<OpponentShieldActiveInfoPopup>();
        var title = GameSceneBuilder.Label(box, "attack_not_allow_title", "attack_not_allow_title", 50, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(Theme.CardPadding, ShieldTitleHeight, 2 * Theme.Gap);
        popup.custInfoTxt = GameSceneBuilder.Label(box, "custInfoTxt", "", 36, TextAnchor.MiddleCenter, Theme.Sand);
        popup.custInfoTxt.rectTransform.TopStrip(ShieldTextTop, ShieldTextHeight, ShieldTextInset);
        popup.custInfoTxt.minFontSize = 24;
        Kit.ButtonPair(box, "Buttons", ("RemoveBtn", "remove_btn_txt", Theme.Danger), (Kit.CloseBtn, "close_txt", Theme.PanelLight),
            out var remove, out var close);
        remove.onClick.AddListener(popup.RemoveBtnDelegate);
        // The variable's type decides which method is bound: on OpponentShieldActiveInfoPopup it
        // is the class's own CloseDelegate, which runs the callback. Through a BasePopup variable
        // the hidden base method would be bound and the callback skipped.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// Adds caption, lock note, "none" note and grid to the list in this order and returns the
    /// grid. The lock note goes into the given list and the "none" note comes back through the out
    /// parameter.
    /// </summary>
    private static GameObject Section(GameObject rows, string captionId, string gridName, List<Text> locks, out GameObject empty)
    {
        Heading(rows, captionId);
        locks.Add(Lock(rows, gridName + "LockTxt"));
        var none = GameSceneBuilder.Label(rows, "none_in_section_txt", "none_in_section_txt", 28, TextAnchor.MiddleLeft, Theme.Sand);
        none.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        none.raycastTarget = false;
        // Like the lock note, this one starts hidden; the manager shows it only for an open
        // section that turned out empty.
        none.gameObject.SetActive(false);
        empty = none.gameObject;
        var grid = Ui.Node(rows, gridName);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(AssetsPanelBuilder.CellWidth, AssetsPanelBuilder.CellHeight);
        cells.gridSpacing = new Vector2(Theme.FieldInset / 2, Theme.FieldInset / 2);
        cells.fixedColumnCount = 5;
        return grid;
    }

    /// <summary>
    /// A caption over several sections: centred, and with larger figures than Heading (40 and 70
    /// against 34 and 60).
    /// </summary>
    private static void Group(GameObject rows, string id) => Kit.SectionHeader(rows, id, 40, 70, TextAnchor.MiddleCenter);

    private static void Heading(GameObject rows, string id) => Kit.SectionHeader(rows, id, 34, 60);

    /// <summary>
    /// Made empty and inactive; the manager's Gate writes the text and shows it while the section
    /// is locked.
    /// </summary>
    private static Text Lock(GameObject rows, string name)
    {
        var t = GameSceneBuilder.Label(rows, name, "", 28, TextAnchor.MiddleLeft, Theme.Sand);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t;
    }

    /// <summary>Lines of figures two to a line, as many lines as given (a grid that follows the reading direction).</summary>
    private static GameObject Lines(GameObject rows, string name, int lines)
    {
        var go = Ui.Node(rows, name);
        // One line is a 44 cell plus a gap of 4 (RewardsLine less SmallLine), so two lines reserve
        // 2 * 48 = 96.
        go.AddComponent<LayoutElement>().preferredHeight = lines * RewardsLine;
        var cells = go.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(FigureWidth, SmallLine);
        cells.gridSpacing = new Vector2(Theme.FieldInset / 2, RewardsLine - SmallLine);
        cells.fixedColumnCount = 2;
        return go;
    }

    /// <summary>A part of the card's column that takes the room the column's other parts leave.</summary>
    private static GameObject Filling(GameObject card, string name)
    {
        var go = Ui.Node(card, name);
        var le = go.AddComponent<LayoutElement>();
        // A preferred height of zero keeps a long section list from claiming its full height and
        // squeezing the header and buttons; the flexible share then takes what is left.
        le.preferredHeight = 0;
        le.flexibleHeight = 1;
        return go;
    }

    /// <summary>A figure of where the opponent stands (trophies, power) over the mark that tells how it compares.</summary>
    private static (GameObject Group, Text Value, Image Mark) Standing(GameObject row, string name, string valueName, string markName)
    {
        var group = Ui.Node(row, name);
        Size(group, StandingWidth, RewardsLine);
        Kit.Stack(group, Padding.All(0), MarkHeight / 3);
        // The heights add up to the row: text 48 - 6 - 2 = 40, gap 6 / 3 = 2, mark 6, together 48.
        // A change to MarkHeight must keep the 2 here equal to the stack's gap.
        var value = Label(group, valueName, 30, Theme.Sand, RewardsLine - MarkHeight - 2);
        // The colour is only a start value; the manager sets it again from the comparison with the
        // local player.
        var mark = Ui.Image(group, markName, Utility.POSITIVE_COLOR);
        mark.cornerRadius = MarkHeight * 2 / 3;
        mark.raycastTarget = false;
        mark.gameObject.AddComponent<LayoutElement>().preferredHeight = MarkHeight;
        return (group, value, mark);
    }

    /// <summary>Makes a node a row whose pieces stand side by side, centred across its height; returns it.</summary>
    private static GameObject Across(GameObject node)
    {
        Kit.Across(node);
        return node;
    }

    private static void Flexible(GameObject go) => Kit.Flexible(go);

    private static void Size(GameObject go, float width, float height) => Kit.Size(go, width, height);

    /// <summary>
    /// Builds one grid tile: a picture with up to two text lines below it. The root is returned and
    /// the parts are found again by name.
    /// </summary>
    private static GameObject Thumb(GameObject grid, string imageName, string? upperText, string? lowerText)
    {
        var bg = Ui.Image(grid, "Thumb", Theme.PanelLight);
        bg.cornerRadius = 16;
        bg.raycastTarget = false;
        Kit.Stack(bg.gameObject, new Padding(ThumbInset, ThumbInset, ThumbInset, ThumbInset), 0);
        // Transparent until the manager assigns a picture.
        var img = Ui.Image(bg.gameObject, imageName, Color.clear);
        img.preserveAspect = true;
        img.gameObject.AddComponent<LayoutElement>().preferredHeight = ThumbPicture;
        img.raycastTarget = false;
        if (upperText != null)
        {
            var t = Kit.Line(bg.gameObject, upperText, "", 26, TextAnchor.MiddleCenter, height: ThumbLine);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        if (lowerText != null)
        {
            var t = Kit.Line(bg.gameObject, lowerText, "", 28, TextAnchor.MiddleCenter, Theme.Accent, ThumbLine);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        return bg.gameObject;
    }

    /// <summary>
    /// A full tile is 6 + 120 + 38 + 38 + 6 = 208 high, one with a single text 170 and a bare
    /// picture 132. The grid gives them all the same cell size, so the tallest tile sets the need.
    /// </summary>
    private const float ThumbInset = 6, ThumbPicture = 120, ThumbLine = 38;

    /// <summary>A line of a column or row (a text id's object is named after it and filled by the text table).</summary>
    private static Text Label(GameObject parent, string name, int size, Color color, float height, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        // The suffix test is case-sensitive: "antiscout_active_txt" is used as its own text id,
        // while "totalUnitsValTxt" starts empty because it has no "_txt" ending.
        var t = Kit.Line(parent, name, name.EndsWith("_txt", StringComparison.Ordinal) || name.EndsWith("_title", StringComparison.Ordinal) ? name : "", size,
            anchor, color, height);
        t.raycastTarget = false;
        return t;
    }
}
