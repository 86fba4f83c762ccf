/*
 * Assembles the referrals screen and its milestones popup in code and hands the finished widgets
 * to the two classes that drive them. Build creates the popup first, then fills one scrolling
 * column from top to bottom, storing each part in a public field of ReferralsScreenManager and
 * connecting the buttons to its delegates. Texts created empty get their words later from the
 * manager or the row. Row and BuildPopup each leave an inactive template behind, which is cloned
 * at run time once data is there.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.social.referrals;

/// <summary>Builds the referrals screen (share, enter a code, the own milestones, the referred players' rows) and
/// the milestones popup.</summary>
public static class ReferralsScreenBuilder
{
    public const string Name = "referrals_title";
    public const string ShareBtn = "ShareBtn", InfoBtn = "ReferralInfoBtn", InputPanel = "ReferralInputPanel", CodeField = "ReferralCodeInputField",
        SubmitBtn = "SubmitBtn", StatusTxt = "ReferralCodeStatusTxt", SelfPanel = "ReferralSelfRewardPanel", RewardClaimBtn = "RewardClaimBtn",
        List = "ReferralList", RowTemplate = "ReferralRowTemplate", ClaimBtn = "ClaimBtn", PlayerName = "PlayerNameBtn", LimitTxt = "ReferralLimitTxt";
    public const float RowHeight = 200;
    private const float ButtonHeight = 100;

    public static ReferralsScreenManager Build(GameObject screens, GameObject popups, ProfileContextPopup? contextMenu)
    {
        var screen = Kit.Screen<ReferralsScreenManager>(screens, Name, out var card);
        // May be null; ShowContextMenu then returns without opening anything.
        screen.profileContextPopup = contextMenu;
        screen.referralRewardInfoPopup = BuildPopup(popups);
        // One scrolling column: the parts above change height (the code's entry, the own milestone), the rows follow.
        var scroll = Ui.VerticalScroll(card, "Scroll", Theme.Gap);
        var content = scroll.content!.gameObject;
        // The padding goes on the scroll's own layout group, so it scrolls along with the parts
        // instead of framing the view.
        content.GetComponent<VerticalLayoutGroup>()!.padding = new Padding(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        var column = content;

        // Sharing the code, and the milestones table beside it.
        Kit.SectionHeader(column, "referral_invite_header_txt");
        var shareRow = Kit.Row(column, "ShareRow", ButtonHeight);
        screen.shareBtn = Kit.Button(shareRow, ShareBtn, "referral_share_btn_txt", Theme.Action, Theme.ButtonSize - 4);
        // The two buttons sit at opposite ends of the row, 480 and 440 wide, so the row needs at
        // least 920 to keep them apart.
        screen.shareBtn.rectTransform.Place(new System.Numerics.Vector2(0, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(480, ButtonHeight));
        screen.shareBtn.onClick.AddListener(screen.ShareBtnDelegate);
        var info = Kit.Button(shareRow, InfoBtn, "referral_milestones_btn_txt", Theme.PanelLight, Theme.ButtonSize - 8);
        info.rectTransform.Place(new System.Numerics.Vector2(1, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(440, ButtonHeight));
        info.onClick.AddListener(screen.InfoReferralBtnDelegate);
        screen.shareUnlockTxt = Kit.Line(column, "ShareUnlockTxt", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand, 50);

        // Entering the code of the player who invited this one.
        var input = Kit.Column(column, InputPanel, 12);
        // The prompt, the field and the status line share this one parent, so the manager removes
        // the whole code entry with a single SetActive and the parts below move up.
        screen.referralInputPanel = input;
        screen.enterReferralCodeTxt = Kit.Line(input, "EnterReferralCodeTxt", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand, 100);
        screen.enterReferralCodeTxt.wrap = true;
        var fieldRow = Kit.Row(input, "CodeRow", Theme.FieldHeight);
        screen.referralCodeInputField = Kit.TextField(fieldRow, CodeField, placeholderId: "referral_code_placeholder_txt", characterLimit: 20);
        // Leaves 300 free on the right: 280 for the submit button placed next and a gap of 20.
        screen.referralCodeInputField.rectTransform.Stretch(0, 0, 300, 0);
        var submit = Kit.Button(fieldRow, SubmitBtn, "submit_txt", Theme.Action);
        submit.rectTransform.Place(new System.Numerics.Vector2(1, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(280, Theme.FieldHeight));
        submit.onClick.AddListener(screen.SubmitBtnDelegate);
        screen.referralCodeStatusTxt = Kit.Line(input, StatusTxt, "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Danger, 50);

        // The referred player's own next milestone.
        var self = Kit.Card(column, SelfPanel, Theme.PanelLight, 20).gameObject;
        // The children are placed by hand and give the column no height to work with, so the card
        // states its own. The offsets below count down from its top edge and must fit in 250.
        self.AddComponent<LayoutElement>().preferredHeight = 250;
        screen.referralSelfRewardPanel = self;
        screen.selfReferralRewardTxt = Kit.Line(self, "SelfReferralRewardTxt", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand);
        screen.selfReferralRewardTxt.wrap = true;
        // Keeps clear of the top 140, where the gold, the bar and the button end at 130 at the
        // lowest. With 12 below, 250 - 140 - 12 leaves 98 for the wrapped text.
        screen.selfReferralRewardTxt.rectTransform.Stretch(24, 12, 24, 140);
        screen.selfReferralRewardQty = Kit.Line(self, "SelfReferralRewardQty", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent);
        screen.selfReferralRewardQty.rectTransform.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(24, -70), new System.Numerics.Vector2(200, 60));
        screen.selfReferralProgressBar = Bar(self, "SelfReferralProgressBar", out var selfBar);
        // Spans 86 to 112 below the top, so its middle at 99 lines up with the gold text, which
        // spans 70 to 130. The progress text sits over it, from 30 to 80.
        selfBar.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(230, -86), new System.Numerics.Vector2(380, 26));
        screen.selfReferralProgressTxt = Kit.Line(self, "SelfReferralProgressTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand);
        screen.selfReferralProgressTxt.rectTransform.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(230, -30), new System.Numerics.Vector2(380, 50));
        screen.rewardClaimBtn = Kit.Button(self, RewardClaimBtn, "collect_txt", Theme.Action);
        screen.rewardClaimBtn.rectTransform.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-24, -24), new System.Numerics.Vector2(240, 100));
        screen.rewardClaimBtn.onClick.AddListener(screen.ClaimRewardDelegate);
        // Ties the gold effect to the claim button; ClaimRewardDelegate passes this controller on
        // with the amount it pays.
        screen.activityFeedbackEffectController = ActivityFeedbackEffectBuilder.Build(self, (screen.rewardClaimBtn.rectTransform, eActivityEffectType.Gold));

        // The players this one referred.
        screen.referralLimitTxt = Kit.Line(column, LimitTxt, "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent, 64);
        // Starts empty; AddReferrals clones the row template into it, one row per player ID.
        screen.referralList = Kit.Column(column, List, 12);
        screen.noReferralsTxt = Kit.Caption(column, "no_referrals_txt", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Sand, 100);
        screen.noReferralsTxt.wrap = true;
        // The template hangs on the card and not in the list, so it takes no place among the rows.
        screen.referralRowTemplate = Row(card);
        return screen;
    }

    /// <summary>
    /// Makes a display-only progress bar: a rounded back that carries the Slider, and a fill whose
    /// rectangle the Slider drives. The caller gets the back's rectangle through the out parameter
    /// and must place it, as no position is set here.
    /// </summary>
    private static Slider Bar(GameObject parent, string name, out RectTransform rect)
    {
        var back = Ui.Image(parent, name, Theme.Panel);
        back.cornerRadius = 13;
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 13;
        // Neither the fill nor the slider reacts to touch, so the player can't drag the progress.
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        rect = back.rectTransform;
        return slider;
    }

    /// <summary>One referred player's row: picture and name (a tap opens the context menu), the milestone line,
    /// the bar with its text, the gold and Claim.</summary>
    private static ReferralInfoPanel Row(GameObject parent)
    {
        var bg = Kit.Card(parent, RowTemplate, Theme.PanelLight, 20);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var go = bg.gameObject;
        var row = go.AddComponent<ReferralInfoPanel>();
        row.avatarImg = Ui.Image(go, "AvatarImg", Theme.Panel);
        row.avatarImg.cornerRadius = 16;
        // Ends at 20 + 140 = 160 from the left; the texts beside it start at 180.
        row.avatarImg.rectTransform.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(20, 0), new System.Numerics.Vector2(140, 140));
        // A button without visible colour lies under the name, so the tap area is the full 460 by
        // 56 however short the name is.
        var nameBtn = Ui.Button(go, PlayerName, "", Color.clear);
        nameBtn.rectTransform.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(180, 14), new System.Numerics.Vector2(460, 56));
        row.playerNameBtn = nameBtn;
        row.playerName = Kit.Line(nameBtn.gameObject, "PlayerNameTxt", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent);
        row.playerName.rectTransform.Stretch();
        row.playerName.wrap = false;
        // With wrapping off, a long name is kept on one line and may shrink to size 26.
        row.playerName.minFontSize = 26;
        // The text covers the button, so it must let taps through to it.
        row.playerName.raycastTarget = false;
        row.referralTargetTxt = Kit.Line(go, "ReferralTargetTxt", "", Theme.SmallSize - 4, TextAnchor.MiddleLeft, Theme.Sand);
        row.referralTargetTxt.wrap = false;
        row.referralTargetTxt.minFontSize = 22;
        row.referralTargetTxt.rectTransform.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(180, 72), new System.Numerics.Vector2(460, 48));
        row.referralLevelProgressBar = Bar(go, "ReferralLevelProgressBar", out var bar);
        bar.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(180, 136), new System.Numerics.Vector2(300, 24));
        row.referralLevelProgressTxt = Kit.Line(go, "ReferralLevelProgressTxt", "", Theme.SmallSize - 4, TextAnchor.MiddleCenter, Theme.Sand);
        row.referralLevelProgressTxt.rectTransform.Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(490, 124), new System.Numerics.Vector2(150, 48));
        row.referralRewardTxt = Kit.Line(go, "ReferralRewardTxt", "", Theme.BodySize, TextAnchor.MiddleRight, Theme.Accent);
        row.referralRewardTxt.rectTransform.Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-20, 14), new System.Numerics.Vector2(220, 56));
        row.claimBtn = Kit.Button(go, ClaimBtn, "collect_txt", Theme.Action);
        // Placed from the top, it covers 84 to 180 counted from the bottom, which leaves 14
        // between it and the gold text ending at 70.
        row.claimBtn.rectTransform.Place(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-20, -20), new System.Numerics.Vector2(220, 96));
        row.activityFeedbackEffectController = ActivityFeedbackEffectBuilder.Build(go, (row.claimBtn.rectTransform, eActivityEffectType.Gold));
        // Hidden only once complete. A clone starts inactive as well, so AddReferrals must
        // activate each new row.
        go.SetActive(false);
        return row;
    }

    /// <summary>The milestones popup: a row per milestone (its level and its gold) and OK.</summary>
    public static ReferralRewardInfoPopup BuildPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(ReferralRewardInfoPopup), 900);
        var popup = go.AddComponent<ReferralRewardInfoPopup>();
        var title = GameSceneBuilder.Label(box, "referral_milestones_title", "referral_milestones_title", Theme.PopupTitleSize, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 90, 40);
        var items = Kit.Column(box, "ItemsPanel", 14);
        items.rectTransform.Stretch(60, 150, 60, 180);
        // Must stay without children here: the popup takes any child in this panel as the sign
        // that its rows are already built.
        popup.itemsPanel = items;
        // Belongs to the box rather than the items panel, as it would otherwise count as a built
        // row and keep the table empty.
        var template = Kit.Card(box, "ItemTemplate", Theme.PanelLight, 16).gameObject;
        template.AddComponent<LayoutElement>().preferredHeight = 96;
        var milestone = Kit.Line(template, ReferralRewardInfoPopup.MilestoneTxt, "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
        milestone.rectTransform.Stretch(24, 0, 260, 0);
        var reward = Kit.Line(template, ReferralRewardInfoPopup.RewardVal, "", Theme.BodySize, TextAnchor.MiddleRight, Theme.Accent);
        reward.rectTransform.Stretch(500, 0, 24, 0);
        template.SetActive(false);
        popup.rowTemplate = template;
        Kit.BottomButton(box, "OkBtn", "ok_txt").onClick.AddListener(popup.OkBtnDelegate);
        // Bound through the popup's own type, so this reaches the CloseDelegate that also plays
        // the sound, not the one it hides in BasePopup.
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
