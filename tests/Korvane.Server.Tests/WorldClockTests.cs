using System.Text.Json.Nodes;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.World;
using Fixture = Korvane.Server.Tests.BattleWorldTests.World;

namespace Korvane.Server.Tests;

/// <summary>The world's own clock: outposts that grow and recover by the hour, and the computer-run players among
/// them that attack human players by the schedule's rules (never a shielded player, never a new account, within the
/// trophy band, at most the daily number per player), through the battle the server fights and books.</summary>
public sealed class WorldClockTests
{
    private const string Raider = "bot004";

    private static WorldTuning Tuning(Fixture w) => WorldTuning.For(w.Server.ContentFolder);

    /// <summary>Puts the defender at the raider's level and in its trophy band (and, if given, changes it further)
    /// and lets a day pass.</summary>
    private static JsonArray DefencesAfterADay(Fixture w, Action<JsonObject>? change = null)
    {
        w.Server.Inspect(s =>
        {
            var profile = s.GetProfile(w.DefenderId);
            profile["trophies"] = Opponents.Trophies(s.GetProfile(Raider));
            profile["playerLevel"] = Opponents.Level(s.GetProfile(Raider));
            change?.Invoke(profile);
            s.SetProfile(w.DefenderId, profile);
            return 0;
        });
        return DefencesAfterADay(w, w.DefenderId);
    }

