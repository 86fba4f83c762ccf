namespace Korvane.Wire.Requests;

/// <summary>Re-attaches a new connection to an earlier sign-in by the token its reply gave; sent by the client itself.</summary>
public sealed class ResumeSessionRequest : BackendRequest
{
    public string Token { get; init; } = "";

    public override bool IsSignIn => true;
}
