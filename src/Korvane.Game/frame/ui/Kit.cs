using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>The shared builders of the recurring pieces of a screen or popup, in the theme's look: the screen's
/// frame and its card, columns that stack their pieces top to bottom, lines, labelled values, text fields, rows,
/// tab strips and buttons (popups start from <see cref="PopupFrame"/>). A builder written with them reads top to
/// bottom as the screen looks; it keeps the names of the objects that tests and play scripts find as constants.</summary>
public static class Kit
{
    /// <summary>The name of a screen's card (<see cref="Screen{T}"/>).</summary>
    public const string CardName = "Card";

    /// <summary>A screen between the bars, named after its title's text id, with its card inset by the screen margin.</summary>
    public static T Screen<T>(GameObject layer, string titleId, out GameObject card) where T : BaseScreen, new()
    {
        var go = new GameObject(titleId, layer);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var screen = go.AddComponent<T>();
        card = Card(go, CardName).gameObject;
        card.rectTransform.Stretch(Theme.ScreenMargin, Theme.ScreenMargin, Theme.ScreenMargin, Theme.ScreenMargin);
        return screen;
    }

    /// <summary>A rounded panel; the caller places it.</summary>
    public static Image Card(GameObject parent, string name, Color? color = null, float radius = Theme.CardRadius)
    {
        var card = Ui.Image(parent, name, color ?? Theme.Panel);
        card.cornerRadius = radius;
        card.depth = Theme.PanelDepth;
        return card;
    }

    /// <summary>A node that stacks its active children top to bottom at their preferred heights (each piece of
    /// the kit made with a height sets it), full width; the caller places the column.</summary>
    public static GameObject Column(GameObject parent, string name, float spacing = 0)
    {
        var go = Ui.Node(parent, name);
        var group = go.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        return go;
    }

    /// <summary>Makes an existing node stack its active children top to bottom inside <paramref name="padding"/>;
    /// with <paramref name="childWidth"/> each keeps that width against the left padding, else it fills the
    /// width. A child that the node holds apart (a title) is kept out with <see cref="KeepOutOfLayout"/>.</summary>
    public static VerticalLayoutGroup Stack(GameObject node, Padding padding, float spacing, float childWidth = 0)
    {
        var group = node.AddComponent<VerticalLayoutGroup>();
        group.padding = padding;
        group.spacing = spacing;
        group.childControlWidth = childWidth <= 0;
        return group;
    }

    /// <summary>Keeps an object where it is placed, out of its parent's stacking (a piece of the kit that asked for a
    /// height keeps its one layout element, now ignored).</summary>
    public static void KeepOutOfLayout(GameObject go) =>
        (go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>()).ignoreLayout = true;

    /// <summary>Makes a node a row whose active children stand side by side at their widths (the flexible ones sharing
    /// what the others leave), each as tall as it asks or, with <paramref name="fillHeight"/>, as the row.</summary>
    public static HorizontalLayoutGroup Across(GameObject node, float spacing = Theme.Gap, TextAnchor alignment = TextAnchor.MiddleLeft,
        bool fillHeight = false)
    {
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.spacing = spacing;
        group.childAlignment = alignment;
        group.childForceExpandHeight = fillHeight;
        return group;
    }

    /// <summary>A piece of a row that takes what the others leave, whatever its own length.</summary>
    public static void Flexible(GameObject go)
    {
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        le.preferredWidth = 0;
        le.flexibleWidth = 1;
    }

    /// <summary>A piece's size in its parent's group (a side of 0 asks nothing new).</summary>
    public static void Size(GameObject go, float width = 0, float height = 0)
    {
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        if (width > 0)
            le.preferredWidth = width;
        if (height > 0)
            le.preferredHeight = height;
    }

    /// <summary>Empty room of the given height in a column.</summary>
    public static void Space(GameObject column, float height) => Height(Ui.Node(column, "Space"), height);

    /// <summary>A node of one height whose children the builder places across it (left, right, centre), as a
    /// field with its button beside it; in a column it takes that height, elsewhere it is a strip from the top.</summary>
    public static GameObject Row(GameObject parent, string name, float height, float top = 0)
    {
        var go = Ui.Node(parent, name);
        go.rectTransform.TopStrip(top, height);
        Height(go, height);
        return go;
    }

    /// <summary>A text of one line: a text id (the object is then named after it and follows the language) or
    /// text code fills in; in a column it takes <paramref name="height"/>.</summary>
    public static Text Line(GameObject parent, string name, string content = "", int size = Theme.BodySize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, float height = Theme.LineHeight)
    {
        var t = GameSceneBuilder.Label(parent, name, content, size, alignment, color ?? Theme.Sand);
        t.rectTransform.TopStrip(0, height);
        Height(t.gameObject, height);
        return t;
    }

    /// <summary>A caption named after its text id and the text named after the id, filled by the text table.</summary>
    public static Text Caption(GameObject parent, string textId, int size = Theme.BodySize, TextAnchor alignment = TextAnchor.MiddleLeft,
        Color? color = null, float height = Theme.LineHeight) => Line(parent, textId, textId, size, alignment, color, height);

