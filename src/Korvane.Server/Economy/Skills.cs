using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The player's skills, as the profile document holds them ("maxSupply", "maxAmmo", "attackBonus", "defenseBonus",
/// "healthBonus"), bought with skill points the server keeps. A profile batch naming a skill is the game's report of
/// its change: a rise takes the content's skill cost per step ("{skill}_upgrade_skill_cost"; supply rises two a step)
/// and raises supply or ammo with its maximum; a fall to the defaults is the reset, which takes its gold
/// ("reset_skill_cost{n}" for the n-th reset, the fourth's after) and gives back the points spent since the last one,
/// setting every skill back at once. Anything else is refused.
/// </summary>
public static class Skills
{
    public const string Refused = "SKILL_REFUSED";

    private sealed record Skill(string Field, string CostKey, int StepSize, Resource? Energy);

    private static readonly Skill[] s_skills =
    [
        new("maxSupply", "supply_upgrade_skill_cost", 2, Resource.Supply),
        new("maxAmmo", "ammo_upgrade_skill_cost", 1, Resource.Ammo),
        new("attackBonus", "attack_upgrade_skill_cost", 1, null),
        new("defenseBonus", "defense_upgrade_skill_cost", 1, null),
        new("healthBonus", "health_upgrade_skill_cost", 1, null),
    ];

    private const string SpentKey = "skillPointsSpent", ResetsKey = "skillResets";

    public static bool IsSkill(string field) => s_skills.Any(s => s.Field == field);

    /// <summary>Applies the skills a profile batch names (the caller merges the rest).</summary>
    public static void Apply(ScriptContext context, JsonObject batch)
    {
        foreach (var skill in s_skills)
        {
            if (!batch.TryGetPropertyValue(skill.Field, out var node))
                continue;
            int wanted = ScriptInput.Long(node) is var n && n is >= 0 and <= int.MaxValue ? (int)n : throw Refuse(context, skill.Field + " out of bounds");
            int held = Held(context, skill);
            if (wanted > held)
                Raise(context, skill, held, wanted);
            else if (wanted < held)
            {
                if (wanted != Default(context, skill))
                    throw Refuse(context, $"{skill.Field} lowered to {wanted}, not to its default");
                ResetAll(context);
            }
            else if (!context.Store.GetProfile(context.PlayerId).ContainsKey(skill.Field))
                Set(context, skill, wanted);
        }
    }

    private static void Raise(ScriptContext context, Skill skill, int held, int wanted)
    {
        var content = context.Server.Content;
        int steps = (wanted - held + skill.StepSize - 1) / skill.StepSize;
        long points = steps * content.Tuning(skill.CostKey, 0);
        Balances.Take(context, Resource.SkillPoints, points, skill.Field);
        var ledger = Balances.Ledger(context);
        ledger[SpentKey] = Spent(context, ledger) + points;
        Balances.SaveLedger(context, ledger);
        // A unit of maximum brings a unit of the resource with it.
        long before = skill.Energy is { } energy ? Balances.Get(context, energy) : 0;
        Set(context, skill, wanted);
        if (skill.Energy is { } resource)
            Balances.SetEnergyCount(context, resource, before + (wanted - held));
    }

    private static void ResetAll(ScriptContext context)
    {
        var content = context.Server.Content;
        var ledger = Balances.Ledger(context);
        long refund = Spent(context, ledger);
        int resets = (int)Balances.Long(ledger, ResetsKey);
        Balances.Take(context, Resource.Gold, content.Tuning("reset_skill_cost" + Math.Clamp(resets, 0, 4), 0), "a skills reset");
        ledger = Balances.Ledger(context);
        ledger[ResetsKey] = Math.Min(resets + 1, 4);
        ledger[SpentKey] = 0L;
        Balances.SaveLedger(context, ledger);
        foreach (var skill in s_skills)
        {
            long count = skill.Energy is { } energy ? Balances.Get(context, energy) : 0;
            Set(context, skill, Default(context, skill));
            if (skill.Energy is { } resource)
                Balances.SetEnergyCount(context, resource, Math.Min(count, Default(context, skill)));
        }
        Balances.Credit(context, Resource.SkillPoints, refund, "a skills reset", clientReports: false);
    }

    /// <summary>The points spent since the last reset: the server's count, or for skills bought before it kept one,
    /// their worth at today's costs.</summary>
    private static long Spent(ScriptContext context, JsonObject ledger)
    {
        if (ledger[SpentKey] is JsonValue)
            return Balances.Long(ledger, SpentKey);
        long total = 0;
        foreach (var skill in s_skills)
            total += Math.Max(0, Held(context, skill) - Default(context, skill)) / skill.StepSize * context.Server.Content.Tuning(skill.CostKey, 0);
        return total;
    }

    private static int Held(ScriptContext context, Skill skill) =>
        context.Store.GetProfile(context.PlayerId)[skill.Field] is JsonValue
            ? (int)Math.Clamp(ScriptInput.Long(context.Store.GetProfile(context.PlayerId)[skill.Field]), 0, int.MaxValue)
            : Default(context, skill);

    private static int Default(ScriptContext context, Skill skill) => skill.Energy switch
    {
        Resource.Supply => (int)context.Server.Content.Tuning("max_supply_count", 0),
        Resource.Ammo => (int)context.Server.Content.Tuning("max_ammo_count", 0),
        _ => 0,
    };

    private static void Set(ScriptContext context, Skill skill, int value)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        profile[skill.Field] = value;
        context.Store.SetProfile(context.PlayerId, profile);
    }

    private static ScriptFailure Refuse(ScriptContext context, string reason) => Balances.Refuse(context, Refused, reason, "server_refused_unverified_msg");
}
