using System.Text.Json.Nodes;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Wire;

namespace Korvane.Game.backend.requests;

/// <summary>
/// A change the server refused: its error names a text id for the player ("messageId") and carries the server's
/// values ("server": cash, gold, bank balance, the unit, facility, captain, mercenary or drill it touched, its clock).
/// The game adopts them at
/// once, so the bars and screens show what the server holds, and the player reads why.
/// </summary>
public static class ServerRefusals
{
    public const string TitleId = "server_refused_title";

    public static void Adopt(ReplyEnvelope reply)
    {
        if (reply.Error?["server"] is not JsonObject server)
            return;
        var me = MyProfile.Instance;
        if (me.CurrencyBalance.PlayerId == null)
            return;
        if (Number(server, "cash") is { } cash)
            me.CurrencyBalance.UpdateCash(cash);
        if (Number(server, "gold") is { } gold)
            me.CurrencyBalance.UpdateGold(gold);
        if (Number(server, "bankBalance") is { } bank)
            BankSystem.Instance.AdoptBalance(bank);
        if (Number(server, "serverTicks") is { } ticks)
            ServerClock.Observe(ticks);
        if (server["unit"] is JsonObject unit && Text(unit, "unitId") is { } unitId
            && me.UnitMgrObj?.AllUnitList.TryGetValue(unitId, out var info) == true)
        {
            info!.AdoptServerRow((int)(Number(unit, "ownedQty") ?? 0), (int)(Number(unit, "injuredQty") ?? 0), (int)(Number(unit, "level") ?? 1));
            me.UnitMgrObj.UpdateUpkeep();
            me.RecomputePower();
            PlayerValues.Population.Raise();
        }
        if (server["facility"] is JsonObject facility && Text(facility, "propertyId") is { } propertyId
            && me.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == propertyId) is { } held)
            held.AdoptServerLevel((int)(Number(facility, "currentLevel") ?? 0));
        // A goal's reward refused: its skill points and packs as the server holds them.
        if (server["reward"] is JsonObject reward)
        {
            if (Number(reward, "skillPoints") is { } points)
                me.AdoptSkillPoints((int)Math.Min(points, int.MaxValue));
            foreach (var (packId, count) in reward["packs"] as JsonObject ?? [])
            {
                if (count is JsonValue c && c.TryGetValue(out long owned) && store.InventorySystem.Instance.Find(packId) is { } pack)
                    pack.AddQuantity((int)Math.Min(owned, int.MaxValue) - pack.Quantity);
            }
        }
        if (AdoptForces(me, server))
            military.BonusSources.Changed(me);
        if (Text(reply.Error, "messageId") is { } messageId && InfoPopup.Instance is { } popup)
        {
            var texts = LangaugesTextManager.Instance;
            popup.Show(texts.GetTextById(TitleId), texts.GetTextById(messageId));
        }
    }

    /// <summary>The captain, mercenary or drill a refused change touched, as the server holds it; true when one was taken.</summary>
    private static bool AdoptForces(MyProfile me, JsonObject server)
    {
        bool changed = false;
        if (server["captain"] is JsonObject captain && Text(captain, "captainId") is { } captainId
            && me.CaptainsMgrObj?.CaptainsList.FirstOrDefault(c => c.CaptainID == captainId) is { } heldCaptain)
        {
            heldCaptain.LoadOwnData(new military.CaptainData(captain));
            changed = true;
        }
        if (server["mercenary"] is JsonObject mercenary && Text(mercenary, "mercenaryId") is { } mercenaryId
            && me.MercenariesMgrObj?.MercenariesList.FirstOrDefault(m => m.MercenaryID == mercenaryId) is { } heldMercenary)
        {
            heldMercenary.IsHired = mercenary["isHired"] is JsonValue h && h.TryGetValue(out bool hired) && hired;
            changed = true;
        }
        if (server["drill"] is JsonObject drill && Text(drill, "militaryDrillType") is { } type
            && Enum.TryParse<military.eMilitaryDrillType>(type, out var drillType)
            && me.MilitaryDrillsMgrObj?.MilitaryDrillList.TryGetValue(drillType, out var heldDrill) == true)
        {
            heldDrill!.AdoptServerEngagement(Number(drill, "currentEngagementPercentage") ?? 0);
            changed = true;
        }
        return changed;
    }

    private static long? Number(JsonObject node, string key) => node[key] is JsonValue v && v.TryGetValue(out long n) ? n : null;

    private static string? Text(JsonObject node, string key) => node[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
