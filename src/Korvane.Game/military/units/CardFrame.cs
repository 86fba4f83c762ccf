using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>What the unit and defense cards are both built in: the card's panel, the picture in its frame, and the
/// header with the name and the level.</summary>
internal readonly record struct CardFrame(Image PictureBG, Image Picture, Image Header, Text Name, Text Level)
{
    /// <summary>The card's panel, a row of its list at the given height; the card's component goes on it next.</summary>
    public static Image Panel(GameObject parent, string name, float height)
    {
        var panel = Ui.Image(parent, name, Theme.PanelLight);
        panel.cornerRadius = 22;
        panel.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return panel;
    }

    /// <summary>The picture frame ("{picture}BG" holding "{picture}Img") and the header ("headerImg" holding
    /// "nameTxt" and the level text) on a card's panel.</summary>
    public static CardFrame Build(GameObject card, string picture, string levelName)
    {
        var bg = Ui.Image(card, picture + "BG", Theme.Background);
        bg.cornerRadius = 18;
        bg.rectTransform.PlaceTopLeft(16, 16, 268, 268);
        var img = Ui.Image(bg.gameObject, picture + "Img", Color.clear);
        img.raycastTarget = false;
        img.rectTransform.Stretch(10, 10, 10, 10);
        var header = Ui.Image(card, "headerImg", Theme.Panel);
        header.cornerRadius = 14;
        header.rectTransform.PlaceTopLeft(300, 16, 644, 64);
        var name = Label(header.gameObject, "nameTxt", 38, Theme.Accent, TextAnchor.MiddleLeft, 16, 0, 420, 64);
        var level = Label(header.gameObject, levelName, 32, Theme.Sand, TextAnchor.MiddleRight, 440, 0, 190, 64);
        return new CardFrame(bg, img, header, name, level);
    }

    /// <summary>An empty text of the cards at a place of its own.</summary>
    public static Text Label(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }
}
