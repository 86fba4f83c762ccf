using Korvane.Wire;

namespace Korvane.Server.Scripts.PlayerData;

/// <summary>Deletes one saved value; deleting an absent key is not an error.</summary>
public sealed class RemovePlayerData : ServerScript
{
    public RemovePlayerData() : base(ShortCodes.RemovePlayerData, ScriptAttribute.Text("dataKey")) { }

    public override void Run(ScriptContext context)
    {
        var data = context.Store.GetScriptData(context.PlayerId);
        if (data.Remove(context.Text("dataKey")))
            context.Store.SetScriptData(context.PlayerId, data);
    }
}
