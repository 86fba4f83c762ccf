using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Rules.Intelligence;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Other players' profile documents as opponents see them, and the search that hands them out.</summary>
internal static class Opponents
{
    public const int ListSize = 10;

    /// <summary>How many places of the list the closest human players may take ahead of closer outposts.</summary>
    public const int HumanShare = ListSize / 2;

    /// <summary>A player's profile document for another player: the stored document (due unit upgrades and a
    /// finished healing run applied, ended contracts dropped) with its id, name, cash and power; the server's own
    /// records are not part of it.</summary>
    public static JsonObject Document(ServerStore store, GameContent content, string playerId, DateTime utcNow)
    {
        var profile = BringUpToDate(store, content, playerId, utcNow);
        var account = store.GetAccount(playerId)!;
        profile["_id"] = account.PlayerId;
        profile["playerName"] = account.DisplayName;
        profile["balanceCash"] = account.Cash;
        // The drills at the engagement their depletion has left and the income the server counts, as its battles and
        // power take them, so a client's view of the player agrees with the server's.
        foreach (var row in (profile["militaryDrills"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (World.RosterBonuses.DrillNow(content, row, utcNow.Ticks) is { } drill)
            {
                row["currentEngagementPercentage"] = (double)drill.Engagement;
                row["currentInfluencePercentage"] = (double)(decimal)drill.Influence;
            }
        }
        profile["totalIncome"] = World.RosterPower.IncomePerHour(content, profile);
        // The power is the server's, computed from the roster and bonuses it holds, for players and outposts alike.
        profile["power"] = store.ComputedPower(profile);
        return profile;
    }

    /// <summary>The player's profile document with what time has done to it booked first: due unit upgrades, a
    /// finished healing run, ended mercenary contracts.</summary>
    public static JsonObject BringUpToDate(ServerStore store, GameContent content, string playerId, DateTime utcNow)
    {
        UnitRows.ApplyDueUpgrades(store, content, playerId, utcNow);
        Military.HealingRecord.CompleteIfRunOut(store, playerId, utcNow);
        var profile = store.GetProfile(playerId);
        if (Military.MercenaryContracts.DropExpired(store, playerId, profile, utcNow))
            store.SetProfile(playerId, profile);
        return profile;
    }

    /// <summary>Another player's document as the viewer may see it (<see cref="Visibility"/>): cut to what the
    /// viewer's intelligence centre reveals and to the cover of the target's anti-scout, also before an attack (the
    /// server fights the battle on the whole roster and answers its steps, which the client replays).</summary>
    public static JsonObject Seen(ServerStore store, GameContent content, string viewerId, string targetId, DateTime utcNow)
    {
        var document = Document(store, content, targetId, utcNow);
        if (viewerId != targetId)
            Cut(store, content, viewerId, document, utcNow);
        return document;
    }

    /// <summary>Cuts another player's document (with its "_id") to what the viewer may see of it.</summary>
    public static void Cut(ServerStore store, GameContent content, string viewerId, JsonObject document, DateTime utcNow) =>
        Cut(store, content, Viewer.Of(store, viewerId), document, utcNow);

    /// <summary>What a cut reads of the viewer: the intelligence centre's reach and the viewer's alliance (read once
    /// for a whole list of documents).</summary>
    private readonly record struct Viewer(Korvane.Rules.Intelligence.eIntelligenceCenterUnlockFeatures Unlocked, string? AllianceId)
    {
        public static Viewer Of(ServerStore store, string viewerId)
        {
            var profile = store.GetProfile(viewerId);
            return new Viewer(Visibility.Unlocked(Military.Forces.FacilityLevel(profile, Visibility.CentreId)), Opponents.Alliance(store, viewerId, profile));
        }
    }

    private static void Cut(ServerStore store, GameContent content, Viewer viewer, JsonObject document, DateTime utcNow)
    {
        string targetId = ScriptInput.String(document["_id"]) ?? "";
        bool antiScout = Visibility.BoosterActive(ScriptInput.Long(document[Visibility.AntiScoutBooster + "ActiveTime"]),
            ScriptInput.Long(document[Visibility.AntiScoutBooster + "ActivatedTicks"]), utcNow.Ticks);
        bool covered = Visibility.IsCovered(false, antiScout, viewer.AllianceId, Alliance(store, targetId, document));
        Visibility.Cut(document, viewer.Unlocked, covered, id => content.Unit(id)?.IsDefense ?? false);
    }

    /// <summary>The alliance the player record names, when the player is its member.</summary>
    private static string? Alliance(ServerStore store, string playerId, JsonObject profile) =>
        ScriptInput.String(profile["allianceId"]) is { Length: > 0 } id && store.IsTeamMember(id, playerId) ? id : null;

    /// <summary>Hands out up to <see cref="ListSize"/> opponents closest to a trophy count (or, for the tutorial, the
    /// weakest computer-run outposts up to the player's level), chosen from the candidates the store's index finds
    /// closest (<paramref name="nearest"/>, given the ids to leave out: the sender's own and those removed); keeps
    /// them with their phase state in the sender's record and answers "opponents", "opponentsStatus" and "refreshTimeTicks". A list whose refresh time has not
    /// come is answered again unless the call is a refresh, which then takes the gold of the time left.</summary>
    public static void Find(ScriptContext context, Func<IReadOnlySet<string>, IReadOnlyList<ServerStore.Candidate>> nearest)
    {
        var content = GameContent.For(context.Server.ContentFolder);
        var record = PvPBattles.Record(context.Store, context.PlayerId);
        long timeTicks = context.Int64("timeTicks");
        bool refresh = context.Int32("refreshCall") != 0;
        var kept = (record["list"] as JsonArray)?.Select(n => ScriptInput.String(n)).OfType<string>().ToList();
        long keptRefresh = ScriptInput.Long(record["refreshTimeTicks"]);
        List<string> ids;
        // The served-to records the choice read, counted into for the players handed out.
        var servedTo = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        // A refresh before the list's time has come is paid: the gold of the time left, taken here.
        if (refresh && kept != null)
            Economy.Balances.TakeTimeLeft(context, keptRefresh, "a refresh of the opponent list");
        if (kept != null && !refresh && keptRefresh > context.UtcNow.Ticks)
        {
            ids = kept.Where(id => context.Store.GetAccount(id) != null).ToList();
        }
        else
        {
            var removed = context.Store.GetRecord(RemoveOpponentFromOpponentList.Kind, context.PlayerId)["ids"] as JsonArray;
            var leftOut = new HashSet<string>(removed?.Select(n => ScriptInput.String(n)).OfType<string>() ?? [], StringComparer.Ordinal) { context.PlayerId };
            // Not handed out again: an opponent fought through within the rematch wait, a player handed out to the
            // content's number of attackers this hour (PvPBattles.MayServe).
            foreach (var (id, _) in PvPBattles.Statuses(record))
            {
                if (!PvPBattles.MayServe(context, record, content, id, PvPBattles.IsBot(context.Store.GetProfileMembers(id, PvPBattles.BotMarker))))
                    leftOut.Add(id);
            }
            // A shielded player is left out of the search; the next nearest take the places. The shield is read from
            // its members of the stored profile alone, once a candidate (the whole document is read only for the ten
            // answered).
            var candidates = nearest(leftOut);
            var unshielded = new HashSet<string>(StringComparer.Ordinal);
            bool Shielded(ServerStore.Candidate c)
            {
                if (!c.Human || unshielded.Contains(c.Id))
                    return false;
                if (Store.Shields.IsUp(context.Store.GetProfileMembers(c.Id, Store.Shields.Members), context.UtcNow))
                    return true;
                unshielded.Add(c.Id);
                return false;
            }
            while (candidates.Where(Shielded).Select(c => c.Id).ToList() is { Count: > 0 } shielded)
            {
                leftOut.UnionWith(shielded);
                candidates = nearest(leftOut);
            }
            ids = Choose(candidates.Where(c => !c.Human
                || PvPBattles.MayServe(context, record, content, c.Id, isBot: false, servedTo[c.Id] = PvPBattles.ServedTo(context, c.Id))).ToList());
            keptRefresh = Math.Clamp(timeTicks, context.UtcNow.Ticks, context.UtcNow.Ticks + TimeSpan.TicksPerDay);
            record["list"] = new JsonArray(ids.Select(id => (JsonNode)JsonValue.Create(id)!).ToArray());
            record["refreshTimeTicks"] = keptRefresh;
        }

        var opponents = new JsonArray();
        var statuses = new JsonArray();
        // The sender is never among its opponents: what the cut reads of it stays the same through the list.
        var viewer = Viewer.Of(context.Store, context.PlayerId);
        foreach (var id in ids)
        {
            var document = Document(context.Store, content, id, context.UtcNow);
            var status = PvPBattles.Serve(record, content, id, PvPBattles.IsBot(document));
            if (!PvPBattles.IsBot(document))
                PvPBattles.CountServed(context, id, servedTo.GetValueOrDefault(id));
            // The list shows what the sender's intelligence reveals; an attack fetches the record again.
            Cut(context.Store, content, viewer, document, context.UtcNow);
            opponents.Add(document);
            var entry = new JsonObject { ["opponentId"] = id, ["currentPhase"] = status["currentPhase"]!.DeepClone() };
            if (ScriptInput.Long(status["lastAttackTimeTick"]) > 0)
                entry["lastAttackTimeTick"] = status["lastAttackTimeTick"]!.DeepClone();
            statuses.Add(entry);
        }
        context.Store.SetRecord(PvPBattles.Kind, context.PlayerId, record);
        context.ScriptData = new JsonObject
        {
            ["opponents"] = opponents,
            ["opponentsStatus"] = statuses,
            // Never 0: the client reads 0 as a failed search.
            ["refreshTimeTicks"] = Math.Max(keptRefresh, context.UtcNow.Ticks + 1),
        };
    }

    /// <summary>The players kept in the list: the closest human players, up to <see cref="HumanShare"/>, so that the
    /// computer-run outposts (of which there are many) never crowd real players out of the list; then the closest of
    /// the rest, outposts and players alike. Listed by distance, a human player before an outpost at equal distance,
    /// then by id.</summary>
    internal static List<string> Choose(IReadOnlyList<ServerStore.Candidate> candidates)
    {
        var ordered = candidates.OrderBy(c => c.Distance).ThenBy(c => c.Human ? 0 : 1).ThenBy(c => c.Id, StringComparer.Ordinal).ToList();
        var humans = ordered.Where(c => c.Human).Take(HumanShare).ToList();
        var chosen = new HashSet<string>(humans.Select(c => c.Id), StringComparer.Ordinal);
        var rest = ordered.Where(c => !chosen.Contains(c.Id)).Take(ListSize - humans.Count);
        return humans.Concat(rest)
            .OrderBy(c => c.Distance).ThenBy(c => c.Human ? 0 : 1).ThenBy(c => c.Id, StringComparer.Ordinal)
            .Select(c => c.Id).ToList();
    }

    public static long Trophies(JsonObject profile) => ScriptInput.Long(profile["trophies"]);

    public static long Level(JsonObject profile) => Math.Max(1, ScriptInput.Long(profile["playerLevel"]));
}
