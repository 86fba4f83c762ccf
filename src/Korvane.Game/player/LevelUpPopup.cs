using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player;

/// <summary>
/// Shown after each level-up. Callers set <see cref="PlayerLevelDataObj"/> to the new level's row and queue the
/// popup; showing it pays that row's cash, gold and skill points, refills supply and ammo and records the level in
/// the local profile. The continue button may arm the rate-us request.
/// </summary>
public sealed class LevelUpPopup : BasePopup
{
    /// <summary>The special-operations introduction, run after a level-up that a special operation caused.</summary>
    public const int SpOpsIntroductionStep = 251;

    private static readonly SceneInstance<LevelUpPopup> s_instance = new();

    public Text? prevLevelNumberTxt;
    public Text? currentLevelNumberTxt;
    public Text? reward1Txt;
    public Text? reward2Txt;
    public Text? reward3Txt;
    public Text? reward4Txt;
    public Text? reward5Txt;
    /// <summary>The unit kinds, captain and mercenaries the new level unlocks, by name.</summary>
    public Text? unlocksTxt;

    private PlayerLevelData? m_playerLevelData;
    private bool m_spOpsCompleted;
    private int m_rateusFirstTriggerPL;
    private int m_rateusTriggerGapPL;
    private bool m_rateusRead;
    // The level whose rewards were paid last; a row is paid once however often the popup shows.
    private int m_paidLevel;

    public static LevelUpPopup? Instance => s_instance.Value;

    /// <summary>The row whose rewards the next showing pays.</summary>
    public PlayerLevelData? PlayerLevelDataObj { get => m_playerLevelData; set => m_playerLevelData = value; }

    /// <summary>Sets the popup to show the player's current level, whose rewards were paid when it was reached, so
    /// showing it pays nothing (the screen tour).</summary>
    public void ShowCurrentLevelUnpaid()
    {
        m_playerLevelData = PlayerLevelManager.Instance.PlayerLevelDataObj;
        m_paidLevel = m_playerLevelData.Level;
    }

    /// <summary>A special operation's completion led to this level-up.</summary>
    public bool SpOpsCompleted { get => m_spOpsCompleted; set => m_spOpsCompleted = value; }

    private void OnCreate()
    {
        if (!s_instance.Claim(this))
            return;
        // The scene may be built before the tuning table is loaded; then the values are read when first needed.
        if (GameConfigDataManager.Instance.ConfigDataList.ContainsKey("rateus_first_trigger_player_level"))
            ReadRateUsTuning();
    }

    private void OnDestroyed() => s_instance.Release(this);

