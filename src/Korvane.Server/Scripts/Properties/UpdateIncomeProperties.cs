using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Properties;

/// <summary>Keeps the number of an income property the player now owns in the profile document; a number past its
/// largest limit is refused, a purchase is checked against the headquarters' caps and paid from the server's
/// balance, and a sale makes its selling price claimable (<see cref="Economy.Purchases"/>).</summary>
public sealed class UpdateIncomeProperties : ServerScript
{
    public UpdateIncomeProperties() : base(ShortCodes.UpdateIncomeProperties, ScriptAttribute.Text("propertyId"), ScriptAttribute.Int64("ownedQty")) { }

    public override void Run(ScriptContext context)
    {
        string id = context.Text("propertyId");
        long owned = context.Int64("ownedQty");
        if (!Checks.IsText(id, BaseRows.MaxIdLength) || owned < 0 || (context.Server.Content.IncomeKinds.Count > 0 && (context.Server.Content.Income(id) is not { } kind || owned > kind.LargestLimit)))
            throw ScriptContext.Refuse(Korvane.Wire.WireErrors.InvalidAttribute);
        var profile = context.Store.GetProfile(context.PlayerId);
        if (context.Server.Content.Income(id) is { } incomeKind)
            Economy.Purchases.ChangeIncomeProperty(context, incomeKind, profile, owned);
        BaseRows.Upsert(profile, "incomePropeties", id, "ownedQty", JsonValue.Create(owned));
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
