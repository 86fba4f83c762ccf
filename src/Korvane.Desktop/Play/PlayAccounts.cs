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

    /// <summary>Gold a play gives stands for a bought pack: the server records it as a paid order of the player, so the
    /// game's own gold update is taken as a purchase would be.</summary>
    public static void RecordPaidGold(BackendServer server, string playerId, long gold) =>
        server.AddValidatedOrder(playerId, "play-" + Guid.NewGuid().ToString("N"), gold);
}
