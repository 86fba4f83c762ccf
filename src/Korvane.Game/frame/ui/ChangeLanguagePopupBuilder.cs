using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the language popup: a title, the list of languages (filled when first shown) and a close button.</summary>
public static class ChangeLanguagePopupBuilder
{
    public static ChangeLanguagePopup Build(GameObject layer)
    {
        var go = Ui.Node(layer, "ChangeLanguagePopup");
        Ui.Image(go, "Shade", Theme.Overlay);
        var box = Ui.Image(go, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.outlineWidth = 3;
        box.outlineColor = Theme.PanelLight;
        box.rectTransform.PlaceCenter(0, 0, 800, 760);
        var title = GameSceneBuilder.Label(box.gameObject, "select_language_title", "select_language_title", 56, TextAnchor.UpperCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 90, 110);
        var close = GameSceneBuilder.CornerCloseButton(box.gameObject);

        var scroll = Ui.VerticalScroll(box.gameObject, "LanguageList", 20);
        scroll.rectTransform.Stretch(80, 150, 80, 60);
        var contents = scroll.content!.gameObject;

        // The template stays hidden; the popup copies it once per language.
        var template = Ui.Button(contents, "LanguageBtnTemplate", "", Theme.Action);
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
        GameSceneBuilder.Label(template.gameObject, "language_name", "", 48);
        template.gameObject.SetActive(false);

        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.25f, 0.85f, "Box"), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.2f, 0.85f, "Box"), "ClosePopup");
        var popup = go.AddComponent<ChangeLanguagePopup>();
        popup.contents = contents;
        popup.buttonTemplate = template;
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
