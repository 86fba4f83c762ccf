using System.Text.Json.Nodes;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Wire;

namespace Korvane.Game.backend.requests;

/// <summary>
/// A change the server refused: its error names a text id for the player ("messageId") and carries the server's
/// values ("server": cash, gold, bank balance, the unit or facility it touched, its clock). The game adopts them at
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
        if (Text(reply.Error, "messageId") is { } messageId && InfoPopup.Instance is { } popup)
        {
            var texts = LangaugesTextManager.Instance;
            popup.Show(texts.GetTextById(TitleId), texts.GetTextById(messageId));
        }
    }

    private static long? Number(JsonObject node, string key) => node[key] is JsonValue v && v.TryGetValue(out long n) ? n : null;

    private static string? Text(JsonObject node, string key) => node[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
