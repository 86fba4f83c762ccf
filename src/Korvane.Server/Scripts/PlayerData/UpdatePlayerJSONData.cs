using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of saved values into the player's script data; each key's value replaces the stored one.
/// Owned item pack counts are the store's to change (bought, used, credited): a batch naming one is refused.</summary>
public sealed class UpdatePlayerJSONData : ServerScript
{
    public const string PackCountKept = "PACK_COUNT_KEPT_BY_SERVER";

    public UpdatePlayerJSONData() : base(ShortCodes.UpdatePlayerJSONData, ScriptAttribute.Json("jsonData")) { }

    public override void Run(ScriptContext context)
    {
        var data = context.Store.GetScriptData(context.PlayerId);
        var store = Store.StoreContent.For(context.Server.ContentFolder);
        foreach (var (key, value) in context.Json("jsonData"))
        {
            if (store.IsPackCount(key))
                throw ScriptContext.Refuse(PackCountKept + ": " + key);
            data[key] = value?.DeepClone();
        }
        context.Store.SetScriptData(context.PlayerId, data);
    }
}
