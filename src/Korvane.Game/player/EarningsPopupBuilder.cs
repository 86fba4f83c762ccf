/*
 * Assembles the earnings popup on a given layer and connects it to its component. Build creates
 * the rows, the hidden result text, the two offer panels and the closing button first, then adds
 * EarningsPopup to the root, fills its fields and attaches the button handlers. The popup decides
 * at show time which offer panels are visible, so both are built here in full.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the earnings popup: the interest, income and total rows, the applied text (hidden), the two
/// offers and the close button.</summary>
public static class EarningsPopupBuilder
{
    /// <summary>
    /// Build names its nodes with these constants and the paths below are put together from them,
    /// so a renamed node stays reachable.
    /// </summary>
    public const string Offers = "DynamicBtnPanel", GoldPanel = "UseGoldPanel", GoldBtn = "GoldBtn", AdPanel = "WatchAdPanel", AdBtn = "AdBtn";
    /// <summary>Paths from the scene's top, for tests.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(EarningsPopup) + "/" + PopupFrame.BoxName;
    public const string GoldBtnPath = BoxPath + "/" + Offers + "/" + GoldPanel + "/" + GoldBtn;
    public const string AdBtnPath = BoxPath + "/" + Offers + "/" + AdPanel + "/" + AdBtn;

    public static EarningsPopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(EarningsPopup), 1100);
        Kit.Caption(box, "earnings_popup_title", 60, TextAnchor.MiddleCenter, Theme.Accent).rectTransform.TopStrip(40, 100, 110);
        Kit.PopupLine(box, "earnings_away_txt", -370, 80, "earnings_away_txt", 38);

        var interest = Row(box, "bank_interest_txt", "BankInterestValTxt", -260);
        var income = Row(box, "income_properties_txt", "IncomePropertiesValTxt", -170);
        var total = Row(box, "total_earnings_txt", "TotalEarningsValTxt", -60);

        // Stays hidden until the popup's Applied method writes the percentage and activates it.
        var applied = Kit.PopupLine(box, "PercAppliedValTxt", 50, 90, size: Theme.HeadingSize, color: Theme.Accent);
        applied.gameObject.SetActive(false);

        // Both offers sit under one parent, so the popup can remove them together once either is
        // taken, yet still switch each panel by itself when it shows.
        var offers = Ui.Node(box, Offers);
        offers.rectTransform.PlaceCenter(0, 170, Theme.PopupInnerWidth, 140);
        var goldPanel = Ui.Node(offers, GoldPanel);
        // Two panels 390 wide at -210 and 210 cover -405 to -15 and 15 to 405, leaving 30 between
        // them. In each, a button of 90 and a note of 50 fill the height of 140.
        goldPanel.rectTransform.PlaceCenter(-210, 0, 390, 140);
        var goldBtn = Kit.Button(goldPanel, GoldBtn, "plus_100_perc_txt", Theme.Accent, Theme.BodySize);
        goldBtn.rectTransform.PlaceTopLeft(0, 0, 390, 90);
        // Empty at first because the price comes from the tuning table; the popup writes it on
        // each show.
        var cost = GameSceneBuilder.Label(goldPanel, "GoldCostTxt", "", 36, TextAnchor.MiddleCenter, Theme.Sand);
        cost.rectTransform.PlaceTopLeft(0, 90, 390, 50);
        var adPanel = Ui.Node(offers, AdPanel);
        adPanel.rectTransform.PlaceCenter(210, 0, 390, 140);
        var adBtn = Kit.Button(adPanel, AdBtn, "plus_50_perc_txt", size: Theme.BodySize);
        adBtn.rectTransform.PlaceTopLeft(0, 0, 390, 90);
        var adNote = GameSceneBuilder.Label(adPanel, "watch_video_txt", "watch_video_txt", 36, TextAnchor.MiddleCenter, Theme.Sand);
        adNote.rectTransform.PlaceTopLeft(0, 90, 390, 50);

        // Labelled as collecting, but its handler only closes the popup and runs the caller's
        // callback; it adds no cash.
        var closeBtn = Kit.PopupButton(box, Kit.CloseBtn, "collect_txt", 0, 410, width: 420);
        // Adding the component before its fields are set does no harm, as its OnCreate only reads
        // the price.
        var popup = go.AddComponent<EarningsPopup>();

        popup.bankInterestValTxt = interest;
        popup.incomePropertiesValTxt = income;
        popup.totalEarningsValTxt = total;
        popup.goldCostTxt = cost;
        popup.percAppliedValTxt = applied;
        popup.useGoldPanel = goldPanel;
        popup.watchAdPanel = adPanel;
        popup.dynamicBtnPanel = offers;
        goldBtn.onClick.AddListener(popup.GetPlus100PercBtnDelegate);
        adBtn.onClick.AddListener(popup.GetPlus50PercBtnDelegate);
        closeBtn.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    /// <summary>
    /// Returns only the value text, since the caption never changes. The caption spans -390 to 50
    /// and the value 80 to 380.
    /// </summary>
    private static Text Row(GameObject box, string captionId, string valueName, float y)
    {
        var caption = GameSceneBuilder.Label(box, captionId, captionId, 42, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.PlaceCenter(-170, y, 440, 80);
        var value = GameSceneBuilder.Label(box, valueName, "", 46, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.PlaceCenter(230, y, 300, 80);
        return value;
    }
}
