using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>Applies a signed change to the player's gold; a change that would leave less than 0 is refused.</summary>
public sealed class UpdateGold : ServerScript
{
    public UpdateGold() : base(ShortCodes.UpdateGold, ScriptAttribute.Int64("quantity")) { }

    public override void Run(ScriptContext context)
    {
        if (!context.Store.TryAddGold(context.PlayerId, context.Int64("quantity")))
            throw ScriptContext.Refuse(UpdateCash.InsufficientFunds);
    }
}
