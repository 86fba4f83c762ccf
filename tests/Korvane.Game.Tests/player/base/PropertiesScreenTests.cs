/*
 * Runs the properties screen inside a connected game whose facility and income configuration is
 * fixed here, so prices, locks and caps can be worked out by hand. Each test builds a BaseGame
 * with the levels and quantities it needs, calls Open, and only then reads the rows, which are
 * looked up by property id. Form reduces a row's visible parts to one word and Source reads a
 * label's text before it is compared. Player data is reached through singletons such as
 * MyProfile.Instance, which belong to the running game, so each test disposes its BaseGame when it
 * ends.
 */
using System.Globalization;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.player.@base;

public class PropertiesScreenTests
{
    // The hq's second level is free but needs player level 2; the barrack builds in 100 s; the hospital's second level
    // waits for hq 2; the bank has one level; the intelligence centre needs player level 3 and barrack 1.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 6, "influencing_value_ex": 2, "power": 1 },
                { "level": 2, "cost": 0, "influencing_value": 10, "influencing_value_ex": 4, "power": 2 } ] },
            { "property_id": "barrack", "levels": [
                { "level": 1, "cost": 500000, "influencing_value": 100, "influencing_value_ex": 0, "power": 1 },
                { "level": 2, "cost": 1000000, "influencing_value": 200, "influencing_value_ex": 0, "power": 2 } ] },
            { "property_id": "hospital", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 20, "influencing_value_ex": 0, "power": 1 },
                { "level": 2, "cost": 9000, "influencing_value": 40, "influencing_value_ex": 0, "power": 2,
                  "unlock_level_of_property_id": "hq", "unlock_property_level": 2 } ] },
            { "property_id": "bankfacility", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 50000, "influencing_value_ex": 0, "power": 1 } ] },
            { "property_id": "intelligence_center", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 1, "influencing_value_ex": 0, "power": 1,
                  "unlock_player_level": 3, "unlock_level_of_property_id": "barrack", "unlock_property_level": 1 } ] }
          ],
          "income_properties": [
            { "property_id": "kiosk", "income_per_hour": 50, "base_cost": 1000, "inflation_percentage": 10, "selling_cost": 500,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 4 }, { "max_limit": 8 } ] },
            { "property_id": "diner", "income_per_hour": 120, "base_cost": 2500, "inflation_percentage": 10, "selling_cost": 1250,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 3 }, { "max_limit": 6 } ] }
          ]
        }
        """;

    /// <summary>
    /// Ends in a slash so that a child path can be appended directly to make a full object path for
    /// Get and Click.
    /// </summary>
    private const string Screen = PropertiesScreenBuilder.CardPath + "/";
    /// <summary>
    /// One fixed UTC instant serves both as the player's start and as the last collection times, so
    /// results don't depend on the day the tests run.
    /// </summary>
    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game scene over the real server with the base above (ten riflemen: upkeep 50 an hour).</summary>
    private sealed class BaseGame : IDisposable
    {
        /// <summary>
        /// Created before the constructor body enters the game, and owned by this wrapper: Dispose
        /// ends it.
        /// </summary>
        public readonly ConnectedGame G = new();

        /// <summary>
        /// The defaults give a headquarters at level 1 and nothing else the caller can vary. The
        /// hospital and the bank are fixed at level 1. The profile has no entry for the
        /// intelligence centre, which therefore stands for a facility the player has never built.
        /// </summary>
        public BaseGame(int hq = 1, int barrack = 0, int kiosks = 0, int diners = 0, int playerLevel = 1)
        {
            GameFixture.Enter(G, new PlayerSetUp
            {
                Name = "Builder",
                Cash = 100_000,
                Start = s_start,
                BeforeConfig = () =>
                {
                    // The level has to be stored before the configuration loads. The AfterConfig
                    // assertion then proves that it was taken up, so a lock test can't pass on the
                    // wrong player level.
                    ServerPlayerPref.SetInt("CurrentPlayerLevel", playerLevel);
                    // Both collection times equal the start, so no uncollected hours have built up
                    // when the game begins.
                    ServerPlayerPref.SetString("LastCashFlowCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
                    ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
                },
                AfterConfig = () => Assert.Equal(playerLevel, PlayerLevelManager.Instance.CurrentPlayerLevel),
                Profile = $$"""
                    "maxSupply": 10, "maxAmmo": 10,
                    "base": { "facilityPropeties": [ {{Level("hq", hq)}}, {{Level("barrack", barrack)}}, {{Level("hospital", 1)}}, {{Level("bankfacility", 1)}} ],
                              "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": {{kiosks}} }, { "propertyId": "diner", "ownedQty": {{diners}} } ] },
                    "units": [ { "unitId": "rifleman", "ownedQty": 10 } ]
                    """,
                Properties = Properties,
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public PropertiesScreenManager Base => Menu.screenList.propertiesScr!;
        /// <summary>
        /// Looked up afresh on each call, which lets the build test see whether a refresh kept the
        /// same row or put another in its place.
        /// </summary>
        public FacilityPropertyInfoPanel Row(string id) => Base.FacilityPropertyInfoPanelList[id];

        public void Open()
        {
            Menu.ShowScreen(Base, true);
            // Gives the screen half a second of game time to open and fill its rows before a test
            // reads them.
            G.Host.Advance(0.5);
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in and single ones stay as JSON.
    /// Level("hq", 1) gives { "propertyId": "hq", "currentLevel": 1 }.
    /// </summary>
    private static string Level(string id, int level) => $$"""{ "propertyId": "{{id}}", "currentLevel": {{level}} }""";

    /// <summary>
    /// Reads the TextPic's base text, where a mark such as #CASH still stands as written. A label
    /// that is null or has no TextPic throws here, which fails the test.
    /// </summary>
    private static string Source(Engine.UI.Text? label) => label!.GetComponent<TextPic>()!.BaseText;

    /// <summary>
    /// Expected words come from the game's own language table, so a changed wording doesn't break
    /// these tests.
    /// </summary>
    private static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    private static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, Text("custom_level_number"), level);

    /// <summary>The row's form: which section and which button shows.</summary>
    private static string Form(FacilityPropertyInfoPanel row) =>
        row.progressPanel!.activeSelf ? "progress"
        : row.lockPanel!.activeSelf ? "lock"
        : row.maxedTxtObj!.activeSelf ? "maxed"
        : row.upgradeLockBtn!.activeSelf ? "upgrade-lock"
        : row.buildBtn!.activeSelf ? "build"
        : row.upgradeBtn!.activeSelf ? "upgrade"
        : "none";

    /// <summary>
    /// The default base puts the five facilities in five different forms at once. Only the progress
    /// form is left out, and the build test below covers it.
    /// </summary>
    [Fact]
    public void Each_facility_gets_one_row_in_order_showing_its_level_and_form()
    {
        using var f = new BaseGame();
        f.Open();

        var content = f.G.Host.Get(Screen + PropertiesScreenBuilder.FacilityList + "/" + PropertiesScreenBuilder.ListRows);
        // Inactive children are filtered out, so only rows the player can see count. Row objects
        // are named by property id, and the order is that of the configuration.
        Assert.Equal(["hq", "barrack", "hospital", "bankfacility", "intelligence_center"],
            content.children.Where(c => c.activeSelf).Select(c => c.name));
        Assert.Equal(Text("barrack"), Source(f.Row("barrack").nameTxt));
        Assert.Equal(Text("property_short_desc_barrack"), Source(f.Row("barrack").propertyDescTxt));

        // Built, next level free and open.
        Assert.Equal("upgrade", Form(f.Row("hq")));
        Assert.Equal(LevelText(1), Source(f.Row("hq").propertyLevelTxt));
        // Level 2 costs 0, and the row shows the word for free in place of a price of zero.
        Assert.Equal(Text("free_txt"), Source(f.Row("hq").costTxt));
        // Unbuilt and open: the build button, no level, the first level's price and duration.
        Assert.Equal("build", Form(f.Row("barrack")));
        Assert.Equal("", Source(f.Row("barrack").propertyLevelTxt));
        // The price is 500,000 while the player holds 100,000, yet the row still offers the build
        // button: the form follows levels and locks, not the cash at hand.
        Assert.Equal("#CASH " + Utility.FormatNumber(500000L, 2), Source(f.Row("barrack").costTxt));
        Assert.Equal(Utility.FormatTime(100), Source(f.Row("barrack").timeTxt));
        // Built with its next level locked: price and duration stay, with the lock button.
        Assert.Equal("upgrade-lock", Form(f.Row("hospital")));
        Assert.True(f.Row("hospital").detailPanel!.activeSelf);
        // Form tests the lock button before the upgrade button, so it would answer "upgrade-lock"
        // even with both showing. This line rules that out.
        Assert.False(f.Row("hospital").upgradeBtn!.activeSelf);
        // The price is that of the next level, 9000, not the 5000 of the level already built.
        Assert.Equal("#CASH " + Utility.FormatNumber(9000L, 2), Source(f.Row("hospital").costTxt));
        // At the top level: maxed, no price or duration.
        Assert.Equal("maxed", Form(f.Row("bankfacility")));
        Assert.Equal(LevelText(1), Source(f.Row("bankfacility").propertyLevelTxt));
        Assert.Equal("", Source(f.Row("bankfacility").costTxt));
        Assert.Equal("", Source(f.Row("bankfacility").timeTxt));
        Assert.Equal("lock", Form(f.Row("intelligence_center")));
    }

    /// <summary>
    /// Covers the four combinations of the two conditions, player level 3 and barrack level 1. An
    /// empty reason means the label must be blank, while null means the row is not locked and its
    /// reason label is not checked.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "lock", "")]                 // the player's level alone blocks it: no reason text
    [InlineData(3, 0, "lock", "barrack")]          // the barrack is too low: its name and the level needed
    [InlineData(1, 0, "lock", "barrack")]          // both: the facility's reason shows
    [InlineData(3, 1, "build", null)]
    public void An_unbuilt_facility_shows_why_it_is_locked(int playerLevel, int barrack, string form, string? reasonFacility)
    {
        using var f = new BaseGame(barrack: barrack, playerLevel: playerLevel);
        f.Open();

        var row = f.Row("intelligence_center");
        Assert.Equal(form, Form(row));
        if (reasonFacility != null)
            Assert.Equal(reasonFacility.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture,
                Text("cust_property_construct_requirement_txt"), Text(reasonFacility), 1), Source(row.unlockTxt));
        Assert.Equal("", Source(row.propertyLevelTxt));
    }

    [Fact]
    public void A_build_refreshes_its_row_in_place_through_progress_to_the_next_level()
    {
        // Player level 3 leaves the barrack as the only thing holding back the intelligence
        // centre, so finishing the barrack is what opens it at the end.
        using var f = new BaseGame(playerLevel: 3);
        f.Open();
        var row = f.Row("barrack");
        var rowObject = row.gameObject;
        Assert.False(f.Base.facilityUpgradingIcon!.activeSelf);

        // The build is started on the profile's property itself, not through the row's button and
        // popup, so the screen is told to refresh by the call that follows.
        MyProfile.Instance.PropertiesMgrObj!.FacilityPropertyInfoList.Single(p => p.PropertyID == "barrack").StartUpgrade();
        f.Base.UpdateListing();
        Assert.Same(row, f.Row("barrack"));
        Assert.Equal("progress", Form(row));
        Assert.True(f.Base.facilityUpgradingIcon.activeSelf);
        // The bar counts seconds: its maximum is the full build time of 100 and it starts at 0.
        Assert.Equal(100f, row.buildBar!.maxValue);
        Assert.Equal(0f, row.buildBar.value);

        f.G.Host.Advance(30);
        // After 30 seconds the bar may lag by up to one second, since it need not be updated at
        // the exact end of the advance.
        Assert.InRange(row.buildBar.value, 29f, 30f);
        Assert.Equal("progress", Form(row));

        // The countdown's end refreshes the row and the screen; the global tick completes the level.
        f.G.Host.Advance(71);
        // In all 30 + 71 = 101 seconds have passed, one more than the build takes. The row object
        // must be the one from before the build, so finishing updates rows and doesn't recreate
        // them.
        Assert.Same(rowObject, f.Row("barrack").gameObject);
        // Still five visible rows, so the refresh added no duplicates.
        Assert.Equal(5, f.G.Host.Get(Screen + PropertiesScreenBuilder.FacilityList + "/" + PropertiesScreenBuilder.ListRows).children.Count(c => c.activeSelf));
        Assert.Equal("upgrade", Form(row));
        Assert.Equal(LevelText(1), Source(row.propertyLevelTxt));
        Assert.False(f.Base.facilityUpgradingIcon.activeSelf);
        // The barrack's level opened the intelligence centre in the same refresh.
        Assert.Equal("build", Form(f.Row("intelligence_center")));
    }

    [Fact]
    public void A_row_button_opens_the_facility_popup_bound_to_its_facility()
    {
        using var f = new BaseGame();
        f.Open();

        // Goes through the scene path as a player's click would. The path holds the facility id
        // because the row object is named after it.
        f.G.Host.Click(Screen + PropertiesScreenBuilder.FacilityList + "/" + PropertiesScreenBuilder.ListRows + "/barrack/detailPanel/buildBtn");
        f.G.Host.Advance(0.5);

        var popup = f.Menu.popupList.facilityPopup!;
        Assert.Equal("barrack", popup.FacilityPropertyInfoObj?.PropertyID);
        Assert.Same(popup, f.Menu.CurrentPopup);
        Assert.Equal("barrack", popup.FacilityPropertyInfoObj!.PropertyID);
        // The popup must also know the screen that opened it, not just the facility.
        Assert.Same(f.Base, popup.PropertiesScrMgr);
    }

    /// <summary>
    /// In the first case 2 kiosks and 1 diner make 3 units owned. The caps 6 and 2 are the two
    /// influencing values of headquarters level 1. At level 0 no level entry applies, so both caps
    /// fall to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, "3/6", "0/2")]
    [InlineData(0, 0, 0, "0/0", "0/0")]   // the headquarters unbuilt: both caps 0
    public void The_totals_show_income_cash_flow_and_the_headquarters_caps(int hq, int kiosks, int diners, string owned, string defenses)
    {
        using var f = new BaseGame(hq: hq, kiosks: kiosks, diners: diners);
        f.Open();

        var stats = MyProfile.Instance.StatsObj!;
        // For 2 kiosks and 1 diner this is 2 * 50 + 120 = 220 an hour.
        Assert.Equal(50L * kiosks + 120L * diners, stats.TotalIncomePerHour);
        Assert.Equal(Utility.FormatNumber(stats.TotalIncomePerHour, 1) + "/Hr.", Source(f.Base.incomeValTxt));
        // Income was checked above against the configured rates. Cash flow is compared with the
        // profile's own figure, so this line covers only how it is displayed.
        Assert.Equal(Utility.FormatNumber(stats.CashFlow, 1) + "/Hr.", Source(f.Base.cashFlowValTxt));
        Assert.Equal(owned, Source(f.Base.totalIncomePropertyValTxt));
        Assert.Equal(defenses, Source(f.Base.defensesValTxt));

        // The income tab shows one row per income property with the units owned against its cap (hq level 1).
        f.G.Host.Click(Screen + PropertiesScreenBuilder.TabsName + "/" + PropertiesScreenBuilder.IncomeTab);
        f.G.Host.Advance(0.2);
        // The tabs exclude each other: opening the income list must also hide the facility list.
        // The cap of 4 expected below is the kiosk's first max_limit, the one for headquarters
        // level 1.
        Assert.True(f.G.Host.Get(Screen + PropertiesScreenBuilder.IncomeList).activeSelf);
        Assert.False(f.G.Host.Get(Screen + PropertiesScreenBuilder.FacilityList).activeSelf);
        // The row names no cap while the headquarters is unbuilt.
        Assert.Equal(hq == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}/4", kiosks),
            Source(f.Base.IncomePropertyInfoPanelList["kiosk"].propertyOwnedTxt));
    }
}
