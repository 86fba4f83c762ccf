using Korvane.Server.Purchases;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>
/// Applies a signed change to the player's gold; a change that would leave less than 0 is refused. An increase is
/// taken against a validated order not yet credited (up to its pack's gold), or else only up to the largest single
/// gold grant of the served bundle; a larger one is refused and logged.
/// </summary>
public sealed class UpdateGold : ServerScript
{
    public const string IncreaseRefused = "GOLD_INCREASE_REFUSED";

    public UpdateGold() : base(ShortCodes.UpdateGold, ScriptAttribute.Int64("quantity")) { }

    public override void Run(ScriptContext context)
    {
        long quantity = context.Int64("quantity");
        if (quantity > context.Server.GoldBounds.LargestGrant && !ValidatedOrders.TryCredit(context.Store, context.PlayerId, quantity))
        {
            Console.Error.WriteLine($"[server] gold increase of {quantity} refused for {context.PlayerId}: no validated order covers it");
            throw ScriptContext.Refuse(IncreaseRefused);
        }
        if (!context.Store.TryAddGold(context.PlayerId, quantity))
            throw ScriptContext.Refuse(UpdateCash.InsufficientFunds);
    }
}
