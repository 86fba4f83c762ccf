using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The revenge for one of the player's own battle-log entries is done.</summary>
public sealed class UpdateBattleLog : ServerScript
{
    public UpdateBattleLog() : base(ShortCodes.UpdateBattleLog, ScriptAttribute.Text("battleLogID")) { }

    public override void Run(ScriptContext context) =>
        BattleLogBook.MarkRevenge(context.Store, context.PlayerId, ScriptInput.Id(context, "battleLogID"));
}
