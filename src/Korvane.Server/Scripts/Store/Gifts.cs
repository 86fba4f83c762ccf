using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Store;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>
/// The free gift and the mystery pack: "kind" "freeGift" (due once every "free_gift_duration" seconds of the
/// server's clock since the last collection, which the server stamps in "LastGiftCollectTicks"), "mysteryGold" (its
/// "mystery_pack_cost" in gold taken) or "mysteryVideo". A mystery pack counts against the day's limits on the device's
/// local "day" (yyyymmdd, within a day of the server's date and never before the last day counted), kept in
/// "MysteryPackTicks", "TotalMysteryPackCollected" and "MysteryPackCollectedWithAds". "packIds" are the packs drawn:
/// as many as the content gives, each one that the player's level's drop table can give; they are added to the owned
/// counts. Anything else is refused.
/// </summary>
public sealed class CollectGift : ServerScript
{
    public const string NotDue = "GIFT_NOT_DUE", BadDraw = "GIFT_DRAW_OUT_OF_TABLE", BadDay = "MYSTERY_PACK_BAD_DAY";
    public const string LastGiftKey = "LastGiftCollectTicks", DayKey = "MysteryPackTicks", TotalKey = "TotalMysteryPackCollected",
        VideosKey = "MysteryPackCollectedWithAds";

    public CollectGift() : base(ShortCodes.CollectGift, ScriptAttribute.Text("kind"), ScriptAttribute.TextList("packIds"),
        ScriptAttribute.Int32("day").AsOptional()) { }

    public override void Run(ScriptContext context)
    {
        string kind = context.Text("kind");
        var content = context.Server.Content;
        bool gift = kind == GiftRules.FreeGift;
        if (!gift && kind is not (GiftRules.MysteryGold or GiftRules.MysteryVideo))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": kind");
        var packs = context.TextList("packIds");
        int count = (int)content.TuningValue(gift ? "free_gift_items_count" : "mystery_pack_items_count", 0);
        var store = StoreContent.For(context.Server.ContentFolder);
        int level = Balances.Level(context);
        // The saved level may arrive after the report of what it unlocked: one level of grace.
        if (packs.Count != count || packs.Any(p => !GiftTables.CanDraw(store.Gifts, level, p) && !GiftTables.CanDraw(store.Gifts, level + 1, p)))
            throw ScriptContext.Refuse(BadDraw);

        var values = context.Store.GetScriptData(context.PlayerId);
        long now = context.UtcNow.Ticks;
        if (gift)
        {
            long last = Balances.SavedNumber(values, LastGiftKey, 0);
            long wait = (long)content.TuningValue("free_gift_duration", 0) - GiftRules.ClockSlackSeconds;
            if (now - last < wait * TimeSpan.TicksPerSecond)
                throw ScriptContext.Refuse(NotDue);
            values[LastGiftKey] = now.ToString(CultureInfo.InvariantCulture);
        }
        else
            CountMystery(context, values, kind == GiftRules.MysteryVideo);
        context.Store.SetScriptData(context.PlayerId, values);
        if (kind == GiftRules.MysteryGold)
            Balances.Take(context, Resource.Gold, (long)content.TuningValue("mystery_pack_cost", 0), "a mystery pack");
        foreach (var pack in packs)
            OwnedPacks.Add(context, pack, 1);
    }

    private static void CountMystery(ScriptContext context, JsonObject values, bool byVideo)
    {
        int day = context.Has("day") ? context.Int32("day") : 0;
        if (!GiftRules.IsPlausibleDay(day, context.UtcNow)
            || !DateTime.TryParseExact(day.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            throw ScriptContext.Refuse(BadDay);
        long counted = Balances.SavedNumber(values, DayKey, 0);
        int total = (int)Balances.SavedNumber(values, TotalKey, 0), videos = (int)Balances.SavedNumber(values, VideosKey, 0);
        if (date.Ticks < counted)
            throw ScriptContext.Refuse(BadDay);
        if (date.Ticks > counted)
            total = videos = 0;
        var content = context.Server.Content;
        if (GiftRules.MysteryRefusal(total, videos, byVideo, (int)content.TuningValue("max_total_mystery_pack_per_day", 0),
                (int)content.TuningValue("max_mystery_pack_per_day_with_ads", 0)) is { } refusal)
            throw ScriptContext.Refuse(refusal);
        values[DayKey] = date.Ticks.ToString(CultureInfo.InvariantCulture);
        values[TotalKey] = total + 1;
        values[VideosKey] = videos + (byVideo ? 1 : 0);
    }
}

/// <summary>
/// A war deal: "cashForGold" (its "cash_deal_cost" in gold taken), "cashForVideo" or "goldForVideo", of "amount" at
/// most the largest draw of the player's level's base ("war_cash_deal", "war_gold_deal"). One deal per
/// "next_deal_duration" seconds of the server's clock, kept in "WarDealReadyTicks" (the game waits for it). The cash
/// or gold is credited here; the game's own report of it then adds nothing more.
/// </summary>
public sealed class TakeWarDeal : ServerScript
{
    public const string NotReady = "WAR_DEAL_NOT_READY", TooMuch = "WAR_DEAL_BEYOND_ITS_AMOUNT", ReadyKey = "WarDealReadyTicks";

    public TakeWarDeal() : base(ShortCodes.TakeWarDeal, ScriptAttribute.Text("kind"), ScriptAttribute.Int64("amount")) { }

    public override void Run(ScriptContext context)
    {
        string kind = context.Text("kind");
        long amount = context.Int64("amount");
        if (kind is not ("cashForGold" or "cashForVideo" or "goldForVideo"))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": kind");
        var content = context.Server.Content;
        int level = Balances.Level(context);
        bool gold = kind == "goldForVideo";
        long most = 0;
        foreach (var row in new[] { content.Level(level), content.Level(level + 1) })
        {
            if (row != null)
                most = Math.Max(most, GiftRules.WarDealMost(gold ? row.GoldDeal : row.CashDeal));
        }
        if (amount <= 0 || amount > most)
            throw ScriptContext.Refuse(TooMuch);
        var values = context.Store.GetScriptData(context.PlayerId);
        long now = context.UtcNow.Ticks;
        if (Balances.SavedNumber(values, ReadyKey, 0) > now + GiftRules.ClockSlackSeconds * TimeSpan.TicksPerSecond)
            throw ScriptContext.Refuse(NotReady);
        values[ReadyKey] = (now + (long)content.TuningValue("next_deal_duration", 0) * TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);
        context.Store.SetScriptData(context.PlayerId, values);
        if (kind == "cashForGold")
            Balances.Take(context, Resource.Gold, (long)content.TuningValue("cash_deal_cost", 0), "a war deal");
        Balances.Credit(context, gold ? Resource.Gold : Resource.Cash, amount, "a war deal", clientReports: true);
    }
}
