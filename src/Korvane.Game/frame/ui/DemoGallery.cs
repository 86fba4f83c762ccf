/*
 * Builds a panel of four sample texts that exercise wrapping with a colour run, an inline icon
 * gap, and shaped Arabic and Persian. The texts are fixed once built; only the icon keeps moving,
 * because a small component on the amount text copies the gap's rectangle from the text layout to
 * it.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>A panel that shows what the text engine does: wrapping, colour runs, an icon gap and Arabic.</summary>
public static class DemoGallery
{
    public static GameObject Build(GameObject parent)
    {
        var panel = Ui.Image(parent, "TextGallery", Theme.Panel);
        panel.cornerRadius = 24;
        panel.rectTransform.PlaceCenter(0, 560, 1000, 560);

        var para = Ui.Text(panel.gameObject, "Paragraph",
            "Reports from the front: the <color=#E8A32C>northern outpost</color> holds, supply lines are open and the engineers finish the new barracks by dawn.",
            38, TextAnchor.UpperLeft, Theme.Sand);
        // The samples share one column: 30 from the left plus 940 wide leaves 30 on the right of
        // the 1000-wide panel.
        para.rectTransform.PlaceTopLeft(30, 24, 940, 200);

        var amount = Ui.Text(panel.gameObject, "Amount", "Reward: <quad size=44 width=1/> 1,250", 44, TextAnchor.MiddleLeft, Color.white);
        amount.rectTransform.PlaceTopLeft(30, 250, 940, 70);
        // The icon is a child of the text, so the gap's layout coordinates can be used directly as
        // its position.
        var icon = Ui.Image(amount.gameObject, "GapIcon", Theme.Accent);
        // Half of the quad's size of 44, which makes a 44 by 44 icon round.
        icon.cornerRadius = 22;
        icon.raycastTarget = false;
        amount.gameObject.AddComponent<QuadGapFiller>().icon = icon.rectTransform;

        // Ui.Text is used without the TextPic that GameSceneBuilder.Label adds, so the string is
        // shaped here before it is set.
        var arabic = Ui.Text(panel.gameObject, "Arabic", ArabicShaper.Shape("مرحبا أيها القائد، قاعدتك جاهزة 24"), 44, TextAnchor.MiddleRight, Theme.Sand);
        arabic.font = "font/IranianSans";
        arabic.rectTransform.PlaceTopLeft(30, 340, 940, 80);

        var persian = Ui.Text(panel.gameObject, "Persian", ArabicShaper.Shape("گزارش روزانه پایگاه"), 44, TextAnchor.MiddleRight, Theme.Accent);
        persian.font = "font/IranianSans";
        persian.rectTransform.PlaceTopLeft(30, 440, 940, 80);
        return panel.gameObject;
    }

    /// <summary>Keeps a picture on the first gap that a text's layout leaves for an icon.</summary>
    private sealed class QuadGapFiller : Component
    {
        public RectTransform? icon;

        /// <summary>
        /// Reads the layout afresh on each run, so the icon follows when the gap moves.
        /// </summary>
        private void OnFrame()
        {
            var text = GetComponent<Engine.UI.Text>();
            if (text == null || icon == null)
                return;
            var quads = text.layout.Quads;
            // Without a gap the icon stays where it was last placed; it is not hidden.
            if (quads.Length == 0)
                return;
            var r = quads[0].Rect;
            icon.PlaceTopLeft(r.x, r.y, r.width, r.height);
        }
    }
}
