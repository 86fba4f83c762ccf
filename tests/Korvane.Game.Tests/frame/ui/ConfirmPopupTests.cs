/*
 * Checks that the confirm dialog shows the buttons of its type, reports one answer for a tap and
 * takes its turn behind another popup. Each test starts the whole game, shows the shared
 * ConfirmPopup instance with a callback that fills a list, and settles the animations before it
 * looks at the result.
 */
using Korvane.Game.frame.ui;
using static Korvane.Game.Tests.frame.ui.DialogGame;
using Answer = Korvane.Game.frame.ui.ConfirmPopup.eConfirmPopupCallback;
using Kind = Korvane.Game.frame.ui.ConfirmPopup.eConfirmPopupType;

namespace Korvane.Game.Tests.frame.ui;

public class ConfirmPopupTests
{
    private const string Box = ConfirmPopupBuilder.BoxPath + "/";
    private const string ContinueCancel = ConfirmPopupBuilder.ContinueCancelPanel + "/", EmailCancel = ConfirmPopupBuilder.EmailCancelPanel + "/";

    /// <summary>
    /// Each type is tried with both of its ways out. GOTO has no cancel button, so its close button
    /// is the second one and answers Close.
    /// </summary>
    [Theory]
    [InlineData(Kind.CONFIRM, ContinueCancel + ConfirmPopupBuilder.ContinueBtn, Answer.CONTINUE)]
    [InlineData(Kind.CONFIRM, ContinueCancel + ConfirmPopupBuilder.CancelBtn, Answer.CANCEL)]
    [InlineData(Kind.GOTO, ConfirmPopupBuilder.GotoBtn, Answer.GOTO)]
    [InlineData(Kind.GOTO, Kit.CloseBtn, Answer.Close)]
    [InlineData(Kind.EMAIL, EmailCancel + ConfirmPopupBuilder.EmailBtn, Answer.EMAIL)]
    [InlineData(Kind.EMAIL, EmailCancel + ConfirmPopupBuilder.CancelBtn, Answer.CANCEL)]
    public void Each_type_shows_only_its_buttons_and_a_tap_closes_and_answers(Kind kind, string button, Answer expected)
    {
        using var game = Started();
        var confirm = ConfirmPopup.Instance!;
        // A list is used instead of a single value so that a second, unwanted answer would show as
        // well.
        var answers = new List<Answer>();
        confirm.Show("Title", "first", "second", kind, answers.Add);
        Settle(game);
        Assert.Same(confirm, Menu.CurrentPopup);
        Assert.Equal(["Title", "first", "second"], [confirm.titleTxt!.text, confirm.infoTxt1!.text, confirm.infoTxt2!.text]);
        Assert.Equal(kind == Kind.CONFIRM, confirm.continueCancelPanel!.activeSelf);
        Assert.Equal(kind == Kind.GOTO, confirm.gotoBtn!.activeSelf);
        Assert.Equal(kind == Kind.EMAIL, confirm.emailCancelPanel!.activeSelf);

        game.Host.Click(Box + button);
        Settle(game);
        Assert.Equal([expected], answers);
        Assert.Null(Menu.CurrentPopup);
    }

    [Fact]
    public void A_confirm_asked_behind_the_info_dialog_waits_and_the_back_key_closes_it_without_an_answer()
    {
        using var game = Started();
        // The info dialog is shown first and becomes the current popup, so the confirm has to wait
        // in the queue until OK closes it.
        InfoPopup.Instance!.Show("first", "message");
        var confirm = ConfirmPopup.Instance!;
        var answers = new List<Answer>();
        confirm.Show("t", "a", "b", Kind.CONFIRM, answers.Add);
        Settle(game);
        Assert.Same(InfoPopup.Instance, Menu.CurrentPopup);

        game.Host.Click(Info + InfoPopupBuilder.OkBtn);
        Settle(game);
        Assert.Same(confirm, Menu.CurrentPopup);
        // The back key closes the dialog without calling the callback, unlike the close button,
        // which reports Close. Callers cannot count on an answer for each showing.
        game.Host.PressKey(Engine.Input.Key.Back);
        Settle(game);
        Assert.Null(Menu.CurrentPopup);
        Assert.Empty(answers);
    }
}
