using Korvane.Rules.Profile;
using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of saved values into the player's script data; each key's value replaces the stored one. A batch
/// naming a key the server owns is refused whole.</summary>
public sealed class UpdatePlayerJSONData : ServerScript
{
    /// <summary>The refusal of a batch naming a key only the server writes (<see cref="ServerOwnedKeys"/>).</summary>
    public const string ServerOwned = UpdateProfileJSONData.ServerOwned;

    public UpdatePlayerJSONData() : base(ShortCodes.UpdatePlayerJSONData, ScriptAttribute.Json("jsonData")) { }

    public override void Run(ScriptContext context)
    {
        var batch = context.Json("jsonData");
        if (ServerOwnedKeys.InSavedValues(batch.Select(p => p.Key)) is { } owned)
            throw ScriptContext.Refuse(ServerOwned + ": " + owned);
        var data = context.Store.GetScriptData(context.PlayerId);
        foreach (var (key, value) in batch)
            data[key] = value?.DeepClone();
        context.Store.SetScriptData(context.PlayerId, data);
    }
}
