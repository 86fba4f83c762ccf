/*
 * Drives the help list and its page through the menu of a connected game, then checks the reading
 * of a help document by itself. The two interface tests enter through HelpGame, call OpenList, and
 * then alternate clicks or back steps with a few frames before looking at the result. They take
 * their expected rows and texts from HelpAndFAQSystem.Instance, so they follow the loaded document
 * instead of fixed wording. The last test loads its own small document under a bare host and needs
 * no screen.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign.help;
using Korvane.Game.frame.ui;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.help;

/// <summary>The help list's accordion and the help page, over the game scene and the shipped document; the
/// document's reading over small documents.</summary>
public class HelpScreenTests
{
    private sealed class HelpGame : IDisposable
    {
        public readonly ConnectedGame G = new();

        public HelpGame() => GameFixture.Enter(G, new PlayerSetUp { LoadLanguage = true });

        public MenuManager Menu => GameFixture.Menu(G);
        public HelpAndFAQListScreenManager List => (HelpAndFAQListScreenManager)Menu.screenList.menuScrMgr!.helpAndFAQScr!;
        public GameObject Contents => List.helpContents!;

        public void OpenList()
        {
            // The list is reached by the menu screen's own button handler, so that screen is shown
            // and given frames first.
            Menu.ShowScreen(Menu.screenList.menuScrMgr!, true);
            G.Host.RunFrames(2);
            Menu.screenList.menuScrMgr!.HelpAndFAQBtnDelegate();
            G.Host.RunFrames(2);
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_list_is_built_once_with_the_first_topic_open_and_a_tap_on_the_open_topic_closes_it()
    {
        using var g = new HelpGame();
        g.OpenList();
        int rows = g.Contents.childCount;
        var help = HelpAndFAQSystem.Instance;
        // Each topic adds two children, a header named by its ID and a container named by the
        // prefix plus that ID, so 3 topics make 6.
        Assert.Equal(help.TopicList.Count * 2, rows);
        var first = help.TopicList[0].TopicDetail!.ID;
        Assert.Same(g.Contents.Find(HelpAndFAQListScreenManager.ContainerPrefix + first), g.List.OpenElement);
        Assert.Equal(HelpAndFAQListScreenManager.OpenMark, g.Contents.Find(first + "/" + HelpAndFAQListScreenManager.ArrowPath)!.GetComponentInChildren<Text>()!.text);

        // Leaving and reopening must keep the count; rows appended at each showing would double
        // it.
        g.Menu.BackScreenDelegate();
        g.G.Host.RunFrames(2);
        g.OpenList();
        Assert.Equal(rows, g.Contents.childCount);

        // The click toggles, so it ends with nothing open only if the first topic is open again
        // after the return.
        g.G.Host.Click(g.Contents.Find(first)!);
        g.G.Host.RunFrames(1);
        Assert.Null(g.List.OpenElement);
        Assert.False(g.Contents.Find(HelpAndFAQListScreenManager.ContainerPrefix + first)!.activeSelf);

        // Another topic opens alone.
        var second = help.TopicList[1].TopicDetail!.ID;
        g.G.Host.Click(g.Contents.Find(second)!);
        g.G.Host.RunFrames(1);
        Assert.Same(g.Contents.Find(HelpAndFAQListScreenManager.ContainerPrefix + second), g.List.OpenElement);
    }

    [Fact]
    public void A_sub_topic_opens_its_page_of_headings_and_paragraphs_rebuilt_at_each_showing()
    {
        using var g = new HelpGame();
        g.OpenList();
        var sub = HelpAndFAQSystem.Instance.TopicList[0].SubTopicList[0];
        // The sub topic's row sits inside the first topic's container, which is open from the
        // start, so no click on the header is needed.
        g.G.Host.Click(g.Contents.Find(HelpAndFAQListScreenManager.ContainerPrefix + HelpAndFAQSystem.Instance.TopicList[0].TopicDetail!.ID + "/" + sub.SubTopicDetail!.ID)!);
        g.G.Host.RunFrames(2);
        var page = g.List.faqDetailScrMgr!;
        Assert.Same(page, g.Menu.CurrentScreen);
        Assert.Equal(sub.SubTopicDetail.ItemValue, page.subtopicHeading!.text);
        // Comparing the sequences checks the order of the rows as well as their names.
        Assert.Equal(sub.ItemList.Select(i => i.ID), page.itemsPanel!.children.Select(c => c.name));
        var heading = sub.ItemList.First(i => i.Category == eHelpAndFAQItemCategory.heading);
        Assert.Equal(heading.ItemValue, page.itemsPanel.Find(heading.ID)!.GetComponentInChildren<Text>()!.text);
        g.Menu.BackScreenDelegate();
        g.G.Host.RunFrames(2);
        Assert.Equal(0, page.itemsPanel.childCount);
    }

    [Fact]
    public void Items_that_name_nothing_are_skipped_and_a_topic_item_in_a_page_gets_no_row()
    {
        using var host = new Korvane.Engine.Hosting.HeadlessHost();
        var help = HelpAndFAQSystem.Instance;
        help.LoadData(JsonNode.Parse("""
            {
              "contents_english": [
                { "text_id": "t1", "category": "topic", "text": "Topic" },
                { "text_id": "s1", "category": "subtopic", "text": "Sub" },
                { "text_id": "h1", "category": "heading", "text": "Heading" },
                { "text_id": "p1", "category": "paragraph", "text": "Body" },
                { "text_id": "odd", "category": "video", "text": "?" }
              ],
              "help_faq_table": [
                { "topic_id": "t1", "sub_topics": [ { "sub_topic_id": "s1", "item_ids": [ "h1", "", "missing", "t1", "odd", "p1" ] } ] },
                { "topic_id": "" },
                { "topic_id": "t1" }
              ]
            }
            """));
        var page = help.GetSubTopic("s1")!;
        // The empty and unknown ids match no entry and "odd" has the category "video", so six ids
        // leave three, in their written order.
        Assert.Equal(["h1", "t1", "p1"], page.ItemList.Select(i => i.ID));
        // A table entry with an empty id still takes its place in TopicList, so TopicDetail can be
        // null there.
        Assert.Null(help.TopicList[1].TopicDetail);
        Assert.Empty(help.TopicList[2].SubTopicList);
        Assert.Null(help.GetSubTopic("missing"));
    }
}
