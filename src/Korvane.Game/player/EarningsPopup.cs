using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player;

/// <summary>
/// The earnings of the time away: bank interest and property income, with two offers to raise them, +100 % for
/// gold or +50 % after a rewarded video. Callers set <see cref="BankInterest"/>, <see cref="IncomeFromProperties"/>
/// and the close callback, then queue the popup. The callback runs once per showing, however the popup closes.
/// </summary>
public sealed class EarningsPopup : BasePopup
{
    public const string AdPlacement = "more_earnings";

    public Text? bankInterestValTxt;
    public Text? incomePropertiesValTxt;
    public Text? totalEarningsValTxt;
    public Text? goldCostTxt;
    public Text? percAppliedValTxt;
    public GameObject? watchAdPanel;
    public GameObject? useGoldPanel;
    public GameObject? dynamicBtnPanel;

    private Action? m_callback;
    private long m_bankInterest;
    private long m_incomeFromProperties;
    private long m_totalEarnings;
    private int m_cost = 50;
    private bool m_costRead;
    // Set while a showing has not run the callback yet.
    private bool m_callbackDue;

    public long BankInterest { get => m_bankInterest; set => m_bankInterest = value; }
    public long IncomeFromProperties { get => m_incomeFromProperties; set => m_incomeFromProperties = value; }
    public long TotalEarnings => m_totalEarnings;
    public int Cost => m_cost;

    public void AddListner(Action? callback) => m_callback = callback;

    private void OnCreate()
    {
        // The scene may be built before the tuning table is loaded; then the price is read when first shown.
        ReadCost();
    }

    private void OnShow()
    {
        ReadCost();
        m_callbackDue = true;
        m_totalEarnings = m_bankInterest + m_incomeFromProperties;
        TextPic.Write(bankInterestValTxt, Cash(m_bankInterest));
        TextPic.Write(incomePropertiesValTxt, Cash(m_incomeFromProperties));
        TextPic.Write(totalEarningsValTxt, Cash(m_totalEarnings));
        TextPic.Write(goldCostTxt, "#GOLD " + m_cost.ToString(CultureInfo.InvariantCulture));
        // An offer is made only when it adds something: half of nothing (or of one coin) is nothing.
        useGoldPanel?.SetActive(m_totalEarnings > 0 && MyProfile.Instance.CurrencyBalance.BalanceGold >= m_cost);
        watchAdPanel?.SetActive(m_bankInterest / 2 + m_incomeFromProperties / 2 > 0 && AdsController.Instance.IsRewardedAdReady);
    }

    // The back key and a screen change close through the base close; the callback still runs once.
    private void OnHide() => RunCallback();

    /// <summary>+100 % for gold: doubles both amounts once.</summary>
    public void GetPlus100PercBtnDelegate()
    {
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < m_cost)
            return;
        currency.SubtrackGold(m_cost);
        Applied(100);
        AddExtra(m_bankInterest + m_incomeFromProperties);
        CustomAnalyticsEvent.LogEvent("additional_bank_interest", new JsonObject { ["cash_earned"] = m_bankInterest, ["gold_spent"] = (long)m_cost }, true);
        CustomAnalyticsEvent.LogEvent("additional_cash_flow", new JsonObject { ["cash_earned"] = m_incomeFromProperties, ["gold_spent"] = (long)m_cost }, true);
    }

    /// <summary>+50 % after a rewarded video; only a rewarded video pays.</summary>
    public void GetPlus50PercBtnDelegate() => AdsController.Instance.ShowRewardAd(AdPlacement, () =>
    {
        Applied(50);
        long interest = m_bankInterest / 2;
        long income = m_incomeFromProperties / 2;
        AddExtra(interest + income);
        CustomAnalyticsEvent.LogEvent("additional_cash_flow", new JsonObject { ["cash_earned"] = income, ["ad_watch"] = 1L }, true);
        CustomAnalyticsEvent.LogEvent("additional_bank_interest", new JsonObject { ["cash_earned"] = interest, ["ad_watch"] = 1L }, true);
    });

    /// <summary>The close button: the base close, the callback, then the close sound.</summary>
    public new void CloseDelegate()
    {
        if (m_isInHideAnim)
            return;
        base.CloseDelegate();
        RunCallback();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    private void RunCallback()
    {
        if (!m_callbackDue)
            return;
        m_callbackDue = false;
        m_callback?.Invoke();
    }

    private void Applied(int percent)
    {
        if (percAppliedValTxt != null)
        {
            string format = LangaugesTextManager.Instance.GetTextById("custom_perc_applied_txt");
            TextPic.Assign(percAppliedValTxt, string.Format(CultureInfo.InvariantCulture, format, "+", percent));
            percAppliedValTxt.gameObject.SetActive(true);
        }
        dynamicBtnPanel?.SetActive(false);
    }

    private void AddExtra(long extra)
    {
        m_totalEarnings += extra;
        MyProfile.Instance.CurrencyBalance.AddCash(extra, CashSource.ExtraEarnings);
        TextPic.Write(totalEarningsValTxt, Cash(m_totalEarnings));
    }

    private void ReadCost()
    {
        if (m_costRead || !GameConfigDataManager.Instance.ConfigDataList.ContainsKey("100_per_extra_earnings_cost"))
            return;
        m_cost = GameConfigDataManager.Instance.GetInt("100_per_extra_earnings_cost");
        m_costRead = true;
    }

    private static string Cash(long amount) => "#CASH " + Utility.FormatNumber(amount, 2);

}
