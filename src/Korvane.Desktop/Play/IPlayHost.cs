using Korvane.Engine.Scene;

namespace Korvane.Desktop.Play;

/// <summary>What a play needs of the host that runs the game: its engine, the shared clock, screenshots and a
/// restart on the same data folder. The desktop window is one; tests drive the runner headless.</summary>
public interface IPlayHost
{
    /// <summary>The running engine (a new one after <see cref="Restart"/>).</summary>
    EngineRuntime engine { get; }

    /// <summary>The game's data folder (the embedded server's mail outbox lies in it).</summary>
    string dataFolder { get; }

    /// <summary>Creates, on the embedded server, another player named so who signs in by codes mailed to the address
    /// (as if made on another device).</summary>
    void AddEmailAccount(string email, string name);

    /// <summary>The player signed in by codes mailed to the address writes a personal message to the signed-in
    /// player from a device of his own (see <see cref="PlayAccounts.WriteFromAnotherDevice"/>).</summary>
    void WriteFromAnotherDevice(string email, string text);

    /// <summary>Puts the signed-in player, or the player signed in by codes mailed to the address, into the alliance
    /// of that name on the embedded server (see <see cref="PlayAccounts.JoinAlliance"/>).</summary>
    void JoinAlliance(string name, string? email);

    /// <summary>The referral code of the player signed in by codes mailed to the address.</summary>
    string ReferralCode(string email);

    /// <summary>Records gold about to be given to the signed-in player as paid for, on the embedded server.</summary>
    void RecordPaidGold(long amount);

    /// <summary>Credits cash to the signed-in player on the embedded server (a play's set-up, as the server keeps the
    /// balance).</summary>
    void GrantCash(long amount);

    /// <summary>Makes the captains of those ids owned at rank 1 in the signed-in player's record on the embedded
    /// server (a play's set-up: the server accepts a recruit only as the rules allow).</summary>
    void GrantCaptains(IReadOnlyList<string> ids);

    /// <summary>Adds trophies to the signed-in player's record on the embedded server (a play's set-up).</summary>
    void GrantTrophies(int count);
    /// <summary>Gives the signed-in player XP (with the levels it reaches), supply (a negative amount spends it) or
    /// skill points on the embedded server, by its own rules (a play's set-up: the server keeps these balances).</summary>
    void GrantBalance(string gift, long amount);

    /// <summary>Adds units of a kind to the signed-in player's roster on the embedded server (a play's set-up).</summary>
    void GrantUnits(string unitId, int count);

    /// <summary>Moves the wall clock the game and the embedded server both read.</summary>
    void AdvanceClocks(TimeSpan by);

    /// <summary>Saves what the window shows now as a PNG.</summary>
    void SaveShot(string path);

    /// <summary>Quits the game and starts it again on the same data folder, through the normal start-up.</summary>
    void Restart();
}
