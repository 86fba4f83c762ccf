using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>
/// The game's report of a signed change to its cash, with what it was for ("source", optional: older games send
/// none). A decrease is spending (or a bank deposit, which the server books); an increase the server already paid
/// (a sale it credited) adds nothing more, and any other increase is taken only as its source allows
/// (<see cref="Sources"/>). Another player's cash changes only by the loot of a battle the server fought itself; a report of it changes
/// nothing.
/// </summary>
public sealed class UpdateCash : ServerScript
{
    public const string InsufficientFunds = Balances.InsufficientFunds;
    public const string Overflow = "BALANCE_OVERFLOW";

    public UpdateCash() : base(ShortCodes.UpdateCash, ScriptAttribute.Text("playerID"), ScriptAttribute.Int64("quantity"),
        ScriptAttribute.Text("source").AsOptional()) { }

    public override void Run(ScriptContext context)
    {
        long quantity = context.Int64("quantity");
        if (Combat.PvPBattles.Defender(context) is { } defender)
        {
            Combat.PvPBattles.AcceptDefenderReport(context, defender);
            return;
        }
        string? source = context.Has("source") ? ScriptInput.Text(context, "source", ScriptInput.MaxIdLength) : null;
        if (quantity < 0)
        {
            Sources.CashDecrease(context, source, -quantity);
            return;
        }
        long rest = quantity - Balances.ClientCredited(context, Resource.Cash, quantity);
        if (rest > 0)
            Sources.CashIncrease(context, source, rest);
    }
}
