using System.Globalization;

namespace Korvane.Game.player;

/// <summary>What a cash or gold increase (or a bank deposit) is for, as the server reads its "source": the server
/// checks each against what it holds.</summary>
public static class CashSource
{
    public const string Order = "order";
    public const string UnitSale = "unitSale";
    public const string PropertySale = "propertySale";
    public const string BankWithdraw = "bankWithdraw";
    public const string GoldToCash = "goldToCash";
    public const string ExtraEarnings = "extraEarnings";
    public const string Battle = "battle";
    /// <summary>A cash or gold pack used, which the server pays with the use's request.</summary>
    public const string ItemPack = "itemPack";

    /// <summary>Income of whole hours since the last collection; a capped collection names no hours.</summary>
    public static string Collect(long hours, bool capped) => capped ? "collect" : "collect:" + Number(hours);

    public static string Interest(long days) => "interest:" + Number(days);

    public static string BankDeposit(long amount) => "bankDeposit:" + Number(amount);

    public static string LevelReward(int level) => "levelReward:" + Number(level);

    public static string Assignment(string captainId, int number) => "assignment:" + captainId + ":" + Number(number);

    /// <summary>A quest's reward, cash or gold, paid once per quest.</summary>
    public static string Quest(string questId) => "quest:" + questId;

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
