using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>
/// An article read in the game (a help page, a news topic): a column of headings, paragraphs and pictures, each row a
/// copy of its template. One make of templates and one way of filling rows serve every article.
/// </summary>
public static class ArticleRows
{
    public enum eArticleRow { Heading, Paragraph, Picture }

    /// <summary>The three hidden row templates under <paramref name="parent"/>; a picture row stands
    /// <paramref name="pictureHeight"/> high and keeps the picture's shape.</summary>
    public static (GameObject Heading, GameObject Paragraph, GameObject Picture) BuildTemplates(GameObject parent, float pictureHeight)
    {
        var heading = Kit.Line(parent, "HeadingTemplate", "", Theme.HeadingSize - 6, TextAnchor.MiddleLeft, Theme.Accent, -1);
        heading.wrap = true;
        heading.gameObject.SetActive(false);
        var paragraph = Kit.Line(parent, "ParagraphTemplate", "", Theme.BodySize - 2, TextAnchor.UpperLeft, Theme.Sand, -1);
        paragraph.wrap = true;
        paragraph.gameObject.SetActive(false);
        var image = Ui.Node(parent, "ImageTemplate");
        image.AddComponent<LayoutElement>().preferredHeight = pictureHeight;
        var picture = Ui.Image(image, "Picture", Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        image.SetActive(false);
        return (heading.gameObject, paragraph.gameObject, image);
    }

    /// <summary>Adds a row named <paramref name="id"/> to <paramref name="list"/>: a heading's or paragraph's text, or the
    /// picture at <paramref name="value"/> through <paramref name="showPicture"/>. Nothing is added without its template.</summary>
    public static GameObject? Add(GameObject list, GameObject? template, eArticleRow kind, string id, string value, Action<Image, string> showPicture)
    {
        if (template == null)
            return null;
        var row = GameObject.Instantiate(template, list);
        row.name = id;
        row.SetActive(true);
        if (kind != eArticleRow.Picture)
            TextPic.Write(row.GetComponentInChildren<Text>(includeInactive: true), value);
        else if (!string.IsNullOrEmpty(value) && row.GetComponentInChildren<Image>(includeInactive: true) is { } picture)
            showPicture(picture, value);
        return row;
    }
}
