/*
 * Runs one opponent's entry in a battle list, from drawing its state to starting a fight against
 * it. OnCreate loads the tuning values and FillDetails stores the record and the owning screen;
 * both must have run before the reward estimates are meaningful, and ShowActivePanels then draws
 * from the stored record. The button handlers check alliance and level where they apply, then go
 * through ReFetch, which swaps m_opponentProfile before it runs its continuation. That shared
 * field is how AttackOpponent, which takes no argument, gets the fetched record. It hands the
 * record to the battle screen and opens unit selection, while refusals end in Drop, which takes
 * the opponent off the list.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.battle;

/// <summary>
/// One opponent of the battleground's list: level, name, avatar, band, the attack phase or the preparation
/// countdown, the ammo an attack costs and the reward estimates; its buttons attack, attack now, remove and open
/// the player's menu. Every path to an attack first fetches the opponent's record again.
/// </summary>
public sealed class OpponentPanel : BasePanel
{
    public Image? opponentThumbnail;
    public Image? rankBadgeImg;
    public Text? opponentPlayerLevel;
    public Text? opponentName;
    public Text? opponentTrophies;
    public Image? opponentTrophiesMark;
    public Text? opponentPower;
    public Text? phaseInfoTxt;
    public Text? ammoRequiredTxt;
    public GameObject? readyAttackPanel;
    public GameObject? preparingAttackPanel;
    public CountDownTimer? preparingAttackTimer;
    public GameObject? removeBtnObj;
    public Text? cashRewardTxt;
    public Text? xpRewardTxt;
    public Text? supplyRewardTxt;
    public Text? ammoRewardTxt;
    public Text? goldRewardTxt;
    public Text? trophiesRewardTxt;

    /// <summary>
    /// How many levels below the player a human opponent may be and still be attacked; PassesLevel
    /// applies it.
    /// </summary>
    public int playerLevelBelowAttackFail;
    /// <summary>
    /// Null until FillDetails runs, and the handlers that need a record return early while it is.
    /// ReFetch replaces the object, so a reference kept from before a fetch goes stale.
    /// </summary>
    private OpponentProfile? m_opponentProfile;
    private BattleGroundScreenManager? m_battleGroundScrMgr;
    private float m_botBattleXPGainPercentage;
    private float m_offsetMultiplier, m_minOffsetMultiplier, m_maxOffsetMultiplier;
    /// <summary>
    /// Depends on whether the opponent is a bot, so FillDetails sets it per opponent, while the
    /// other tuning values are read once in OnCreate.
    /// </summary>
    private float m_trophyKFactor;

    public OpponentProfile? OpponentProfile => m_opponentProfile;

    private void OnCreate()
    {
        var t = GameConfigDataManager.Instance;
        playerLevelBelowAttackFail = t.GetInt("player_level_below_pvp_attack_fail");
        m_botBattleXPGainPercentage = t.GetFloat("pvp_bot_battle_xp_gain_perc");
        m_offsetMultiplier = t.GetFloat("pvp_xp_offset_multiplier");
        m_minOffsetMultiplier = t.GetFloat("pvp_xp_min_offset_multiplier");
        m_maxOffsetMultiplier = t.GetFloat("pvp_xp_max_offset_multiplier");
        preparingAttackTimer?.AddListner(TimeUpCallback, true);
    }

    /// <summary>
    /// Binds the row to an opponent. The record, the screen and the trophy factor are stored before
    /// ShowActivePanels is called at the end, because the estimates drawn there read them.
    /// </summary>
    public void FillDetails(OpponentProfile opponent, BattleGroundScreenManager screen)
    {
        m_opponentProfile = opponent;
        m_battleGroundScrMgr = screen;
        m_trophyKFactor = SettlementTuningTable.TrophyKFactor(opponent.IsBot);
        TextPic.Write(opponentPlayerLevel, BattleUi.Fmt("custom_level_number", opponent.PlayerLevel));
        // Player-written names are escaped so that markup inside them is shown as text instead of
        // being interpreted.
        TextPic.Write(opponentName, Korvane.Engine.Text.RichText.Escape(opponent.PlayerName ?? "") + Korvane.Engine.Text.RichText.Escape(opponent.AllianceCode ?? ""));
        BattleUi.Picture(opponentThumbnail, "images/avatars/", opponent.AvatarImageName);
        if (rankBadgeImg != null)
        {
            rankBadgeImg.gameObject.SetActive(!opponent.IsBot);
            if (!opponent.IsBot)
                BattleUi.Picture(rankBadgeImg, "images/rank_badges/", opponent.TrophyRankBadgeImg);
        }
        var levels = PlayerLevelManager.Instance;
        // The cost comes from the local player's level, not the opponent's; a level without a
        // table row shows 0.
        int ammo = levels.PlayerLevelDataList.TryGetValue(levels.CurrentPlayerLevel, out var row) ? row.PvPBattleAmmoRequired : 0;
        TextPic.Write(ammoRequiredTxt, string.Format(CultureInfo.InvariantCulture, BattleUi.Txt("cust_attack_costs_txt"), "#AMMO " + ammo.ToString(CultureInfo.InvariantCulture)));
        ShowActivePanels();
    }

    public override void UpdatePanel() => ShowActivePanels();

    /// <summary>
    /// Redraws everything that depends on the record's current state, and can be called repeatedly.
    /// It does nothing before FillDetails has supplied a record.
    /// </summary>
    public void ShowActivePanels()
    {
        if (m_opponentProfile is not { } o)
            return;
        removeBtnObj?.SetActive(false);
        long wait = o.TimeRemainingToAttack;
        if (wait == 0)
        {
            readyAttackPanel?.SetActive(true);
            preparingAttackPanel?.SetActive(false);
            TextPic.Write(phaseInfoTxt, BattleUi.Fmt("cust_current_phase_txt", o.CurrentPhase, o.MaxAttackPhase));
        }
        else
        {
            readyAttackPanel?.SetActive(false);
            preparingAttackPanel?.SetActive(true);
            // CurrentPhase is the phase still to be fought, so the completed one is one lower:
            // with CurrentPhase 3 the text names phase 2.
            TextPic.Write(phaseInfoTxt, BattleUi.Fmt("cust_phase_completed_txt", o.CurrentPhase - 1));
            preparingAttackTimer?.SetTime(wait, BattleUi.Txt("cust_preparing_for_attack_txt"));
        }
        var me = MyProfile.Instance;
        if (o.IsBot)
        {
            opponentTrophies?.gameObject.parent?.SetActive(false);
            opponentPower?.gameObject.parent?.SetActive(false);
            // Overwrites the phase text written above, so a bot shows this label whether it is
            // ready or still preparing. This step must stay after the wait branch.
            TextPic.Write(phaseInfoTxt, BattleUi.Txt("storm_base_txt"));
        }
        else
        {
            opponentTrophies?.gameObject.parent?.SetActive(true);
            opponentPower?.gameObject.parent?.SetActive(true);
            TextPic.Write(opponentTrophies, "#TROPHY " + o.Trophies.ToString(CultureInfo.InvariantCulture));
            TextPic.Write(opponentPower, "#POWER " + Utility.FormatNumber(o.Power, 2));
            if (opponentTrophiesMark != null)
                opponentTrophiesMark.color = me.Trophies < o.Trophies - 25 ? Utility.NEGATIVE_COLOR : Utility.POSITIVE_COLOR;
        }
        var estimate = Estimate(o);
        Show(xpRewardTxt, estimate.XP, "#XP " + estimate.XP.ToString(CultureInfo.InvariantCulture));
        Show(cashRewardTxt, estimate.Cash, "#CASH " + Utility.FormatNumber(estimate.Cash, 2));
        Show(supplyRewardTxt, estimate.Supply, "#SUPPLY " + estimate.Supply.ToString(CultureInfo.InvariantCulture));
        Show(ammoRewardTxt, estimate.Ammo, "#AMMO " + estimate.Ammo.ToString(CultureInfo.InvariantCulture));
        Show(goldRewardTxt, estimate.Gold, "#GOLD " + estimate.Gold.ToString(CultureInfo.InvariantCulture));
        if (trophiesRewardTxt != null)
        {
            // Unlike the rewards that go through Show, the trophy figure stays visible even at 0.
            trophiesRewardTxt.gameObject.SetActive(true);
            TextPic.Write(trophiesRewardTxt, "#TROPHY " + estimate.Trophies.ToString(CultureInfo.InvariantCulture));
        }
        // The button was hidden at the top and comes back only for a shielded opponent or one past
        // the first phase.
        removeBtnObj?.SetActive(o.IsShieldActive || o.CurrentPhase > 1);
    }

    /// <summary>
    /// Hides a reward whose value is 0 or less instead of printing a zero. The text is switched
    /// back on for a positive value, since an earlier draw may have hidden it.
    /// </summary>
    private static void Show(Text? text, long value, string content)
    {
        if (text == null)
            return;
        text.gameObject.SetActive(value > 0);
        if (value > 0)
            TextPic.Write(text, content);
    }

    /// <summary>The XP a win against this opponent pays before its phase bonus and booster, as the settlement
    /// counts it: the local level's PvP XP (a bot's share of it), raised by the bounded level offset.</summary>
    public static int WinXP(OpponentProfile o, float botPercent, float offset, float minOffset, float maxOffset)
    {
        var levels = PlayerLevelManager.Instance;
        // A level missing from the table gives a base of 0 XP instead of throwing.
        int xp = levels.PlayerLevelDataList.TryGetValue(levels.CurrentPlayerLevel, out var row) ? row.PvPWinXPReward : 0;
        if (o.IsBot)
            xp = Korvane.Rules.Battle.Settlement.BotXP(xp, botPercent);
        // The level difference is the opponent's level minus the player's, so it is positive
        // against a stronger opponent: level 12 against a player at 10 passes 2. A bot's share has
        // already been taken when the multiplier is applied.
        float m = Korvane.Rules.Battle.Settlement.OffsetMultiplier(offset, minOffset, maxOffset, o.PlayerLevel - MyProfile.Instance.PlayerLevel);
        return Korvane.Rules.Battle.Settlement.ApplyOffset(xp, m);
    }

    /// <summary>What a win against this opponent would bring, as the row shows it.</summary>
    public (int XP, long Cash, int Supply, int Ammo, int Gold, int Trophies) Estimate(OpponentProfile o)
    {
        var me = MyProfile.Instance;
        var levels = PlayerLevelManager.Instance;
        int xp = WinXP(o, m_botBattleXPGainPercentage, m_offsetMultiplier, m_minOffsetMultiplier, m_maxOffsetMultiplier);
        // Comparing with true makes a missing booster manager count as no booster. An AntiScout
        // entry that is present but inactive does not hide the cash either.
        bool antiScout = o.BoostersMgrObj?.BoosterList.TryGetValue(eBoosterType.AntiScout, out var b) == true && b.IsActive;
        long cash = 0;
        // With AntiScout active the cash stays 0, and Show then hides the figure altogether.
        if (!antiScout)
        {
            cash = o.CurrencyBalance.BalanceCash;
            // For a human the win reward of the opponent's level is added to the balance, provided
            // the table knows that level; a bot yields its balance alone.
            if (!o.IsBot && levels.PlayerLevelDataList.ContainsKey(o.PlayerLevel))
                cash += levels.GetPvPWinCashReward(o.PlayerLevel);
        }
        // RewardType names a single kind, so at most one of supply, ammo and gold is above 0; an
        // unknown type leaves all three at 0 and hidden.
        int supply = o.RewardType == "supply" ? o.RewardVal : 0;
        int ammo = o.RewardType == "ammo" ? o.RewardVal : 0;
        int gold = o.RewardType == "gold" ? o.RewardVal : 0;
        int trophies = Korvane.Rules.Battle.Settlement.TrophyChange(me.Trophies, o.Trophies, m_trophyKFactor, attackerWon: true).Attacker;
        return (xp, cash, supply, ammo, gold, trophies);
    }

    /// <summary>
    /// Called by the countdown timer registered in OnCreate. It flips the row to its attack state
    /// and rewrites the phase text, leaving the estimates and the remove button as last drawn.
    /// </summary>
    public void TimeUpCallback()
    {
        readyAttackPanel?.SetActive(true);
        preparingAttackPanel?.SetActive(false);
        if (m_opponentProfile is { } o)
            TextPic.Write(phaseInfoTxt, o.IsBot ? BattleUi.Txt("storm_base_txt") : BattleUi.Fmt("cust_current_phase_txt", o.CurrentPhase, o.MaxAttackPhase));
    }

    // ---------------------------------------------------------------- actions

    private bool InMyAlliance(Profile o) =>
        !o.IsBot && AllianceManager.Instance.MyAllianceInfo is { } a && !string.IsNullOrEmpty(a.AllianceId) && a.AllianceId == o.AllianceId;

    /// <summary>
    /// Only a lower bound: with the player at level 20 and a setting of 5, level 15 passes and 14
    /// is refused, while stronger opponents always pass.
    /// </summary>
    private bool PassesLevel(Profile o) => o.PlayerLevel >= PlayerLevelManager.Instance.CurrentPlayerLevel - playerLevelBelowAttackFail;

    /// <summary>Fetches the opponent's record again; the new record keeps the phase (and, for a human, the last
    /// attack) and replaces the old one in the row and the list. Nothing happens after an error reply.</summary>
    public void ReFetch(Action<OpponentProfile> then)
    {
        if (m_opponentProfile is not { } old)
            return;
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetProfile(old.PlayerId ?? "", fresh =>
        {
            // The status is taken down before the error check, so a failed reply does not leave it
            // on screen.
            m_menuManager?.HideConnectingStatus();
            // The reply may arrive after the row is gone; the continuation must not run then.
            if (fresh == null || isDestroyed)
                return;
            // The phase values and the log and strike ids are carried over from the record held
            // when the request started, so the fetched object continues the same series of
            // attacks.
            fresh.CurrentPhase = old.CurrentPhase;
            fresh.MaxAttackPhase = old.MaxAttackPhase;
            if (!fresh.IsBot)
                fresh.LastAttackTimeTick = old.LastAttackTimeTick;
            fresh.BattleLogID = old.BattleLogID;
            fresh.StrikeID = old.StrikeID;
            m_opponentProfile = fresh;
            // Replaces an existing entry but never adds one, so an opponent removed from the list
            // while the request was running does not come back.
            if (!fresh.IsBot && PvPOpponentsManager.Instance.OpponentProfileList is { } list && list.ContainsKey(fresh.PlayerId ?? ""))
                list[fresh.PlayerId ?? ""] = fresh;
            then(fresh);
        });
    }

    /// <summary>
    /// Removes the opponent locally and on the server before asking the screen to redraw, so the
    /// redraw works from the shortened list. A record without an id changes nothing.
    /// </summary>
    public void Drop()
    {
        if (m_opponentProfile?.PlayerId is not { } id)
            return;
        PvPOpponentsManager.Instance.OpponentProfileList?.Remove(id);
        ServerUpdates.RemoveOpponentFromOpponentList(id);
        m_battleGroundScrMgr?.UpdateOpponentList();
    }

    /// <summary>
    /// The popup's answer is ignored: leaving it by any choice drops the opponent.
    /// </summary>
    private void Refusal(string textId) =>
        InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), BattleUi.Txt(textId), InfoPopup.eInfoPopupType.OK, _ => Drop());


    /// <summary>
    /// The last step of the attack paths, working on m_opponentProfile as it stands. The shield
    /// test sits here because the normal attack path does not look at the opponent's shield
    /// earlier.
    /// </summary>
    public void AttackOpponent()
    {
        if (m_opponentProfile is not { } o)
            return;
        if (o.IsShieldActive)
        {
            ShowOpponentShield(o);
            return;
        }
        // The battle screen receives the record before unit selection is opened.
        if (m_battleGroundScrMgr?.battleScrMgr is { } battle)
            battle.OpponentProfile = o;
        if (m_battleGroundScrMgr?.unitSelectionScrMgr is { } selection)
            m_menuManager?.ShowScreen(selection, true);
        TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    /// <summary>The opponent cannot be attacked behind its shield; yes takes it off the list. Either way the list
    /// is redrawn when the popup is left.</summary>
    private void ShowOpponentShield(OpponentProfile o)
    {
        string name = "<color=lightblue>" + Korvane.Engine.Text.RichText.Escape((o.PlayerName ?? "") + (o.AllianceCode ?? "")) + "</color>";
        InfoPopup.Instance?.Show(BattleUi.Txt("attack_not_allow_title"), string.Format(CultureInfo.InvariantCulture, BattleUi.Txt("cust_you_cant_attack_txt"), name),
            InfoPopup.eInfoPopupType.YESNO, answer =>
            {
                // Removal uses the id of the record passed in, not the row's current one.
                if (answer == InfoPopup.eInfoPopupCallback.YES && o.PlayerId is { } id)
                {
                    PvPOpponentsManager.Instance.OpponentProfileList?.Remove(id);
                    ServerUpdates.RemoveOpponentFromOpponentList(id);
                }
                m_battleGroundScrMgr?.UpdateOpponentList();
            });
    }

    private static void ConfirmShieldDrop(Action then) => AttackChecks.ConfirmShieldDrop(then);

    /// <summary>An attack from the list, an outpost's too, first asks the player to give up his running shield.</summary>
    private static void AfterOwnShield(Action attack)
    {
        if (ShieldManager.Instance.IsShieldActive)
            ConfirmShieldDrop(attack);
        else
            attack();
    }

    /// <summary>The scouting screen with a fresh record; a human opponent is checked for alliance and level first
    /// (a refusal drops it), and one behind a shield gets the shield popup instead.</summary>
    public void InfoDelegate()
    {
        SoundController.Click();
        if (m_opponentProfile is not { } o || m_battleGroundScrMgr?.opponentInfoScrMgr is not { } info)
            return;
        // Alliance and level are judged on the record already held, so a refusal needs no request;
        // the shield is read from the fetched one.
        if (!o.IsBot && InMyAlliance(o))
        {
            Refusal("cannot_attack_alliance_member_txt");
            return;
        }
        if (!o.IsBot && !PassesLevel(o))
        {
            Refusal("attack_not_allow_txt");
            return;
        }
        ReFetch(fresh =>
        {
            if (!fresh.IsBot && fresh.IsShieldActive)
            {
                ShowOpponentShield(fresh);
                return;
            }
            info.OpponentProfile = fresh;
            m_menuManager?.ShowScreen(info, true);
        });
    }

    public void AttackDelegate()
    {
        SoundController.Click();
        if (m_opponentProfile is not { } o)
            return;
        // Bots skip the alliance and level checks, but a full store brings a question first, since
        // the reward may be of the kind that is already full.
        if (o.IsBot)
        {
            var energy = EnergyManager.Instance;
            bool full = o.RewardType switch
            {
                "supply" => energy.SupplyObj?.IsFull == true,
                "ammo" => energy.AmmoObj?.IsFull == true,
                _ => false,
            };
            // The tutorial's first attack goes straight on: its hand points at nothing in the question.
            if (full && !TutorialHooks.Running)
            {
                bool supply = o.RewardType == "supply";
                InfoPopup.Instance?.Show(BattleUi.Txt(supply ? "supplies_full_noti_title" : "ammo_full_noti_title"),
                    BattleUi.Txt(supply ? "attack_on_supplies_full_msg_txt" : "attack_on_ammo_full_msg_txt"), InfoPopup.eInfoPopupType.YESNO, answer =>
                    {
                        if (answer == InfoPopup.eInfoPopupCallback.YES)
                            ReFetch(_ => AfterOwnShield(AttackOpponent));
                    });
                return;
            }
            ReFetch(_ => AfterOwnShield(AttackOpponent));
            return;
        }
        if (InMyAlliance(o))
        {
            Refusal("cannot_attack_alliance_member_txt");
            return;
        }
        if (!PassesLevel(o))
        {
            Refusal("attack_not_allow_txt");
            return;
        }
        // The argument can be ignored because ReFetch has already stored the new record where
        // AttackOpponent reads it.
        ReFetch(_ =>
        {
            if (ShieldManager.Instance.IsShieldActive)
                ConfirmShieldDrop(AttackOpponent);
            else
                AttackOpponent();
        });
    }

    /// <summary>Pays gold to skip the preparation time. The record is fetched again before any gold is charged,
    /// and the alliance, level and shield checks read the fetched record, so a shield that came up meanwhile
    /// costs nothing.</summary>
    public void AttackNowDelegate()
    {
        SoundController.Click();
        if (m_opponentProfile is not { } o)
            return;
        if (InMyAlliance(o))
        {
            Refusal("cannot_attack_alliance_member_txt");
            return;
        }
        // The player's own shield is settled before the price is offered, so no gold has been
        // spent if he keeps it.
        if (ShieldManager.Instance.IsShieldActive)
            ConfirmShieldDrop(OfferSkip);
        else
            OfferSkip();
    }

    private void OfferSkip()
    {
        ReFetch(fresh =>
        {
            if (InMyAlliance(fresh))
            {
                Refusal("cannot_attack_alliance_member_txt");
                return;
            }
            if (!fresh.IsBot && !PassesLevel(fresh))
            {
                Refusal("attack_not_allow_txt");
                return;
            }
            if (fresh.IsShieldActive)
            {
                ShowOpponentShield(fresh);
                return;
            }
            // The price is worked out once from the fetched record's remaining time; the popup,
            // the charge and the analytics event all use this same number, even if the popup stays
            // open for a while.
            int cost = Prices.TimeToGold(fresh.TimeRemainingToAttack);
            store.SkipTimePopup.Instance?.ShowPopup(BattleUi.Txt("attack_now_title"), BattleUi.Txt("attack_now_msg_txt"), BattleUi.Txt("attack_now_txt"),
                cost, () =>
                {
                    // Anything but a confirmed payment stops here, including a missing screen,
                    // where the result is null.
                    if (m_battleGroundScrMgr?.PayGold(cost) != true)
                        return;
                    AttackNow();
                    CustomAnalyticsEvent.LogEvent("pvp_phase_waiting_time_skip",
                        new JsonObject { ["phase"] = fresh.CurrentPhase, ["gold_spent"] = cost }, true);
                });
        });
    }

    /// <summary>
    /// Charges nothing itself; OfferSkip calls it only after PayGold has returned true.
    /// </summary>
    public void AttackNow()
    {
        SoundController.Click();
        if (m_opponentProfile is not { } o)
            return;
        // The tick is cleared on the record and on the server before the row is redrawn, because
        // the redraw reads the remaining time again.
        o.LastAttackTimeTick = 0;
        PvPSystem.ResetAttackTimeTick(o.PlayerId ?? "");
        ShowActivePanels();
        AttackOpponent();
    }

    public void RemoveBtnDelegate()
    {
        SoundController.Click();
        InfoPopup.Instance?.Show(BattleUi.Txt("remove_player_txt"), BattleUi.Txt("reconfirm_player_remove_txt"), InfoPopup.eInfoPopupType.YESNO, answer =>
        {
            // Only a yes removes the opponent here, unlike in Refusal, where closing the popup is
            // enough.
            if (answer == InfoPopup.eInfoPopupCallback.YES)
                Drop();
        });
    }

    /// <summary>The avatar: the context menu on the opponent (a human player), about him.</summary>
    public void ProfileClickDelegate() => social.ProfileContextPopup.OpenOn(m_opponentProfile);
}
