using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Currency;

/// <summary>
/// Supply or ammo ("energyType": "Supply", "Ammo") filled to its maximum: paid in gold ("how": "gold", one gold per
/// "{type}_refill_rate" units missing by the server's count, taken here and paired with the game's own report of the
/// gold), free ("free": the player's one free refill, or a refill whose price is 0), or after a watched ad ("ad": at
/// most once per "refill_provability_offset" seconds, as often as the game offers one).
/// </summary>
public sealed class RefillEnergy : ServerScript
{
    public const string NotAllowed = "REFILL_NOT_ALLOWED";

    public RefillEnergy() : base(ShortCodes.RefillEnergy, ScriptAttribute.Text("energyType"), ScriptAttribute.Text("how")) { }

    public override void Run(ScriptContext context)
    {
        var resource = context.Text("energyType") switch
        {
            "Supply" => Resource.Supply,
            "Ammo" => Resource.Ammo,
            _ => throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": energyType"),
        };
        var content = context.Server.Content;
        string name = Balances.Name(resource);
        int max = Balances.Max(context.Store, content, context.PlayerId, resource);
        long missing = Math.Max(0, max - Balances.Get(context, resource));
        long rate = content.Tuning(name + "_refill_rate", 0);
        long price = rate <= 0 ? 0 : missing / rate;
        // The ledger is read after a price is taken (which keeps its own pairing there).
        var ledger = context.Text("how") == "gold" ? null : Balances.Ledger(context);
        switch (context.Text("how"))
        {
            case "gold":
                Balances.Take(context, Resource.Gold, price, name + " refill");
                break;
            case "free":
                string freeKey = name + "FreeRefillUsed";
                if (price > 0 && ledger!.ContainsKey(freeKey))
                    throw Balances.Refuse(context, NotAllowed, "a second free " + name + " refill", "server_refused_funds_msg");
                if (price > 0)
                    ledger![freeKey] = true;
                break;
            case "ad":
                string adKey = name + "AdRefillAt";
                long wait = content.Tuning("refill_provability_offset", 0) * TimeSpan.TicksPerSecond;
                if (ledger!.ContainsKey(adKey) && context.UtcNow.Ticks < Balances.Long(ledger, adKey) + wait)
                    throw Balances.Refuse(context, NotAllowed, "an ad refill of " + name + " before the next offer", "server_refused_funds_msg");
                ledger[adKey] = context.UtcNow.Ticks;
                break;
            default:
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": how");
        }
        if (ledger != null)
            Balances.SaveLedger(context, ledger);
        Balances.Credit(context, resource, missing, name + " refill", clientReports: false);
    }
}
