using Korvane.Rules.Store;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>Runs one of the player's boosters from a booster pack of its kind and length, which is taken; the
/// profile keeps "{kind}ActiveTime" and "{kind}ActivatedTicks" (the server's time).</summary>
public sealed class UpdateBooster : ServerScript
{
    public const string BadBooster = "BOOSTER_OUT_OF_BOUNDS";

    public UpdateBooster() : base(ShortCodes.UpdateBooster, ScriptAttribute.Text("boosterType"), ScriptAttribute.Int64("activeTime")) { }

    public override void Run(ScriptContext context)
    {
        var type = Kind(context);
        long time = context.Int64("activeTime");
        OwnedPacks.TakeFirst(context, p => BoosterRules.OfPack(p.ItemType) == type && p.ContentQuantity == time);
        Set(context, type, time, context.UtcNow.Ticks);
    }

    internal static eBoosterType Kind(ScriptContext context)
    {
        string name = context.Text("boosterType");
        return Enum.TryParse(name, false, out eBoosterType type) && type.ToString() == name ? type : throw ScriptContext.Refuse(BadBooster);
    }

    internal static void Set(ScriptContext context, eBoosterType type, long time, long startTicks)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        profile[type + "ActiveTime"] = time;
        profile[type + "ActivatedTicks"] = startTicks;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}

/// <summary>Ends one of the player's boosters.</summary>
public sealed class DeactivateBooster : ServerScript
{
    public DeactivateBooster() : base(ShortCodes.DeactivateBooster, ScriptAttribute.Text("boosterType")) { }

    public override void Run(ScriptContext context) => UpdateBooster.Set(context, UpdateBooster.Kind(context), 0, 0);
}
