using Korvane.Wire;

namespace Korvane.Server.Scripts.Accounts;

/// <summary>Keeps the e-mail address the social network reported, with the account (never in a document other
/// players can read).</summary>
public sealed class SaveFBEmail : ServerScript
{
    public const int MaxEmailLength = 254;

    public SaveFBEmail() : base(ShortCodes.SaveFBEmail, ScriptAttribute.Text("email")) { }

    public override void Run(ScriptContext context)
    {
        string email = context.Text("email");
        if (!Checks.IsText(email, MaxEmailLength) || !email.Contains('@', StringComparison.Ordinal))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        context.Store.SetSocialEmail(context.PlayerId, email);
    }
}
