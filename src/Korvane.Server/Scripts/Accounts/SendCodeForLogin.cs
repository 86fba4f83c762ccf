using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Accounts;

/// <summary>E-mails a one-time sign-in code to a registered address; the code then serves as the password of a
/// user-name sign-in. "EMAIL_DOES_NOT_EXISTS" for an address no account uses.</summary>
public sealed class SendCodeForLogin : ServerScript
{
    public SendCodeForLogin() : base(ShortCodes.SendCodeForLogin, ScriptAttribute.Text("email")) { }

    public override void Run(ScriptContext context)
    {
        string email = EmailCodes.Normalise(context.Text("email"));
        string? owner = EmailCodes.IsPlausible(email) ? context.Store.FindPlayerByEmail(email) : null;
        if (owner == null)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = EmailCodes.EmailDoesNotExist };
            return;
        }
        string code = EmailCodes.NewCode();
        context.Store.SetEmailCode(email, EmailCodes.Login, owner, code, context.UtcNow + EmailCodes.Lifetime);
        context.SendMail(EmailCodes.CodeMail(email, EmailCodes.Login, code));
    }
}
