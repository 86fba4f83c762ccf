using Korvane.Server;

namespace Korvane.Desktop.Play;

/// <summary>The players a play sets up on the embedded server.</summary>
public static class PlayAccounts
{
    /// <summary>A player of that name whose sign-ins go through codes mailed to the address.</summary>
    public static void Add(BackendServer server, string email, string name) => server.Inspect(s =>
    {
        if (s.FindPlayerByEmail(email) != null)
            throw new InvalidOperationException($"{email} already has a player");
        s.SetEmail(s.CreateAccount(null, name), email);
        return 0;
    });
}
