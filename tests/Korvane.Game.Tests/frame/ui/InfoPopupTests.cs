/*
 * Checks the info dialog: its height follows the laid-out lines, it waits in the popup queue, and
 * its callback belongs to the latest Show. Each test starts the whole game and uses the shared
 * InfoPopup instance, closing it through its buttons or delegates where a showing has to end.
 * Tests on size run two frames so that the text is laid out first; tests on answers settle the
 * animations and collect the callbacks in lists.
 */
using Korvane.Game.frame.ui;
using static Korvane.Game.Tests.frame.ui.DialogGame;

namespace Korvane.Game.Tests.frame.ui;

public class InfoPopupTests
{
    /// <summary>
    /// The height is 60 for each line plus 280, but at least 400. One line would give 340 and is
    /// raised to 400, two give exactly 400, three give 460 and six give 640.
    /// </summary>
    [Theory]
    [InlineData(1, 400f)]
    [InlineData(2, 400f)]
    [InlineData(3, 460f)]
    [InlineData(4, 520f)]
    [InlineData(6, 640f)]
    public void The_dialog_grows_with_the_laid_out_lines_from_three_on(int lines, float height)
    {
        using var game = Started();
        var info = InfoPopup.Instance!;
        info.Show("t", string.Join("\n", Enumerable.Repeat("line", lines)));
        game.Host.RunFrames(2);
        Assert.Equal(lines, info.infoTxt!.lineCount);
        Assert.Equal(height, info.bgPanel!.sizeDelta.Y);
        Assert.Equal(900f, info.bgPanel.sizeDelta.X);
    }

    [Fact]
    public void A_long_message_is_sized_by_its_wrapped_lines_and_a_later_short_one_shrinks_it_again()
    {
        using var game = Started();
        var info = InfoPopup.Instance!;
        info.Show("t", string.Join(" ", Enumerable.Repeat("A rather long sentence that wraps.", 8)));
        game.Host.RunFrames(2);
        int wrapped = info.infoTxt!.lineCount;
        // With fewer than three lines the height would be the minimum of 400 and would not prove
        // that wrapped lines are counted.
        Assert.True(wrapped >= 3, $"{wrapped} lines");
        Assert.Equal(wrapped * 60f + 280f, info.bgPanel!.sizeDelta.Y);

        // The dialog is closed before the next Show, because a Show while it is current would also
        // queue a second showing.
        game.Host.Click(Info + InfoPopupBuilder.OkBtn);
        Settle(game);
        info.Show("t", "short");
        game.Host.RunFrames(2);
        Assert.Equal(400f, info.bgPanel.sizeDelta.Y);
    }

    [Fact]
    public void A_dialog_shown_while_another_popup_is_current_waits_and_appears_when_that_one_closes()
    {
        using var game = Started();
        var earnings = Menu.popupList.earningsPopup!;
        Menu.ShowPopupInQueue(earnings);
        Settle(game);
        Assert.Same(earnings, Menu.CurrentPopup);

        var info = InfoPopup.Instance!;
        info.Show("Queued", "after the earnings");
        // Checked without running a frame: Show must put the dialog into the queue at once,
        // inactive, and leave the earnings popup current.
        Assert.False(info.gameObject.activeSelf);
        Assert.Same(earnings, Menu.CurrentPopup);
        Assert.Same(info, Assert.Single(Menu.PopupQueue));

        game.Host.Click(Popups + "EarningsPopup/Box/CloseBtn");
        Settle(game);
        Assert.Same(info, Menu.CurrentPopup);
        Assert.True(info.gameObject.activeSelf);
        Assert.Equal("Queued", info.titleTxt!.text);
    }

    [Fact]
    public void A_message_shown_after_a_question_clears_its_callback_so_OK_reports_nothing()
    {
        using var game = Started();
        var info = InfoPopup.Instance!;
        var answers = new List<InfoPopup.eInfoPopupCallback>();
        info.Show("q", "?", InfoPopup.eInfoPopupType.YESNO, answers.Add);
        Settle(game);
        Assert.True(info.yesNoPanel!.activeSelf);
        Assert.False(info.okBtn!.activeSelf);
        game.Host.Click(InfoYes);
        Settle(game);
        Assert.Equal([InfoPopup.eInfoPopupCallback.YES], answers);

        // Show without a callback must clear the one from the question. Otherwise this OK, or the
        // close button further down, would add a second entry to the list.
        info.Show("m", "done");
        Settle(game);
        Assert.False(info.yesNoPanel.activeSelf);
        Assert.True(info.okBtn.activeSelf);
        game.Host.Click(Info + InfoPopupBuilder.OkBtn);
        Settle(game);
        info.Show("m", "again");
        Settle(game);
        game.Host.Click(Info + Kit.CloseBtn);
        Settle(game);
        Assert.Null(Menu.CurrentPopup);
        Assert.Equal([InfoPopup.eInfoPopupCallback.YES], answers);
    }

    [Fact]
    public void A_second_show_while_current_replaces_texts_and_callback_and_queues_a_second_showing()
    {
        using var game = Started();
        var info = InfoPopup.Instance!;
        var older = new List<InfoPopup.eInfoPopupCallback>();
        var newer = new List<InfoPopup.eInfoPopupCallback>();
        info.Show("first", "1", InfoPopup.eInfoPopupType.OK, older.Add);
        Settle(game);
        // Called while the first showing is still up. The texts and the callback are replaced at
        // once, so the tap on No goes to the newer list although the dialog was opened with the
        // older one.
        info.Show("second", "2", InfoPopup.eInfoPopupType.YESNO, newer.Add);
        Assert.Equal("second", info.titleTxt!.text);
        game.Host.Click(InfoNo);
        Settle(game);
        Assert.Same(info, Menu.CurrentPopup); // the queued second showing
        game.Host.Click(Info + Kit.CloseBtn);
        Settle(game);
        Assert.Null(Menu.CurrentPopup);
        Assert.Empty(older);
        // The newer callback stays in place for the queued showing: it gets NO from the first and
        // Close from the second, and the older one gets nothing.
        Assert.Equal([InfoPopup.eInfoPopupCallback.NO, InfoPopup.eInfoPopupCallback.Close], newer);
    }

    [Fact]
    public void Taps_while_the_dialog_is_closing_report_once()
    {
        using var game = Started();
        var info = InfoPopup.Instance!;
        var answers = new List<InfoPopup.eInfoPopupCallback>();
        info.Show("q", "?", InfoPopup.eInfoPopupType.YESNO, answers.Add);
        Settle(game);
        // The delegates are called directly with no frame between them, so all three fall into one
        // closing. The first one wins, and the later calls must neither report nor close anything
        // further.
        info.YesBtnDelegate();
        info.NoBtnDelegate();
        info.CloseDelegate();
        Settle(game);
        Assert.Equal([InfoPopup.eInfoPopupCallback.YES], answers);
        Assert.Null(Menu.CurrentPopup);
    }
}
