using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.store;

/// <summary>The item-pack tile of every reward and content list: picture, name and "×{0}" count.</summary>
public sealed class CommonItemPackPanel : Component
{
    public Image? itemImg;
    public Text? itemNameTxt;
    [OptionalSetUp] // a tile without a count leaves it empty
    public Text? itemQtyTxt;

    /// <summary>Shows the catalogue pack with that id; false (the tile unchanged) when the catalogue lacks it.</summary>
    public bool FillDetails(string packId, int qty)
    {
        if (InventorySystem.Instance.Find(packId) is not { } pack)
            return false;
        StoreUi.ShowPicture(itemImg, pack);
        if (itemNameTxt != null)
            TextPic.Assign(itemNameTxt, StoreUi.PackName(pack));
        if (itemQtyTxt != null)
            itemQtyTxt.text = "×" + qty;
        return true;
    }
}
