/*
 * Adds the named opponent to the sender's own record, which Opponents.Find reads when it draws up
 * a new list; a list still kept is answered unchanged.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Keeps the opponents that left the player's list, so that matchmaking can leave them out.</summary>
public sealed class RemoveOpponentFromOpponentList : ServerScript
{
    public const string Kind = "removedOpponents";
    public const int MaxKept = 200;

    public RemoveOpponentFromOpponentList() : base(ShortCodes.RemoveOpponentFromOpponentList, ScriptAttribute.Text("opponentId")) { }

    public override void Run(ScriptContext context)
    {
        string opponentId = ScriptInput.Id(context, "opponentId");
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        var ids = ScriptInput.Array(record, "ids");
        // A repeated id keeps its old place and nothing is written.
        if (ids.Any(n => ScriptInput.String(n) == opponentId))
            return;
        ids.Add(JsonValue.Create(opponentId));
        // New ids join at the end, so a 201st drops the oldest, which searches may then hand out
        // again.
        ScriptInput.KeepLast(ids, MaxKept);
        context.Store.SetRecord(Kind, context.PlayerId, record);
    }
}
