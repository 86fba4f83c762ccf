/*
 * Runs the bank screen on top of BankSystem, which owns the balance, the rates and the fee rule.
 * OnShow picks the visible panels and sets the rates and quick amounts, then calls UpdateDetail,
 * the common refresh that also follows every successful deposit or withdrawal and every change of
 * the withdrawal amount. The deposit and withdrawal handlers parse their field, ask BankSystem to
 * change its balance, and only on success move the player's cash, because BankSystem leaves that
 * to its caller.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player;

/// <summary>
/// The bank screen: the rates, the balance and the limit, deposits (with their fee) and withdrawals with three
/// quick amounts. While the bank facility is not built only the lock section shows, with a way to the base.
/// </summary>
public sealed class BankScreenManager : BaseScreen
{
    /// <summary>The tutorial's side step the screen triggers each time it shows.</summary>
    public const int BankIntroductionStep = 221;

    public GameObject? infoPanelObj;
    public GameObject? detailPanelObj;
    public GameObject? lockPanelObj;
    public Text? interestRateTxt;
    public Text? dailyPayoutTxt;
    public Text? bankBalanceValTxt;
    public Text? depositLimitValTxt;
    public Text? depositMoreTxt;
    public Text? depositFeeTxt;
    public Text? depositErrorMsgTxt;
    public Text? withdrawErrorMsgTxt;
    public Text? prefix1Text;
    public Text? prefix2Text;
    public Text? prefix3Text;
    public InputField? depositAmountEntered;
    public InputField? withdrawAmountEntered;
    public Button? prefix1Btn;
    public Button? prefix2Btn;
    public Button? prefix3Btn;

    /// <summary>
    /// One, five and ten percent of the deposit limit, set by OnShow; they stay 0 until the screen
    /// first shows with a built bank.
    /// </summary>
    private long m_prefix1Amt;
    private long m_prefix2Amt;
    private long m_prefix3Amt;
    // The amount in the withdrawal field; kept between showings.
    private long m_depositAmt;
    /// <summary>
    /// Kept from OnShow so that OnHide can fade out the same sound.
    /// </summary>
    private AudioSource? m_scrAudioSource;

    /// <summary>
    /// Despite its name, m_depositAmt holds the amount to withdraw; deposits are read straight from
    /// their field.
    /// </summary>
    public long WithdrawalAmount => m_depositAmt;

    private void OnShow()
    {
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.BankScrActive);
        var bank = BankSystem.Instance;
        // A missing properties manager or bank facility counts as level 0, so the lock panel
        // shows.
        bool built = (MyProfile.Instance.PropertiesMgrObj?.Bank?.CurrentLevel ?? 0) > 0;
        infoPanelObj?.SetActive(built);
        detailPanelObj?.SetActive(built);
        lockPanelObj?.SetActive(!built);
        if (built)
        {
            var lang = LangaugesTextManager.Instance;
            TextPic.Write(interestRateTxt, Format(lang.GetTextById("cust_interest_rate_txt"), FloatText.General(bank.InterestRate)));
            TextPic.Write(depositFeeTxt, Format(lang.GetTextById("cust_deposit_fee_txt"), FloatText.General(bank.DepositFeeRate)));
            long limit = BankSystem.DepositLimit;
            // With a limit of 1,000,000 the three amounts are 10,000, 50,000 and 100,000.
            // UpdateDetail does not recompute them, so a limit that changes while the screen is
            // open reaches them at the next showing.
            m_prefix1Amt = Percent(limit, 0.01f);
            m_prefix2Amt = Percent(limit, 0.05f);
            m_prefix3Amt = Percent(limit, 0.1f);
            TextPic.Write(prefix1Text, "+" + Utility.FormatNumber(m_prefix1Amt, 2));
            TextPic.Write(prefix2Text, "+" + Utility.FormatNumber(m_prefix2Amt, 2));
            TextPic.Write(prefix3Text, "+" + Utility.FormatNumber(m_prefix3Amt, 2));
            // Must come after the quick amounts are set, since it compares them with the balance
            // to enable their buttons.
            UpdateDetail();
            TextPic.Write(depositErrorMsgTxt, "");
            TextPic.Write(withdrawErrorMsgTxt, "");
        }
        m_menuManager?.ftueMgr?.TriggerFTUE(BankIntroductionStep);
    }

    private void OnHide() => SoundController.Instance?.FadeOutSFX(m_scrAudioSource);

    /// <summary>Refreshes the figures, the deposit suggestion, the withdrawal field and the quick amounts.</summary>
    public void UpdateDetail()
    {
        var bank = BankSystem.Instance;
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(dailyPayoutTxt, Format(lang.GetTextById("cust_daily_payout_txt"), "#CASH", Utility.FormatNumber(bank.DailyPayout, 2)));
        TextPic.Write(bankBalanceValTxt, "#CASH " + Utility.FormatNumber(bank.Balance, 2));
        TextPic.Write(depositLimitValTxt, Format(lang.GetTextById("custom_deposit_limit_txt"), "#CASH", Utility.FormatNumber(BankSystem.DepositLimit, 2)));
        TextPic.Write(depositMoreTxt, Format(lang.GetTextById("cust_more_deposit_txt"), "#CASH", Utility.FormatNumber(bank.AmountDiffWithMaxLimit, 2)));
        long cash = MyProfile.Instance.CurrencyBalance.BalanceCash;
        // Offers all the remaining room when cash exceeds the room plus its fee, otherwise what
        // the cash covers. With a 10 percent fee and room for 1000, filling the bank costs 1100:
        // cash of 1200 suggests 1000, cash of 500 suggests 450.
        long suggestion = cash > bank.SuggestedMaxAmountToDeposit
            ? bank.AmountDiffWithMaxLimit
            : bank.GetSuggestedAmountBasedOnPlayerBalance(cash);
        // Each refresh replaces a typed deposit with the suggestion. Both fields are set without
        // notifying, so the refresh does not run their listeners; WithdrawalTextDelegate itself
        // calls this method.
        depositAmountEntered?.SetTextWithoutNotify(suggestion.ToString(CultureInfo.InvariantCulture));
        withdrawAmountEntered?.SetTextWithoutNotify(m_depositAmt.ToString(CultureInfo.InvariantCulture));
        SetInteractable(prefix3Btn, m_prefix3Amt, bank.Balance);
        SetInteractable(prefix2Btn, m_prefix2Amt, bank.Balance);
        SetInteractable(prefix1Btn, m_prefix1Amt, bank.Balance);
    }

    public void DepositBtnDelegate()
    {
        SoundController.Click();
        TextPic.Write(depositErrorMsgTxt, "");
        string field = depositAmountEntered?.text ?? "";
        if (field.Length == 0)
        {
            Error(depositErrorMsgTxt, "error_enter_amount");
            return;
        }
        // Zero, a negative or an unreadable amount ends here with no message.
        if (!TryAmount(field, out long amt))
            return;
        var bank = BankSystem.Instance;
        var currency = MyProfile.Instance.CurrencyBalance;
        long fee = bank.GetDepositFee(amt);
        // Checked before Deposit, which changes and saves the balance at once. Depositing 1000 at
        // a 10 percent fee needs 1100 in cash.
        if (currency.BalanceCash < amt + fee)
        {
            Error(depositErrorMsgTxt, "error_not_enough_cash_deposit");
            return;
        }
        if (!bank.Deposit(amt))
        {
            Error(depositErrorMsgTxt, "error_exceeding_deposit_limit");
            return;
        }
        // The event carries the bank balance after the deposit but the player's cash before the
        // payment.
        long b = bank.Balance;
        long p = currency.BalanceCash;
        // The fee leaves the game; only the amount reaches the bank.
        currency.SubtrackCash(amt + fee, CashSource.BankDeposit(amt));
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.DepositCash, amt);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdateDetail();
        CustomAnalyticsEvent.LogEvent("cash_deposited", new JsonObject
        {
            ["transaction_amount"] = amt,
            ["bank_balance"] = b,
            ["player_balance"] = p,
            ["cash_spent"] = fee,
        }, true);
    }

    public void WithdrawBtnDelegate()
    {
        SoundController.Click();
        TextPic.Write(withdrawErrorMsgTxt, "");
        string field = withdrawAmountEntered?.text ?? "";
        if (field.Length == 0)
        {
            Error(withdrawErrorMsgTxt, "error_enter_amount");
            return;
        }
        var bank = BankSystem.Instance;
        var currency = MyProfile.Instance.CurrencyBalance;
        // Both are read before anything moves, so the event reports the state before the
        // withdrawal.
        long b = bank.Balance;
        long p = currency.BalanceCash;
        if (!TryAmount(field, out long amt))
            return;
        if (!bank.Withdraw(amt))
        {
            Error(withdrawErrorMsgTxt, "error_not_enough_cash_withdraw");
            return;
        }
        currency.AddCash(amt, CashSource.BankWithdraw);
        // Cleared before the refresh, so the field shows 0 and the quick buttons are judged from
        // zero again.
        m_depositAmt = 0;
        UpdateDetail();
        CustomAnalyticsEvent.LogEvent("cash_withdrawn", new JsonObject
        {
            ["transaction_amount"] = amt,
            ["bank_balance"] = b,
            ["player_balance"] = p,
        }, true);
    }

    /// <summary>The withdrawal field was edited: its value becomes the withdrawal amount.</summary>
    public void WithdrawalTextDelegate()
    {
        SoundController.Click();
        string field = withdrawAmountEntered?.text ?? "";
        // Digits only: an empty field, a sign or a number too large for a long becomes 0, and the
        // refresh writes that back into the field.
        m_depositAmt = field.Length > 0 && long.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : 0;
        UpdateDetail();
    }

    public void Prefix1PercBtnDelegate() => AddPrefix(m_prefix1Amt);
    public void Prefix2PercBtnDelegate() => AddPrefix(m_prefix2Amt);
    public void Prefix3PercBtnDelegate() => AddPrefix(m_prefix3Amt);

    /// <summary>The lock section's button: the base screen at the bank facility's row.</summary>
    public void GotoBtnDeledate()
    {
        SoundController.Click();
        var screens = m_menuManager?.screenList;
        if (screens?.propertiesScr == null)
            return;
        // A non-null screen list already proves that the menu manager exists.
        m_menuManager!.ShowScreen(screens.propertiesScr, true);
        screens.propertiesScr.ScrollToId = MyProfile.Instance.PropertiesMgrObj?.Bank?.PropertyID;
        if (screens.propertiesScr.facilityToggleBtn != null)
            screens.propertiesScr.facilityToggleBtn.isOn = true;
    }

    /// <summary>
    /// Adds to the amount already chosen or typed: pressing 100 and then 500 gives 600. The cash
    /// moves only when the withdraw button is pressed.
    /// </summary>
    private void AddPrefix(long amount)
    {
        SoundController.Click();
        TextPic.Write(withdrawErrorMsgTxt, "");
        m_depositAmt += amount;
        UpdateDetail();
    }

    // Whole numbers only; a value too large for the bank's arithmetic is no amount. 0 or less does nothing.
    private static bool TryAmount(string field, out long amt) =>
        long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amt) && amt > 0 && amt <= long.MaxValue / 2;

    /// <summary>
    /// Halves round to the even neighbour: 0.01 of 250 is 2.5 and becomes 2.
    /// </summary>
    private static long Percent(long limit, float share) => (long)MathF.Round(limit * share, MidpointRounding.ToEven);

    /// <summary>
    /// A quick button works only while its amount still fits: with a balance of 1000 and 900
    /// chosen, adding 100 is allowed and adding 200 is not.
    /// </summary>
    private void SetInteractable(Button? button, long amount, long balance)
    {
        if (button != null)
            button.interactable = m_depositAmt + amount <= balance;
    }


    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Error(Text? text, string id) => TextPic.Write(text, LangaugesTextManager.Instance.GetTextById(id));

}
