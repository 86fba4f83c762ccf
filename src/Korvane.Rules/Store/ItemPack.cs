namespace Korvane.Rules.Store;

/// <summary>One pack of the item catalogue ("inventory_config"), as configured.</summary>
/// <param name="PackId">Identity of the pack, also the saved-value key of its owned count.</param>
/// <param name="PackName">Its name: a text id of the text table, or shown as it stands when the table lacks it.</param>
/// <param name="SubType">The unit id of a unit pack, the grade of a shield pack.</param>
/// <param name="ContentQuantity">What one pack holds: an amount, a number of units, or seconds.</param>
/// <param name="Cost">Gold price of one pack where it is sold for gold.</param>
public sealed record ItemPack(string PackId, string PackName, eInventoryItemType ItemType, string SubType, string PackImage,
    long ContentQuantity, int Cost, bool AvailableInShop, bool AvailableAsBooster)
{
    /// <summary>The picture's path: unit packs show the unit's listing picture, the rest their own.</summary>
    public string PicturePath => (ItemType == eInventoryItemType.Unit ? "images/units/listing/" : "images/inventory/") + PackImage;
}
