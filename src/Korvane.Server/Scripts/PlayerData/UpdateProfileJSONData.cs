using Korvane.Rules.Profile;
using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of profile fields into the player's profile document; a batch naming a key the
/// server owns (trophies, power, the computer-run marker, the unit rows, …) is refused whole, and the level the game
/// sends beside its other fields is the server's own (<see cref="Economy.ServerKeys.IsServerOwnedProfileField"/>); the
/// skills it names are bought and reset by <see cref="Economy.Skills"/>.</summary>
public sealed class UpdateProfileJSONData : ServerScript
{
    /// <summary>The refusal of a batch naming a key only the server writes (<see cref="ServerOwnedKeys"/>).</summary>
    public const string ServerOwned = "SERVER_OWNED_KEY";

    public UpdateProfileJSONData() : base(ShortCodes.UpdateProfileJSONData, ScriptAttribute.Json("jsonData")) { }

    public override void Run(ScriptContext context)
    {
        var batch = context.Json("jsonData");
        if (ServerOwnedKeys.InProfile(batch.Select(p => p.Key)) is { } owned)
            throw ScriptContext.Refuse(ServerOwned + ": " + owned);
        Economy.Skills.Apply(context, batch);
        var profile = context.Store.GetProfile(context.PlayerId);
        foreach (var (key, value) in batch)
        {
            if (!Economy.ServerKeys.IsServerOwnedProfileField(key) && !Economy.Skills.IsSkill(key))
                profile[key] = value?.DeepClone();
        }
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