    /// <summary>A section's header in a column: a text id in the heading colour over a thin rule, so it reads
    /// apart from the body text under it.</summary>
    public static Text SectionHeader(GameObject column, string textId, int size = 36, float height = 64,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(column, textId, textId, size, alignment, Theme.Accent);
        t.raycastTarget = false;
        Height(t.gameObject, height);
        var rule = Ui.Image(t.gameObject, "Rule", Theme.Accent.WithAlpha(0.45f));
        rule.raycastTarget = false;
        rule.rectTransform.BottomStrip(2, 3);
        return t;
    }

    /// <summary>The name of a labelled value's value text (under the row named after its caption + "Row").</summary>
    public const string ValueName = "Value";

    /// <summary>A rounded row with a caption on the left (named after its text id) and a value on the right that
    /// code fills; the row is named <c>{captionId}Row</c>. Returns the value.</summary>
    public static Text LabelledValue(GameObject parent, string captionId, float height, int captionSize = 34, int valueSize = 36,
        float captionRight = 300, float valueLeft = 600)
    {
        var row = Card(parent, captionId + "Row", Theme.PanelLight, 14);
        row.raycastTarget = false;
        Height(row.gameObject, height);
        var caption = GameSceneBuilder.Label(row.gameObject, captionId, captionId, captionSize, TextAnchor.MiddleLeft, Theme.Sand);
        caption.rectTransform.Stretch(24, 0, captionRight, 0);
        caption.raycastTarget = false;
        var value = GameSceneBuilder.Label(row.gameObject, ValueName, "", valueSize, TextAnchor.MiddleRight, Theme.Accent);
        value.rectTransform.Stretch(valueLeft, 0, 24, 0);
        value.raycastTarget = false;
        return value;
    }

    /// <summary>The names of a text field's typed text and placeholder (one without a text id).</summary>
    public const string FieldText = "Text", FieldPlaceholder = "Placeholder";

    /// <summary>A text field on a dark rounded back: the typed text and a placeholder inset from its edges. A
    /// placeholder given by <paramref name="placeholderId"/> is named after that text id, so the text table fills it
    /// in the selected language when its screen shows; <paramref name="placeholder"/> is for language-free hints
    /// such as a number.</summary>
    public static InputField TextField(GameObject parent, string name, string placeholder = "", int size = Theme.FieldSize,
        InputContentType contentType = InputContentType.Standard, int characterLimit = 0, float height = Theme.FieldHeight,
        Color? back = null, Color? hint = null, string placeholderId = "")
    {
        var field = TextFieldOn(Ui.Image(parent, name, back ?? Theme.Background), placeholder, size, hint, placeholderId);
        field.contentType = contentType;
        field.characterLimit = characterLimit;
        Height(field.gameObject, height);
        return field;
    }

    private static InputField TextFieldOn(Image back, string placeholder, int size, Color? hint, string placeholderId)
    {
        back.cornerRadius = Theme.FieldRadius;
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = Ui.Text(back.gameObject, FieldText, "", size, TextAnchor.MiddleLeft, Theme.Sand);
        field.textComponent.rectTransform.Stretch(Theme.FieldInset, 0, Theme.FieldInset, 0);
        field.placeholder = Ui.Text(back.gameObject, placeholderId.Length > 0 ? placeholderId : FieldPlaceholder, placeholder, size,
            TextAnchor.MiddleLeft, hint ?? Theme.PanelLight);
        field.placeholder.rectTransform.Stretch(Theme.FieldInset, 0, Theme.FieldInset, 0);
        if (placeholderId.Length > 0)
            LangaugesTextManager.Instance.ChangeTextOfObject(field.placeholder);
        return field;
    }

