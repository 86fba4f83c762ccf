using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.Tests.Platform;

/// <summary>The game's clock follows the server's once replies show the same difference for a while, and a reply
/// that waited while the clock moved does not move it.</summary>
public sealed class ServerClockTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    [Fact]
    public void A_device_clock_that_drifts_later_in_a_session_is_corrected_by_the_replies()
    {
        using var host = new HeadlessHost();
        Assert.Equal(host.Clock.UtcNow, MyProfile.Clock.UtcNow);
        // In step with the server: nothing moves.
        ServerClock.Observe(host.Clock.UtcNow.Ticks + TimeSpan.TicksPerSecond);
        Assert.Equal(TimeSpan.Zero, ServerClock.Offset);

        // The device falls an hour behind: one reply is not enough, a steady difference is.
        ServerClock.Observe((host.Clock.UtcNow + Hour).Ticks);
        Assert.Equal(TimeSpan.Zero, ServerClock.Offset);
        host.Advance(ServerClock.SteadyForSeconds + 0.5);
        ServerClock.Observe((host.Clock.UtcNow + Hour).Ticks);
        Assert.Equal(Hour, ServerClock.Offset);
        Assert.Equal(host.Clock.UtcNow + Hour, MyProfile.Clock.UtcNow);

        // A lone stale reply (it waited while the clock moved) leaves the correction as it was.
        ServerClock.Observe(host.Clock.UtcNow.Ticks);
        host.Advance(0.5);
        ServerClock.Observe((host.Clock.UtcNow + Hour).Ticks);
        Assert.Equal(host.Clock.UtcNow + Hour, MyProfile.Clock.UtcNow);
    }
}
