using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Accounts;

/// <summary>
/// Gives the signed-in player an e-mail and password sign-in and a display name. The password arrives in clear in
/// the attribute: it is turned into a salted slow hash at once and never written, logged or sent anywhere else.
/// </summary>
public sealed class SaveEmailPassword : ServerScript
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;

    public SaveEmailPassword()
        : base(ShortCodes.SaveEmailPassword, ScriptAttribute.Text("email"), ScriptAttribute.Text("password"), ScriptAttribute.Text("name")) { }

    public override void Run(ScriptContext context)
    {
        string email = EmailCodes.Normalise(context.Text("email"));
        string password = context.Text("password");
        string name = context.Text("name").Trim();
        if (!EmailCodes.IsPlausible(email))
        {
            context.ScriptData = new JsonObject { ["ERROR"] = "INVALID_EMAIL" };
            return;
        }
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = "INVALID_PASSWORD" };
            return;
        }
        if (context.Store.FindPlayerByEmail(email) is { } owner && owner != context.PlayerId)
        {
            context.ScriptData = new JsonObject { ["ERROR"] = EmailCodes.EmailExists };
            return;
        }
        context.Store.SetEmailPassword(context.PlayerId, email, password);
        if (name.Length is > 0 and <= AccountRequests.MaxNameLength)
            context.Store.SetDisplayName(context.PlayerId, name);
        context.SendMail(EmailCodes.VerificationMail(email));
    }
}