    /// <summary>A button whose label object is named after its text id, so it follows the language.</summary>
    /// <param name="height">Its height in a column (none: the caller places it).</param>
    public static Button Button(GameObject parent, string name, string labelId, Color? color = null, int size = Theme.ButtonSize, float height = 0)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color ?? Theme.Action, size);
        if (height > 0)
            Height(b.gameObject, height);
        return b;
    }

    /// <summary>A button of a stack whose children keep their width (<see cref="Stack"/>).</summary>
    public static Button Button(GameObject parent, string name, string labelId, float width, float height, Color? color = null, int size = Theme.ButtonSize)
    {
        var b = Button(parent, name, labelId, color, size, height);
        b.rectTransform.PlaceTopLeft(0, 0, width, height);
        return b;
    }

    /// <summary>The name of the picture beside a button's label (<see cref="WithPicture"/>).</summary>
    public const string PictureName = "Picture";

    /// <summary>Puts a picture (from images/icons/buttons) at the start of a button or tab, its label beside it in
    /// the room that is left (shrinking to fit it).</summary>
    public static void WithPicture(GameObject button, string picture, float size)
    {
        var img = Ui.Image(button, PictureName, Color.white, "images/icons/buttons/" + picture);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(size * 0.2f, -2), new Vector2(size, size));
        foreach (var label in button.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (label.gameObject.parent != button)
                continue;
            label.rectTransform.Stretch(size * 1.2f, 0, 6, 0);
            // One line, smaller rather than broken inside a word.
            label.wrap = false;
            label.minFontSize = 18;
        }
    }

    /// <summary>A strip of tabs, one toggle group: add its tabs with <see cref="Tab"/>.</summary>
    public static ToggleGroup TabStrip(GameObject parent, string name, float top, float insetX, float height = Theme.TabHeight)
    {
        var strip = Ui.Node(parent, name);
        strip.rectTransform.TopStrip(top, height, insetX);
        return strip.AddComponent<ToggleGroup>();
    }

    /// <summary>The object name of a tab's lit back.</summary>
    public const string TabOn = "On";

    /// <summary>The tab at <paramref name="index"/> of a strip: a back, a lit back while chosen and its label; it
    /// shows <paramref name="panel"/> while chosen and then runs <paramref name="changed"/>.</summary>
    public static Toggle Tab(ToggleGroup strip, string name, string labelId, int index, GameObject panel, Action changed,
        float width = 300, float pitch = 320, int size = 36, int minSize = 0) =>
        Tab(strip, name, labelId, index, panel, _ => changed(), width, pitch, size, minSize);

    /// <summary>As the other, with <paramref name="changed"/> told whether the tab is now chosen.</summary>
    public static Toggle Tab(ToggleGroup strip, string name, string labelId, int index, GameObject panel, Action<bool> changed,
        float width = 300, float pitch = 320, int size = 36, int minSize = 0)
    {
        var go = Ui.Node(strip.gameObject, name);
        go.rectTransform.PlaceTopLeft(index * pitch, 0, width, strip.gameObject.rectTransform.sizeDelta.Y);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        bg.depth = Theme.PanelDepth;
        var lit = Ui.Image(go, TabOn, Theme.Action);
        lit.cornerRadius = 20;
        lit.depth = Theme.PanelDepth;
        lit.raycastTarget = false;
        var label = GameSceneBuilder.Label(go, labelId, labelId, size);
        label.raycastTarget = false;
        if (minSize > 0)
            label.minFontSize = minSize;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = lit;
        toggle.group = strip;
        toggle.onValueChanged.AddListener(on =>
        {
            panel.SetActive(on);
            changed(on);
        });
        return toggle;
    }

    // ---------------------------------------------------------------- popups (inside PopupFrame's box)

    /// <summary>The name of a popup's close button (the corner one or a Close beside the action).</summary>
    public const string CloseBtn = "CloseBtn";

    /// <summary>A popup's title at the top of its box, which code fills.</summary>
    public static Text PopupTitle(GameObject box, string name)
    {
        var title = GameSceneBuilder.Label(box, name, "", Theme.PopupTitleSize, TextAnchor.UpperCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 80, 110);
        return title;
    }

    /// <summary>A text across the box's inner width, centred on <paramref name="y"/> from the box's middle: a text id
    /// fills it (the object is then named after it), or code does.</summary>
    public static Text PopupLine(GameObject box, string name, float y, float height, string content = "", int size = Theme.BodySize,
        Color? color = null, float width = Theme.PopupInnerWidth)
    {
        var t = GameSceneBuilder.Label(box, name, content, size, TextAnchor.MiddleCenter, color ?? Theme.Sand);
        t.rectTransform.PlaceCenter(0, y, width, height);
        return t;
    }

    /// <summary>A button centred on (<paramref name="x"/>, <paramref name="y"/>) from the box's middle.</summary>
    public static Button PopupButton(GameObject box, string name, string labelId, float x, float y, Color? color = null,
        float width = 360, float height = 120)
    {
        var b = Button(box, name, labelId, color);
        b.rectTransform.PlaceCenter(x, y, width, height);
        return b;
    }

    /// <summary>The small close button in the box's top-right corner.</summary>
    public static Button CornerClose(GameObject box) => GameSceneBuilder.CornerCloseButton(box);

    /// <summary>Two buttons on a strip at the box's bottom: an action on the left, its alternative on the right.</summary>
    public static GameObject ButtonPair(GameObject box, string name, (string Name, string LabelId, Color Color) left,
        (string Name, string LabelId, Color Color) right, out Button leftButton, out Button rightButton)
    {
        var panel = new GameObject(name, box);
        panel.rectTransform.BottomStrip(40, 110, 60);
        leftButton = Button(panel, left.Name, left.LabelId, left.Color);
        leftButton.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, 110));
        rightButton = Button(panel, right.Name, right.LabelId, right.Color);
        rightButton.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(340, 110));
        return panel;
    }

    /// <summary>One button at the middle of the box's bottom.</summary>
    public static Button BottomButton(GameObject box, string name, string labelId, Color? color = null)
    {
        var b = Button(box, name, labelId, color);
        b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 110));
        return b;
    }

    private static void Height(GameObject go, float height) => go.AddComponent<LayoutElement>().preferredHeight = height;
}
