using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>A hire or an extension: the mercenary is in the profile's "mercenaries" until "expireTime" seconds from
/// now, after which the server drops it.</summary>
public sealed class UpdateMercenary : ServerScript
{
    /// <summary>A year: far beyond any contract the configuration sells.</summary>
    public const long MaxExpireTime = 365L * 24 * 3600;

    public UpdateMercenary() : base(ShortCodes.UpdateMercenary, ScriptAttribute.Text("mercenaryId"), ScriptAttribute.Int64("expireTime")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "mercenaryId");
        long expireTime = context.Int64("expireTime");
        if (expireTime is <= 0 or > MaxExpireTime)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": expireTime");
        var contracts = context.Store.GetRecord(MercenaryContracts.Kind, context.PlayerId);
        contracts[id] = context.UtcNow.Ticks + expireTime * TimeSpan.TicksPerSecond;
        context.Store.SetRecord(MercenaryContracts.Kind, context.PlayerId, contracts);
        var profile = context.Store.GetProfile(context.PlayerId);
        var hired = ScriptInput.Array(profile, "mercenaries");
        if (!hired.Any(h => ScriptInput.String(h) == id))
            hired.Add(id);
        MercenaryContracts.DropExpired(context.Store, context.PlayerId, profile, context.UtcNow);
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
