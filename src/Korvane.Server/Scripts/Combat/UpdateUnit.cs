using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// Keeps one unit kind's owned, injured and health state. For the sender's own roster the row takes the values (the
/// level stays the server's) once the server has checked the change: more units are a purchase, unlocked at the
/// player's level, within the barracks and the headquarters' caps and paid from the server's balance; fewer make
/// their selling price claimable (<see cref="Economy.Purchases"/>). Another player's rows change only by a battle
/// the server fought itself, so a report of a defender's change changes nothing (<see cref="PvPBattles.AcceptDefenderReport"/>).
/// </summary>
public sealed class UpdateUnit : ServerScript
{
    public UpdateUnit() : base(ShortCodes.UpdateUnit, ScriptAttribute.Text("playerID"), ScriptAttribute.Text("unitId"), ScriptAttribute.Int32("ownedQty"),
        ScriptAttribute.Int32("injuredQty"), ScriptAttribute.Int32("health"), ScriptAttribute.Int64("damageTimeTicks")) { }

    public override void Run(ScriptContext context)
    {
        var content = GameContent.For(context.Server.ContentFolder);
        var kind = content.Unit(ScriptInput.Id(context, "unitId")) ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": unitId");
        int owned = context.Int32("ownedQty"), injured = context.Int32("injuredQty"), health = context.Int32("health");
        long damageTicks = context.Int64("damageTimeTicks");
        if (owned < 0 || injured < 0 || health < 0 || damageTicks < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);

        if (PvPBattles.Defender(context) is { } defender)
        {
            PvPBattles.AcceptDefenderReport(context, defender);
            return;
        }

        UnitRows.ApplyDueUpgrades(context.Store, content, context.PlayerId, context.UtcNow);
        var profile = context.Store.GetProfile(context.PlayerId);
        var row = UnitRows.FindOrAdd(profile, kind.Id);
        Economy.Purchases.ChangeUnits(context, kind, profile, row, owned, injured);
        row["ownedQty"] = owned;
        row["injuredQty"] = injured;
        if (kind.IsDefense)
        {
            row["health"] = (int)Math.Min(health, kind.FullHealth(UnitRows.Int(row, "level", 1)));
            row["damageTimeTicks"] = damageTicks;
        }
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
