using Korvane.Rules.Content;

namespace Korvane.Rules.Tests.Content;

public class PricesTests
{
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(-10L, 0)]
    [InlineData(1L, 1)]
    [InlineData(60L, 1)]
    [InlineData(61L, 1)]
    [InlineData(120L, 2)]
    [InlineData(3600L, 46)]
    [InlineData(7200L, 85)]
    [InlineData(86_400L, 941)]
    [InlineData(604_800L, 6125)]
    [InlineData(1_209_600L, 12173)] // above the top breakpoint: priced at the last segment's rate
    public void TimeToGold(long seconds, int gold) => Assert.Equal(gold, Prices.TimeToGold(seconds));

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(1L, 1)]
    [InlineData(50_000L, 1)]
    [InlineData(50_001L, 2)]
    [InlineData(100_000L, 2)]
    [InlineData(1_000_000L, 9)]
    [InlineData(10_000_000L, 41)]
    public void CashToGold(long cash, int gold) => Assert.Equal(gold, Prices.CashToGold(cash));

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(5_000L, 1L)]
    [InlineData(5_001L, 2L)]
    [InlineData(1_000_000L, 200L)]
    [InlineData(10_000_000L, 1441L)]
    [InlineData(1_000_000_000_000_000L, 2_970_087L)]
    [InlineData(long.MaxValue, 21_166_284_687L)]        // past int's range: still the exact time
    public void CashCostToTime(long cash, long seconds) => Assert.Equal(seconds, Prices.CashCostToTime(cash));

    [Theory]
    [InlineData(5_000L, 1L)]
    [InlineData(1_000_000L, 200L)]
    [InlineData(10_000_000L, 1400L)]
    [InlineData(1_000_000_000_000_000L, 20_499L)]
    [InlineData(long.MaxValue, 297_170L)]
    public void CashCostToHealTime(long cash, long seconds) => Assert.Equal(seconds, Prices.CashCostToHealTime(cash));

    [Theory]
    [InlineData(0f, 0L)]
    [InlineData(5f, 1L)]
    [InlineData(6f, 2L)]
    [InlineData(1000f, 200L)]
    [InlineData(10_000f, 650L)]
    public void HealthToTime(float health, long seconds) => Assert.Equal(seconds, Prices.HealthToTime(health));

    // Prices and times too large for their type fail loudly rather than wrap into negative gold or time.
    [Theory]
    [InlineData("TimeToGold")]
    [InlineData("CashToGold")]
    [InlineData("HealthToTime")]
    public void A_conversion_too_large_for_its_result_fails_instead_of_wrapping(string conversion)
    {
        Func<long> convert = conversion switch
        {
            "TimeToGold" => () => Prices.TimeToGold(long.MaxValue),
            "CashToGold" => () => Prices.CashToGold(long.MaxValue),
            _ => () => Prices.HealthToTime(float.MaxValue),
        };
        Assert.Throws<OverflowException>(() => convert());
    }

    // A cash cost at the top of its type still gives a long, positive time, never a wrapped negative one; each larger
    // cost takes at least as long.
    [Theory]
    [InlineData("CashCostToTime")]
    [InlineData("CashCostToHealTime")]
    public void A_cash_cost_at_the_top_of_its_range_takes_a_positive_time_that_never_falls(string conversion)
    {
        Func<long, long> convert = conversion == "CashCostToTime" ? Prices.CashCostToTime : Prices.CashCostToHealTime;
        long[] costs = [1_000_000_000_000, 100_000_000_000_000, 1_000_000_000_000_000, long.MaxValue / 2, long.MaxValue - 1, long.MaxValue];
        long previous = 0;
        foreach (long cost in costs)
        {
            long time = convert(cost);
            Assert.True(time >= previous, $"{conversion}({cost}) = {time}, below {previous}");
            previous = time;
        }
    }
}
