using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the shortage popup: title, explanation, the missing amount, the cash offer with its gold price
/// and buy button, the store and items buttons.</summary>
public static class NotEnoughResourcePopupBuilder
{
    public static NotEnoughResourcePopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(NotEnoughResourcePopup), 760);
        var popup = go.AddComponent<NotEnoughResourcePopup>();
        // Named apart from text ids: the popup fills them by the short resource.
        popup.titleTxt = Text(box, "TitleTxt", 56, Theme.Accent, -290, 100);
        popup.infoTxt1 = Text(box, "InfoTxt1", 40, Theme.Sand, -170, 130);
        popup.requiredResourceTxt = Text(box, "RequiredResourceTxt", 44, Theme.Sand, -50, 90);

        var offer = Ui.Node(box, "BuyCashPanel");
        offer.rectTransform.PlaceCenter(0, 110, 820, 150);
        var buy = GameSceneBuilder.LabelButton(offer, "BuyBtn", "buy_txt", Theme.Action);
        buy.rectTransform.PlaceCenter(0, 0, 420, 140);
        buy.gameObject.Find("buy_txt")!.rectTransform.Stretch(0, 0, 0, 60);
        var cost = GameSceneBuilder.Label(buy.gameObject, "CostTxt", "", 40, TextAnchor.LowerCenter, Theme.Sand);
        cost.rectTransform.Stretch(0, 70, 0, 10);
        popup.costTxt = cost;
        popup.buyCashPanel = offer;
        buy.onClick.AddListener(popup.BuyBtnDelegate);

        var shop = GameSceneBuilder.LabelButton(box, "ShopBtn", "shop_title", Theme.Action);
        shop.rectTransform.PlaceCenter(0, 110, 420, 140);
        popup.shopBtn = shop.gameObject;
        shop.onClick.AddListener(popup.ShopBtnDelegate);

        var items = GameSceneBuilder.LabelButton(box, "ItemsBtn", "items_txt", Theme.PanelLight);
        items.rectTransform.PlaceCenter(0, 270, 420, 120);
        items.onClick.AddListener(popup.ItemsBtnDelegate);
        GameSceneBuilder.CornerCloseButton(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    private static Text Text(GameObject box, string name, int size, Color color, float y, float h)
    {
        var t = GameSceneBuilder.Label(box, name, "", size, TextAnchor.MiddleCenter, color);
        t.rectTransform.PlaceCenter(0, y, 820, h);
        return t;
    }
}
