using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The player's battle-log entries written after the client's stamp ("lastRetrieveDT"; 0 for all), with
/// the new stamp ("retrieveDT").</summary>
public sealed class GetBattleLog : ServerScript
{
    public GetBattleLog() : base(ShortCodes.GetBattleLog, ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context) =>
        context.ScriptData = BattleLogBook.Fetch(context.Store, context.PlayerId, context.Int64("lastRetrieveDT"));
}
