using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The checks of a line a player sends to the state or a personal chat: the chat rules' text (500
/// characters, no control characters, not blank) and at most one line a second per player.</summary>
internal static class ChatLine
{
    public const string RateKind = "chatRate";
    public const string TooFast = "CHAT_TOO_FAST";

    public static string Read(ScriptContext context, string attribute)
    {
        string line = ChatRules.Line(context.Text(attribute)) ?? throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": " + attribute);
        var rate = context.Store.GetRecord(RateKind, context.PlayerId);
        long now = context.UtcNow.Ticks;
        if (ChatRules.TooSoon(ScriptInput.Long(rate["lastTicks"]), now))
            throw ScriptContext.Refuse(TooFast);
        context.Store.SetRecord(RateKind, context.PlayerId, new JsonObject { ["lastTicks"] = now });
        return line;
    }
}
