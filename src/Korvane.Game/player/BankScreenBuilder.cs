/*
 * Creates the bank screen's objects under a layer and hands those that change later to the
 * BankScreenManager it returns, which then works through these references. Build lays out three
 * panels on one card, fills the manager's fields as it goes, and finally connects the buttons and
 * the withdrawal field to the manager's delegates. Figures and quick amounts stay blank here,
 * because the manager writes them when the screen shows. The public names serve both as object
 * names and as the pieces of the paths.
 */
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the bank screen: the info section (rates, payout, balance, limit), the detail section (deposit
/// and withdrawal) and the lock section shown while the bank facility is not built.</summary>
public static class BankScreenBuilder
{
    /// <summary>The screen's object, named after its title's text id.</summary>
    public const string Name = "bank_title";
    public const string InfoPanel = "InfoPanel", DetailPanel = "DetailPanel", LockPanel = "LockPanel";
    public const string DepositField = "DepositAmountEntered", DepositBtn = "DepositBtn";
    public const string WithdrawField = "WithdrawAmountEntered", WithdrawBtn = "WithdrawBtn";
    public const string Prefix1Btn = "Prefix1Btn", Prefix2Btn = "Prefix2Btn", Prefix3Btn = "Prefix3Btn";
    public const string GotoBtn = "GotoBtn";

    public const string DepositRow = "DepositRow", WithdrawRow = "WithdrawRow", PrefixRow = "PrefixRow";

    /// <summary>Paths from the scene's top, for tests and play scripts.</summary>
    public const string CardPath = GameSceneBuilder.ScreenLayer + "/" + Name + "/" + Kit.CardName;
    /// <summary>
    /// The path repeats the nesting made in Build: card, detail panel, row, button. A changed
    /// constant carries through by itself, but moving a button under another parent means changing
    /// its path too.
    /// </summary>
    public const string DepositBtnPath = CardPath + "/" + DetailPanel + "/" + DepositRow + "/" + DepositBtn;
    public const string WithdrawBtnPath = CardPath + "/" + DetailPanel + "/" + WithdrawRow + "/" + WithdrawBtn;
    public const string Prefix1BtnPath = CardPath + "/" + DetailPanel + "/" + PrefixRow + "/" + Prefix1Btn;
    public const string GotoBtnPath = CardPath + "/" + LockPanel + "/" + GotoBtn;

    public static BankScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<BankScreenManager>(layer, Name, out var card);

        // Info: the balance, then its limit, the rate and the payout.
        var info = Kit.Column(card, InfoPanel);
        // The strip starts at 20 and is 380 high, so it ends at 400; the detail panel's 420 leaves
        // a gap of 20 below it. Change the two together.
        info.rectTransform.TopStrip(20, 380, Theme.CardPadding);
        Kit.Caption(info, "bank_balance_txt", alignment: TextAnchor.MiddleCenter);
        screen.bankBalanceValTxt = Kit.Line(info, "BankBalanceValTxt", size: Theme.BigValueSize, alignment: TextAnchor.MiddleCenter,
            color: Theme.Accent, height: 100);
        Kit.Space(info, 10);
        screen.depositLimitValTxt = Kit.Line(info, "DepositLimitValTxt");
        screen.interestRateTxt = Kit.Line(info, "InterestRateTxt");
        screen.dailyPayoutTxt = Kit.Line(info, "DailyPayoutTxt");
        screen.infoPanelObj = info;

        // Detail: the deposit and the withdrawal.
        var detail = Ui.Node(card, DetailPanel);
        detail.rectTransform.Stretch(Theme.CardPadding, 420, Theme.CardPadding, 20);
        // From here the lines are placed by fixed offsets from the panel's top, unlike the info
        // column, so a taller or added line means shifting what follows it.
        Kit.SectionHeader(detail, "deposit_title_txt", Theme.HeadingSize, 70).rectTransform.TopStrip(0, 70);
        screen.depositMoreTxt = Kit.Line(detail, "DepositMoreTxt");
        screen.depositMoreTxt.rectTransform.TopStrip(70, Theme.LineHeight);
        var depositRow = Kit.Row(detail, DepositRow, Theme.FieldHeight, top: 130);
        screen.depositAmountEntered = AmountField(depositRow, DepositField);
        var depositBtn = RowButton(depositRow, DepositBtn, "deposit_btn_txt");
        screen.depositFeeTxt = Kit.Line(detail, "DepositFeeTxt");
        screen.depositFeeTxt.rectTransform.TopStrip(240, Theme.LineHeight);
        screen.depositErrorMsgTxt = Kit.Line(detail, "DepositErrorMsgTxt", size: Theme.SmallSize, color: Theme.ErrorText);
        screen.depositErrorMsgTxt.rectTransform.TopStrip(295, Theme.LineHeight);

        Kit.SectionHeader(detail, "withdraw_title_txt", Theme.HeadingSize, 70).rectTransform.TopStrip(390, 70);
        var withdrawRow = Kit.Row(detail, WithdrawRow, Theme.FieldHeight, top: 470);
        screen.withdrawAmountEntered = AmountField(withdrawRow, WithdrawField);
        var withdrawBtn = RowButton(withdrawRow, WithdrawBtn, "withdraw_btn_txt");
        var prefixes = Kit.Row(detail, PrefixRow, 90, top: 590);
        (screen.prefix1Btn, screen.prefix1Text) = Prefix(prefixes, Prefix1Btn, 0);
        (screen.prefix2Btn, screen.prefix2Text) = Prefix(prefixes, Prefix2Btn, 1);
        (screen.prefix3Btn, screen.prefix3Text) = Prefix(prefixes, Prefix3Btn, 2);
        screen.withdrawErrorMsgTxt = Kit.Line(detail, "WithdrawErrorMsgTxt", size: Theme.SmallSize, color: Theme.ErrorText);
        screen.withdrawErrorMsgTxt.rectTransform.TopStrip(700, Theme.LineHeight);
        screen.detailPanelObj = detail;

        // Lock: the bank facility is not built yet.
        var locked = Ui.Node(card, LockPanel);
        locked.rectTransform.Stretch(Theme.CardPadding, 200, Theme.CardPadding, 200);
        var lockTxt = Kit.Caption(locked, "bank_locked_txt", 46, TextAnchor.MiddleCenter);
        lockTxt.wrap = true;
        lockTxt.rectTransform.TopStrip(100, 300);
        var gotoBtn = Kit.Button(locked, GotoBtn, "go_to_base_txt");
        gotoBtn.rectTransform.PlaceCenter(0, 150, 460, 120);
        screen.lockPanelObj = locked;
        // Hidden until the manager's OnShow picks, at each showing, between this panel and the
        // other two.
        locked.SetActive(false);

        depositBtn.onClick.AddListener(screen.DepositBtnDelegate);
        withdrawBtn.onClick.AddListener(screen.WithdrawBtnDelegate);
        // The withdrawal field reports its edits because the manager keeps that amount in a
        // variable of its own; the deposit amount is read from its field when the deposit button
        // is pressed. The text passed in is dropped, as the delegate reads the field itself.
        screen.withdrawAmountEntered.onEndEdit.AddListener(_ => screen.WithdrawalTextDelegate());
        screen.prefix1Btn.onClick.AddListener(screen.Prefix1PercBtnDelegate);
        screen.prefix2Btn.onClick.AddListener(screen.Prefix2PercBtnDelegate);
        screen.prefix3Btn.onClick.AddListener(screen.Prefix3PercBtnDelegate);
        gotoBtn.onClick.AddListener(screen.GotoBtnDeledate);
        return screen;
    }

    // An amount on the row's left: whole numbers only, short enough that no amount overflows the bank's arithmetic.
    private static InputField AmountField(GameObject row, string name)
    {
        // Fifteen characters allow at most 999,999,999,999,999, far under the long.MaxValue / 2
        // that the manager accepts as an amount.
        var field = Kit.TextField(row, name, "0", contentType: InputContentType.IntegerNumber, characterLimit: 15);
        field.rectTransform.PlaceTopLeft(0, 0, 600, Theme.FieldHeight);
        return field;
    }

    private static Button RowButton(GameObject row, string name, string labelId)
    {
        var button = Kit.Button(row, name, labelId);
        button.rectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(300, Theme.FieldHeight));
        return button;
    }

    private static (Button, Text) Prefix(GameObject row, string name, int index)
    {
        var button = Ui.Button(row, name, "", Theme.PanelLight, Theme.BodySize);
        // Steps of 320 with a width of 290 leave 30 between buttons: indexes 0, 1 and 2 start at
        // 0, 320 and 640.
        button.rectTransform.PlaceTopLeft(index * 320, 0, 290, 90);
        // The button's own caption stays empty and the amount goes into this label. Both are
        // returned because the manager rewrites the text and switches the button on or off
        // separately.
        var label = GameSceneBuilder.Label(button.gameObject, "PrefixText", "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand);
        return (button, label);
    }
}
