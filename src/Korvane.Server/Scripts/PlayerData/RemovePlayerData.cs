using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Deletes one saved value; deleting an absent key is not an error. The campaign's keys are the server's
/// (it ends attacks and cool-downs and moves older phases itself): their deletion changes nothing.</summary>
public sealed class RemovePlayerData : ServerScript
{
    public RemovePlayerData() : base(ShortCodes.RemovePlayerData, ScriptAttribute.Text("dataKey")) { }

    public override void Run(ScriptContext context)
    {
        string key = context.Text("dataKey");
        if (Rules.Campaign.CampaignKeys.IsCampaignKey(context.Server.Content.Campaign, key))
            return;
        var data = context.Store.GetScriptData(context.PlayerId);
        if (data.Remove(key))
            context.Store.SetScriptData(context.PlayerId, data);
    }
}
