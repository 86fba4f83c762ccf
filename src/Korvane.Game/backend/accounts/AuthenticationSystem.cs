using Korvane.Engine.Core;

namespace Korvane.Game.backend.accounts;

/// <summary>The gateway of every account request; here only the id of the signed-in player it keeps.</summary>
public static class AuthenticationSystem
{
    static AuthenticationSystem() => StaticState.RegisterReset(() => UserID = "");

    /// <summary>The signed-in player's id; the empty text until the account details arrive.</summary>
    public static string UserID { get; set; } = "";
}
