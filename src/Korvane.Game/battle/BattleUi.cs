using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.battle;

/// <summary>Small text and picture helpers of the fighting screens.</summary>
public static class BattleUi
{
    public static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>The text of an id formatted with the arguments (inserted values are escaped).</summary>
    public static string Fmt(string id, params object?[] args) => TextPic.Format(Txt(id), args);

    /// <summary>The text of an id with an inline icon and our own number inserted as they are.</summary>
    public static string Icon(string id, string icon, string number) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Txt(id), icon, number);


    /// <summary>Shows the picture folder + name on the image when the name is safe and the picture exists;
    /// returns whether it did.</summary>
    public static bool Picture(Image? image, string folder, string? name)
    {
        if (image == null || !Korvane.Rules.Content.PictureNames.IsPlainFile(name) || EngineRuntime.Current is not { } engine)
            return false;
        string path = folder + name;
        if (engine.Resources.ImageFile(path) == null)
            return false;
        image.sprite = path;
        image.color = new Color(1f, 1f, 1f, 1f);
        image.preserveAspect = true;
        return true;
    }
}
