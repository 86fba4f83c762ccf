using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Moves a referred player to the state of the player who referred them: only to that state, so that a
/// client cannot move itself anywhere.</summary>
public sealed class StateMigrate : ServerScript
{
    public StateMigrate() : base(ShortCodes.StateMigrate, ScriptAttribute.Text("newStateId"), ScriptAttribute.Text("newStateLogo")) { }

    public override void Run(ScriptContext context)
    {
        string stateId = ScriptInput.Id(context, "newStateId");
        string logo = ScriptInput.Id(context, "newStateLogo");
        string? referredBy = ScriptInput.String(context.Store.GetRecord(Referrals.Kind, context.PlayerId)["referredBy"]);
        if (referredBy == null || ScriptInput.String(context.Store.GetProfile(referredBy)["stateId"]) != stateId)
            throw ScriptContext.Refuse(WireErrors.NotAuthorized + ": newStateId");
        var profile = context.Store.GetProfile(context.PlayerId);
        profile["stateId"] = stateId;
        profile["stateLogo"] = logo;
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
