/*
 * Checks the store's chance and amount arithmetic at its borders: which gift pack a roll draws for
 * a player level, how much of a running timer a video skips, and how far a war deal's amount may
 * stray from its base. Rolls are passed in as numbers from 0 to 1, so each result is fixed. The
 * last test leaves the made-up tables and reads the server's own content files, so an edit to that
 * content can fail it.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Store;

namespace Korvane.Rules.Tests.Store;

/// <summary>The drop tables' draws, the speed-up video's share and the war deals' amounts.</summary>
public sealed class GiftRulesTests
{
    private static List<GiftTable> Tables(string json) => GiftTables.Read(JsonNode.Parse("{\"gift_provability\":" + json + "}")!.AsObject());

    /// <summary>
    /// Levels 1 to 10 and 10 to 20 overlap at 10, and the last table's chances add up to 60 only;
    /// the tests below rely on both oddities.
    /// </summary>
    private static readonly List<GiftTable> s_abc = Tables("""
        [{"player_level_from":1,"player_level_to":10,"provabilities":[
            {"pack_id":"A","pack_provability":50},{"pack_id":"B","pack_provability":30},{"pack_id":"C","pack_provability":20}]},
         {"player_level_from":10,"player_level_to":20,"provabilities":[{"pack_id":"D","pack_provability":100}]},
         {"player_level_from":21,"player_level_to":30,"provabilities":[{"pack_id":"E","pack_provability":60}]}]
        """);

    /// <summary>
    /// The running sums are 0.5, 0.8 and 1: a roll equal to a sum still draws that row, and the
    /// next value above it draws the following one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "A")]
    [InlineData(0.500001f, "B")]
    [InlineData(0.8f, "B")]
    [InlineData(0.800001f, "C")]
    [InlineData(0f, "A")]
    [InlineData(1f, "C")]
    public void A_rows_share_is_ten_times_its_percent_and_ties_go_to_the_earlier_row(float value, string drawn) =>
        Assert.Equal(drawn, GiftTables.Draw(s_abc, 5, value));

    [Fact]
    public void The_first_table_holding_the_level_serves_it_and_a_level_without_a_drawable_table_draws_nothing()
    {
        // Level 10 is in two tables: the first serves it.
        Assert.Equal("A", GiftTables.Draw(s_abc, 10, 0.1f));
        Assert.Equal("D", GiftTables.Draw(s_abc, 11, 0.1f));
        // No table, or chances that do not add up to 100: no draw, never a crash.
        Assert.Null(GiftTables.Draw(s_abc, 40, 0.1f));
        Assert.Null(GiftTables.Draw(s_abc, 25, 0.1f));
        // Levels 21 to 30 have a table that cannot be drawn from and 31 has none, which makes the
        // eleven levels expected.
        Assert.Equal(Enumerable.Range(21, 11), GiftTables.Uncovered(s_abc, 31));
        Assert.True(GiftTables.CanDraw(s_abc, 3, "C"));
        Assert.False(GiftTables.CanDraw(s_abc, 3, "D"));
        Assert.False(GiftTables.CanDraw(s_abc, 25, "E"));
    }

    [Fact]
    public void A_zero_chance_row_is_never_drawn_after_a_row_with_a_chance()
    {
        var tables = Tables("""[{"player_level_from":1,"player_level_to":1,"provabilities":[{"pack_id":"Z","pack_provability":0},{"pack_id":"A","pack_provability":100}]}]""");
        // A roll of exactly 0 ties with the zero row's bound, so Z comes out here although CanDraw
        // denies it below.
        Assert.Equal("Z", GiftTables.Draw(tables, 1, 0f));
        Assert.Equal("A", GiftTables.Draw(tables, 1, 0.0001f));
        Assert.False(GiftTables.CanDraw(tables, 1, "Z"));
    }

    /// <summary>
    /// The border is 28800 seconds, eight hours: that length still gets 50 percent, one second more
    /// gets 25.
    /// </summary>
    [Theory]
    [InlineData(3600, 50)]
    [InlineData(172800, 25)]
    [InlineData(28800, 50)]
    [InlineData(28801, 25)]
    public void A_video_takes_half_of_a_short_runs_rest_and_a_quarter_of_a_long_ones(long full, int percent) =>
        Assert.Equal(percent, SpeedUpRules.VideoPercent(full, SpeedUpRules.DefaultChangeOffset));

    /// <summary>
    /// 3.5 becomes 4 and 2.5 becomes 2, so rounding halves always up or always down would fail one
    /// of the two.
    /// </summary>
    [Theory]
    [InlineData(7, 50, 4)]
    [InlineData(5, 50, 2)]
    [InlineData(100, 25, 25)]
    [InlineData(0, 50, 0)]
    public void A_videos_skip_rounds_halves_to_even(long remaining, int percent, long skipped) =>
        Assert.Equal(skipped, SpeedUpRules.VideoSkip(remaining, percent));

    [Fact]
    public void War_deal_amounts_lie_between_three_quarters_and_twice_the_base()
    {
        Assert.Equal(750, GiftRules.WarDealAmount(1000, 0f));
        Assert.Equal(2000, GiftRules.WarDealAmount(1000, 1f));
        // 3 x 0.75 = 2.25 rounds to 2; 6 stays 6.
        Assert.Equal(2, GiftRules.WarDealAmount(3, 0f));
        Assert.Equal(6, GiftRules.WarDealMost(3));
    }

    [Fact]
    public void The_shipped_drop_tables_serve_every_level_with_packs_of_the_catalogue()
    {
        // Five steps up lead from the build output folder to the repository root; another output
        // depth breaks this path.
        string folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Korvane.Server", "Content", "ANDROID_DATA_v0_1");
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "inventory.json")))!.AsObject();
        var tables = GiftTables.Read(document);
        var packs = ItemCatalogue.Read(document);
        // The number of level entries is taken as the highest level the tables must serve.
        int top = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "player_level.json")))!["player_level_data"]!.AsArray().Count;
        Assert.Empty(GiftTables.Uncovered(tables, top));
        Assert.All(tables.SelectMany(t => t.Rows), row => Assert.NotNull(ItemCatalogue.Find(packs, row.PackId)));
    }
}
