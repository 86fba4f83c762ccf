using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>Applies a signed change to the player's cash; a change that would leave less than 0 is refused. Another
/// player's cash changes only by the loot of a battle the server fought itself; a report of it changes nothing.</summary>
public sealed class UpdateCash : ServerScript
{
    public const string InsufficientFunds = "INSUFFICIENT_FUNDS";

    public UpdateCash() : base(ShortCodes.UpdateCash, ScriptAttribute.Text("playerID"), ScriptAttribute.Int64("quantity")) { }

    public override void Run(ScriptContext context)
    {
        if (Combat.PvPBattles.Defender(context) is { } defender)
        {
            Combat.PvPBattles.AcceptDefenderReport(context, defender);
            return;
        }
        if (!context.Store.TryAddCash(context.PlayerId, context.Int64("quantity")))
            throw ScriptContext.Refuse(InsufficientFunds);
    }
}
