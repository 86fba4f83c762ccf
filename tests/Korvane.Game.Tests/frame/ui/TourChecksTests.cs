/*
 * Puts a few widgets on a small panel and reads one list of the result that TourChecks.Check
 * returns: overlaps, outside, empty, latin or unmirrored. Panel makes the host and an 800 by 600
 * panel, Cell fills rows with cells of a known size, and Run lets the layout happen before
 * checking. Most cases carry a flag that says whether one finding is expected.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.Tests.frame.ui;

/// <summary>Each check of the tour fires on a small panel that shows its fault, and stays quiet on the mended one.</summary>
public class TourChecksTests
{
    /// <summary>
    /// The host is handed over undisposed, so the caller owns it and disposes it through its using
    /// declaration.
    /// </summary>
    private static (HeadlessHost host, GameObject panel) Panel()
    {
        var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var panel = Ui.Image(canvas.gameObject, "Panel", Color.white);
        panel.rectTransform.PlaceTopLeft(100, 100, 800, 600);
        return (host, panel.gameObject);
    }

    private static void Cell(GameObject row, int i, float width)
    {
        // A layout group places its children itself, so the size is given as a preferred size and
        // not as a position and size on the transform.
        var cell = Ui.Image(row, "Cell" + i, Color.white).gameObject.AddComponent<LayoutElement>();
        cell.preferredWidth = width;
        cell.preferredHeight = 100;
    }

    private static TourChecks.Result Run(HeadlessHost host, GameObject root, bool rightToLeft = false)
    {
        // The checks measure positions, so layout groups need frames to arrange their children
        // first.
        host.RunFrames(2);
        return TourChecks.Check(host.Runtime, root, rightToLeft);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(400f, false)]
    public void Two_buttons_side_by_side_may_not_overlap(float secondX, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        // This button covers 0 to 300 across and 0 to 100 down, the other 50 to 150 down. At x 0
        // they share an area of 300 by 50; at x 400 there is a gap of 100 between them.
        Ui.Button(panel, "RemoveBtn", "Remove", Color.white).rectTransform.PlaceTopLeft(0, 0, 300, 100);
        Ui.Button(panel, "CloseBtn", "Close", Color.white).rectTransform.PlaceTopLeft(secondX, 50, 300, 100);

        var found = Run(host, panel).overlaps;

        Assert.Equal(fires, found.Count == 1);
        if (fires)
            Assert.Contains("RemoveBtn overlaps CloseBtn", found[0]);
    }

    [Fact]
    public void Children_of_a_layout_group_may_not_overlap_but_a_button_may_lie_on_a_picture()
    {
        var (host, panel) = Panel();
        using var _ = host;
        var row = Ui.Node(panel, "Row");
        // The negative spacing makes the second 300 wide cell start 100 before the first one ends.
        row.AddComponent<HorizontalLayoutGroup>().spacing = -100;
        for (int i = 0; i < 2; i++)
            Cell(row, i, 300);
        Ui.Image(panel, "Picture", Color.white).rectTransform.PlaceTopLeft(500, 300, 200, 200);
        // Lies wholly within the picture, which spans 500 to 700 across and 300 to 500 down. The
        // single finding expected below is the one from the row, so this pair must give none.
        Ui.Button(panel, "OnPicture", "", Color.white).rectTransform.PlaceTopLeft(520, 320, 100, 100);

        var found = Run(host, panel).overlaps;

        Assert.Equal(["Canvas/Panel/Row: Cell0 overlaps Cell1"], found);
    }

    [Theory]
    [InlineData(-200f, true)]
    [InlineData(100f, false)]
    public void A_button_may_not_hang_out_of_the_panel_it_sits_on(float x, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        // At x -200 the button runs from -200 to 100 and sticks out on the left. At x 100 it runs
        // from 100 to 400, well within the panel's width of 800.
        Ui.Button(panel, "RemoveBtn", "Remove", Color.white).rectTransform.PlaceTopLeft(x, 400, 300, 100);

        var found = Run(host, panel).outside;

        Assert.Equal(fires ? ["Canvas/Panel/RemoveBtn lies outside Panel"] : [], found);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_list_shows_rows_or_says_it_is_empty(bool withRow, bool withEmptyLine, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        var scroll = Ui.VerticalScroll(panel, "List");
        if (withRow)
            Ui.Text(scroll.content!.gameObject, "Row", "Row", 40).gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        // The line is put on the panel beside the list, not into its content, and still counts as
        // the list saying it is empty.
        if (withEmptyLine)
            Ui.Text(panel, "Empty", "Nothing here yet", 40).rectTransform.PlaceTopLeft(0, 0, 800, 60);

        var found = Run(host, panel).empty;

        Assert.Equal(fires, found.Count == 1);
    }

    [Theory]
    [InlineData("Label", "الوقت 05m", true)]
    [InlineData("Label", "الوقت 05د", false)]
    [InlineData("Label", "النقد 1.5K", false)] // the short form of a large number
    [InlineData("playerNameTxt", "Ruby Fox", false)] // a name keeps its letters
    [InlineData("Label", "العنوان: https://example.org", false)]
    [InlineData("IapPriceTxt", "0.99 USD", false)] // a price as the platform's store formats it
    public void A_right_to_left_text_holds_no_Latin_letter_but_in_a_name_or_an_address(string name, string content, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        // The object's name matters as much as its text: the labels called playerNameTxt and
        // IapPriceTxt may hold Latin letters, while a plain Label may not end in 05m.
        Ui.Text(panel, name, content, 30).rectTransform.PlaceTopLeft(0, 0, 800, 60);

        Assert.Equal(fires, Run(host, panel, rightToLeft: true).latin.Count == 1);
        // The same text gives no finding when the language runs from left to right.
        Assert.Empty(Run(host, panel, rightToLeft: false).latin);
    }

    /// <summary>Names its writer put inside a sentence keep their letters; a Latin word beside them still fires.</summary>
    [Theory]
    [InlineData("هاجم Outpost 40 العضو Veteran_Fifty", false)]
    [InlineData("هاجم Outpost 40 العضو Veteran_Fifty 05m", true)]
    public void Names_inside_a_sentence_keep_their_letters(string content, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        var t = Ui.Text(panel, "Label", "", 30);
        t.rectTransform.PlaceTopLeft(0, 0, 800, 60);
        // Hands over the names along with the sentence, so the check can tell them from other
        // Latin letters. In the second case 05m is not among those names and is still found.
        TextPic.AssignNaming(t, content, "Outpost 40", "Veteran_Fifty");

        Assert.Equal(fires, Run(host, panel, rightToLeft: true).latin.Count == 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_row_runs_from_the_right_in_a_right_to_left_language(bool mirrored, bool fires)
    {
        var (host, panel) = Panel();
        using var _ = host;
        var row = Ui.Node(panel, "Row");
        row.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 3; i++)
            Cell(row, i, 200);
        // Three cells laid out from the left are the fault in a right-to-left language. Mirroring
        // the panel makes the row inside it run from the right.
        if (mirrored)
            Ui.MirrorHorizontally(panel);

        Assert.Equal(fires, Run(host, panel, rightToLeft: true).unmirrored.Count == 1);
        Assert.Empty(Run(host, panel, rightToLeft: false).unmirrored);
    }
}
