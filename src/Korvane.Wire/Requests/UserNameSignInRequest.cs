using System.Text.Json.Nodes;

namespace Korvane.Wire.Requests;

/// <summary>Signs in with a user name and password; may carry a script-data object for the server's scripts.</summary>
public sealed class UserNameSignInRequest : BackendRequest
{
    public string UserName { get; init; } = "";

    public string Password { get; init; } = "";

    public JsonObject? ScriptData { get; init; }

    public override bool IsSignIn => true;
}
