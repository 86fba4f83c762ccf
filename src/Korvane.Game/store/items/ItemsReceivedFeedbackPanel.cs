/*
 * Holds two store overlays that hide themselves through a delayed Invoke: one lists received
 * items, the other confirms a used pack. For the list, a caller runs Show first and then AddItem
 * for each pack; tiles gather until Hide removes them and runs the callback. The banner needs a
 * single Show, which picks its wording by the pack's kind. In both, a new Show cancels the pending
 * hide, so the full display time starts again.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>The overlay that lists what was just received: gold and cash lines (each hidden at 0) and one tile per
/// pack; it hides after <see cref="ShowSeconds"/> seconds, removes its tiles and calls back once.</summary>
public sealed class ItemsReceivedFeedbackPanel : BasePanel
{
    public const float ShowSeconds = 3;

    public Text? goldTxt;
    public Text? cashTxt;
    public GameObject? itemsList;

    private Action? m_callback;
    private int m_items;

    public void Show(int gold, long cash, Action? callback)
    {
        // Replaces a callback still waiting from an earlier Show; tiles already in the list stay.
        m_callback = callback;
        gameObject.SetActive(true);
        Line(goldTxt, gold, "#GOLD " + gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line(cashTxt, cash, "#CASH " + Korvane.Game.frame.util.Utility.FormatNumber(cash, 2));
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Hide, ShowSeconds);
    }

    private static void Line(Text? text, long amount, string shown)
    {
        if (text == null)
            return;
        // Toggled both ways, because the line may still be hidden or visible from the previous
        // showing.
        text.gameObject.SetActive(amount > 0);
        if (amount > 0)
            TextPic.Assign(text, shown);
    }

    public void AddItem(string packId, int count)
    {
        if (itemsList == null)
            return;
        // The running number keeps tile names distinct when a pack is listed twice, as in
        // packItem0 and packItem1 for the id "pack".
        var tile = ShopScreenBuilder.Tile(itemsList, packId + "Item" + m_items++);
        tile.FillDetails(packId, count);
    }

    private void Hide()
    {
        ClearItems();
        gameObject.SetActive(false);
        // The panel is already hidden and the field emptied before the call, so a callback that
        // calls Show again keeps its new display and its new callback.
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    /// <summary>Removes the tiles, hides at once and calls, then clears, the callback.</summary>
    public void Dectivate()
    {
        CancelInvoke(nameof(Hide));
        // On an inactive panel nothing runs, so closing twice does not repeat the callback.
        if (gameObject.activeSelf)
            Hide();
    }

    private void ClearItems()
    {
        if (itemsList == null)
            return;
        // Counting down keeps the remaining indexes valid even if a destroyed child leaves the
        // list at once.
        for (int i = itemsList.childCount - 1; i >= 0; i--)
            GameObject.Destroy(itemsList.GetChild(i));
        m_items = 0;
    }
}

/// <summary>The banner that confirms a use: the pack's picture, name and what it did; it hides after 2 s.</summary>
public sealed class InventoryItemUseFeedbackPanel : BasePanel
{
    public const float ShowSeconds = 2;

    public Image? itemImg;
    public Text? itemNameTxt;
    public Text? itemInfoTxt;

    public void Show(InventoryItemInfo item)
    {
        gameObject.SetActive(true);
        StoreUi.ShowPicture(itemImg, item);
        string name = StoreUi.PackName(item);
        if (itemNameTxt != null)
            TextPic.Assign(itemNameTxt, name);
        if (itemInfoTxt != null)
            TextPic.Assign(itemInfoTxt, Info(item, name));
        // The method's name is the key under which Invoke and CancelInvoke find the pending hide,
        // so both must use the same one.
        CancelInvoke(nameof(Dectivate));
        Invoke(nameof(Dectivate), Dectivate, ShowSeconds);
    }

    /// <summary>
    /// Kinds without their own case get the booster text, with the content quantity read as a
    /// duration in seconds; units instead show it as a head count.
    /// </summary>
    private static string Info(InventoryItemInfo item, string name) => item.ItemType switch
    {
        eInventoryItemType.Cash => StoreUi.Format("custom_cash_item_use_txt", name),
        eInventoryItemType.Gold => StoreUi.Format("custom_other_item_use_txt", name, StoreUi.Txt("gold_txt")),
        eInventoryItemType.Supplies => StoreUi.Format("custom_other_item_use_txt", name, StoreUi.Txt("supplies_txt")),
        eInventoryItemType.Ammo => StoreUi.Format("custom_other_item_use_txt", name, StoreUi.Txt("ammo_txt")),
        eInventoryItemType.XP => StoreUi.Format("custom_other_item_use_txt", name, StoreUi.Txt("xp_txt")),
        eInventoryItemType.SkillPoints => StoreUi.Format("custom_other_item_use_txt", name, StoreUi.Txt("skill_points_txt")),
        eInventoryItemType.Shield => StoreUi.Format("custom_shield_item_use_txt", StoreUi.Txt(StoreUi.ShieldText(ShieldRules.OfGrade(item.ItemSubType)))),
        eInventoryItemType.Unit => StoreUi.Format("custom_unit_item_use_txt", item.ContentQuantity, StoreUi.Txt(item.ItemSubType)),
        _ => StoreUi.Format("booster_running_txt", name, Korvane.Game.frame.util.Utility.FormatTime(item.ContentQuantity)),
    };

    public void Dectivate()
    {
        // Drops the pending timed call when the banner is closed early.
        CancelInvoke(nameof(Dectivate));
        gameObject.SetActive(false);
    }
}
