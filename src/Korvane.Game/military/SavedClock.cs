using System.Globalization;
using Korvane.Game.backend.storage;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>Saved UTC tick counts (decimal text in the saved player values) and the whole seconds since them.</summary>
internal static class SavedClock
{
    /// <summary>The saved tick count; 0 when absent or not a number.</summary>
    public static long Ticks(string key) =>
        long.TryParse(ServerPlayerPref.GetString(key, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks) ? ticks : 0;

    public static string Now() => MyProfile.Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from a tick count to now, the fraction dropped (a tick count outside the calendar is
    /// held to it).</summary>
    public static long ElapsedSeconds(long ticks) =>
        (long)TimeSpan.FromTicks(MyProfile.Clock.UtcNow.Ticks - Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks)).TotalSeconds;
}
