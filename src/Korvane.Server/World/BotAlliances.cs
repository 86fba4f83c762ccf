using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Scripts.Alliance;
using Korvane.Server.Storage;

namespace Korvane.Server.World;

/// <summary>
/// The computer-run alliances of a world: made once, after the outposts, each of outposts of one band of levels
/// (the raiding outposts stay out of them, so no alliance raids its own members), some open to all and some
/// taking applications, with a level requirement from their band, so a new player finds one to join at once and
/// others to work toward.
/// </summary>
public static class BotAlliances
{
    private const string MarkerKind = "world";
    private const string MarkerKey = "alliances";

    /// <summary>Each alliance: its name, type, required level and description text, with the share of the outposts
    /// (by level order) its members come from. The weakest two and the strongest stay free: the first fights of a new
    /// player and the top of the boards are outposts of no alliance.</summary>
    private static readonly (string Name, string Type, int RequiredLevel, string Info, int From, int To)[] s_alliances =
    [
        ("Iron Legion", AllianceRules.Open, 1, "Every commander is welcome.", 2, 10),
        ("Desert Hawks", AllianceRules.Close, 1, "Apply and we will answer.", 10, 18),
        ("Steel Vanguard", AllianceRules.Open, 10, "For commanders of level 10 and above.", 18, 26),
        ("Night Raiders", AllianceRules.Close, 20, "Veterans only.", 26, 32),
        ("Storm Guard", AllianceRules.Open, 30, "The strongest bases of the world.", 32, 39),
    ];

    public static void EnsureCreated(ServerStore store, WorldTuning world)
    {
        if (store.HasRecord(MarkerKind, MarkerKey) || store.GetAccount(BotPopulation.BotId(0)) == null)
            return;
        store.Begin();
        try
        {
            for (int a = 0; a < s_alliances.Length; a++)
            {
                var (name, type, level, info, from, to) = s_alliances[a];
                var members = Enumerable.Range(from, Math.Min(to, BotPopulation.Count) - from)
                    .Where(i => !WorldClock.IsRaider(world, i)).Select(BotPopulation.BotId).Where(id => store.GetAccount(id) != null).ToList();
                if (members.Count == 0)
                    continue;
                string id = "alliance-world-" + (a + 1).ToString(CultureInfo.InvariantCulture);
                var record = Alliances.Create(store, id, name, members[^1], type, level, 0, AllianceRules.Logos[a % AllianceRules.Logos.Count], info);
                foreach (var member in members)
                    Alliances.AddMember(store, record, member);
                Alliances.Save(store, record);
            }
            store.SetRecord(MarkerKind, MarkerKey, new JsonObject { ["count"] = s_alliances.Length });
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
    }
}
