/*
 * Lets the player spend skill points on five upgrades and take them back for gold. Read loads
 * costs and base values once, and OnShow tries it again before refreshing the display. The five
 * upgrade delegates all go through Upgrade, which takes the points, records them under SpentKey
 * and then applies the effect. ResetBtnDelegate asks through the confirm popup, and a yes leads to
 * Reset, which returns the recorded points. After either change UpdatePanel rewrites texts and
 * buttons from the current profile.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player;

/// <summary>The skills tab: skill points buy supply and ammo maxima and attack, defense and health bonuses; a reset
/// for gold (dearer each time, up to the fifth price) gives back the points spent on them.</summary>
public sealed class SkillsPanel : BasePanel
{
    /// <summary>The skill points spent on upgrades since the last reset (what a reset gives back).</summary>
    public const string SpentKey = "SkillPointsSpentOnSkills";
    /// <summary>
    /// How many resets have been paid for. It serves as the index of the next price and is stored
    /// no further than Reset counts it.
    /// </summary>
    public const string ResetUsedKey = "SkillResetUsedCount";

    public NumberChangeNotification? skillPointsValTxt;
    public Text? maxSupplyValTxt;
    public Text? maxAmmoValTxt;
    public Text? attackBonusValTxt;
    public Text? defenseBonusValTxt;
    public Text? healthBonusValTxt;
    public Text? supplyUpgradeCostTxt;
    public Text? ammoUpgradeCostTxt;
    public Text? attackUpgradeCostTxt;
    public Text? defenseUpgradeCostTxt;
    public Text? healthUpgradeCostTxt;
    public Text? resetCostTxt;
    public Button? supplyUpgradeBtn;
    public Button? ammoUpgradeBtn;
    public Button? attackUpgradeBtn;
    public Button? defenseUpgradeBtn;
    public Button? healthUpgradeBtn;
    public Button? resetBtn;
    public ResetSkillsConfirmPopup? resetSkillsConfirmPopup;

    /// <summary>
    /// The five costs are 0 until Read has found the tuning table.
    /// </summary>
    private int m_supplyUpgradeSkillCost;
    private int m_ammoUpgradeSkillCost;
    private int m_attackUpgradeSkillCost;
    private int m_defenseUpgradeSkillCost;
    private int m_healthUpgradeSkillCost;
    /// <summary>
    /// Prices in gold by the number of resets already made, from index 0 for the first reset to 4
    /// for the fifth and later ones.
    /// </summary>
    private readonly int[] m_resetCostList = new int[5];
    private int m_resetUsedCount;
    private int m_defaultSupply;
    private int m_defeaultAmmo;
    private bool m_read;

    /// <summary>
    /// With 0 resets used this is the first price, with 2 the third; a stored count of 7 is held at
    /// index 4. The clamp also keeps a negative stored count from failing.
    /// </summary>
    public int ResetCost => m_resetCostList[Math.Clamp(m_resetUsedCount, 0, 4)];

    // The scene may be built before the tuning table and the saved values are loaded; then they are read at the
    // first showing.
    private void OnCreate() => Read();

    private void Read()
    {
        var t = GameConfigDataManager.Instance;
        // One key stands for the whole table: while it is absent nothing is read and m_read stays
        // false, so a later call tries again.
        if (m_read || !t.ConfigDataList.ContainsKey("supply_upgrade_skill_cost"))
            return;
        m_read = true;
        m_supplyUpgradeSkillCost = t.GetInt("supply_upgrade_skill_cost");
        m_ammoUpgradeSkillCost = t.GetInt("ammo_upgrade_skill_cost");
        m_attackUpgradeSkillCost = t.GetInt("attack_upgrade_skill_cost");
        m_defenseUpgradeSkillCost = t.GetInt("defense_upgrade_skill_cost");
        m_healthUpgradeSkillCost = t.GetInt("health_upgrade_skill_cost");
        // Reads the keys reset_skill_cost0 to reset_skill_cost4, one per place in the list.
        for (int i = 0; i < m_resetCostList.Length; i++)
            m_resetCostList[i] = t.GetInt("reset_skill_cost" + i.ToString(CultureInfo.InvariantCulture));
        m_resetUsedCount = ServerPlayerPref.GetInt(ResetUsedKey, 0);
        // The maxima before any upgrade. What lies above them counts as bought, both in IsUpgraded
        // and in the estimate of SpentSinceReset.
        m_defaultSupply = t.GetInt("max_supply_count");
        m_defeaultAmmo = t.GetInt("max_ammo_count");
    }

    private void OnShow()
    {
        Read();
        // Sets the number together with its text format; UpdatePanel afterwards passes just the
        // number, so the format has to be given here first.
        skillPointsValTxt?.SetNumber(MyProfile.Instance.SkillPoints, LangaugesTextManager.Instance.GetTextById("custom_skill_points_val"));
        UpdatePanel();
        Invoke(nameof(TriggerFTUESteps), TriggerFTUESteps, 0.2f);
    }

    private void OnHide()
    {
        // Closing with fewer than 20 points stores 20 as the callout count; with 20 or more the
        // stored count is left alone.
        if (MyProfile.Instance.SkillPoints < 20)
            ServerPlayerPref.SetInt("SkillPointsUpgradeCalloutCount", 20);
        // Within this class the profile sync is requested here and not after each purchase, so
        // several upgrades in one visit share it.
        ServerUpdates.SyncProfileJSONData();
    }

    public void TriggerFTUESteps() => m_menuManager?.ftueMgr?.TriggerFTUE(281);

    /// <summary>
    /// Rebuilds everything from the profile and the energy manager, so it can be called after any
    /// change. A profile without stats yet is shown with those of a new Stats object.
    /// </summary>
    public override void UpdatePanel()
    {
        var lang = LangaugesTextManager.Instance;
        string costFormat = lang.GetTextById("custom_skill_upgrade_cost");
        TextPic.Write(supplyUpgradeCostTxt, string.Format(CultureInfo.InvariantCulture, costFormat, m_supplyUpgradeSkillCost));
        TextPic.Write(ammoUpgradeCostTxt, string.Format(CultureInfo.InvariantCulture, costFormat, m_ammoUpgradeSkillCost));
        TextPic.Write(attackUpgradeCostTxt, string.Format(CultureInfo.InvariantCulture, costFormat, m_attackUpgradeSkillCost));
        TextPic.Write(defenseUpgradeCostTxt, string.Format(CultureInfo.InvariantCulture, costFormat, m_defenseUpgradeSkillCost));
        TextPic.Write(healthUpgradeCostTxt, string.Format(CultureInfo.InvariantCulture, costFormat, m_healthUpgradeSkillCost));
        var me = MyProfile.Instance;
        int points = me.SkillPoints;
        skillPointsValTxt?.SetNewNumber(points);
        var energy = EnergyManager.Instance;
        var stats = me.StatsObj ?? new Stats();
        TextPic.Write(maxSupplyValTxt, energy.MaxSupply.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(maxAmmoValTxt, energy.MaxAmmo.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(attackBonusValTxt, stats.AttackBonus.ToString(CultureInfo.InvariantCulture) + "%");
        TextPic.Write(defenseBonusValTxt, stats.DefenseBonus.ToString(CultureInfo.InvariantCulture) + "%");
        TextPic.Write(healthBonusValTxt, stats.HealthBonus.ToString(CultureInfo.InvariantCulture) + "%");
        // A button is enabled when the points exactly meet its cost or exceed it. Upgrade checks
        // the same condition again.
        Interactable(supplyUpgradeBtn, points >= m_supplyUpgradeSkillCost);
        Interactable(ammoUpgradeBtn, points >= m_ammoUpgradeSkillCost);
        Interactable(attackUpgradeBtn, points >= m_attackUpgradeSkillCost);
        Interactable(defenseUpgradeBtn, points >= m_defenseUpgradeSkillCost);
        Interactable(healthUpgradeBtn, points >= m_healthUpgradeSkillCost);
        TextPic.Write(resetCostTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", ResetCost));
        Interactable(resetBtn, IsUpgraded());
    }

    /// <summary>
    /// True as soon as one maximum is above its base value or one bonus is above 0; otherwise there
    /// is nothing to reset and the button is off.
    /// </summary>
    private bool IsUpgraded()
    {
        var stats = MyProfile.Instance.StatsObj ?? new Stats();
        var energy = EnergyManager.Instance;
        return energy.MaxSupply > m_defaultSupply || energy.MaxAmmo > m_defeaultAmmo
            || stats.AttackBonus > 0 || stats.DefenseBonus > 0 || stats.HealthBonus > 0;
    }

    /// <summary>
    /// One purchase raises the supply in two steps, which is why SpentSinceReset halves the supply
    /// gained. Changing the number of steps means changing that division too.
    /// </summary>
    public void SupplyUpgradeDelegate() => Upgrade(supplyUpgradeBtn, m_supplyUpgradeSkillCost, "supply_upgrade", () =>
    {
        for (int i = 0; i < 2; i++)
            EnergyPanelManager.Instance?.UpgradeSupply();
    });

    public void AmmoUpgradeDelegate() => Upgrade(ammoUpgradeBtn, m_ammoUpgradeSkillCost, "ammo_upgrade", () =>
    {
        EnergyPanelManager.Instance?.UpgradeAmmo();
    });

    /// <summary>
    /// The bonus must be raised before RecomputeBonuses, which reads it from the stats to work out
    /// the units again. Supply and ammo have no part in that sum and skip it.
    /// </summary>
    public void AttackBonusUpgradeDelegate() => Upgrade(attackUpgradeBtn, m_attackUpgradeSkillCost, "attack_bonus_upgrade", () =>
    {
        MyProfile.Instance.UpgradeAttackBonus();
        RecomputeBonuses();
    });

    public void DefenseBonusUpgradeDelegate() => Upgrade(defenseUpgradeBtn, m_defenseUpgradeSkillCost, "defense_bonus_upgrade", () =>
    {
        MyProfile.Instance.UpgradeDefenseBonus();
        RecomputeBonuses();
    });

    public void HealthBonusUpgradeDelegate() => Upgrade(healthUpgradeBtn, m_healthUpgradeSkillCost, "health_bonus_upgrade", () =>
    {
        MyProfile.Instance.UpgradeHealthBonus();
        RecomputeBonuses();
    });

    /// <summary>
    /// The shared path of the five purchases. With too few points it returns before anything is
    /// changed, stored or logged.
    /// </summary>
    private void Upgrade(Button? button, int cost, string skill, Action effect)
    {
        var me = MyProfile.Instance;
        if (me.SkillPoints < cost)
            return;
        button?.GetComponent<WaitingSliderEffect>()?.StartEffect();
        me.SubtrackSkillPoints(cost);
        // What was spent is what a reset gives back, whatever the costs are by then.
        ServerPlayerPref.SetInt(SpentKey, SpentSinceReset() + cost);
        // Must come after the spent points are recorded. Without a record, SpentSinceReset
        // estimates from the current bonuses: 3 attack upgrades at 5 points give 15, plus this 5
        // makes 20. Applied earlier, the new upgrade would be counted in both parts and give 25.
        effect();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.SpendSkillPoints, cost, true);
        UpdatePanel();
        CustomAnalyticsEvent.LogEvent("skill_point_used", new JsonObject { ["skill"] = skill, ["skill_points_spent"] = (long)cost }, true);
    }

    /// <summary>The points a reset gives back: those recorded as spent; for upgrades bought before that record was
    /// kept, their worth at today's costs.</summary>
    public int SpentSinceReset()
    {
        // A stored 0 counts as a record, so after a reset the estimate below is no longer used.
        if (ServerPlayerPref.HasKey(SpentKey))
            return ServerPlayerPref.GetInt(SpentKey, 0);
        var stats = MyProfile.Instance.StatsObj ?? new Stats();
        var energy = EnergyManager.Instance;
        // Supply 6 above its base is 3 purchases, so 3 times the cost. Max turns a maximum below
        // the base into 0 instead of a negative refund.
        return m_supplyUpgradeSkillCost * (Math.Max(0, energy.MaxSupply - m_defaultSupply) / 2)
            + m_ammoUpgradeSkillCost * Math.Max(0, energy.MaxAmmo - m_defeaultAmmo)
            + stats.AttackBonus * m_attackUpgradeSkillCost
            + stats.DefenseBonus * m_defenseUpgradeSkillCost
            + stats.HealthBonus * m_healthUpgradeSkillCost;
    }

    public void ResetBtnDelegate()
    {
        int cost = ResetCost;
        long gold = MyProfile.Instance.CurrencyBalance.BalanceGold;
        if (gold < cost)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
                // The amount still missing, not the price: a cost of 100 with 40 gold asks for 60.
                shortage.Quantity = cost - gold;
                shortage.AddListner(null);
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            return;
        }
        // Worked out once, so the refund named in the question is the one Reset pays out, and the
        // same holds for the cost.
        int refund = SpentSinceReset();
        var lang = LangaugesTextManager.Instance;
        resetSkillsConfirmPopup?.Show(lang.GetTextById("skills_reset_title"),
            string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_skills_reset_confirm_txt"), refund), cost,
            yes =>
            {
                if (yes)
                    Reset(cost, refund);
            });
    }

    private void Reset(int cost, int refund)
    {
        var me = MyProfile.Instance;
        // Spent elsewhere while the question was open: nothing changes.
        if (me.CurrencyBalance.BalanceGold < cost)
            return;
        me.CurrencyBalance.SubtrackGold(cost);
        // Counts up to 4, the last index of the price list, and then stays there.
        if (m_resetUsedCount <= 3)
            m_resetUsedCount++;
        ServerPlayerPref.SetInt(ResetUsedKey, m_resetUsedCount);
        me.AddSkillPoints(refund);
        // Written as 0 and not removed, since a missing key would bring back the estimate in
        // SpentSinceReset.
        ServerPlayerPref.SetInt(SpentKey, 0);
        var panel = EnergyPanelManager.Instance;
        panel?.ResetSupply();
        panel?.ResetAmmo();
        me.ResetAttackBonus();
        me.ResetDefenseBonus();
        me.ResetHealthBonus();
        // Follows the three bonus resets because it reads their values; before them the units
        // would keep the old bonuses.
        RecomputeBonuses();
        UpdatePanel();
        CustomAnalyticsEvent.LogEvent("skill_point_reset", new JsonObject { ["gold_spent"] = (long)cost, ["skill_points_return"] = (long)refund }, true);
    }

    /// <summary>Every unit's bonuses again from captains, mercenaries, the three skill bonuses, drills and boosters;
    /// the top bar shows the new power.</summary>
    private void RecomputeBonuses()
    {
        var me = MyProfile.Instance;
        // The units are worked out again when all of these exist; the boosters may be null and are
        // passed as they are. The power is recomputed in either case, after the units, so that it
        // can reflect their new bonuses.
        if (me.UnitMgrObj is { } units && me.CaptainsMgrObj is { } captains && me.MercenariesMgrObj is { } mercs
            && me.MilitaryDrillsMgrObj is { } drills && me.StatsObj is { } stats)
            units.SetupInfluencingPercetage(captains, mercs, stats.AttackBonus, stats.DefenseBonus, stats.HealthBonus, drills, me.BoostersMgrObj);
        me.RecomputePower();
    }

    private static void Interactable(Button? button, bool on)
    {
        if (button != null)
            button.interactable = on;
    }

}
