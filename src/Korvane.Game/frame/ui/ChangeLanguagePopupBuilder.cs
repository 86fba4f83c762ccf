using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the language popup: a title, the list of languages (filled when first shown) and a close button.</summary>
public static class ChangeLanguagePopupBuilder
{
    public const string Name = "ChangeLanguagePopup", LanguageList = "LanguageList", LanguageName = "language_name";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + Name + "/" + PopupFrame.BoxName;
    /// <summary>Where the language buttons are.</summary>
    public const string ButtonsPath = BoxPath + "/" + LanguageList + "/Viewport/Content";

    public static ChangeLanguagePopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, Name, 760, 800);
        var title = GameSceneBuilder.Label(box, "select_language_title", "select_language_title", 56, TextAnchor.UpperCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 90, 110);
        var close = Kit.CornerClose(box);

        var scroll = Ui.VerticalScroll(box, LanguageList, Theme.Gap);
        scroll.rectTransform.Stretch(80, 150, 80, 60);
        var contents = scroll.content!.gameObject;

        // The template stays hidden; the popup copies it once per language.
        var template = Ui.Button(contents, "LanguageBtnTemplate", "", Theme.Action);
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
        GameSceneBuilder.Label(template.gameObject, LanguageName, "", 48);
        template.gameObject.SetActive(false);

        var popup = go.AddComponent<ChangeLanguagePopup>();
        popup.contents = contents;
        popup.buttonTemplate = template;
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
