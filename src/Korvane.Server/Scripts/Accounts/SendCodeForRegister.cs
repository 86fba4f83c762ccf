/*
 * Stores a fresh code under the normalised address together with the signed-in player, then mails
 * it; the address is attached later, when RegisterWithEmail takes the code back.
 */
using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Accounts;

/// <summary>E-mails a registration code for an address no account uses yet; "EMAIL_EXISTS" when one does.</summary>
public sealed class SendCodeForRegister : ServerScript
{
    public SendCodeForRegister() : base(ShortCodes.SendCodeForRegister, ScriptAttribute.Text("email")) { }

    public override void Run(ScriptContext context)
    {
        string email = EmailCodes.Normalise(context.Text("email"));
        if (!EmailCodes.IsPlausible(email))
            throw ScriptContext.Refuse("INVALID_EMAIL");
        // The caller's own address is refused here too, whereas RegisterWithEmail lets it pass.
        if (context.Store.FindPlayerByEmail(email) != null)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = EmailCodes.EmailExists };
            return;
        }
        string code = EmailCodes.NewCode();
        // RegisterWithEmail looks the code up by this address and purpose, and rejects it for any
        // other player id.
        context.Store.SetEmailCode(email, EmailCodes.Register, context.PlayerId, code, context.UtcNow + EmailCodes.Lifetime);
        context.SendMail(EmailCodes.CodeMail(email, EmailCodes.Register, code));
    }
}
