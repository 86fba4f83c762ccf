/*
 * Runs the referrals screen for both sides: the player who invites others and the player who was
 * invited. OnCreate reads the level limits and the saved claim count, OnShow sets the parts that
 * depend on the level, and UpddateScreen redraws the invited player's own milestone before
 * AddReferrals reloads the list. A valid code and a claimed milestone both come back through
 * UpddateScreen. Server replies arrive in callbacks, and those that touch this screen's widgets
 * first check that it still exists.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.social.referrals;

/// <summary>The referrals screen: sharing the player's code, entering the code of the player who invited him and
/// claiming his own milestones, and a row per player he referred with the referrer's claims.</summary>
public class ReferralsScreenManager : BaseScreen
{
    public Button? shareBtn;
    public Text? shareUnlockTxt;
    public GameObject? referralInputPanel;
    public InputField? referralCodeInputField;
    public Text? enterReferralCodeTxt;
    public Text? referralCodeStatusTxt;
    public GameObject? referralSelfRewardPanel;
    public Text? selfReferralRewardTxt;
    public Text? selfReferralRewardQty;
    public Slider? selfReferralProgressBar;
    public Text? selfReferralProgressTxt;
    public Button? rewardClaimBtn;
    public GameObject? referralList;
    public Text? noReferralsTxt;
    public Text? referralLimitTxt;
    public ReferralInfoPanel? referralRowTemplate;
    public ProfileContextPopup? profileContextPopup;
    public ReferralRewardInfoPopup? referralRewardInfoPopup;
    public ActivityFeedbackEffectController? activityFeedbackEffectController;

    private int m_shareUnlockPlayerLevel;
    private int m_referralInputAllowedPlayerLevel;
    /// <summary>
    /// Doubles as the index of the next own milestone: 0 means none claimed, and MilestoneCount
    /// means all are. It is read once in OnCreate, after which ClaimRewardDelegate changes it and
    /// the saved value together.
    /// </summary>
    private int m_selfReferralRewardClaimCount;
    /// <summary>
    /// The rows built so far by player ID, kept between loads so that a reload updates a row
    /// instead of adding a second one.
    /// </summary>
    private readonly Dictionary<string, ReferralInfoPanel> m_referralInfoPanelList = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ReferralInfoPanel> Rows => m_referralInfoPanelList;

    private static ReferralSystem Referrals => ReferralSystem.Instance;
    private static int Level => PlayerLevelManager.Instance.CurrentPlayerLevel;

    private void OnCreate()
    {
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        // Fractions are cut, so 7.9 counts as 7. A key missing from the table gives 0, which opens
        // sharing from level 0.
        m_shareUnlockPlayerLevel = (int)MathF.Truncate(tuning.GetValueOrDefault("share_unlock_player_level"));
        m_referralInputAllowedPlayerLevel = (int)MathF.Truncate(tuning.GetValueOrDefault("referral_code_input_allowed_player_level"));
        m_selfReferralRewardClaimCount = ServerPlayerPref.GetInt(ReferralSystem.SelfClaimCountKey, 0);
    }

    private void OnShow()
    {
        var lang = LangaugesTextManager.Instance;
        var c = CultureInfo.InvariantCulture;
        // Sharing opens at the limit itself: with a limit of 5, level 4 sees the unlock text and
        // level 5 can share.
        bool shareOpen = Level >= m_shareUnlockPlayerLevel;
        TextPic.Write(shareUnlockTxt, shareOpen ? "" : string.Format(c, lang.GetTextById("custom_unlock_at_player_level"), m_shareUnlockPlayerLevel));
        if (shareBtn != null)
            shareBtn.interactable = shareOpen;
        var rules = Referrals.Rules;
        // Advertises the first milestone, so the rules need at least one entry in Levels and in
        // Gold.
        TextPic.Write(enterReferralCodeTxt, string.Format(c, lang.GetTextById("custom_enter_referral_code_and_earn_txt"), rules.Levels[0], "#GOLD", rules.Gold[0]));
        TextPic.Write(referralCodeStatusTxt, "");
        // The limit is the last level that may still enter a code: with 10, level 10 keeps the
        // panel and level 11 loses it. This class only ever hides the panel.
        if (Level > m_referralInputAllowedPlayerLevel)
            referralInputPanel?.SetActive(false);
        UpddateScreen();
    }

    /// <summary>The referred player's own part, then the referral rows afresh.</summary>
    public void UpddateScreen()
    {
        var me = MyProfile.Instance;
        // The inviter's name is the sign that this player was referred; without it there is no own
        // milestone to show.
        if (string.IsNullOrEmpty(me.ReferredBy))
            referralSelfRewardPanel?.SetActive(false);
        else
        {
            referralInputPanel?.SetActive(false);
            var rules = Referrals.Rules;
            int claimed = m_selfReferralRewardClaimCount;
            // Tested before the lookups below, because the claim count is used there as an index
            // into Levels and Gold.
            bool open = claimed < Korvane.Rules.Social.ReferralRules.MilestoneCount;
            referralSelfRewardPanel?.SetActive(open);
            if (open)
            {
                var c = CultureInfo.InvariantCulture;
                // The name is escaped before the colour tag goes around it, so markup typed into a
                // name shows as plain characters.
                string name = "<color=lightblue>" + Korvane.Engine.Text.RichText.Escape(me.ReferredBy) + "</color>";
                TextPic.Write(selfReferralRewardTxt, string.Format(c, LangaugesTextManager.Instance.GetTextById("custom_self_referral_reward_info_txt"),
                    name, rules.Levels[claimed]));
                TextPic.Write(selfReferralRewardQty, string.Format(c, "#GOLD {0}", rules.Gold[claimed]));
                ReferralInfoPanel.ShowProgress(selfReferralProgressBar, selfReferralProgressTxt, Level, rules.Levels[claimed]);
                if (rewardClaimBtn != null)
                    rewardClaimBtn.interactable = rules.Claimable(Level, claimed);
            }
        }
        // Runs in every case, so each redraw also sends a request for the list.
        AddReferrals();
    }

    /// <summary>Loads the referral list, then brings a row per referred player up to date.</summary>
    public void AddReferrals() => Referrals.LoadData(() =>
    {
        // The reply can come after the screen is gone. After an error the callback still runs,
        // with the list empty.
        if (isDestroyed)
            return;
        foreach (var info in Referrals.ReferralInfoList)
        {
            // An ID listed twice in one reply comes here the second time and updates the row just
            // made.
            if (m_referralInfoPanelList.TryGetValue(info.ID, out var row))
            {
                row.UpdatePanel(info);
                continue;
            }
            if (referralRowTemplate == null || referralList == null)
                continue;
            // A new row is activated, since the template is inactive, and gets FillDetails once
            // along with this screen; later loads only call UpdatePanel.
            row = GameObject.Instantiate(referralRowTemplate, referralList);
            row.gameObject.name = info.ID;
            row.gameObject.SetActive(true);
            row.FillDetails(info, this);
            m_referralInfoPanelList[info.ID] = row;
        }
        TextPic.Write(referralLimitTxt, string.Format(CultureInfo.InvariantCulture, LangaugesTextManager.Instance.GetTextById("custom_max_referral_limit_txt"),
            Referrals.ReferralInfoList.Count, Korvane.Rules.Social.ReferralRules.MaxReferrals));
        noReferralsTxt?.gameObject.SetActive(m_referralInfoPanelList.Count == 0);
    });

    /// <summary>Shares the invitation with the player's code, asking the server for the code the first time.</summary>
    public void ShareBtnDelegate()
    {
        SoundController.Click();
        var me = MyProfile.Instance;
        // The code is kept in the profile after the first reply, so later shares need no request.
        if (!string.IsNullOrEmpty(me.ReferralCode))
        {
            Share(me.ReferralCode);
            return;
        }
        ServerUpdates.GetReferralCode(data =>
        {
            // A reply without a code, or with an empty one, ends here and shares nothing.
            if (data?["referralCode"] is not { } node || node.GetValue<string>() is not { Length: > 0 } code)
                return;
            me.ReferralCode = code;
            Share(code);
        });
    }

    private void Share(string code)
    {
        var lang = LangaugesTextManager.Instance;
        string text = string.Format(CultureInfo.InvariantCulture, lang.GetTextById("native_share_message_txt"), code);
        // Without a share service the result is null, which counts as not shared; the popup then
        // uses the other text but still shows the code. Only the popup gets the escaped code, as
        // the shared message is not rich text.
        bool shared = GamePlatform.Share?.Share(text) == true;
        // Where the platform hands the text on (the desktop copies it), the player is told what was shared.
        InfoPopup.Instance?.Show(lang.GetTextById("referrals_title"),
            string.Format(CultureInfo.InvariantCulture, lang.GetTextById(shared ? "referral_share_copied_txt" : "referral_share_code_txt"),
                Korvane.Engine.Text.RichText.Escape(code)));
    }

    /// <summary>Sends the entered code; the answer fills the referred part, or says why the code was not taken.</summary>
    public void SubmitBtnDelegate()
    {
        // Outer spaces are dropped, so " AB12 " is sent as "AB12", while a field of spaces alone
        // asks for a code and sends nothing.
        string code = referralCodeInputField?.text.Trim() ?? "";
        var lang = LangaugesTextManager.Instance;
        if (code.Length == 0)
        {
            TextPic.Write(referralCodeStatusTxt, lang.GetTextById("enter_referral_code_txt"));
            return;
        }
        ServerUpdates.ValidateReferralCode(code, reply =>
        {
            // With no reply the status line keeps its text; a status not listed below changes
            // nothing either.
            if (isDestroyed || reply == null)
                return;
            switch (reply["status"]?.GetValue<string>())
            {
                case "valid":
                    var me = MyProfile.Instance;
                    // Set before UpddateScreen, which reads it to swap the code entry for the
                    // milestone panel.
                    me.ReferredBy = reply["playerName"]?.GetValue<string>() ?? "";
                    UpddateScreen();
                    string stateId = reply["stateId"]?.GetValue<string>() ?? "";
                    // The move is offered only when the reply names a state other than the
                    // player's own.
                    if (stateId.Length > 0 && stateId != me.StateId)
                        OfferStateMigration(me, stateId);
                    break;
                case "invalid":
                    TextPic.Write(referralCodeStatusTxt, lang.GetTextById("invalid_referral_code_txt"));
                    break;
                case "limitReached":
                    TextPic.Write(referralCodeStatusTxt, lang.GetTextById("referral_code_limit_reached_txt"));
                    break;
            }
        });
    }

    private static void OfferStateMigration(MyProfile me, string stateId)
    {
        var lang = LangaugesTextManager.Instance;
        string info = string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_state_migrate_info_txt"),
            Korvane.Engine.Text.RichText.Escape(me.ReferredBy), stateId, stateId);
        InfoPopup.Instance?.Show(lang.GetTextById("state_migrate_txt"), info, InfoPopup.eInfoPopupType.YESNO, answer =>
        {
            // Only YES moves the player; any other answer leaves the profile as it is.
            if (answer != InfoPopup.eInfoPopupCallback.YES)
                return;
            // The profile takes the new state right after the request is sent, without waiting for
            // an answer. The state ID also serves as the logo's name.
            ServerUpdates.StateMigrate(stateId, stateId);
            me.StateId = stateId;
            me.StateLogoImage = stateId;
        });
    }

    /// <summary>Claims the referred player's own next milestone: its gold, paid and checked by the server.</summary>
    public void ClaimRewardDelegate()
    {
        var rules = Referrals.Rules;
        int claimed = m_selfReferralRewardClaimCount;
        // Checked again here and not only through the button's state, which dates from the last
        // redraw.
        if (!rules.Claimable(Level, claimed))
            return;
        // The gold and the source use the count from before the claim. With 2 claimed, it pays
        // index 2 under "selfReferral:2" and saves 3; UpddateScreen then shows index 3, or hides
        // the panel after the last milestone.
        int gold = rules.GoldOf(claimed);
        m_selfReferralRewardClaimCount = claimed + 1;
        ServerPlayerPref.SetInt(ReferralSystem.SelfClaimCountKey, m_selfReferralRewardClaimCount);
        ReferralInfoPanel.Float(activityFeedbackEffectController, gold);
        MyProfile.Instance.CurrencyBalance.AddGold(gold, ReferralSystem.SelfSource(claimed));
        UpddateScreen();
    }

    /// <summary>The table of milestones.</summary>
    public void InfoReferralBtnDelegate()
    {
        if (referralRewardInfoPopup == null)
            return;
        // Both lists must be set before the popup is queued, because it builds its rows from them
        // when it shows.
        referralRewardInfoPopup.ReferralRewardTargetPlayerLevels = Referrals.ReferralRewardTargetPlayerLevels;
        referralRewardInfoPopup.ReferralRewards = Referrals.ReferralRewards;
        m_menuManager?.ShowPopupInQueue(referralRewardInfoPopup);
    }

    /// <summary>A referred player's name was tapped: the context menu to view his profile or write to him.</summary>
    public void ShowContextMenu(PlayerBasicInfo player)
    {
        if (profileContextPopup == null)
            return;
        profileContextPopup.AddListner(null);
        // The options are flags joined into one number. They are set on each opening, together
        // with the player, because the popup is handed in from outside and not built for this
        // screen.
        profileContextPopup.ShowOptions = (int)(ProfileContextPopup.eProfileContextOption.ViewProfile | ProfileContextPopup.eProfileContextOption.Message);
        profileContextPopup.ContextMenuItemObj = player;
        m_menuManager?.ShowPopupInQueue(profileContextPopup);
    }
}
