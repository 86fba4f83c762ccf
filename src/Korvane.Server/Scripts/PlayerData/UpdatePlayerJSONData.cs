using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of saved values into the player's script data; each key's value replaces the stored one,
/// but for the keys the server writes itself (the bank's balance, the owned item pack counts), whose client values
/// are ignored.</summary>
public sealed class UpdatePlayerJSONData : ServerScript
{
    public UpdatePlayerJSONData() : base(ShortCodes.UpdatePlayerJSONData, ScriptAttribute.Json("jsonData")) { }

    public override void Run(ScriptContext context)
    {
        var batch = context.Json("jsonData");
        Economy.FacilityUpgrades.NoteStarts(context, batch);
        var data = context.Store.GetScriptData(context.PlayerId);
        var store = Store.StoreContent.For(context.Server.ContentFolder);
        foreach (var (key, value) in batch)
        {
            if (!Economy.ServerKeys.IsServerOwned(key) && !store.IsPackCount(key))
                data[key] = value?.DeepClone();
        }
        context.Store.SetScriptData(context.PlayerId, data);
    }
}
