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
    public static OpponentInfoScreenManager Build(GameObject screens)
    {
        var go = new GameObject("opponent_info_title", screens);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var screen = go.AddComponent<OpponentInfoScreenManager>();
        var cardImg = Ui.Image(go, "Card", Theme.Panel);
        cardImg.cornerRadius = 28;
        cardImg.rectTransform.Stretch(30, 30, 30, 30);
        var card = cardImg.gameObject;

        var header = Ui.Node(card, "Header");
        header.rectTransform.PlaceTopLeft(20, 20, 980, 200);
        screen.opponentThumbnail = Ui.Image(header, "opponentThumbnail", Theme.PanelLight);
        screen.opponentThumbnail.cornerRadius = 18;
        screen.opponentThumbnail.rectTransform.PlaceTopLeft(0, 0, 160, 160);
        screen.opponentThumbnail.gameObject.AddComponent<Button>().onClick.AddListener(() => social.ProfileContextPopup.OpenOn(screen.OpponentProfile));
        screen.opponentPlayerLevel = Label(header, "opponentPlayerLevel", 30, Theme.Sand, 180, 0, 380, 44);
        screen.opponentName = Label(header, "opponentName", 40, Theme.Accent, 180, 44, 560, 56);
        screen.opponentName.minFontSize = 26;
        screen.allianceName = Label(header, "allianceName", 30, Theme.Sand, 180, 100, 560, 44);
        screen.rankBadgeImg = Ui.Image(header, "rankBadgeImg", Color.clear);
        screen.rankBadgeImg.rectTransform.PlaceTopLeft(760, 0, 100, 100);
        var badge = screen.rankBadgeImg.gameObject.AddComponent<Button>();
        badge.onClick.AddListener(screen.RankBadgeInfoBtnDelegate);
        var trophies = Ui.Node(header, "TrophiesGroup");
        trophies.rectTransform.PlaceTopLeft(180, 148, 280, 50);
        screen.opponentTrophies = Label(trophies, "opponentTrophies", 30, Theme.Sand, 0, 0, 280, 40);
        screen.trophiesMark = Ui.Image(trophies, "TrophiesMark", Utility.POSITIVE_COLOR);
        screen.trophiesMark.cornerRadius = 4;
        screen.trophiesMark.rectTransform.PlaceTopLeft(0, 42, 240, 6);
        screen.trophiesMark.raycastTarget = false;
        screen.trophiesGroup = trophies;
        var power = Ui.Node(header, "PowerGroup");
        power.rectTransform.PlaceTopLeft(480, 148, 300, 50);
        screen.opponentPower = Label(power, "opponentPower", 30, Theme.Sand, 0, 0, 300, 40);
        screen.powerMark = Ui.Image(power, "PowerMark", Utility.POSITIVE_COLOR);
        screen.powerMark.cornerRadius = 4;
        screen.powerMark.rectTransform.PlaceTopLeft(0, 42, 260, 6);
        screen.powerMark.raycastTarget = false;
        screen.powerGroup = power;

        Label(card, "opponent_rewards_txt", 30, Theme.Accent, 20, 230, 300, 44);
        screen.totalUnitsValTxt = Label(card, "totalUnitsValTxt", 30, Theme.Sand, 620, 230, 380, 44, TextAnchor.MiddleRight);
        var rewards = Ui.Node(card, "Rewards");
        rewards.rectTransform.PlaceTopLeft(20, 278, 980, 48);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 22;
        layout.childForceExpandWidth = false;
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

        var cover = Ui.Node(card, "AntiScoutCover");
        cover.rectTransform.Stretch(20, 340, 20, 230);
        Label(cover, "antiscout_active_txt", 40, Theme.Sand, 0, 200, 980, 120, TextAnchor.MiddleCenter);
        cover.SetActive(false);
        screen.antiscoutLayoutObj = cover;

        var detail = Ui.Node(card, "AdditionalLayout");
        // Ends above the Intel and Attack buttons (100 from the card's bottom, 100 high).
        detail.rectTransform.Stretch(20, 340, 20, 230);
        screen.additionalLayoutObj = detail;
        var rows = Ui.VerticalScroll(detail, "Sections", 6).content!.gameObject;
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
        var one = new List<Text>();
        screen.defenseGrid = Section(rows, "assets_defenses_txt", "DefenseGrid", one, out screen.noDefenseTxtObj);
        screen.defenseLockInfoTxt = one[^1];
        screen.mercenariesGrid = Section(rows, "mercenaries_title", "MercenariesGrid", one, out screen.noMercTxtObj);
        screen.mercLockInfoTxt = one[^1];
        screen.captainsLockInfoTxt = [.. captainLocks];
        screen.unitsLockInfoTxt = [.. unitLocks];

        Heading(rows, "stats_drill_bonuses_txt");
        screen.militaryDrillBonusesLockTxt = Lock(rows, "MilitaryDrillBonusesLockTxt");
        var drills = Lines(rows, "MilitaryDrillPanel", 2);
        screen.militaryDrillPanelObj = drills;
        screen.armyDrillBonusValTxt = Label(drills, "armyDrillBonusValTxt", 30, Theme.Sand, 0, 0, 480, 44);
        screen.navyDrillBonusValTxt = Label(drills, "navyDrillBonusValTxt", 30, Theme.Sand, 490, 0, 480, 44);
        screen.airforceDrillBonusValTxt = Label(drills, "airforceDrillBonusValTxt", 30, Theme.Sand, 0, 48, 480, 44);
        screen.defensesDrillBonusValTxt = Label(drills, "defensesDrillBonusValTxt", 30, Theme.Sand, 490, 48, 480, 44);
        Heading(rows, "stats_player_bonuses_txt");
        screen.playerBonusesLockTxt = Lock(rows, "PlayerBonusesLockTxt");
        var bonuses = Lines(rows, "PlayerBonusesPanel", 2);
        screen.playerBonusesPanelObj = bonuses;
        screen.attackBonusValTxt = Label(bonuses, "attackBonusValTxt", 30, Theme.Sand, 0, 0, 480, 44);
        screen.defenseBonusValTxt = Label(bonuses, "defenseBonusValTxt", 30, Theme.Sand, 490, 0, 480, 44);
        screen.healthBonusValTxt = Label(bonuses, "healthBonusValTxt", 30, Theme.Sand, 0, 48, 480, 44);

        screen.captainTemplate = grid => Thumb(grid, "captain_icon", "captain_rank", null);
        screen.unitTemplate = grid => Thumb(grid, "unit_img", "unit_level", "owned_count");
        screen.mercenaryTemplate = grid => Thumb(grid, "merc_img", null, null);

        var info = GameSceneBuilder.LabelButton(card, "IntelInfoBtn", "intel_info_btn_txt", Theme.PanelLight, 32);
        info.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-230, -100), new Vector2(420, 100));
        info.onClick.AddListener(screen.InfoBtnDelegate);
        var attack = GameSceneBuilder.LabelButton(card, "OpponentAttackBtn", "attack_btn_txt", Theme.Danger, 44);
        attack.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(230, -100), new Vector2(420, 100));
        attack.onClick.AddListener(screen.AttackDelegate);
        screen.attackBtnObj = attack.gameObject;
        return screen;
    }

    public static OpponentShieldActiveInfoPopup BuildShieldPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(OpponentShieldActiveInfoPopup), 640);
        var popup = go.AddComponent<OpponentShieldActiveInfoPopup>();
        var title = GameSceneBuilder.Label(box, "attack_not_allow_title", "attack_not_allow_title", 50, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 90, 40);
        popup.custInfoTxt = GameSceneBuilder.Label(box, "custInfoTxt", "", 36, TextAnchor.MiddleCenter, Theme.Sand);
        popup.custInfoTxt.rectTransform.TopStrip(140, 250, 50);
        popup.custInfoTxt.minFontSize = 24;
        Kit.ButtonPair(box, "Buttons", ("RemoveBtn", "remove_btn_txt", Theme.Danger), (Kit.CloseBtn, "close_txt", Theme.PanelLight),
            out var remove, out var close);
        remove.onClick.AddListener(popup.RemoveBtnDelegate);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    private static GameObject Section(GameObject rows, string captionId, string gridName, List<Text> locks, out GameObject empty)
    {
        Heading(rows, captionId);
        locks.Add(Lock(rows, gridName + "LockTxt"));
        var none = GameSceneBuilder.Label(rows, "none_in_section_txt", "none_in_section_txt", 28, TextAnchor.MiddleLeft, Theme.Sand);
        none.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        none.raycastTarget = false;
        none.gameObject.SetActive(false);
        empty = none.gameObject;
        var grid = Ui.Node(rows, gridName);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(AssetsPanelBuilder.CellWidth, AssetsPanelBuilder.CellHeight);
        cells.gridSpacing = new Vector2(10, 10);
        cells.fixedColumnCount = 5;
        return grid;
    }

    private static void Group(GameObject rows, string id) => Kit.SectionHeader(rows, id, 40, 70, TextAnchor.MiddleCenter);

    private static void Heading(GameObject rows, string id) => Kit.SectionHeader(rows, id, 34, 60);

    private static Text Lock(GameObject rows, string name)
    {
        var t = GameSceneBuilder.Label(rows, name, "", 28, TextAnchor.MiddleLeft, Theme.Sand);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t;
    }

    private static GameObject Lines(GameObject rows, string name, int lines)
    {
        var go = Ui.Node(rows, name);
        go.AddComponent<LayoutElement>().preferredHeight = lines * 48;
        return go;
    }

    private static GameObject Thumb(GameObject grid, string imageName, string? upperText, string? lowerText)
    {
        var bg = Ui.Image(grid, "Thumb", Theme.PanelLight);
        bg.cornerRadius = 16;
        bg.raycastTarget = false;
        var img = Ui.Image(bg.gameObject, imageName, Color.clear);
        img.rectTransform.PlaceTopLeft(18, 8, 140, 120);
        img.raycastTarget = false;
        if (upperText != null)
        {
            var t = GameSceneBuilder.Label(bg.gameObject, upperText, "", 26, TextAnchor.MiddleCenter, Theme.Sand);
            t.rectTransform.PlaceTopLeft(4, 130, AssetsPanelBuilder.CellWidth - 8, 38);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        if (lowerText != null)
        {
            var t = GameSceneBuilder.Label(bg.gameObject, lowerText, "", 28, TextAnchor.MiddleCenter, Theme.Accent);
            t.rectTransform.PlaceTopLeft(4, 168, AssetsPanelBuilder.CellWidth - 8, 38);
            t.minFontSize = 18;
            t.raycastTarget = false;
        }
        return bg.gameObject;
    }

    private static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, name, name.EndsWith("_txt", StringComparison.Ordinal) || name.EndsWith("_title", StringComparison.Ordinal) ? name : "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        return t;
    }
}
