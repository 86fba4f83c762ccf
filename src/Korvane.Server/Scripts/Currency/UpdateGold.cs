using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>
/// The game's report of a signed change to its gold, with what it was for ("source", optional). A decrease is
/// spending (an early completion the server prices takes it from there); an increase is taken against a validated
/// order not yet credited, as a level's reward once, or else within the largest single gold grant of the served
/// bundle in total per source; anything more is refused and logged.
/// </summary>
public sealed class UpdateGold : ServerScript
{
    public const string IncreaseRefused = "GOLD_INCREASE_REFUSED";

    public UpdateGold() : base(ShortCodes.UpdateGold, ScriptAttribute.Int64("quantity"), ScriptAttribute.Text("source").AsOptional()) { }

    public override void Run(ScriptContext context)
    {
        long quantity = context.Int64("quantity");
        string? source = context.Has("source") ? ScriptInput.Text(context, "source", ScriptInput.MaxIdLength) : null;
        if (quantity < 0)
        {
            Balances.ClientSpent(context, Resource.Gold, -quantity, source ?? "spending");
            return;
        }
        long rest = quantity - Balances.ClientCredited(context, Resource.Gold, quantity);
        if (rest > 0)
            Sources.GoldIncrease(context, source, rest);
    }
}
