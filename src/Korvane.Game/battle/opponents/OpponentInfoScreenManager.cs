/*
 * Decides whether an attack may start, shows what the player may know of an opponent, and handles
 * an opponent behind a shield. The screen's OpponentProfile must be set before it is shown, since
 * OnShow clears the old thumbnails and fills everything from that profile. Each intelligence
 * section first passes Gate, which shows either the lock note or the contents. The attack button
 * hands AttackOpponent to AttackChecks.Run as its continuation; that last step either queues the
 * shield popup or passes the opponent to the battle screen and opens the unit selection.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.store;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.battle;

/// <summary>
/// The checks before an attack. Every path to an attack runs all of them in one order: the own alliance and the
/// level (refusals), the full supply or ammo of a bot's reward (a question), the own shield against a human
/// opponent (the shield-drop question), and last the opponent's shield (no attack).
/// </summary>
public static class AttackChecks
{
    /// <summary>
    /// Read from the configuration at each use. The cast drops any fraction, so 4.9 counts as 4.
    /// </summary>
    public static int LevelBelowAttackFail =>
        (int)GameConfigDataManager.Instance.GetFloat("player_level_below_pvp_attack_fail");

    /// <summary>
    /// An empty alliance id on the player's side never matches, so an opponent whose alliance id is
    /// also empty is not taken for a fellow member.
    /// </summary>
    public static bool InMyAlliance(Profile o) =>
        AllianceManager.Instance.MyAllianceInfo is { } a && !string.IsNullOrEmpty(a.AllianceId) && a.AllianceId == o.AllianceId;

    /// <summary>
    /// The limit itself still passes: for a level 30 player and a setting of 5, an opponent of
    /// level 25 is accepted and one of level 24 refused. There is no upper limit.
    /// </summary>
    public static bool PassesLevel(Profile o) =>
        o.PlayerLevel >= PlayerLevelManager.Instance.CurrentPlayerLevel - LevelBelowAttackFail;

    /// <summary>A bot whose reward is supply or ammo while the local one is full: the question's title and text.</summary>
    public static (string Title, string Text)? FullReward(Profile o)
    {
        // Only bots carry this question; null means that Run goes straight on to the shield check.
        if (!o.IsBot)
            return null;
        var energy = EnergyManager.Instance;
        // A supply or ammo object that is missing counts as not full, so no question is asked.
        // Other reward types, such as gold, never raise one.
        return o.RewardType switch
        {
            "supply" when energy.SupplyObj?.IsFull == true => ("supplies_full_noti_title", "attack_on_supplies_full_msg_txt"),
            "ammo" when energy.AmmoObj?.IsFull == true => ("ammo_full_noti_title", "attack_on_ammo_full_msg_txt"),
            _ => null,
        };
    }

    /// <summary>Runs every check; refusals show their popup (then <paramref name="refused"/>), questions go on only
    /// on yes; <paramref name="attack"/> runs once all passed (it tests the opponent's shield itself).</summary>
    public static void Run(Profile o, Action attack, Action? refused = null)
    {
        if (InMyAlliance(o))
        {
            Refuse("cannot_attack_alliance_member_txt", refused);
            return;
        }
        if (!PassesLevel(o))
        {
            Refuse("attack_not_allow_txt", refused);
            return;
        }
        // A local function, because two paths lead here: directly, or later from the answer to the
        // full-reward question.
        void Shield()
        {
            // The player's own shield matters only against a human; an attack on a bot goes on
            // without asking.
            if (!o.IsBot && ShieldManager.Instance.IsShieldActive)
                ConfirmShieldDrop(attack);
            else
                attack();
        }
        if (FullReward(o) is { } full)
        {
            // The answer comes after Run has returned. An answer other than yes ends the attempt,
            // and the refused callback is not called for it.
            InfoPopup.Instance?.Show(BattleUi.Txt(full.Title), BattleUi.Txt(full.Text), InfoPopup.eInfoPopupType.YESNO, answer =>
            {
                if (answer == InfoPopup.eInfoPopupCallback.YES)
                    Shield();
            });
            // Without this return the shield check would run at once, before the question is
            // answered.
            return;
        }
        Shield();
    }

    /// <summary>
    /// The continuation runs when the popup is answered, not when it is opened, so a caller can
    /// wait for the player to have read the refusal.
    /// </summary>
    private static void Refuse(string textId, Action? then) =>
        InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), BattleUi.Txt(textId), InfoPopup.eInfoPopupType.OK, _ => then?.Invoke());

    /// <summary>Asks the player to give up his shield (<see cref="ShieldDeactivateConfirmPopup"/>); its Continue ends
    /// the shield and goes on, closing it stops.</summary>
    public static void ConfirmShieldDrop(Action then)
    {
        // Without a menu or popup the question can't be asked, so the attack does not go on.
        if (BaseUI.m_menuManager is not { } menu || menu.popupList.shieldDeactivateConfirmPopup is not { } popup)
            return;
        // Registered before the popup is queued, so the continuation is in place whenever the
        // player answers.
        popup.AddListner(then);
        menu.ShowPopupInQueue(popup);
    }
}

/// <summary>
/// The scouting screen of one opponent: header, trophies and power, the reward estimates, and as far as the local
/// player's intelligence centre reveals them the opponent's captains, units, mercenaries, defenses, drill bonuses
/// and player bonuses; nothing of those while the opponent's anti-scout booster runs. The attack button runs every
/// attack check.
/// </summary>
public class OpponentInfoScreenManager : BaseScreen
{
    public Image? opponentThumbnail;
    public Image? rankBadgeImg;
    public Text? opponentPlayerLevel;
    public Text? opponentName;
    public Text? allianceName;
    public Text? opponentTrophies;
    public Text? opponentPower;
    public GameObject? trophiesGroup;
    public GameObject? powerGroup;
    public Image? trophiesMark;
    public Image? powerMark;
    public GameObject? attackBtnObj;
    public Text? totalUnitsValTxt;
    public Text? cashRewardTxt;
    public Text? xpRewardTxt;
    public Text? supplyRewardTxt;
    public Text? ammoRewardTxt;
    public Text? goldRewardTxt;
    public Text? trophiesRewardTxt;
    public GameObject? additionalLayoutObj;
    public GameObject? antiscoutLayoutObj;
    public Func<GameObject, GameObject>? captainTemplate;
    public Func<GameObject, GameObject>? unitTemplate;
    public Func<GameObject, GameObject>? mercenaryTemplate;
    public GameObject? armyCommandingList;
    public GameObject? navyCommandingList;
    public GameObject? airforecCommandingList;
    public GameObject? armyUnitsGrid;
    public GameObject? navyUnitsGrid;
    public GameObject? airforecUnitsGrid;
    public GameObject? defenseGrid;
    public GameObject? mercenariesGrid;
    /// <summary>The lines saying a command has no captain.</summary>
    public GameObject? noArmyCaptainsTxtObj;
    public GameObject? noNavyCaptainsTxtObj;
    public GameObject? noAirforceCaptainsTxtObj;
    public GameObject? noArmyUnitsTxtObj;
    public GameObject? noNavyUnitsTxtObj;
    public GameObject? noAirforceUnitsTxtObj;
    public GameObject? noDefenseTxtObj;
    public GameObject? noMercTxtObj;
    public GameObject? militaryDrillPanelObj;
    public Text? armyDrillBonusValTxt;
    public Text? navyDrillBonusValTxt;
    public Text? airforceDrillBonusValTxt;
    public Text? defensesDrillBonusValTxt;
    public GameObject? playerBonusesPanelObj;
    public Text? attackBonusValTxt;
    public Text? defenseBonusValTxt;
    public Text? healthBonusValTxt;
    /// <summary>
    /// Empty by default, so Gate has no notes to go through if a builder sets none.
    /// </summary>
    public Text[] captainsLockInfoTxt = [];
    public Text[] unitsLockInfoTxt = [];
    public Text? defenseLockInfoTxt;
    public Text? mercLockInfoTxt;
    public Text? playerBonusesLockTxt;
    public Text? militaryDrillBonusesLockTxt;
    public UnitSelectionScreenManager? unitSelectionScrMgr;
    public BattleScreenManager? battleScrMgr;
    public OpponentShieldActiveInfoPopup? opponentShieldActiveInfoPopup;
    public IntelligenceUnlockDetailPopup? intelligenceUnlockDetailPopup;
    public TrophiesRankInfoPopup? trophiesRankInfoPopup;

    /// <summary>
    /// The four lists hold the thumbnails this screen has created. They are the only record used to
    /// destroy them, so each new thumbnail must be added to one of them.
    /// </summary>
    private readonly List<GameObject> m_captainsList = [];
    private readonly List<GameObject> m_unitsList = [];
    private readonly List<GameObject> m_mercList = [];
    private readonly List<GameObject> m_defenseList = [];
    /// <summary>
    /// The opponent on view. The button handlers read it again when used and do nothing while it is
    /// null.
    /// </summary>
    private OpponentProfile? m_opponentProfile;
    private float m_botBattleXPGainPercentage;
    private float m_trophyKFactor;

    public OpponentProfile? OpponentProfile { get => m_opponentProfile; set => m_opponentProfile = value; }
    public IReadOnlyList<GameObject> CaptainThumbs => m_captainsList;
    public IReadOnlyList<GameObject> UnitThumbs => m_unitsList;
    public IReadOnlyList<GameObject> MercenaryThumbs => m_mercList;
    public IReadOnlyList<GameObject> DefenseThumbs => m_defenseList;

    private void OnShow()
    {
        // Clearing comes before the null check, so a screen shown without a profile doesn't keep
        // the thumbnails of the previous opponent.
        RemoveCaptains();
        RemoveUnits();
        RemoveMercenaries();
        RemoveDefenseBuildings();
        if (m_opponentProfile is not { } o)
            return;
        var config = GameConfigDataManager.Instance;
        // Read when shown: the screen is made before the configuration is loaded.
        m_botBattleXPGainPercentage = config.GetFloat("pvp_bot_battle_xp_gain_perc");
        // Bots and humans have separate factors, so the same trophy gap can promise different
        // amounts.
        m_trophyKFactor = config.GetFloat(o.IsBot ? "trophy_k_factor_for_bot" : "trophy_k_factor");
        var me = MyProfile.Instance;
        var levels = PlayerLevelManager.Instance;
        TextPic.Write(opponentPlayerLevel, BattleUi.Fmt("custom_level_number", o.PlayerLevel));
        // Escaped because a player's name is free text: characters that look like markup must show
        // as written.
        TextPic.Write(opponentName, Korvane.Engine.Text.RichText.Escape((o.PlayerName ?? "") + (o.AllianceCode ?? "")));
        TextPic.Write(allianceName, Korvane.Engine.Text.RichText.Escape(o.AllianceName ?? ""));
        BattleUi.Picture(opponentThumbnail, "images/avatars/", o.AvatarImageName);
        // Set in both directions, since the same screen object shows bots and humans in turn; the
        // trophy and power groups below follow the same rule.
        rankBadgeImg?.gameObject.SetActive(!o.IsBot);
        if (!o.IsBot)
            BattleUi.Picture(rankBadgeImg, "images/rank_badges/", o.TrophyRankBadgeImg);

        // The same XP as the opponent's row and the settlement: with the level offset.
        int xp = OpponentPanel.WinXP(o, m_botBattleXPGainPercentage, config.GetFloat("pvp_xp_offset_multiplier"),
            config.GetFloat("pvp_xp_min_offset_multiplier"), config.GetFloat("pvp_xp_max_offset_multiplier"));
        trophiesGroup?.SetActive(!o.IsBot);
        powerGroup?.SetActive(!o.IsBot);
        if (!o.IsBot)
        {
            TextPic.Write(opponentTrophies, "#TROPHY " + o.Trophies.ToString(CultureInfo.InvariantCulture));
            // The mark turns negative only when the player is more than 25 trophies behind:
            // against 1000, 975 is still positive and 974 is negative.
            if (trophiesMark != null)
                trophiesMark.color = me.Trophies < o.Trophies - 25 ? Utility.NEGATIVE_COLOR : Utility.POSITIVE_COLOR;
            TextPic.Write(opponentPower, "#POWER " + Utility.FormatNumber(o.Power, 2));
            // Power has no such margin; equal power counts as positive.
            if (powerMark != null)
                powerMark.color = me.Power < o.Power ? Utility.NEGATIVE_COLOR : Utility.POSITIVE_COLOR;
        }
        // The button appears only when no waiting time is left, judged once at showing.
        attackBtnObj?.SetActive(o.TimeRemainingToAttack == 0);
        TextPic.Write(totalUnitsValTxt, BattleUi.Fmt("custom_total_units_txt", Utility.FormatNumber(o.UnitMgrObj?.GetTotalUnits() ?? 0, 2)));

        long cash = o.CurrencyBalance.BalanceCash;
        // A human's balance is raised by the win reward of his level. The key test avoids looking
        // up a level that the table doesn't have; the balance then stands alone.
        if (!o.IsBot && levels.PlayerLevelDataList.ContainsKey(o.PlayerLevel))
            cash += levels.GetPvPWinCashReward(o.PlayerLevel);
        Reward(cashRewardTxt, cash, "#CASH " + Utility.FormatNumber(cash, 2));
        Reward(xpRewardTxt, xp, "#XP " + xp.ToString(CultureInfo.InvariantCulture));
        // An opponent has one reward type, so at most one of these three is above zero, and Reward
        // hides the others.
        int supply = o.RewardType == "supply" ? o.RewardVal : 0, ammo = o.RewardType == "ammo" ? o.RewardVal : 0, gold = o.RewardType == "gold" ? o.RewardVal : 0;
        Reward(supplyRewardTxt, supply, "#SUPPLY " + supply.ToString(CultureInfo.InvariantCulture));
        Reward(ammoRewardTxt, ammo, "#AMMO " + ammo.ToString(CultureInfo.InvariantCulture));
        Reward(goldRewardTxt, gold, "#GOLD " + gold.ToString(CultureInfo.InvariantCulture));
        // The Elo expectation on a scale of 400. At equal trophies e / (e + f) is 0.5, so a factor
        // of 32 promises 16. With 1200 against 1600, e is 1000 and f is 10000, the expectation is
        // about 0.09, and the promise is 32 * 0.909 = 29.09, shown as 29.
        float e = MathF.Pow(10f, me.Trophies / 400f), f = MathF.Pow(10f, o.Trophies / 400f);
        int trophies = (int)MathF.Round(m_trophyKFactor * (1 - e / (e + f)), MidpointRounding.ToEven);
        // Written directly instead of through Reward, so a promise of 0 trophies still shows.
        TextPic.Write(trophiesRewardTxt, "#TROPHY " + trophies.ToString(CultureInfo.InvariantCulture));

        // Header and rewards are already written and stay visible. Power was switched on above for
        // humans, so it is hidden again here, and the return keeps every gated section from being
        // filled.
        if (Intelligence.AntiScoutActive(o))
        {
            powerGroup?.SetActive(false);
            additionalLayoutObj?.SetActive(false);
            antiscoutLayoutObj?.SetActive(true);
            return;
        }
        // Both are set again because the previous opponent may have left the cover on.
        additionalLayoutObj?.SetActive(true);
        antiscoutLayoutObj?.SetActive(false);
        AddCaptains();
        AddUnits();
        AddMercenaries();
        AddDefenseBuildings();
        PlayerBonuses(o);
        DrillBonuses(o);
    }

    private static void Reward(Text? text, long value, string content)
    {
        if (text == null)
            return;
        // The visibility follows the raw number and the text is ready-made, so a reward of 0
        // disappears instead of showing a lone icon.
        text.gameObject.SetActive(value >= 1);
        if (value >= 1)
            TextPic.Write(text, content);
    }

    /// <summary>The gate of a section: its lock notes carry the level it needs while the viewer's centre is below.</summary>
    private static bool Gate(eIntelligenceCenterUnlockFeatures feature, params Text?[] notes)
    {
        // One answer serves all the notes of a feature. They are switched both ways, so a note
        // shown earlier disappears once the centre has reached the level.
        bool open = Intelligence.Opens(feature);
        foreach (var note in notes)
        {
            if (note == null)
                continue;
            note.gameObject.SetActive(!open);
            if (!open)
                TextPic.Write(note, Intelligence.LockNote(feature));
        }
        return open;
    }

    public void AddCaptains()
    {
        // The order must match the commands array below, since both are read with the same index.
        GameObject?[] empties = [noArmyCaptainsTxtObj, noNavyCaptainsTxtObj, noAirforceCaptainsTxtObj];
        foreach (var empty in empties)
            empty?.SetActive(false);
        // The "none" notes are already hidden at this point, so a locked section or a missing
        // captains object doesn't claim that the opponent has no captains.
        if (!Gate(eIntelligenceCenterUnlockFeatures.CaptainsDetail, captainsLockInfoTxt) || m_opponentProfile?.CaptainsMgrObj is not { } captains)
            return;
        var owned = captains.CaptainsList.Where(c => c.IsOwn).ToList();
        eUnitCommandType[] commands = [eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce];
        // Judged from the owned captains, not from the thumbnails made: one owned captain of a
        // command is enough to hide its note.
        for (int i = 0; i < commands.Length; i++)
            empties[i]?.SetActive(!owned.Any(c => c.CaptainCommandType == commands[i]));
        foreach (var captain in owned)
        {
            // A captain of another command gets no list; Thumb then returns null and the loop
            // passes over him.
            var list = captain.CaptainCommandType switch
            {
                eUnitCommandType.Army => armyCommandingList,
                eUnitCommandType.Navy => navyCommandingList,
                eUnitCommandType.Airforce => airforecCommandingList,
                _ => null,
            };
            if (Thumb(captainTemplate, list, captain.CaptainID, m_captainsList) is not { } thumb)
                continue;
            TextPic.Write(Child<Text>(thumb, "captain_rank"), BattleUi.Fmt("custom_rank_txt", captain.CurrentRank));
            BattleUi.Picture(Child<Image>(thumb, "captain_icon"), "images/captains/listing/", captain.CaptainImageName);
        }
    }

    public void AddUnits()
    {
        // Called once before the loop, because one feature opens all three unit grids.
        bool open = Gate(eIntelligenceCenterUnlockFeatures.UnitsDetail, unitsLockInfoTxt);
        (eUnitCommandType Command, GameObject? Grid, GameObject? Empty)[] commands =
        [
            (eUnitCommandType.Army, armyUnitsGrid, noArmyUnitsTxtObj), (eUnitCommandType.Navy, navyUnitsGrid, noNavyUnitsTxtObj),
            (eUnitCommandType.Airforce, airforecUnitsGrid, noAirforceUnitsTxtObj),
        ];
        foreach (var (command, grid, empty) in commands)
        {
            // While locked, the lock note explains the empty grid, so the "none" note stays off
            // instead of saying something about the opponent's army.
            if (!open || m_opponentProfile?.UnitMgrObj is not { } units)
            {
                empty?.SetActive(false);
                continue;
            }
            int count = 0;
            foreach (var unit in units.UnitList.Where(u => u.UnitCommandType == command && u.OwnedQty > 0))
            {
                // Only tiles really made are counted, so the "none" note also shows when the grid
                // or the template is missing.
                if (UnitThumb(unit, "images/units/listing/", grid, m_unitsList))
                    count++;
            }
            empty?.SetActive(count == 0);
        }
    }

    public void AddMercenaries()
    {
        // Gate stands first in the condition so that the lock note is brought up to date even when
        // the opponent has no mercenaries object.
        if (!Gate(eIntelligenceCenterUnlockFeatures.MercenariesDetails, mercLockInfoTxt) || m_opponentProfile?.MercenariesMgrObj is not { } mercs)
        {
            noMercTxtObj?.SetActive(false);
            return;
        }
        int count = 0;
        foreach (var merc in mercs.MercenariesList.Where(m => m.IsHired))
        {
            if (Thumb(mercenaryTemplate, mercenariesGrid, merc.MercenaryID, m_mercList) is not { } thumb)
                continue;
            BattleUi.Picture(Child<Image>(thumb, "merc_img"), "images/mercenaries/listing/", merc.ImageName);
            count++;
        }
        noMercTxtObj?.SetActive(count == 0);
    }

    public void AddDefenseBuildings()
    {
        if (!Gate(eIntelligenceCenterUnlockFeatures.DefensesDetails, defenseLockInfoTxt) || m_opponentProfile?.UnitMgrObj is not { } units)
        {
            noDefenseTxtObj?.SetActive(false);
            return;
        }
        int count = 0;
        // Defenses come from the same unit list as the troops, told apart by their command.
        // AddUnits handles only army, navy and air force, so no building shows twice.
        foreach (var unit in units.UnitList.Where(u => u.UnitCommandType == eUnitCommandType.Defense && u.OwnedQty > 0))
        {
            if (UnitThumb(unit, "images/properties/defense/listing/", defenseGrid, m_defenseList))
                count++;
        }
        noDefenseTxtObj?.SetActive(count == 0);
    }

    private void PlayerBonuses(Profile o)
    {
        bool open = Gate(eIntelligenceCenterUnlockFeatures.PlayerBonuses, playerBonusesLockTxt);
        // The panel is the counterpart of the lock note: exactly one of them is wanted at a time.
        playerBonusesPanelObj?.SetActive(open);
        if (!open)
            return;
        // An opponent without stats gets a fresh object, so the lines are written from its initial
        // values instead of failing on null.
        var s = o.StatsObj ?? new Stats();
        TextPic.Write(attackBonusValTxt, BattleUi.Fmt("cust_attack_bonus_txt", s.AttackBonus));
        TextPic.Write(defenseBonusValTxt, BattleUi.Fmt("cust_defense_bonus_txt", s.DefenseBonus));
        TextPic.Write(healthBonusValTxt, BattleUi.Fmt("cust_health_bonus_txt", s.HealthBonus));
    }

    private void DrillBonuses(Profile o)
    {
        bool open = Gate(eIntelligenceCenterUnlockFeatures.MilitaryDrillBonuses, militaryDrillBonusesLockTxt);
        militaryDrillPanelObj?.SetActive(open);
        if (!open)
            return;
        var drills = o.MilitaryDrillsMgrObj?.MilitaryDrillList;
        // A missing list or drill reads as 0. The format keeps at most two decimals and drops
        // trailing zeros: 12.5 stays "12.5", 12 gives "12" and 7.256 gives "7.26".
        string Drill(eMilitaryDrillType type) =>
            (drills != null && drills.TryGetValue(type, out var d) ? d.CurrentInfluencePercentage : 0f).ToString("0.##", CultureInfo.InvariantCulture);
        TextPic.Write(armyDrillBonusValTxt, BattleUi.Fmt("custom_army_bonus_txt", Drill(eMilitaryDrillType.army)));
        TextPic.Write(navyDrillBonusValTxt, BattleUi.Fmt("custom_navy_bonus_txt", Drill(eMilitaryDrillType.navy)));
        TextPic.Write(airforceDrillBonusValTxt, BattleUi.Fmt("custom_airforce_bonus_txt", Drill(eMilitaryDrillType.airforce)));
        TextPic.Write(defensesDrillBonusValTxt, BattleUi.Fmt("custom_defenses_bonus_txt", Drill(eMilitaryDrillType.defense)));
    }

    /// <summary>
    /// Shared by the unit and defense grids, which differ in picture folder, grid and list. False
    /// means that no tile was made, and the callers leave it out of their count.
    /// </summary>
    private bool UnitThumb(UnitInfo unit, string folder, GameObject? grid, List<GameObject> list)
    {
        if (Thumb(unitTemplate, grid, unit.ID, list) is not { } thumb)
            return false;
        BattleUi.Picture(Child<Image>(thumb, "unit_img"), folder, unit.ImageName);
        TextPic.Write(Child<Text>(thumb, "unit_level"), BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(Child<Text>(thumb, "owned_count"), "× " + unit.OwnedQty.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Creates a tile, names it after the item and records it for the later clean-up. Null means
    /// that there was no template or grid, and then nothing was created or recorded.
    /// </summary>
    private static GameObject? Thumb(Func<GameObject, GameObject>? template, GameObject? parent, string name, List<GameObject> list)
    {
        if (template == null || parent == null)
            return null;
        var thumb = template(parent);
        thumb.name = name;
        list.Add(thumb);
        return thumb;
    }

    /// <summary>
    /// Finds a part of a tile by the name the builder gave it; null when the tile has no such part
    /// or the part lacks the component.
    /// </summary>
    private static T? Child<T>(GameObject row, string name) where T : Component => row.Find(name)?.GetComponent<T>();

    public void RemoveCaptains() => Clear(m_captainsList);
    public void RemoveUnits() => Clear(m_unitsList);
    public void RemoveMercenaries() => Clear(m_mercList);
    public void RemoveDefenseBuildings() => Clear(m_defenseList);

    private static void Clear(List<GameObject> list)
    {
        // Each object leaves the list before it is destroyed, so the list never holds a destroyed
        // one.
        while (list.Count > 0)
        {
            var first = list[0];
            list.RemoveAt(0);
            GameObject.Destroy(first);
        }
    }

    public void AttackDelegate()
    {
        SoundController.Click();
        if (m_opponentProfile is { } o)
            AttackChecks.Run(o, AttackOpponent);
    }

    /// <summary>The last step: no attack behind the opponent's shield; otherwise the unit selection.</summary>
    public void AttackOpponent()
    {
        // The profile is tested again because this step may run long after the click, once the
        // popups before it have been answered.
        if (m_opponentProfile is not { } o)
            return;
        if (o.IsShieldActive)
        {
            if (opponentShieldActiveInfoPopup != null)
            {
                // Name and id are set before the popup is queued: its OnShow reads the name, and
                // its remove button uses the id.
                opponentShieldActiveInfoPopup.OpponentId = o.PlayerId ?? "";
                opponentShieldActiveInfoPopup.OpponentName = (o.PlayerName ?? "") + (o.AllianceCode ?? "");
                // Clears a callback that an earlier use may have left, since the popup object is
                // shared; this screen wants none.
                opponentShieldActiveInfoPopup.AddListner(null);
                m_menuManager?.ShowPopupInQueue(opponentShieldActiveInfoPopup);
            }
            return;
        }
        // The opponent is handed over before the unit selection opens, so the battle screen
        // already has it when the selection starts.
        if (battleScrMgr != null)
            battleScrMgr.OpponentProfile = o;
        if (unitSelectionScrMgr != null)
            m_menuManager?.ShowScreen(unitSelectionScrMgr, true);
    }

    public void InfoBtnDelegate()
    {
        SoundController.Click();
        if (intelligenceUnlockDetailPopup != null)
            m_menuManager?.ShowPopupInQueue(intelligenceUnlockDetailPopup);
    }

    public void RankBadgeInfoBtnDelegate()
    {
        SoundController.Click();
        if (trophiesRankInfoPopup == null || m_opponentProfile == null)
            return;
        // The popup takes its profile from here; the battleground passes the player's own, so it
        // must be set before each showing.
        trophiesRankInfoPopup.ProfileObj = m_opponentProfile;
        m_menuManager?.ShowPopupInQueue(trophiesRankInfoPopup);
    }
}

/// <summary>Says that an opponent cannot be attacked behind its shield and offers to take it off the list; the
/// when-left callback runs however the popup is left.</summary>
public sealed class OpponentShieldActiveInfoPopup : BasePopup
{
    public Text? custInfoTxt;

    /// <summary>
    /// Never null: the setters turn null into an empty text, so the list removal below always gets
    /// a usable key.
    /// </summary>
    private string m_opponentId = "";
    private string m_opponentName = "";
    /// <summary>
    /// Runs at most once per AddListner call, because both ways out clear it before calling it.
    /// </summary>
    private Action? m_removeCallback;

    public string OpponentId { get => m_opponentId; set => m_opponentId = value ?? ""; }
    public string OpponentName { get => m_opponentName; set => m_opponentName = value ?? ""; }

    public void AddListner(Action? removeCallback) => m_removeCallback = removeCallback;

    private void OnShow()
    {
        // Only the name is escaped; the colour tags are added around it afterwards and so still
        // work as markup.
        string name = "<color=lightblue>" + Korvane.Engine.Text.RichText.Escape(m_opponentName) + "</color>";
        // The language text has to contain {0}, which is where the coloured name goes.
        TextPic.Write(custInfoTxt, string.Format(CultureInfo.InvariantCulture, BattleUi.Txt("cust_you_cant_attack_txt"), name));
    }

    public void RemoveBtnDelegate()
    {
        SoundController.Click();
        // The opponent leaves the local list and the server is told before the callback runs, so a
        // listener that redraws the opponent list no longer finds it.
        PvPOpponentsManager.Instance.OpponentProfileList?.Remove(m_opponentId);
        ServerUpdates.RemoveOpponentFromOpponentList(m_opponentId);
        // Copied and cleared before the call, so a callback that closes the popup or registers a
        // new listener neither runs twice nor has its registration wiped.
        var callback = m_removeCallback;
        m_removeCallback = null;
        callback?.Invoke();
        // Calls the base method because this class's own CloseDelegate would also play the closing
        // sound on top of the click.
        base.CloseDelegate();
    }

    /// <summary>
    /// Leaves without removing the opponent. The callback runs before the base method closes the
    /// popup, in the same order as for the remove button.
    /// </summary>
    public new void CloseDelegate()
    {
        var callback = m_removeCallback;
        m_removeCallback = null;
        callback?.Invoke();
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
