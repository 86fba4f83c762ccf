/*
 * Creates the object tree of the daily rewards screen in code and hands its nodes to the
 * components that drive it. Build makes the screen and its DailyRewardsPanel, gets one card per
 * day from Card and the overlay from Feedback, and wires the buttons to the delegates of the panel
 * and the screen. Pack names, counts and pictures are left blank here;
 * DailyRewardsPanel.FillDetails and RewardCollectFeedbackPanel.Show fill them later through the
 * references assigned here.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>Builds the rewards screen: the week's seven cards (four, then three), the claim buttons or the line of
/// when to come back, the button to the owned packs, and the claimed pack's overlay.</summary>
public static class RewardsScreenBuilder
{
    /// <summary>
    /// ClaimBtn both names the button and finds it again in Build, so the two uses must share this
    /// constant.
    /// </summary>
    public const string Name = "rewards_title", CardsName = "Cards", ClaimBtn = "ClaimBtn", VideoBtn = "VideoBtn", ItemsBtn = "MyItemsBtn";
    public const string ClaimPanel = "ClaimPanel", ComeBackPanel = "ComeBackPanel", ActiveMark = "ActiveMark", ClaimedMark = "ClaimedMark";
    public const string FeedbackPanel = "RewardCollectFeedbackPanel";

    /// <summary>A card's object name: "Day1" … "Day7".</summary>
    public static string CardName(int day) => "Day" + day;

    /// <summary>
    /// CardPitch is the card width plus a gap of 16, so changing CardWidth means changing it too.
    /// Four cards span 3 × 236 + 220 = 928.
    /// </summary>
    private const float CardWidth = 220, CardHeight = 330, CardPitch = 236, CardsTop = 110;

    public static RewardsScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<RewardsScreenManager>(layer, Name, out var card);
        Kit.Caption(card, "daily_rewards_heading_txt", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Accent, 80).rectTransform.TopStrip(Theme.Gap, 80);
        var panelGo = Ui.Node(card, "DailyRewardsPanel");
        panelGo.rectTransform.Stretch(Theme.CardPadding, CardsTop, Theme.CardPadding, Theme.CardPadding);
        var panel = panelGo.AddComponent<DailyRewardsPanel>();
        // The two point at each other: the screen refills the panel when shown, and the panel
        // reaches the feedback overlay through the screen.
        panel.rewardsScreen = screen;
        screen.dailyRewardsPanel = panel;

        var cards = Ui.Node(panelGo, CardsName);
        cards.rectTransform.TopStrip(0, 2 * CardHeight + Theme.Gap);
        // A card's place in this array is its zero-based day, which FillDetails and Claim use as
        // an index, so the order must stay.
        panel.rewardCardList = Enumerable.Range(0, DailyRewardRow.Days).Select(i =>
        {
            int row = i < 4 ? 0 : 1;
            // Index 5 gives row 1, column 1, so x = 236 + 118 = 354. The second row then runs from
            // 118 to 810 and shares its middle, 464, with the first.
            int column = i < 4 ? i : i - 4;
            // The second row's three cards sit centred under the first row's four.
            float x = column * CardPitch + (row == 0 ? 0 : CardPitch / 2);
            return Card(cards, CardName(i + 1), x, row * (CardHeight + Theme.Gap));
        }).ToArray();

        // Two rows, the gap between them and one more gap beneath: the top edge shared by the
        // claim panel and the come-back line.
        float below = 2 * CardHeight + 2 * Theme.Gap;
        var claim = Ui.Node(panelGo, ClaimPanel);
        claim.rectTransform.TopStrip(below, 2 * Theme.FieldHeight + Theme.Gap);
        Kit.Button(claim, ClaimBtn, "claim_txt", Theme.Action).rectTransform.TopStrip(0, Theme.FieldHeight, 120);
        // The button was not kept in a variable above, so it is looked up by name; a name that no
        // longer matches would throw here while the screen is built.
        claim.FindDeep(ClaimBtn)!.GetComponent<Button>()!.onClick.AddListener(panel.ClaimRewardDelegate);
        var video = Kit.Button(claim, VideoBtn, "claim_video_bonus_txt", Theme.Accent);
        video.rectTransform.TopStrip(Theme.FieldHeight + Theme.Gap, Theme.FieldHeight, 120);
        video.onClick.AddListener(panel.GetPlus50PercDelegate);
        panel.claimPanel = claim;
        // The video button is a child of the claim panel, so it disappears with it, but it also
        // has its own switch for when no video is ready.
        panel.watchAdPanel = video.gameObject;
        var comeBack = Ui.Node(panelGo, ComeBackPanel);
        // Takes the same strip as the claim panel, so only one of the two may be active;
        // DailyRewardsPanel.UpdatePanel sets them to opposite states.
        comeBack.rectTransform.TopStrip(below, 2 * Theme.FieldHeight + Theme.Gap);
        Kit.Caption(comeBack, "daily_reward_come_back_txt", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, Theme.FieldHeight)
            .rectTransform.TopStrip(0, Theme.FieldHeight);
        panel.additionalPanel = comeBack;
        comeBack.SetActive(false);
        var items = Kit.Button(panelGo, ItemsBtn, "my_items_tab_txt", Theme.PanelLight);
        // Skips the full height of the strip above plus a gap, so the button stays put whichever
        // of the two panels is showing.
        items.rectTransform.TopStrip(below + 2 * Theme.FieldHeight + 2 * Theme.Gap, Theme.FieldHeight, 220);
        items.onClick.AddListener(screen.GotoBtnDelegate);

        // Placed under the screen object and not under the daily panel, so switching the claim
        // panels does not touch it.
        screen.rewardCollectFeedbackPanel = Feedback(screen.gameObject);
        return screen;
    }

    /// <summary>
    /// Builds one card at an offset from the parent's top left corner and assigns the parts that
    /// DailyRewardCardPanel fills, greys and marks.
    /// </summary>
    private static DailyRewardCardPanel Card(GameObject parent, string name, float x, float y)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.PlaceTopLeft(x, y, CardWidth, CardHeight);
        var go = bg.gameObject;
        var card = go.AddComponent<DailyRewardCardPanel>();
        card.cardBG = bg;
        card.dayTxt = Kit.Line(go, "DayTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Accent, 50);
        card.dayTxt.rectTransform.TopStrip(8, 50);
        var img = Ui.Image(go, "ItemImg", Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        // Centred across the card: (220 - 120) / 2 = 50 on either side. It ends at 184, just above
        // the name strip that starts at 188.
        img.rectTransform.PlaceTopLeft((CardWidth - 120) / 2, 64, 120, 120);
        card.itemImg = img;
        card.itemNameTxt = Kit.Line(go, "ItemNameTxt", "", 28, TextAnchor.MiddleCenter, Theme.Sand, 80);
        card.itemNameTxt.rectTransform.TopStrip(188, 80, 8);
        card.itemNameTxt.wrap = true;
        card.itemNameTxt.minFontSize = 18;
        card.itemQtyTxt = Kit.Line(go, "ItemQtyTxt", "", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Accent, 50);
        card.itemQtyTxt.rectTransform.TopStrip(270, 50);
        // Today's card is outlined; a claimed card carries the claimed line over its picture.
        var active = Kit.Card(go, ActiveMark, new Color(Theme.Accent.r, Theme.Accent.g, Theme.Accent.b, 0.15f), 20);
        active.outlineWidth = 6;
        active.outlineColor = Theme.Accent;
        // The outline covers the whole card, so it is kept out of pointer hits, like the picture
        // and the claimed mark.
        active.raycastTarget = false;
        active.rectTransform.Stretch();
        card.activeObj = active.gameObject;
        var claimed = Kit.Card(go, ClaimedMark, Theme.Overlay, 12);
        claimed.raycastTarget = false;
        // Spans 100 to 156 down the card, inside the picture's 64 to 184, so the picture still
        // shows above and below the line.
        claimed.rectTransform.PlaceTopLeft(10, 100, CardWidth - 20, 56);
        var claimedText = Kit.Caption(claimed.gameObject, "claimed_txt", 30, TextAnchor.MiddleCenter, Theme.Action);
        claimedText.raycastTarget = false;
        claimedText.minFontSize = 18;
        claimedText.rectTransform.Stretch(4, 0, 4, 0);
        card.claimedObj = claimed.gameObject;
        return card;
    }

    /// <summary>
    /// The panel component sits on the shade itself, so deactivating that one object hides the
    /// shade and the box together.
    /// </summary>
    private static RewardCollectFeedbackPanel Feedback(GameObject screen)
    {
        var shade = Ui.Image(screen, FeedbackPanel, Theme.Overlay);
        var go = shade.gameObject;
        var panel = go.AddComponent<RewardCollectFeedbackPanel>();
        var box = Kit.Card(go, "Box", Theme.Panel, Theme.PopupRadius);
        box.outlineWidth = Theme.PopupOutline;
        box.outlineColor = Theme.Accent;
        box.rectTransform.PlaceCenter(0, 0, Theme.PopupWidth, 560);
        Kit.Caption(box.gameObject, "items_received_title", Theme.PopupTitleSize, TextAnchor.MiddleCenter, Theme.Accent, 90).rectTransform.TopStrip(Theme.CardPadding, 90);
        var img = Ui.Image(box.gameObject, "ItemImg", Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft((Theme.PopupWidth - 200) / 2, 140, 200, 200);
        panel.itemImg = img;
        panel.itemNameTxt = Kit.Line(box.gameObject, "ItemNameTxt", "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, 70);
        panel.itemNameTxt.rectTransform.TopStrip(360, 70, Theme.CardPadding);
        panel.itemQtyTxt = Kit.Line(box.gameObject, "ItemQtyTxt", "", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Accent, 70);
        panel.itemQtyTxt.rectTransform.TopStrip(440, 70, Theme.CardPadding);
        // Starts hidden; Show activates it after a claim.
        go.SetActive(false);
        return panel;
    }
}
