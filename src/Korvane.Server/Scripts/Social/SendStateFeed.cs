using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Adds a line to the sender's state chat and answers the lines since the cursor, the new one included.</summary>
public sealed class SendStateFeed : ServerScript
{
    public SendStateFeed() : base(ShortCodes.SendStateFeed, ScriptAttribute.Text("stateId"), ScriptAttribute.Text("feedMsg"), ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context)
    {
        string stateId = StateFeed.OwnState(context);
        string message = ScriptInput.Text(context, "feedMsg", StateFeed.MaxMessageLength);
        long last = StateFeed.LastRetrieve(context);
        var record = context.Store.GetRecord(StateFeed.Kind, stateId);
        var feeds = ScriptInput.Array(record, "feeds");
        feeds.Add(new JsonObject
        {
            ["seq"] = ScriptInput.NextSeq(record),
            ["from"] = context.PlayerId,
            ["playerName"] = context.Store.GetAccount(context.PlayerId)?.DisplayName ?? "",
            ["feedMsg"] = message,
            ["time_ticks"] = context.UtcNow.Ticks,
        });
        ScriptInput.KeepLast(feeds, StateFeed.MaxLines);
        context.Store.SetRecord(StateFeed.Kind, stateId, record);
        context.ScriptData = StateFeed.Since(record, last);
    }
}
