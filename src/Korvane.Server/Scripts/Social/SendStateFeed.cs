using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Adds a line to the sender's state chat and answers the lines since the cursor, the new one included.</summary>
public sealed class SendStateFeed : ServerScript
{
    public SendStateFeed() : base(ShortCodes.SendStateFeed, ScriptAttribute.Text("stateId"), ScriptAttribute.Text("feedMsg"), ScriptAttribute.Int64("lastRetrieveDT")) { }

    public override void Run(ScriptContext context)
    {
        string stateId = StateFeed.OwnState(context);
        long last = StateFeed.LastRetrieve(context);
        string message = ChatLine.Read(context, "feedMsg");
        StateFeed.Add(context.Store, stateId, context.PlayerId, message, context.UtcNow);
        context.ScriptData = StateFeed.Since(context.Store, stateId, last, context.PlayerId);
    }
}
