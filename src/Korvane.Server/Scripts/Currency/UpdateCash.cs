using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>Applies a signed change to the player's cash; a change that would leave less than 0 is refused.</summary>
public sealed class UpdateCash : ServerScript
{
    public const string InsufficientFunds = "INSUFFICIENT_FUNDS";

    public UpdateCash() : base(ShortCodes.UpdateCash, ScriptAttribute.OwnPlayerId("playerID"), ScriptAttribute.Int64("quantity")) { }

    public override void Run(ScriptContext context)
    {
        if (!context.Store.TryAddCash(context.PlayerId, context.Int64("quantity")))
            throw ScriptContext.Refuse(InsufficientFunds);
    }
}
