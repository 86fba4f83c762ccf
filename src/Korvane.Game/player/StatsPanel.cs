/*
 * Writes one profile's figures into the text fields of a statistics panel. The owner sets
 * ProfileObj, and showing the panel or calling UpdateUI draws it. UpdateUI first settles the
 * anti-scout cover, then writes the general figures, and then passes the drill boosts and the
 * player bonuses through Unlocked, which decides for each whether its values are written. The
 * small helpers at the end turn numbers into the text shown.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;
using Korvane.Game.social;
using Korvane.Game.store;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.player;

/// <summary>A profile's statistics. For another player it shows the drill boosts and the player bonuses only as far
/// as the viewer's intelligence centre has unlocked them, and nothing while that player's anti-scout booster runs
/// (unless both are in the same alliance).</summary>
public sealed class StatsPanel : BaseUI
{
    /// <summary>
    /// Its presence also switches the cover check on: UpdateUI asks Intelligence.IsCovered only
    /// when this object is set.
    /// </summary>
    [Korvane.Engine.Scene.OptionalSetUp] // the anti-scout cover of another player's view; the local player's has none
    public GameObject? layoutPanel;
    [Korvane.Engine.Scene.OptionalSetUp] // the anti-scout cover of another player's view; the local player's has none
    public GameObject? antiscoutLayoutObj;
    public Text? taskCompletedValTxt;
    public Text? assignmentCompletedValTxt;
    public Text? pvpBattleWonValTxt;
    public Text? pvpBattleLostValTxt;
    public Text? STORMOutpostAttacksTxt;
    public Text? unitKilledValTxt;
    public Text? unitLostValTxt;
    public Text? unitHealedValTxt;
    public Text? propertiesOwnedValTxt;
    public Text? totalIncomeValTxt;
    public Text? upkeepValTxt;
    public Text? cashflowValTxt;
    public Text? armyDrillsBoostValTxt;
    public Text? navyDrillsBoostValTxt;
    public Text? airforceDrillsBoostValTxt;
    public Text? defenseDrillsBoostValTxt;
    public Text? maxSupplyValTxt;
    public Text? maxAmmoValTxt;
    public Text? attackBonusValTxt;
    public Text? defenseBonusValTxt;
    public Text? healthBonusValTxt;
    /// <summary>
    /// This list and playerBonusList are switched on and off only for another player's profile; see
    /// Unlocked.
    /// </summary>
    public GameObject? drillBonusList;
    public GameObject? playerBonusList;
    public Text? unlockDrillBonusTxt;
    public Text? unlockPlayerBonusTxt;

    private Profile? m_profile;

    /// <summary>
    /// Setting the profile does not redraw; the new figures appear with the next UpdateUI.
    /// </summary>
    public Profile? ProfileObj { get => m_profile; set => m_profile = value; }

    /// <summary>
    /// Goes through Invoke with a delay of 0 instead of calling UpdateUI directly.
    /// </summary>
    private void OnShow() => Invoke(nameof(UpdateUI), UpdateUI, 0f);

    public void UpdateUI()
    {
        // Without a profile the panel is left exactly as it was, including texts from an earlier
        // draw.
        if (m_profile is not { } p)
            return;
        if (layoutPanel != null)
        {
            // Both objects are hidden first, so a panel reused for another profile cannot keep the
            // previous state; one of them is then shown again.
            layoutPanel.SetActive(false);
            antiscoutLayoutObj?.SetActive(false);
            if (Intelligence.IsCovered(p))
            {
                antiscoutLayoutObj?.SetActive(true);
                // Leaves before any text is written, so the hidden layout may still hold the
                // figures of an earlier profile.
                return;
            }
            layoutPanel.SetActive(true);
        }
        // A profile without statistics is drawn from an empty record, so its figures read as
        // zeros, the supply and ammo maxima included.
        var s = p.StatsObj ?? new Stats();
        TextPic.Write(taskCompletedValTxt, s.TaskCompleted.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(assignmentCompletedValTxt, s.AssignmentCompleted.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(pvpBattleWonValTxt, N(s.PvPBattleWon));
        TextPic.Write(pvpBattleLostValTxt, N(s.PvPBattleLost));
        TextPic.Write(STORMOutpostAttacksTxt, N(s.STORMOutpostAttacks));
        TextPic.Write(unitKilledValTxt, N(s.UnitKilled));
        TextPic.Write(unitLostValTxt, N(s.UnitLost));
        TextPic.Write(unitHealedValTxt, N(s.UnitHealed));
        TextPic.Write(propertiesOwnedValTxt, N(s.PropertiesOwned));
        TextPic.Write(totalIncomeValTxt, N(s.TotalIncomePerHour));
        // This row shows the total upkeep, while the cash flow below subtracts the actual one, so
        // the three rows need not add up: income 1000, total 300 and actual 200 give a cash flow
        // of 800.
        TextPic.Write(upkeepValTxt, N(s.TotolUpkeep));
        TextPic.Write(cashflowValTxt, N(s.CashFlow));

        // Decides only whether the two unlock checks below apply; the cover has been dealt with by
        // now.
        bool local = p.PlayerId == MyProfile.Instance.PlayerId;
        // A locked drill section does not end the method, because the player bonuses have an
        // unlock of their own.
        if (Unlocked(local, eIntelligenceCenterUnlockFeatures.MilitaryDrillBonuses, drillBonusList, unlockDrillBonusTxt))
        {
            // Stays null when the profile has no drill manager; Drill then gives 0% for each type.
            var drills = p.MilitaryDrillsMgrObj?.MilitaryDrillList;
            TextPic.Write(armyDrillsBoostValTxt, Drill(drills, eMilitaryDrillType.army));
            TextPic.Write(navyDrillsBoostValTxt, Drill(drills, eMilitaryDrillType.navy));
            TextPic.Write(airforceDrillsBoostValTxt, Drill(drills, eMilitaryDrillType.airforce));
            TextPic.Write(defenseDrillsBoostValTxt, Drill(drills, eMilitaryDrillType.defense));
        }
        // Returning is enough here since nothing follows the bonuses; a section added below them
        // would need this check turned round.
        if (!Unlocked(local, eIntelligenceCenterUnlockFeatures.PlayerBonuses, playerBonusList, unlockPlayerBonusTxt))
            return;
        TextPic.Write(maxSupplyValTxt, s.MaxSupply.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(maxAmmoValTxt, s.MaxAmmo.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(attackBonusValTxt, Percent(s.AttackBonus));
        TextPic.Write(defenseBonusValTxt, Percent(s.DefenseBonus));
        TextPic.Write(healthBonusValTxt, Percent(s.HealthBonus));
    }

    /// <summary>The local player's lists keep their set-up state; another player's show when unlocked.</summary>
    private static bool Unlocked(bool local, eIntelligenceCenterUnlockFeatures feature, GameObject? list, Text? lockTxt)
    {
        // Returns before touching the list or the lock text, so neither is changed for the local
        // player.
        if (local)
            return true;
        // The list and its lock text are always set to opposite states, and the note is written
        // only while the feature is locked.
        bool open = Intelligence.Opens(feature);
        list?.SetActive(open);
        if (lockTxt != null)
        {
            lockTxt.gameObject.SetActive(!open);
            if (!open)
                TextPic.Assign(lockTxt, Intelligence.LockNote(feature));
        }
        return open;
    }

    /// <summary>
    /// A drill type missing from the dictionary counts as 0, so the row reads "0%" instead of
    /// keeping old text.
    /// </summary>
    private static string Drill(IReadOnlyDictionary<eMilitaryDrillType, MilitaryDrillInfo>? drills, eMilitaryDrillType type) =>
        Percent(drills != null && drills.TryGetValue(type, out var d) ? d.CurrentInfluencePercentage : 0f);

    /// <summary>
    /// The value is already in percent and is not multiplied: 12.5 becomes "12.5%". The invariant
    /// culture keeps the decimal point on every device.
    /// </summary>
    private static string Percent(float value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private static string N(long value) => Utility.FormatNumber(value, 2);

}
