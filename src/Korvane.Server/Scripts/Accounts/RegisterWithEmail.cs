using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Accounts;

/// <summary>Attaches an address to the signed-in player once the registration code mailed to it is given back.
/// Later sign-ins with the address go through a code mailed by "SendCodeForLogin".</summary>
public sealed class RegisterWithEmail : ServerScript
{
    public RegisterWithEmail() : base(ShortCodes.RegisterWithEmail, ScriptAttribute.Text("email"), ScriptAttribute.Text("code")) { }

    public override void Run(ScriptContext context)
    {
        string email = EmailCodes.Normalise(context.Text("email"));
        var (matched, issuedFor) = context.Store.TakeEmailCode(email, EmailCodes.Register, context.Text("code").Trim(), context.UtcNow);
        // A code only registers the player it was sent for, and only while no other account took the address.
        if (!matched || issuedFor != context.PlayerId)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = EmailCodes.InvalidCode };
            return;
        }
        if (context.Store.FindPlayerByEmail(email) is { } owner && owner != context.PlayerId)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = EmailCodes.EmailExists };
            return;
        }
        context.Store.SetEmail(context.PlayerId, email);
        context.Store.SetEmailCode(email, EmailCodes.Device, context.PlayerId, context.Text("code").Trim(), DateTime.MaxValue);
    }
}
