using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the bank screen: the info section (rates, payout, balance, limit), the detail section (deposit
/// and withdrawal) and the lock section shown while the bank facility is not built.</summary>
public static class BankScreenBuilder
{
    private static readonly Color s_error = Color.FromBytes(0xF0, 0x6A, 0x5A);

    public static BankScreenManager Build(GameObject layer)
    {
        var go = new GameObject("bank_title", layer);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var screen = go.AddComponent<BankScreenManager>();
        var card = Ui.Image(go, "Card", Theme.Panel);
        card.cornerRadius = 28;
        card.rectTransform.Stretch(40, 40, 40, 40);

        // Info: rates, payout, balance and limit.
        var info = Ui.Node(card.gameObject, "InfoPanel");
        info.rectTransform.TopStrip(20, 380, 30);
        var balanceCaption = GameSceneBuilder.Label(info, "bank_balance_txt", "bank_balance_txt", 40, TextAnchor.MiddleCenter, Theme.Sand);
        balanceCaption.rectTransform.TopStrip(0, 60);
        screen.bankBalanceValTxt = GameSceneBuilder.Label(info, "BankBalanceValTxt", "", 72, TextAnchor.MiddleCenter, Theme.Accent);
        screen.bankBalanceValTxt.rectTransform.TopStrip(60, 100);
        screen.depositLimitValTxt = Line(info, "DepositLimitValTxt", 170);
        screen.interestRateTxt = Line(info, "InterestRateTxt", 230);
        screen.dailyPayoutTxt = Line(info, "DailyPayoutTxt", 290);
        screen.infoPanelObj = info;

        // Detail: the deposit and the withdrawal.
        var detail = Ui.Node(card.gameObject, "DetailPanel");
        detail.rectTransform.Stretch(30, 420, 30, 20);
        var depositTitle = GameSceneBuilder.Label(detail, "deposit_title_txt", "deposit_title_txt", 48, TextAnchor.MiddleLeft, Theme.Accent);
        depositTitle.rectTransform.TopStrip(0, 70);
        screen.depositMoreTxt = Line(detail, "DepositMoreTxt", 70);
        screen.depositAmountEntered = Field(detail, "DepositAmountEntered", 130);
        var depositBtn = GameSceneBuilder.LabelButton(detail, "DepositBtn", "deposit_btn_txt", Theme.Action);
        depositBtn.rectTransform.Place(new Vector2(1, 0), new Vector2(0, 130), new Vector2(300, 100));
        screen.depositFeeTxt = Line(detail, "DepositFeeTxt", 240);
        screen.depositErrorMsgTxt = ErrorLine(detail, "DepositErrorMsgTxt", 295);

        var withdrawTitle = GameSceneBuilder.Label(detail, "withdraw_title_txt", "withdraw_title_txt", 48, TextAnchor.MiddleLeft, Theme.Accent);
        withdrawTitle.rectTransform.TopStrip(390, 70);
        screen.withdrawAmountEntered = Field(detail, "WithdrawAmountEntered", 470);
        var withdrawBtn = GameSceneBuilder.LabelButton(detail, "WithdrawBtn", "withdraw_btn_txt", Theme.Action);
        withdrawBtn.rectTransform.Place(new Vector2(1, 0), new Vector2(0, 470), new Vector2(300, 100));
        (screen.prefix1Btn, screen.prefix1Text) = Prefix(detail, "Prefix1Btn", 0);
        (screen.prefix2Btn, screen.prefix2Text) = Prefix(detail, "Prefix2Btn", 1);
        (screen.prefix3Btn, screen.prefix3Text) = Prefix(detail, "Prefix3Btn", 2);
        screen.withdrawErrorMsgTxt = ErrorLine(detail, "WithdrawErrorMsgTxt", 700);
        screen.detailPanelObj = detail;

        // Lock: the bank facility is not built yet.
        var locked = Ui.Node(card.gameObject, "LockPanel");
        locked.rectTransform.Stretch(30, 200, 30, 200);
        var lockTxt = GameSceneBuilder.Label(locked, "bank_locked_txt", "bank_locked_txt", 46, TextAnchor.MiddleCenter, Theme.Sand);
        lockTxt.wrap = true;
        lockTxt.rectTransform.TopStrip(100, 300);
        var gotoBtn = GameSceneBuilder.LabelButton(locked, "GotoBtn", "go_to_base_txt", Theme.Action);
        gotoBtn.rectTransform.PlaceCenter(0, 150, 460, 120);
        screen.lockPanelObj = locked;
        locked.SetActive(false);

        depositBtn.onClick.AddListener(screen.DepositBtnDelegate);
        withdrawBtn.onClick.AddListener(screen.WithdrawBtnDelegate);
        screen.withdrawAmountEntered.onEndEdit.AddListener(_ => screen.WithdrawalTextDelegate());
        screen.prefix1Btn.onClick.AddListener(screen.Prefix1PercBtnDelegate);
        screen.prefix2Btn.onClick.AddListener(screen.Prefix2PercBtnDelegate);
        screen.prefix3Btn.onClick.AddListener(screen.Prefix3PercBtnDelegate);
        gotoBtn.onClick.AddListener(screen.GotoBtnDeledate);
        return screen;
    }

    private static Text Line(GameObject parent, string name, float y)
    {
        var t = GameSceneBuilder.Label(parent, name, "", 40, TextAnchor.MiddleLeft, Theme.Sand);
        t.rectTransform.TopStrip(y, 60);
        return t;
    }

    private static Text ErrorLine(GameObject parent, string name, float y)
    {
        var t = GameSceneBuilder.Label(parent, name, "", 36, TextAnchor.MiddleLeft, s_error);
        t.rectTransform.TopStrip(y, 60);
        return t;
    }

    private static InputField Field(GameObject parent, string name, float y)
    {
        var back = Ui.Image(parent, name, Theme.Background);
        back.cornerRadius = 12;
        back.rectTransform.PlaceTopLeft(0, y, 600, 100);
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = Ui.Text(back.gameObject, "Text", "", 44, TextAnchor.MiddleLeft, Theme.Sand);
        field.textComponent.rectTransform.Stretch(20, 0, 20, 0);
        field.placeholder = Ui.Text(back.gameObject, "Placeholder", "0", 44, TextAnchor.MiddleLeft, Theme.PanelLight);
        field.placeholder.rectTransform.Stretch(20, 0, 20, 0);
        field.contentType = InputContentType.IntegerNumber;
        // Whole numbers only, short enough that no amount overflows the bank's arithmetic.
        field.characterLimit = 15;
        return field;
    }

    private static (Button, Text) Prefix(GameObject parent, string name, int index)
    {
        var button = Ui.Button(parent, name, "", Theme.PanelLight, 40);
        button.rectTransform.PlaceTopLeft(index * 320, 590, 290, 90);
        var label = GameSceneBuilder.Label(button.gameObject, "PrefixText", "", 40, TextAnchor.MiddleCenter, Theme.Sand);
        return (button, label);
    }
}
