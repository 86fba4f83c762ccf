using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.store;

/// <summary>Texts and pictures the store's rows, popups and overlays share.</summary>
public static class StoreUi
{
    public static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);

    public static string Format(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Txt(id), args);

    /// <summary>A pack's shown name: the text of its name's id, or the name as it stands when the table lacks it.</summary>
    public static string PackName(InventoryItemInfo pack) => Shown(pack.PackName);

    /// <summary>The text of a configured name's id (a pack's, a deal's), or the name as it stands when the table lacks it.</summary>
    public static string Shown(string name) => Txt(name) is { Length: > 0 } t ? t : name;

    /// <summary>Shows a pack's picture whole.</summary>
    public static void ShowPicture(Image? image, InventoryItemInfo pack)
    {
        if (image == null)
            return;
        image.sprite = pack.Pack.PicturePath;
        image.preserveAspect = true;
    }

    /// <summary>The text id of a shield kind's name.</summary>
    public static string ShieldText(eShieldType type) => type switch
    {
        eShieldType.EightHrs => "eight_hrs_shield_txt",
        eShieldType.OneDay => "one_day_shield_txt",
        eShieldType.ThreeDays => "three_days_shield_txt",
        eShieldType.SevenDays => "seven_days_shield_txt",
        _ => "",
    };

    /// <summary>The text id of the store's heading of a pack kind: the lower-cased member name.</summary>
    public static string KindText(eInventoryItemType kind) => kind.ToString().ToLowerInvariant();
}
