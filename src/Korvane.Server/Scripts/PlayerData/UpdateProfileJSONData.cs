using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Merges a batch of profile fields into the player's profile document.</summary>
public sealed class UpdateProfileJSONData : ServerScript
{
    public UpdateProfileJSONData() : base(ShortCodes.UpdateProfileJSONData, ScriptAttribute.Json("jsonData")) { }

    public override void Run(ScriptContext context)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        foreach (var (key, value) in context.Json("jsonData"))
            profile[key] = value?.DeepClone();
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
