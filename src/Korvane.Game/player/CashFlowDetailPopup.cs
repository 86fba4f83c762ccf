/*
 * Shows the player's hourly cash flow as a snapshot and closes from two buttons. OnShow reads the
 * profile, its stats and the tuning table, formats each figure through PerHour or Format, and
 * writes it to the text field meant for it. CashFlowDetailPopupBuilder has to assign those fields
 * and connect OkBtnDelegate and CloseDelegate.
 */
using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player;

/// <summary>The hourly cash flow broken down: cash, lootable share, income, upkeep, reserved upkeep, flow and the
/// most that one collection pays.</summary>
public sealed class CashFlowDetailPopup : BasePopup
{
    public Text? currentCashValTxt;
    public Text? lootPoosibleValTxt;
    public Text? totalIncomeValTxt;
    public Text? upkeepValTxt;
    public Text? reservedUpkeepValTxt;
    public Text? cashFlowValTxt;
    public Text? maxIncomeLimitTxt;

    private void OnShow()
    {
        var me = MyProfile.Instance;
        // Without stats on the profile, a fresh Stats object stands in, so the reads below need no
        // null checks.
        var stats = me.StatsObj ?? new Stats();
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(currentCashValTxt, Format(lang.GetTextById("custom_current_cash_val_txt"), "#CASH", Utility.FormatNumber(me.CurrencyBalance.BalanceCash, 2)));
        TextPic.Write(lootPoosibleValTxt, Format(lang.GetTextById("custom_loot_possible_val_txt"), FloatText.General(PlayerLevelManager.Instance.PlayerLevelDataObj.PossibleLootPercentage)));
        TextPic.Write(totalIncomeValTxt, PerHour(stats.TotalIncomePerHour));
        TextPic.Write(upkeepValTxt, PerHour(stats.ActualUpkeep));
        TextPic.Write(reservedUpkeepValTxt, PerHour(stats.ReservedUpkeep));
        TextPic.Write(cashFlowValTxt, PerHour(stats.CashFlow));
        float multiplier = GameConfigDataManager.Instance.GetFloat("max_propeties_income_limit_multiplier");
        // The cast drops the fraction: a multiplier of 1.5 on an income of 101 gives 151.5, shown
        // as 151.
        long cap = (long)(multiplier * stats.TotalIncomePerHour);
        TextPic.Write(maxIncomeLimitTxt, Format(lang.GetTextById("custom_max_income_limit_txt"), "#CASH", Utility.FormatNumber(cap, 2)));
    }

    public void OkBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        base.CloseDelegate();
        SoundController.Click();
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so the guard and the sound run only when the
    /// call is made through this type; a call through a BasePopup reference goes straight to the
    /// base close.
    /// </summary>
    public new void CloseDelegate()
    {
        if (m_isInHideAnim)
            return;
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    private static string PerHour(long amount) => "#CASH " + Utility.PerHour(Utility.FormatNumber(amount, 2));

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
