using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the shortage popup: title, explanation, the missing amount, the cash offer with its gold price
/// and buy button, the store and items buttons.</summary>
public static class NotEnoughResourcePopupBuilder
{
    public const string BuyCashPanel = "BuyCashPanel", BuyBtn = "BuyBtn", ShopBtn = "ShopBtn", ItemsBtn = "ItemsBtn";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(NotEnoughResourcePopup) + "/" + PopupFrame.BoxName;

    public static NotEnoughResourcePopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(NotEnoughResourcePopup), 760);
        var popup = go.AddComponent<NotEnoughResourcePopup>();
        // Named apart from text ids: the popup fills them by the short resource.
        popup.titleTxt = Kit.PopupLine(box, "TitleTxt", -290, 100, size: 56, color: Theme.Accent);
        popup.infoTxt1 = Kit.PopupLine(box, "InfoTxt1", -170, 130);
        popup.requiredResourceTxt = Kit.PopupLine(box, "RequiredResourceTxt", -50, 90, size: 44);

        var offer = Ui.Node(box, BuyCashPanel);
        offer.rectTransform.PlaceCenter(0, 110, Theme.PopupInnerWidth, 150);
        var buy = Kit.PopupButton(offer, BuyBtn, "buy_txt", 0, 0, width: 420, height: 140);
        buy.gameObject.Find("buy_txt")!.rectTransform.Stretch(0, 0, 0, 60);
        var cost = GameSceneBuilder.Label(buy.gameObject, "CostTxt", "", Theme.BodySize, TextAnchor.LowerCenter, Theme.Sand);
        cost.rectTransform.Stretch(0, 70, 0, 10);
        popup.costTxt = cost;
        popup.buyCashPanel = offer;
        buy.onClick.AddListener(popup.BuyBtnDelegate);

        var shop = Kit.PopupButton(box, ShopBtn, "shop_title", 0, 110, width: 420, height: 140);
        popup.shopBtn = shop.gameObject;
        shop.onClick.AddListener(popup.ShopBtnDelegate);

        Kit.PopupButton(box, ItemsBtn, "items_txt", 0, 270, Theme.PanelLight, width: 420).onClick.AddListener(popup.ItemsBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
