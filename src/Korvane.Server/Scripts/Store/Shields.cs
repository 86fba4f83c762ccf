using System.Text.Json.Nodes;
using Korvane.Rules.Store;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>A player's shield as the profile document keeps it ("shieldType", "activeShieldTime",
/// "shieldActivateTicks"): opponent searches leave a shielded player out and attacks on one are refused.</summary>
public static class Shields
{
    public const string Shielded = "TARGET_SHIELDED";

    /// <summary>The profile members a shield is read from.</summary>
    public static readonly string[] Members = ["shieldType", "shieldActivateTicks", "activeShieldTime"];

    public static bool IsUp(JsonObject profile, DateTime utcNow) =>
        ShieldRules.IsUp(ScriptInput.String(profile["shieldType"]), ScriptInput.Long(profile["shieldActivateTicks"]),
            ScriptInput.Long(profile["activeShieldTime"]), utcNow);

    internal static void Set(ScriptContext context, string type, long duration, long startTicks)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        profile["shieldType"] = type;
        profile["activeShieldTime"] = duration;
        profile["shieldActivateTicks"] = startTicks;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}

/// <summary>Raises the player's shield from a shield pack of that kind's grade, which is taken: the kind must be one
/// a pack gives, for its fixed duration; the start is the server's time.</summary>
public sealed class UpdateShield : ServerScript
{
    public const string BadShield = "SHIELD_OUT_OF_BOUNDS";

    public UpdateShield() : base(ShortCodes.UpdateShield, ScriptAttribute.OwnPlayerId("playerID"), ScriptAttribute.Text("shieldType"),
        ScriptAttribute.Int64("activeShieldTime")) { }

    public override void Run(ScriptContext context)
    {
        string name = context.Text("shieldType");
        if (!Enum.TryParse(name, false, out eShieldType type) || type.ToString() != name || type is eShieldType.None or eShieldType.Custom
            || context.Int64("activeShieldTime") != ShieldRules.Duration(type))
            throw ScriptContext.Refuse(BadShield);
        OwnedPacks.TakeFirst(context, p => p.ItemType == eInventoryItemType.Shield && ShieldRules.OfGrade(p.SubType) == type);
        Shields.Set(context, name, ShieldRules.Duration(type), context.UtcNow.Ticks);
    }
}

/// <summary>Ends the player's shield at once.</summary>
public sealed class DeactivateShield : ServerScript
{
    public DeactivateShield() : base(ShortCodes.DeactivateShield) { }

    public override void Run(ScriptContext context) => Shields.Set(context, nameof(eShieldType.None), 0, 0);
}
