/*
 * Builds the two help screens in code and hands the list screen the parts it fills at run time.
 * Build makes the page first, because the list keeps a reference to it for opening sub-topics. It
 * then lays out the list's scroll and credit line and creates hidden row templates, which
 * HelpAndFAQListScreenManager copies for each topic and sub-topic. That class finds the labels and
 * the mark by object name, so the names given here must agree with its paths.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign.help;

/// <summary>Builds the help list (topics with their sub-topic rows, the pictures' credit under them) and the help
/// page with its row templates.</summary>
public static class HelpScreenBuilder
{
    public const string ListName = "help_faq_title", PageName = "help_faq_page_title";
    public const string Contents = "HelpContents", Items = "HelpItems", Heading = "SubtopicHeading";
    public const float TopicRowHeight = 130, SubTopicRowHeight = 110;
    private const string Scroll = "Scroll";

    public static HelpAndFAQListScreenManager Build(GameObject layer)
    {
        var page = BuildPage(layer);
        var screen = Kit.Screen<HelpAndFAQListScreenManager>(layer, ListName, out var card);
        screen.faqDetailScrMgr = page;
        // The top bar shows the screen's title.
        var list = Ui.Node(card, Contents);
        // The bottom inset of 150 makes room for the credit strip, which is 110 high.
        list.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, 150);
        // The rows go into the scroll's content object, not the node around it; the list screen
        // counts and destroys that object's children.
        screen.helpContents = Ui.VerticalScroll(list, Scroll, 12).content!.gameObject;
        // The pictures' licence asks for their credit where players can read it.
        var credits = Kit.Caption(card, "picture_credits_txt", 32, TextAnchor.MiddleCenter, Theme.Sand, 120);
        credits.wrap = true;
        credits.rectTransform.BottomStrip(Theme.CardPadding, 110, Theme.CardPadding);

        // The templates are children of the card and not of the scroll's content, since ClearRows
        // destroys all children there and OnShow takes a childless content as not yet filled.
        screen.topicRowTemplate = TopicRow(card);
        screen.subTopicContainerTemplate = Kit.Column(card, "SubTopicContainerTemplate", 8);
        // Copies of this container stay hidden until their topic is opened.
        screen.subTopicContainerTemplate.SetActive(false);
        screen.subTopicRowTemplate = SubTopicRow(card);
        return screen;
    }

    /// <summary>A topic's row: its title and the open/close mark at the end.</summary>
    private static GameObject TopicRow(GameObject parent)
    {
        var button = Ui.Button(parent, "TopicRowTemplate", "", Theme.PanelLight);
        button.rectTransform.TopStrip(0, TopicRowHeight);
        // The scroll's layout takes a copied row's height from this element.
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = TopicRowHeight;
        // The names "layout", "help_topic_name" and "open_close_arrow" are written out here but
        // are looked up through TopicNamePath and ArrowPath; change them in both places, or titles
        // stay blank and marks stop changing.
        var layout = Ui.Node(button.gameObject, "layout");
        layout.rectTransform.Stretch();
        var name = GameSceneBuilder.Label(layout, "help_topic_name", "", Theme.HeadingSize - 4, TextAnchor.MiddleLeft, Theme.Accent);
        // Lets a tap on the title reach the row's button, which carries the listener.
        name.raycastTarget = false;
        name.wrap = false;
        name.minFontSize = 28;
        // The right inset of 130 keeps a long title clear of the mark, which is 84 wide and set 24
        // in from the edge.
        name.rectTransform.Stretch(30, 0, 130, 0);
        var arrow = Ui.Button(layout, "open_close_arrow", "+", Theme.Panel, Theme.HeadingSize);
        arrow.rectTransform.Place(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-24, 0), new System.Numerics.Vector2(84, 84));
        // The mark has no listener of its own, so it must not catch the tap meant for the row.
        arrow.GetComponent<Image>()!.raycastTarget = false;
        // The template stays hidden; AddTopics activates each copy.
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    /// <summary>A sub-topic's row, inset under its topic.</summary>
    private static GameObject SubTopicRow(GameObject parent)
    {
        var button = Ui.Button(parent, "SubTopicRowTemplate", "", Theme.Panel);
        button.rectTransform.TopStrip(0, SubTopicRowHeight);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = SubTopicRowHeight;
        button.GetComponent<Image>()!.outlineWidth = 2;
        button.GetComponent<Image>()!.outlineColor = Theme.PanelLight;
        var name = GameSceneBuilder.Label(button.gameObject, HelpAndFAQListScreenManager.SubTopicName, "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
        name.raycastTarget = false;
        name.wrap = false;
        name.minFontSize = 26;
        // The left inset of 70, against 30 for a topic's title, sets sub-topics visibly under
        // their topic.
        name.rectTransform.Stretch(70, 0, 30, 0);
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    /// <summary>The help page: the sub-topic's title over a scroll of its headings, paragraphs and pictures.</summary>
    private static HelpAndFAQDetailScreenManager BuildPage(GameObject layer)
    {
        var screen = Kit.Screen<HelpAndFAQDetailScreenManager>(layer, PageName, out var card);
        screen.subtopicHeading = Kit.Line(card, Heading, "", Theme.HeadingSize, TextAnchor.MiddleCenter, Theme.Accent, 110);
        screen.subtopicHeading.wrap = false;
        screen.subtopicHeading.minFontSize = 30;
        screen.subtopicHeading.rectTransform.TopStrip(20, 110, Theme.CardPadding);
        var list = Ui.Node(card, Items);
        // The heading strip starts at 20 and is 110 high, so it ends at 130; the items start at
        // 150, leaving a gap of 20.
        list.rectTransform.Stretch(Theme.CardPadding + 10, 150, Theme.CardPadding + 10, Theme.CardPadding);
        var content = Ui.VerticalScroll(list, Scroll, 18).content!;
        // Leaves 30 free below the last item when scrolled to the end.
        content.gameObject.GetComponent<VerticalLayoutGroup>()!.padding = new Padding(0, 0, 0, 30);
        screen.itemsPanel = content.gameObject;

        (screen.headingTemplate, screen.paragraphTemplate, screen.imageTemplate) = ArticleRows.BuildTemplates(card, 420);
        return screen;
    }
}
