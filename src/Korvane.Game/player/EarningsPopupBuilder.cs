using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the earnings popup: the interest, income and total rows, the applied text (hidden), the two
/// offers and the close button.</summary>
public static class EarningsPopupBuilder
{
    public static EarningsPopup Build(GameObject layer)
    {
        var (go, frame) = PopupFrame.Build(layer, "EarningsPopup", 1100);
        var box = frame.GetComponent<Image>()!;
        var title = GameSceneBuilder.Label(box.gameObject, "earnings_popup_title", "earnings_popup_title", 60, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(40, 100, 110);
        var note = GameSceneBuilder.Label(box.gameObject, "earnings_away_txt", "earnings_away_txt", 38, TextAnchor.MiddleCenter, Theme.Sand);
        note.rectTransform.PlaceCenter(0, -370, 820, 80);

        var interest = Row(box.gameObject, "bank_interest_txt", "BankInterestValTxt", -260);
        var income = Row(box.gameObject, "income_properties_txt", "IncomePropertiesValTxt", -170);
        var total = Row(box.gameObject, "total_earnings_txt", "TotalEarningsValTxt", -60);

        var applied = GameSceneBuilder.Label(box.gameObject, "PercAppliedValTxt", "", 48, TextAnchor.MiddleCenter, Theme.Accent);
        applied.rectTransform.PlaceCenter(0, 50, 820, 90);
        applied.gameObject.SetActive(false);

        var offers = Ui.Node(box.gameObject, "DynamicBtnPanel");
        offers.rectTransform.PlaceCenter(0, 170, 820, 140);
        var goldPanel = Ui.Node(offers, "UseGoldPanel");
        goldPanel.rectTransform.PlaceCenter(-210, 0, 390, 140);
        var goldBtn = GameSceneBuilder.LabelButton(goldPanel, "GoldBtn", "plus_100_perc_txt", Theme.Accent, 40);
        goldBtn.rectTransform.PlaceTopLeft(0, 0, 390, 90);
        var cost = GameSceneBuilder.Label(goldPanel, "GoldCostTxt", "", 36, TextAnchor.MiddleCenter, Theme.Sand);
        cost.rectTransform.PlaceTopLeft(0, 90, 390, 50);
        var adPanel = Ui.Node(offers, "WatchAdPanel");
        adPanel.rectTransform.PlaceCenter(210, 0, 390, 140);
        var adBtn = GameSceneBuilder.LabelButton(adPanel, "AdBtn", "plus_50_perc_txt", Theme.Action, 40);
        adBtn.rectTransform.PlaceTopLeft(0, 0, 390, 90);
        var adNote = GameSceneBuilder.Label(adPanel, "watch_video_txt", "watch_video_txt", 36, TextAnchor.MiddleCenter, Theme.Sand);
        adNote.rectTransform.PlaceTopLeft(0, 90, 390, 50);

        var closeBtn = GameSceneBuilder.LabelButton(box.gameObject, "CloseBtn", "collect_txt", Theme.Action);
        closeBtn.rectTransform.PlaceCenter(0, 410, 420, 120);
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

    private static Text Row(GameObject box, string captionId, string valueName, float y)
    {
        var caption = GameSceneBuilder.Label(box, captionId, captionId, 42, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.PlaceCenter(-170, y, 440, 80);
        var value = GameSceneBuilder.Label(box, valueName, "", 46, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.PlaceCenter(230, y, 300, 80);
        return value;
    }
}