    private static JsonArray DefencesAfterADay(Fixture w, string defenderId)
    {
        w.Time.Now += TimeSpan.FromDays(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        return w.Server.Inspect(s => new JsonArray(BattleLogBook.Fetch(s, defenderId, 0)["log"]!.AsArray()
            .Where(e => e!["defender"]?["_id"]?.GetValue<string>() == defenderId).Select(e => e!.DeepClone()).ToArray()));
    }

    private static string AttackerOf(JsonNode? defence) => defence!["attacker"]!["_id"]!.GetValue<string>();

    /// <summary>The outposts of the store with their level and whether they attack.</summary>
    private static List<(string Id, long Level, bool Raider)> Outposts(Fixture w) => w.Server.Inspect(s => s.ListPlayerIds()
        .Select(id => (Id: id, Profile: s.GetProfile(id))).Where(p => PvPBattles.IsBot(p.Profile))
        .Select(p => (p.Id, Opponents.Level(p.Profile), WorldClock.IsRaider(p.Profile))).ToList());

    private static void SetLevel(Fixture w, string playerId, long level, long? trophies = null) => w.Server.Inspect(s =>
    {
        var profile = s.GetProfile(playerId);
        profile["playerLevel"] = level;
        if (trophies is { } t)
            profile["trophies"] = t;
        s.SetProfile(playerId, profile);
        return 0;
    });

    private static int[] PerDate(JsonArray defences) =>
        defences.GroupBy(d => new DateTime((long)d!["battleTimeTick"]!).Date).Select(g => g.Count()).ToArray();

    [Fact]
    public void A_day_brings_computer_run_attacks_on_a_player_in_their_band_booked_and_told_within_the_daily_number()
    {
        using var w = new Fixture();
        long cashBefore = w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash);
        var defences = DefencesAfterADay(w);

        // The day from noon to noon spans two dates (UTC), each with its full number of attacks.
        Assert.Equal([Tuning(w).RaidsPerVictimDay, Tuning(w).RaidsPerVictimDay], PerDate(defences));
        Assert.All(defences, d => Assert.True(PvPBattles.IsBot(w.Server.Inspect(s => s.GetProfile(AttackerOf(d))))));
        // Fought by the server: the defender's units took the losses the entry shows, and they were told of each.
        var units = defences[0]!["defender"]!["units"]!.AsArray();
        Assert.Contains(units, u => (long)u!["injuredQty"]! + (long)u["killedQty"]! > 0);
        Assert.Equal(defences.Count, w.DefenderPushes.Count(p => p.Contains("attack_notification")));
        Assert.True(w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash) <= cashBefore);
        // The player may take revenge on the first attacker: the served path books it.
        Assert.NotNull(w.Server.Inspect(s => BattleLogBook.OpenDefence(s, w.DefenderId, AttackerOf(defences[0]))));
    }

    public static TheoryData<string, Action<JsonObject>> Spared => new()
    {
        { "under a shield", p => { p["shieldType"] = "Silver"; p["activeShieldTime"] = 3L * 86400; p["shieldActivateTicks"] = new DateTime(2026, 12, 27, 11, 0, 0, DateTimeKind.Utc).Ticks; } },
        { "far out of the trophy band", p => p["trophies"] = 90000L },
        // Within the trophy band but of another band of levels: that band's own computer-run players attack it.
        { "of another band of levels", p => p["playerLevel"] = 10L },
        // A shield type but one that ran out long ago is no shield: the only honest case of the table.
        { "an ended shield (attacked)", p => { p["shieldType"] = "Silver"; p["activeShieldTime"] = 60L; p["shieldActivateTicks"] = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).Ticks; } },
    };

    [Theory]
    [MemberData(nameof(Spared))]
    public void A_player_under_a_shield_or_out_of_band_is_never_attacked(string why, Action<JsonObject> change)
    {
        using var w = new Fixture();
        var defences = DefencesAfterADay(w, change);
        Assert.Equal(why.EndsWith("(attacked)", StringComparison.Ordinal) ? 2 * Tuning(w).RaidsPerVictimDay : 0, defences.Count);
    }

    [Fact]
    public void A_new_account_is_spared_its_first_hour_and_a_player_attacked_enough_today_the_rest_of_the_day()
    {
        using var w = new Fixture();
        var world = Tuning(w);
        var (_, fresh) = w.SignIn("fresh-device");
        var created = w.Time.Now.UtcDateTime;
        w.Server.Inspect(s =>
        {
            long trophies = Opponents.Trophies(s.GetProfile(fresh));
            Assert.Equal("new account", WorldClock.Refusal(s, world, fresh, trophies, 1, created.AddMinutes(59)));
            Assert.Null(WorldClock.Refusal(s, world, fresh, trophies, 1, created.AddHours(world.RaidGraceHours)));
            return 0;
        });
        DefencesAfterADay(w);
        w.Server.Inspect(s =>
        {
            var now = w.Time.Now.UtcDateTime;
            var defender = s.GetProfile(w.DefenderId);
            // Today is full: the rules refuse another attack; the next day is open again.
            Assert.Equal(world.RaidsPerVictimDay, WorldClock.RaidsOn(s, w.DefenderId, now));
            Assert.Equal("attacked enough today", WorldClock.Refusal(s, world, w.DefenderId, Opponents.Trophies(defender), Opponents.Level(defender), now));
            Assert.Equal(0, WorldClock.RaidsOn(s, w.DefenderId, now.AddDays(1)));
            return 0;
        });
    }

    [Fact]
    public void Outposts_rise_in_level_retrain_collect_income_and_drift_back_to_their_band()
    {
        using var w = new Fixture();
        var (profile, cash) = w.Server.Inspect(s =>
        {
            var p = s.GetProfile("bot001");
            p["trophies"] = 2000L;
            p["units"] = new JsonArray();
            s.SetProfile("bot001", p);
            return (p, s.GetAccount("bot001")!.Cash);
        });
        w.Time.Now += TimeSpan.FromHours(3);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        var later = w.Server.Inspect(s => (Profile: s.GetProfile("bot001"), Cash: s.GetAccount("bot001")!.Cash));
        Assert.Equal(2000 - 3 * Tuning(w).OutpostTrophyDriftPerHour, Opponents.Trophies(later.Profile));
        Assert.NotEmpty(later.Profile["units"]!.AsArray());
        Assert.True(later.Cash > cash);
        Assert.Equal(1, Opponents.Level(later.Profile));

        w.Time.Now += TimeSpan.FromDays(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        var nextDay = w.Server.Inspect(s => s.GetProfile("bot001"));
        Assert.Equal(2, Opponents.Level(nextDay));
        long Riflemen(JsonObject p) => p["units"]!.AsArray().Where(u => (string)u!["unitId"]! == "rifleman").Sum(u => (long)u!["ownedQty"]!);
        Assert.True(Riflemen(nextDay) >= Riflemen(later.Profile));
    }

    [Fact]
    public void The_population_grows_with_the_human_players_in_their_band_and_the_bands_beside_it()
    {
        using var w = new Fixture();
        var world = Tuning(w);
        var before = Outposts(w);
        int Band(long level) => world.Band(level);
        int In(List<(string Id, long Level, bool Raider)> outposts, int band) => outposts.Count(o => Band(o.Level) == band);
        // Both players of the fixture are at level 10; a band far from them is left as it was.
        int home = Band(10), far = Band(40);
        Assert.True(In(before, home) < world.OutpostsPerBand);
        Assert.DoesNotContain(before, o => o.Raider && Band(o.Level) == home);

        w.Time.Now += TimeSpan.FromHours(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        var first = Outposts(w);
        foreach (int band in (ReadOnlySpan<int>)[home - 1, home, home + 1])
            Assert.True(In(first, band) >= world.OutpostsPerBand, $"band {band}: {In(first, band)}");
        Assert.Contains(first, o => o.Raider && Band(o.Level) == home);
        Assert.Equal(In(before, far), In(first, far));
        Assert.Equal(before.Select(o => o.Id), first.Take(before.Count).Select(o => o.Id));

        // Five players in the band: it holds its number per player; the next hour, already grown, adds none.
        for (int i = 0; i < 3; i++)
            SetLevel(w, w.SignIn("crowd-" + i).Item2, 10);
        w.Time.Now += TimeSpan.FromHours(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        var crowded = Outposts(w);
        Assert.Equal((int)Math.Ceiling(5 * world.OutpostsPerHuman), In(crowded, home));
        w.Time.Now += TimeSpan.FromHours(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        Assert.Equal(crowded.Count, Outposts(w).Count);
        // However many players a band holds, it asks no more than its most.
        int beyond = (int)Math.Ceiling(world.OutpostsPerBandMax / world.OutpostsPerHuman) + 1;
        for (int i = 5; i < beyond; i++)
            SetLevel(w, w.SignIn("crowd-" + i).Item2, 10);
        w.Time.Now += TimeSpan.FromHours(1);
        Assert.False(w.Event("GetProfileUpdate", []).HasErrors);
        Assert.Equal(world.OutpostsPerBandMax, In(Outposts(w), home));

        // The same store and hours make the same outposts.
        using var again = new Fixture();
        again.Time.Now += TimeSpan.FromHours(1);
        Assert.False(again.Event("GetProfileUpdate", []).HasErrors);
        string added = first[before.Count].Id;
        Assert.Equal(w.Server.Inspect(s => s.GetProfile(added)["units"]!.ToJsonString()), again.Server.Inspect(s => s.GetProfile(added)["units"]!.ToJsonString()));
    }

    [Fact]
    public void A_new_player_is_raided_by_a_computer_run_player_of_their_own_band_and_can_hold()
    {
        using var w = new Fixture();
        var world = Tuning(w);
        var (_, fresh) = w.SignIn("new-player-device");
        // A new player's army: the first captain's ten riflemen, at the bottom of the trophies with the first outposts.
        w.Server.Inspect(s =>
        {
            s.SetProfile(fresh, JsonNode.Parse("""
                { "playerLevel": 2, "trophies": 0, "units": [ { "unitId": "rifleman", "ownedQty": 10, "level": 1 } ],
                  "captains": [ { "captainId": "captain_hale", "rank": 1, "isOwn": true } ] }
                """)!.AsObject());
            return 0;
        });
        var defences = DefencesAfterADay(w, fresh);

        Assert.NotEmpty(defences);
        // Never the level 4 outpost within its trophy band: only attackers of the player's own band of levels.
        Assert.All(defences, d => Assert.Equal(world.Band(2), world.Band((long)d!["attacker"]!["playerLevel"]!)));
        Assert.DoesNotContain(defences, d => AttackerOf(d) == Raider);
        // Not every defence is lost to a raider of the same band.
        Assert.Contains(defences, d => d!["result"]?.GetValue<string>() == "WON");
    }
}