    private void OnShow()
    {
        SoundController.Instance?.PlayClip(eSoundType.LevelUp);
        var levels = PlayerLevelManager.Instance;
        var ftue = FTUEConfigManager.Instance;
        if (!ftue.IsFTUECompleted)
        {
            m_playerLevelData ??= levels.PlayerLevelDataObj;
            ftue.SaveFTUENextPrimaryStep();
        }
        // Queued without a row (outside the callers' contract): the current level's row, so nothing crashes.
        var row = m_playerLevelData ??= levels.PlayerLevelDataObj;
        var energy = EnergyManager.Instance;
        TextPic.Write(prevLevelNumberTxt, (row.Level - 1).ToString(CultureInfo.InvariantCulture));
        TextPic.Write(currentLevelNumberTxt, row.Level.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(reward1Txt, (energy.AmmoObj?.MaxEnergyCount ?? 0).ToString(CultureInfo.InvariantCulture));
        TextPic.Write(reward2Txt, row.GoldReward.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(reward3Txt, row.SkillPoints.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(reward4Txt, Utility.FormatNumber(row.CashReward, 2));
        TextPic.Write(reward5Txt, (energy.SupplyObj?.MaxEnergyCount ?? 0).ToString(CultureInfo.InvariantCulture));
        TextPic.Write(unlocksTxt, UnlocksText(MyProfile.Instance, row.Level));
        if (m_paidLevel == row.Level)
            return;
        m_paidLevel = row.Level;
        PayRewards(row, levels);
        // The inbox's notices of what the new level opens, once with its rewards.
        social.NotificationSystem.Instance.AddLevelUpNotifications(MyProfile.Instance, row.Level);
        m_menuManager?.bottomPanelMgr?.UpdateNotificationsIndicator();
    }

    private void OnHide()
    {
        if (!m_spOpsCompleted)
            return;
        m_menuManager?.ftueMgr?.TriggerFTUE(SpOpsIntroductionStep);
        m_spOpsCompleted = false;
    }

    /// <summary>The continue button: closes, moves the tutorial on and may arm the rate-us request.</summary>
    public void ContinueBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        base.CloseDelegate();
        var ftue = FTUEConfigManager.Instance;
        if (!ftue.IsFTUECompleted)
        {
            ftue.SaveFTUENextPrimaryStep();
            m_menuManager?.ftueMgr?.SkipFTUEStep(2);
        }
        CheckRateUs();
    }

    /// <summary>The close button: the base close, then the close sound.</summary>
    public new void CloseDelegate()
    {
        if (m_isInHideAnim)
            return;
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    private static void PayRewards(PlayerLevelData row, PlayerLevelManager levels)
    {
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddCash(row.CashReward, CashSource.LevelReward(row.Level));
        me.CurrencyBalance.AddGold(row.GoldReward, CashSource.LevelReward(row.Level));
        me.AddSkillPoints(row.SkillPoints);
        me.PlayerLevel = levels.CurrentPlayerLevel;

        var energy = EnergyManager.Instance;
        long suppliesEarned = Missing(energy.SupplyObj);
        long ammoEarned = Missing(energy.AmmoObj);
        energy.SupplyObj?.FullRechargeEnergy();
        energy.AmmoObj?.FullRechargeEnergy();

        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.ReachAtPlayerLevel, 1);

        CustomAnalyticsEvent.LogEvent("level_up", new JsonObject
        {
            ["level"] = (long)row.Level,
            ["gold_reward"] = (long)row.GoldReward,
            ["cash_reward"] = row.CashReward,
            ["skill_points_reward"] = (long)row.SkillPoints,
            ["supplies_earned"] = suppliesEarned,
            ["ammo_earned"] = ammoEarned,
        }, true);
    }

    /// <summary>"Unlocked: …" with the names of the unit kinds, the captain and the mercenaries whose unlock level is
    /// <paramref name="level"/>, in that order; empty when the level unlocks none.</summary>
    public static string UnlocksText(Profile me, int level)
    {
        var names = new List<string>();
        if (me.UnitMgrObj is { } units)
            names.AddRange(units.GetUnlockUnitsOnThisLevel(level).Select(u => u.ID));
        if (me.CaptainsMgrObj?.GetCaptainUnlockOnThisLevel(level) is { } captain)
            names.Add(captain.CaptainID);
        if (me.MercenariesMgrObj is { } mercs)
            names.AddRange(mercs.GetUnlockMercenariesOnThisLevel(level).Select(m => m.MercenaryID));
        if (names.Count == 0)
            return "";
        var texts = LangaugesTextManager.Instance;
        string list = string.Join(texts.GetTextById("list_separator_txt"), names.Select(texts.GetTextById));
        return string.Format(CultureInfo.InvariantCulture, texts.GetTextById("custom_level_up_unlocks_txt"), list);
    }

    private static long Missing(EnergyTemplate? resource) =>
        resource == null ? 0 : resource.MaxEnergyCount - resource.CurrentEnergyCount;

    // Arms "ShowRateUs" from the first trigger level on; once shown at this app version, only every gap levels.
    private void CheckRateUs()
    {
        if (!m_rateusRead)
            ReadRateUsTuning();
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        if (level < m_rateusFirstTriggerPL)
            return;
        if (ServerPlayerPref.GetString("ShowRateUsAtVersion", "") == Application.version
            && ServerPlayerPref.GetInt("LastRateUsPopupShownPlayerLevel", 1) + m_rateusTriggerGapPL != level)
            return;
        ServerPlayerPref.SetInt("ShowRateUs", 1);
    }

    private void ReadRateUsTuning()
    {
        var tuning = GameConfigDataManager.Instance;
        m_rateusFirstTriggerPL = tuning.GetInt("rateus_first_trigger_player_level");
        m_rateusTriggerGapPL = tuning.GetInt("rateus_trigger_gap_player_level");
        m_rateusRead = true;
    }

}
