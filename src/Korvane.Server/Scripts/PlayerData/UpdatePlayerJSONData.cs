using Korvane.Rules.Profile;
using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of saved values into the player's script data; each key's value replaces the stored one,
/// but for the keys the server writes itself (the bank's balance, the owned item pack counts), whose client values
/// are ignored. A batch naming a key of the profile document the server owns, or of the server's own session, is
/// refused whole.</summary>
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
        Economy.FacilityUpgrades.NoteStarts(context, batch);
        // The game saves its online count once a minute: the server counts the time between itself.
        if (batch.ContainsKey(QuestRecord.CounterKey(eQuestType.BeOnline)))
            Economy.GoalCounters.Online(context);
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
