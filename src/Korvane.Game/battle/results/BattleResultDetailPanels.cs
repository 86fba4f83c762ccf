/*
 * Builds the detail panels of a battle result: missiles and defenses, captains, mercenaries, and
 * bonuses. The result screen's MoreInfoDelegate first assigns the lists and profiles and only then
 * activates the panels, because OnShow reads whatever is assigned at that moment. The first three
 * panels create their rows through template delegates and clear their grids in OnHide, while the
 * bonuses panel rewrites a fixed set of texts. What belongs to the opponent is shown only after
 * BattleResultUnitsPanel.Gate allows it for the matching intelligence feature; the player's own
 * half needs no such check. BattleResultDefenseInfoPanel.Percent also serves the result screen's
 * summary, so a change to its format shows there too.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.battle;

/// <summary>Row helpers shared by the result's detail panels.</summary>
internal static class ResultRows
{
    public static void Clear(GameObject? parent)
    {
        if (parent == null)
            return;
        // Runs from the last child to the first, so removing a child cannot shift the index of one
        // still to be visited; with three children it visits 2, 1, 0. An empty parent skips the
        // loop.
        for (int i = parent.childCount - 1; i >= 0; i--)
            GameObject.Destroy(parent.GetChild(i));
    }

    /// <summary>
    /// The invariant culture keeps counts looking the same whatever the device's language; int
    /// quantities widen to long on the way in.
    /// </summary>
    public static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The missiles and defenses detail of a battle result: the attacking side's missiles (taken, destroyed, fired) and
/// the defending side's defenses (health before, damage, remaining). The opponent's half is behind the gate.
/// </summary>
public sealed class BattleResultMissilesDefensesPanel : BaseUI
{
    /// <summary>
    /// The attacker's header and grid are moved among their siblings in OnShow, so their order in
    /// the layout is not fixed.
    /// </summary>
    public GameObject? attackerHeaderPanel;
    public GameObject? attackerGridPanel;
    public GameObject? missileHeaderObj;
    public GameObject? defenseHeaderObj;
    public Text? missileLockInfoTxt;
    public Text? defenseLockInfoTxt;
    public GameObject? noMissilesTxtObj;
    public GameObject? noDefenseTxtObj;
    public GameObject? missilesGrid;
    public GameObject? defensesGrid;
    /// <summary>
    /// A row template receives the grid its row belongs to and returns the row's panel. Without a
    /// template, or without a grid, no row is made and the side counts as having none.
    /// </summary>
    public Func<GameObject, BattleResultMissileInfoPanel>? missileRowTemplate;
    public Func<GameObject, BattleResultDefenseInfoPanel>? defenseRowTemplate;

    /// <summary>
    /// The player's part in the battle, which decides whose units the lists hold: for Attacker the
    /// missiles are the player's and the defenses the opponent's, for Defender the reverse.
    /// </summary>
    private eBattleLogType m_battleLogType;
    private IReadOnlyList<UnitInfo> m_missilesList = [];
    private IReadOnlyList<UnitInfo> m_defensesList = [];
    private Profile? m_opponentProfile;

    public eBattleLogType BattleLogType { get => m_battleLogType; set => m_battleLogType = value; }
    /// <summary>
    /// A null list is stored as an empty one, so the row loops need no null check. Setting a list
    /// does not rebuild rows that are already shown.
    /// </summary>
    public IReadOnlyList<UnitInfo> MissilesList { get => m_missilesList; set => m_missilesList = value ?? []; }
    public IReadOnlyList<UnitInfo> DefensesList { get => m_defensesList; set => m_defensesList = value ?? []; }
    public Profile? OpponentProfileObj { get => m_opponentProfile; set => m_opponentProfile = value; }

    /// <summary>
    /// Rows are appended, not replaced, so this relies on the grids being empty, as OnHide leaves
    /// them.
    /// </summary>
    private void OnShow()
    {
        AddMissiles();
        AddDefenses();
        // A defending player gets the attacking side's block at the bottom, below their own
        // defenses; an attacking player gets it at the top. Either way the player's own half comes
        // first.
        bool defender = m_battleLogType == eBattleLogType.Defender;
        // The attacker's header stays above its grid: first place takes the grid then the header, last place the
        // header then the grid.
        foreach (var go in defender ? new[] { attackerHeaderPanel, attackerGridPanel } : new[] { attackerGridPanel, attackerHeaderPanel })
        {
            // Each move puts the object at the very end or the very start, so the object moved
            // last ends up outermost. Moving grid then header to the front gives header, grid;
            // moving header then grid to the back gives header, grid as well.
            if (go == null)
                continue;
            if (defender)
                go.SetAsLastSibling();
            else
                go.SetAsFirstSibling();
        }
    }

    /// <summary>
    /// Without this clearing, showing the panel a second time would list each unit twice.
    /// </summary>
    private void OnHide()
    {
        ResultRows.Clear(missilesGrid);
        ResultRows.Clear(defensesGrid);
    }

    public void AddMissiles()
    {
        // The missiles are the opponent's only when the player defended. For an attacking player
        // the condition below stops at this flag and Gate is not called.
        bool gated = m_battleLogType == eBattleLogType.Defender;
        int rows = 0;
        if (gated && !BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.DefensesDetails, missileLockInfoTxt))
        {
            // With the details locked, the header and the "no missiles" line are both hidden,
            // since that line would wrongly tell the player that the opponent brought none.
            missileHeaderObj?.SetActive(false);
            noMissilesTxtObj?.SetActive(false);
            return;
        }
        // The lock text may still be visible from an earlier battle in which this half was locked,
        // so it is hidden before the rows are added.
        missileLockInfoTxt?.gameObject.SetActive(false);
        if (missileRowTemplate != null && missilesGrid != null)
            foreach (var unit in m_missilesList)
            {
                var row = missileRowTemplate(missilesGrid);
                row.gameObject.name = unit.ID;
                row.FillDetails(unit);
                rows++;
            }
        // The header and the "no missiles" line exclude each other: one row is enough for the
        // header, and zero rows, whether from an empty list or a missing template, bring the line.
        noMissilesTxtObj?.SetActive(rows == 0);
        missileHeaderObj?.SetActive(rows > 0);
    }

    public void AddDefenses()
    {
        // The mirror case of AddMissiles: the defenses are the opponent's when the player
        // attacked, so only then is the gate asked.
        bool gated = m_battleLogType == eBattleLogType.Attacker;
        int rows = 0;
        if (gated && !BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.DefensesDetails, defenseLockInfoTxt))
        {
            defenseHeaderObj?.SetActive(false);
            noDefenseTxtObj?.SetActive(false);
            return;
        }
        defenseLockInfoTxt?.gameObject.SetActive(false);
        if (defenseRowTemplate != null && defensesGrid != null)
            foreach (var unit in m_defensesList)
            {
                var row = defenseRowTemplate(defensesGrid);
                row.gameObject.name = unit.ID;
                row.FillDetails(unit);
                rows++;
            }
        noDefenseTxtObj?.SetActive(rows == 0);
        defenseHeaderObj?.SetActive(rows > 0);
    }
}

/// <summary>One missile kind of a battle result: picture, level, taken, destroyed and fired.</summary>
public sealed class BattleResultMissileInfoPanel : BasePanel
{
    public Image? unitImg;
    public Text? levelValTxt;
    public Text? totalValTxt;
    public Text? destroyedValTxt;
    public Text? usedValTxt;

    /// <summary>Destroyed missiles are those lost without being fired; never below 0.</summary>
    public static int Destroyed(int killed, int used) => used < killed ? killed - used : 0;

    public void FillDetails(UnitInfo unit)
    {
        BattleUi.Picture(unitImg, "images/units/listing/", unit.ImageName);
        TextPic.Write(levelValTxt, BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(totalValTxt, ResultRows.N(unit.SelectedQty));
        // The subtraction treats fired missiles as part of the killed count: 5 killed with 3 fired
        // shows 2 destroyed, and 2 killed with 3 fired shows 0 instead of -1.
        TextPic.Write(destroyedValTxt, ResultRows.N(Destroyed(unit.KillQty, unit.UsedInBattle)));
        TextPic.Write(usedValTxt, ResultRows.N(unit.UsedInBattle));
    }
}

/// <summary>One defense kind of a battle result: picture, level, count, health before, damage and remaining health,
/// each as a share of the level's health.</summary>
public sealed class BattleResultDefenseInfoPanel : BasePanel
{
    public Image? defenseImg;
    public Text? levelValTxt;
    public Text? qtyValTxt;
    public Text? initialHealthPercValTxt;
    public Text? damagePercValTxt;
    public Text? RemainingHealthPercValTxt;

    /// <summary>A health as a share of the level's health stat, "{0:0.0}%"; a level without health (0, or a
    /// broken row) shows 0.0% rather than an infinite or undefined share.</summary>
    public static string Percent(float value, float health)
    {
        // A value of 150 against a health of 200 gives "75.0%". The comparison is also false for
        // NaN, so a NaN health takes the zero branch. The share is not clamped: 250 against 200
        // gives "125.0%".
        float share = health > 0 && float.IsFinite(health) ? value / health * 100f : 0f;
        // Still needed with a valid health, because the value itself may be NaN or infinite, or
        // dividing by a tiny health may overflow.
        if (!float.IsFinite(share))
            share = 0f;
        return share.ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    public void FillDetails(UnitInfo unit)
    {
        BattleUi.Picture(defenseImg, "images/properties/defense/listing/", unit.ImageName);
        TextPic.Write(levelValTxt, BattleUi.Fmt("custom_level_number", unit.CurrentLevel));
        TextPic.Write(qtyValTxt, "x" + ResultRows.N(unit.SelectedQty));
        // All three shares use the level's health stat as their base, so damage is not a share of
        // the health before the battle. With a stat of 400, 300 before and 100 after, the row
        // reads 75.0%, 50.0% and 25.0%, and damage plus remaining adds up to the initial share,
        // apart from rounding.
        float h = unit.CurrentLevelObj.HealthStat;
        TextPic.Write(initialHealthPercValTxt, Percent(unit.PreviousHealth, h));
        TextPic.Write(damagePercValTxt, Percent(unit.PreviousHealth - unit.CurrentHealth, h));
        TextPic.Write(RemainingHealthPercValTxt, Percent(unit.CurrentHealth, h));
    }
}

/// <summary>The captains detail of a battle result: each side's own captains, army then navy then airforce.</summary>
public sealed class BattleResultCaptainsPanel : BaseUI
{
    public GameObject? playerCaptainsGrid;
    public GameObject? opponentCaptainsGrid;
    /// <summary>
    /// Returns a plain object, not a typed panel, so Add fills it by looking up its children by
    /// name.
    /// </summary>
    public Func<GameObject, GameObject>? captainTemplate;
    public Text? captainsLockInfoTxt;
    /// <summary>The lines saying a side had no captain.</summary>
    public GameObject? noPlayerCaptainsTxtObj;
    public GameObject? noOpponentCaptainsTxtObj;

    private IReadOnlyList<CaptainInfo> m_playerCaptainList = [];
    private IReadOnlyList<CaptainInfo> m_opponentCaptainList = [];
    private Profile? m_opponentProfile;

    public IReadOnlyList<CaptainInfo> PlayerCaptainList { get => m_playerCaptainList; set => m_playerCaptainList = value ?? []; }
    public IReadOnlyList<CaptainInfo> OpponentCaptainList { get => m_opponentCaptainList; set => m_opponentCaptainList = value ?? []; }
    public Profile? OpponentProfileObj { get => m_opponentProfile; set => m_opponentProfile = value; }

    private void OnShow()
    {
        AddPlayerCaptains();
        AddOpponentCaptains();
    }

    private void OnHide()
    {
        ResultRows.Clear(playerCaptainsGrid);
        ResultRows.Clear(opponentCaptainsGrid);
    }

    /// <summary>
    /// The player's own captains need no gate. A count of 0 also covers a list whose captains are
    /// all not owned.
    /// </summary>
    public void AddPlayerCaptains() => noPlayerCaptainsTxtObj?.SetActive(Add(m_playerCaptainList, playerCaptainsGrid) == 0);

    public void AddOpponentCaptains()
    {
        // A refusal returns before any thumbnail is made and hides the "no captain" line, so
        // locked details are not mistaken for an empty side.
        if (!BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.CaptainsDetail, captainsLockInfoTxt))
        {
            noOpponentCaptainsTxtObj?.SetActive(false);
            return;
        }
        noOpponentCaptainsTxtObj?.SetActive(Add(m_opponentCaptainList, opponentCaptainsGrid) == 0);
    }

    /// <summary>The owned captains in command order: army, navy, then airforce, each in list order.</summary>
    public static IEnumerable<CaptainInfo> Shown(IEnumerable<CaptainInfo> captains) =>
        new[] { eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce }
            .SelectMany(command => captains.Where(c => c.IsOwn && c.CaptainCommandType == command));

    /// <summary>Adds a thumbnail per shown captain; returns how many.</summary>
    private int Add(IReadOnlyList<CaptainInfo> captains, GameObject? grid)
    {
        if (captainTemplate == null || grid == null)
            return 0;
        int count = 0;
        // Shown walks the list once per command, which gives the grouping: an owned navy captain
        // A, an owned army captain B and an unowned airforce captain C come out as B, A. A captain
        // with another command type is left out.
        foreach (var captain in Shown(captains))
        {
            count++;
            var thumb = captainTemplate(grid);
            thumb.name = captain.CaptainID;
            // The child names are a contract with the template: renaming captain_rank or
            // captain_icon there makes the lookup yield null and the thumbnail loses that part.
            TextPic.Write(thumb.Find("captain_rank")?.GetComponent<Text>(), BattleUi.Fmt("custom_rank_txt", captain.CurrentRank));
            BattleUi.Picture(thumb.Find("captain_icon")?.GetComponent<Image>(), "images/captains/listing/", captain.CaptainImageName);
        }
        return count;
    }
}

/// <summary>The mercenaries detail of a battle result: each side's hired mercenaries.</summary>
public sealed class BattleResultMercenariesPanel : BaseUI
{
    public GameObject? playerMercGrid;
    public GameObject? opponentMercGrid;
    public Func<GameObject, GameObject>? mercTemplate;
    public Text? mercLockInfoTxt;
    public GameObject? noPlayerMercTxtObj;
    public GameObject? noOpponentMercTxtObj;

    private IReadOnlyList<MercenaryInfo> m_playerMercList = [];
    private IReadOnlyList<MercenaryInfo> m_opponentMercList = [];
    private Profile? m_opponentProfile;

    public IReadOnlyList<MercenaryInfo> PlayerMercList { get => m_playerMercList; set => m_playerMercList = value ?? []; }
    public IReadOnlyList<MercenaryInfo> OpponentMercList { get => m_opponentMercList; set => m_opponentMercList = value ?? []; }
    public Profile? OpponentProfileObj { get => m_opponentProfile; set => m_opponentProfile = value; }

    private void OnShow()
    {
        AddPlayerMerc();
        AddOpponentMerc();
    }

    private void OnHide()
    {
        ResultRows.Clear(playerMercGrid);
        ResultRows.Clear(opponentMercGrid);
    }

    public void AddPlayerMerc() => noPlayerMercTxtObj?.SetActive(Add(m_playerMercList, playerMercGrid) == 0);

    public void AddOpponentMerc()
    {
        // Mercenaries have their own intelligence feature, so they can be locked while the
        // captains are visible, and the other way round.
        if (!BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.MercenariesDetails, mercLockInfoTxt))
        {
            noOpponentMercTxtObj?.SetActive(false);
            return;
        }
        noOpponentMercTxtObj?.SetActive(Add(m_opponentMercList, opponentMercGrid) == 0);
    }

    private int Add(IReadOnlyList<MercenaryInfo> mercs, GameObject? grid)
    {
        int count = 0;
        if (mercTemplate == null || grid == null)
            return 0;
        // The list may hold mercenaries that were not hired; they are neither shown nor counted,
        // so a side with only such entries counts as having none. The list order is kept.
        foreach (var merc in mercs.Where(m => m.IsHired))
        {
            var thumb = mercTemplate(grid);
            thumb.name = merc.MercenaryID;
            BattleUi.Picture(thumb.Find("merc_img")?.GetComponent<Image>(), "images/mercenaries/listing/", merc.ImageName);
            count++;
        }
        return count;
    }
}

/// <summary>The bonuses detail of a battle result: both sides' skill bonuses and drill bonuses.</summary>
public sealed class BattleResultBonusesPanel : BaseUI
{
    /// <summary>
    /// There are two lock texts because skill and drill bonuses are unlocked by separate features,
    /// and one group may be readable while the other is not.
    /// </summary>
    public Text? playerBonusesLockTxt;
    public Text? militaryDrillBonusesLockTxt;
    public Text? playerAttackBonusValTxt, playerDefenseBonusValTxt, playerHealthBonusValTxt;
    public Text? opponentAttackBonusValTxt, opponentDefenseBonusValTxt, opponentHealthBonusValTxt;
    public Text? playerArmyBonusValTxt, playerNavyBonusValTxt, playerAirforceBonusValTxt, playerDefensesBonusValTxt;
    public Text? opponentArmyBonusValTxt, opponentNavyBonusValTxt, opponentAirforceBonusValTxt, opponentDefensesBonusValTxt;

    private Profile? m_playerProfile;
    private Profile? m_opponentProfile;

    public Profile? PlayerProfileObj { get => m_playerProfile; set => m_playerProfile = value; }
    public Profile? OpponentProfileObj { get => m_opponentProfile; set => m_opponentProfile = value; }

    private void OnShow()
    {
        // Both profiles are required, even for the player's own half; if either is missing, the
        // texts stay as they were.
        if (m_playerProfile == null || m_opponentProfile == null)
            return;
        Skills(m_playerProfile, playerAttackBonusValTxt, playerDefenseBonusValTxt, playerHealthBonusValTxt);
        if (BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.PlayerBonuses, playerBonusesLockTxt))
            Skills(m_opponentProfile, opponentAttackBonusValTxt, opponentDefenseBonusValTxt, opponentHealthBonusValTxt);
        else
            Empty(opponentAttackBonusValTxt, opponentDefenseBonusValTxt, opponentHealthBonusValTxt);
        Drills(m_playerProfile, playerArmyBonusValTxt, playerNavyBonusValTxt, playerAirforceBonusValTxt, playerDefensesBonusValTxt);
        // The player's values are written in any case; only the opponent's depend on the gate.
        // Nothing is cleared when this panel hides, so a refusal must blank the opponent's texts,
        // or numbers from an earlier report would remain.
        if (BattleResultUnitsPanel.Gate(m_opponentProfile, eIntelligenceCenterUnlockFeatures.MilitaryDrillBonuses, militaryDrillBonusesLockTxt))
            Drills(m_opponentProfile, opponentArmyBonusValTxt, opponentNavyBonusValTxt, opponentAirforceBonusValTxt, opponentDefensesBonusValTxt);
        else
            Empty(opponentArmyBonusValTxt, opponentNavyBonusValTxt, opponentAirforceBonusValTxt, opponentDefensesBonusValTxt);
    }

    private static void Empty(params Text?[] texts)
    {
        foreach (var t in texts)
            TextPic.Write(t, "");
    }

    private static void Skills(Profile profile, Text? attack, Text? defense, Text? health)
    {
        // A profile without stats shows a bonus of 0 for all three skills, not blank texts, which
        // are kept for locked details.
        var stats = profile.StatsObj;
        TextPic.Write(attack, BattleUi.Fmt("cust_attack_bonus_txt", stats?.AttackBonus ?? 0));
        TextPic.Write(defense, BattleUi.Fmt("cust_defense_bonus_txt", stats?.DefenseBonus ?? 0));
        TextPic.Write(health, BattleUi.Fmt("cust_health_bonus_txt", stats?.HealthBonus ?? 0));
    }

    private static void Drills(Profile profile, Text? army, Text? navy, Text? airforce, Text? defense)
    {
        var drills = profile.MilitaryDrillsMgrObj?.MilitaryDrillList;
        // Gives 0 both when the profile has no drill list and when the list lacks this type, so
        // each of the four lines below always gets a number.
        float Of(eMilitaryDrillType type) => drills != null && drills.TryGetValue(type, out var d) ? d.CurrentInfluencePercentage : 0f;
        TextPic.Write(army, BattleUi.Fmt("custom_army_bonus_txt", Of(eMilitaryDrillType.army)));
        TextPic.Write(navy, BattleUi.Fmt("custom_navy_bonus_txt", Of(eMilitaryDrillType.navy)));
        TextPic.Write(airforce, BattleUi.Fmt("custom_airforce_bonus_txt", Of(eMilitaryDrillType.airforce)));
        TextPic.Write(defense, BattleUi.Fmt("custom_defenses_bonus_txt", Of(eMilitaryDrillType.defense)));
    }
}
