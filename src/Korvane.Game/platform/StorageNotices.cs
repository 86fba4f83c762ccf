using Korvane.Engine.Core;

namespace Korvane.Game.Platform;

/// <summary>
/// What the player must be told about their stored data (a damaged file set aside, a backup restored), as text ids
/// with their arguments. The host and the start-up add them; the game shows them once, in one message, as soon as
/// its main screen is up. <see cref="Fatal"/> is set instead when the game cannot start at all: the start-up screen
/// shows it and the game closes.
/// </summary>
public static class StorageNotices
{
    private static readonly List<(string TextId, string[] Args)> s_pending = [];

    static StorageNotices() => StaticState.RegisterReset(() =>
    {
        s_pending.Clear();
        Fatal = null;
    });

    /// <summary>The message that stops the game (text id and arguments), or null.</summary>
    public static (string TextId, string[] Args)? Fatal { get; set; }

    public static IReadOnlyList<(string TextId, string[] Args)> Pending => s_pending;

    /// <summary>Adds a notice once; the same text id twice is told once.</summary>
    public static void Add(string textId, params string[] args)
    {
        if (!s_pending.Exists(n => n.TextId == textId))
            s_pending.Add((textId, args));
    }

    /// <summary>The outbox could not be read at start; its unsent changes are lost (the account is not).</summary>
    public static void OutboxDamaged() => Add("outbox_damaged_txt");

    /// <summary>The server's store was damaged and the backup taken at that time restored.</summary>
    public static void StoreRestored(DateTime backupUtc) =>
        Add("store_restored_txt", backupUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Takes every pending notice, leaving none.</summary>
    public static List<(string TextId, string[] Args)> TakeAll()
    {
        var all = new List<(string, string[])>(s_pending);
        s_pending.Clear();
        return all;
    }
}
