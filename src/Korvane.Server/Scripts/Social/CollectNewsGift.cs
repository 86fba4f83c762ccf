using System.Text.Json.Nodes;
using Korvane.Server.Economy;
using Korvane.Server.Scripts.Store;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Collects a news topic's gift: the server adds its packs to the player's owned counts once per topic and
/// answers what it added; a topic without a gift, unknown, or collected before is refused.</summary>
public sealed class CollectNewsGift : ServerScript
{
    public const string AlreadyCollected = "NEWS_GIFT_COLLECTED";

    public CollectNewsGift() : base(ShortCodes.CollectNewsGift, ScriptAttribute.Text("topicId")) { }

    public override void Run(ScriptContext context)
    {
        string topicId = ScriptInput.Text(context, "topicId", ScriptInput.MaxIdLength);
        var gift = NewsTopics.Find(context, topicId) is { } topic ? NewsTopics.Gift(topic) : [];
        var catalogue = StoreContent.For(context.Server.ContentFolder);
        if (gift.Count == 0 || gift.Any(p => p.Quantity <= 0 || catalogue.Pack(p.PackId) == null))
            throw ScriptContext.Refuse(WireErrors.NotFound + ": topicId");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        string key = "news:" + topicId;
        if (paid.ContainsKey(key))
            throw ScriptContext.Refuse(AlreadyCollected);
        paid[key] = true;
        Balances.SaveLedger(context, ledger);
        var added = new JsonArray();
        foreach (var (packId, quantity) in gift)
        {
            OwnedPacks.Add(context, packId, quantity);
            added.Add(new JsonObject { ["packId"] = packId, ["quantity"] = quantity });
        }
        context.ScriptData = new JsonObject { ["packs"] = added };
    }
}
