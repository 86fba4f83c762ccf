using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Starts the player over: saved values (but the current session id), profile document and balances.</summary>
public sealed class ResetPlayerData : ServerScript
{
    public ResetPlayerData() : base(ShortCodes.ResetPlayerData) { }

    public override void Run(ScriptContext context)
    {
        context.Store.ResetPlayer(context.PlayerId);
        context.Store.SetRecord(Economy.Balances.LedgerKind, context.PlayerId, []);
    }
}
