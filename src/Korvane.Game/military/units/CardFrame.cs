using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>What the unit, defense and captain cards are built in: the card's panel, the picture in its frame at the
/// card's start, and beside it the card's body: the header with the name and the level, then its lines of figures
/// and its actions, each a strip of the body (<see cref="Body"/>) whose pieces a layout group lines up.</summary>
internal readonly record struct CardFrame(Image PictureBG, Image Picture, Image Header, Text Name, Text Level)
{
    /// <summary>Between the card's edge, its picture and its body.</summary>
    public const float Inset = 16;
    /// <summary>The picture frame's side.</summary>
    public const float PictureSide = 268;
    /// <summary>Where the body starts, from the card's start.</summary>
    public const float BodyStart = PictureSide + 2 * Inset;
    public const float HeaderHeight = 64, FigureHeight = 50, ActionsHeight = 90;
    /// <summary>The tops of the body's two lines of figures and of its actions, under the header.</summary>
    public const float FirstFigures = HeaderHeight + 1.625f * Inset, SecondFigures = FirstFigures + FigureHeight,
        ActionsTop = SecondFigures + FigureHeight + Inset / 2;
    private const float LevelWidth = 190;

    /// <summary>The card's panel, a row of its list at the given height; the card's component goes on it next.</summary>
    public static Image Panel(GameObject parent, string name, float height)
    {
        var panel = Kit.Card(parent, name, Theme.PanelLight, 22);
        panel.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return panel;
    }

    /// <summary>The picture frame ("{picture}BG" holding "{picture}Img") and the header ("headerImg" holding
    /// "nameTxt" and the level text) on a card's panel.</summary>
    public static CardFrame Build(GameObject card, string picture, string levelName, float pictureSide = PictureSide)
    {
        var bg = Kit.Card(card, picture + "BG", Theme.Background, 18);
        bg.rectTransform.Place(Vector2.Zero, new Vector2(Inset, Inset), new Vector2(pictureSide, pictureSide));
        var img = Ui.Image(bg.gameObject, picture + "Img", Color.clear);
        img.raycastTarget = false;
        img.rectTransform.Stretch(Theme.FieldInset / 2, Theme.FieldInset / 2, Theme.FieldInset / 2, Theme.FieldInset / 2);
        var (header, name, level) = HeaderStrip(card, levelName, pictureSide + 2 * Inset);
        return new CardFrame(bg, img, header, name, level);
    }

    /// <summary>The header strip of a card's body ("headerImg"): the name, which takes what the level leaves, and the
    /// level text (none without <paramref name="levelName"/>).</summary>
    public static (Image Header, Text Name, Text Level) HeaderStrip(GameObject card, string levelName, float bodyStart = BodyStart,
        string nameName = "nameTxt", int nameSize = 38, int levelSize = 32)
    {
        var header = Kit.Card(card, "headerImg", Theme.Panel, 14);
        Body(header.rectTransform, Inset, HeaderHeight, bodyStart: bodyStart);
        var row = Across(header.gameObject, Inset);
        row.padding = new Padding(Inset, 0, Inset, 0);
        var name = Kit.Line(header.gameObject, nameName, "", nameSize, color: Theme.Accent, height: HeaderHeight);
        Flexible(name.gameObject);
        Text level = null!;
        if (levelName.Length > 0)
        {
            level = Kit.Line(header.gameObject, levelName, "", levelSize, TextAnchor.MiddleRight, height: HeaderHeight);
            Width(level.gameObject, LevelWidth);
        }
        return (header, name, level);
    }

    /// <summary>Places a strip of the card's body: <paramref name="height"/> tall at <paramref name="top"/>, over the
    /// part of the body's width from <paramref name="from"/> to <paramref name="to"/> (fractions of it), the body
    /// running from <paramref name="bodyStart"/> to the card's end less <paramref name="bodyEnd"/>, whatever the card's width.</summary>
    public static void Body(RectTransform rt, float top, float height, float from = 0, float to = 1, float bodyStart = BodyStart, float bodyEnd = Inset)
    {
        float start = (1 - from) * bodyStart - from * bodyEnd, end = (1 - to) * bodyStart - to * bodyEnd;
        rt.anchorMin = new Vector2(from, 0);
        rt.anchorMax = new Vector2(to, 0);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(start, top);
        rt.sizeDelta = new Vector2(end - start, height);
    }

    /// <summary>A figure of the body on one line (shrinking rather than breaking), over a part of its width.</summary>
    public static Text Figure(GameObject card, string name, float top, float from, float to, Color? color = null)
    {
        var t = GameSceneBuilder.Label(card, name, "", 32, TextAnchor.MiddleLeft, color ?? Theme.Sand);
        Body(t.rectTransform, top, FigureHeight, from, to);
        t.rectTransform.anchoredPosition += new Vector2(Theme.FieldInset / 2, 0);
        t.wrap = false;
        t.minFontSize = 22;
        return t;
    }

    /// <summary>The actions' strip of the body ("detailPanel" or "lockPanel" and the like), its pieces side by side.</summary>
    public static GameObject Actions(GameObject card, string name, float top = ActionsTop)
    {
        var go = Ui.Node(card, name);
        Body(go.rectTransform, top, ActionsHeight);
        Across(go, Inset);
        return go;
    }

    /// <summary>The choice that shares the actions' strip with the main action: a button at half the strip.</summary>
    public static Button Action(GameObject actions, string name, string labelId, Color color, int size = 34)
    {
        var b = GameSceneBuilder.LabelButton(actions, name, labelId, color, size);
        Flexible(b.gameObject);
        return b;
    }

    /// <summary>The strip's "upgrading" part (its caption over its bar), in place of the upgrade button.</summary>
    public static (GameObject Panel, Slider Bar) Upgrading(GameObject actions)
    {
        var upgrading = Ui.Node(actions, "upgradingPanel");
        Flexible(upgrading);
        Kit.Stack(upgrading, Padding.All(0), Inset / 2);
        Kit.Caption(upgrading, "upgrading_txt", 30, TextAnchor.MiddleCenter, height: ActionsHeight / 2);
        var bar = Bar(upgrading, "upgradingBar");
        upgrading.SetActive(false);
        return (upgrading, bar);
    }

    /// <summary>A bar that shows a share (not moved by the player), in a stack at the bars' height of the cards.</summary>
    public static Slider Bar(GameObject parent, string name, float height = 3 * Theme.BarHeight / 4)
    {
        var back = Kit.Card(parent, name, Theme.Background, 12);
        back.depth = 0;
        Kit.Size(back.gameObject, height: height);
        var fill = Kit.Card(back.gameObject, "Fill", Theme.Action, 12);
        fill.depth = 0;
        fill.raycastTarget = false;
        var bar = back.gameObject.AddComponent<Slider>();
        bar.fillRect = fill.rectTransform;
        bar.interactable = false;
        return bar;
    }

    /// <summary>The lock strip's reason (taking what the button leaves, wrapped) and its "Go to" button.</summary>
    public static (Text Reason, Button Goto) Locked(GameObject locked, float gotoWidth)
    {
        var reason = Kit.Line(locked, "unlockTxt", "", 30, height: ActionsHeight);
        reason.wrap = true;
        Flexible(reason.gameObject);
        var go = UnlockRoute.Fit(GameSceneBuilder.LabelButton(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 32));
        Width(go.gameObject, gotoWidth);
        return (reason, go);
    }

    /// <summary>Makes a node a row whose pieces stand side by side (the flexible ones sharing what the others
    /// leave), each as tall as the row.</summary>
    public static HorizontalLayoutGroup Across(GameObject node, float spacing) => Kit.Across(node, spacing, fillHeight: true);

    /// <summary>A piece of a row that takes what the others leave.</summary>
    public static void Flexible(GameObject go) => Kit.Flexible(go);

    /// <summary>A piece of a row of its own width.</summary>
    public static void Width(GameObject go, float width) => Kit.Size(go, width);
}
