using Korvane.Engine.Hosting;

namespace Korvane.Game.Tests.Hosting;

/// <summary>The server's clock in a game host: the host's manual clock plus a settable offset (a wrong device clock).</summary>
public sealed class HostTimeProvider(HeadlessHost host) : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(host.Clock.UtcNow, TimeSpan.Zero) + Offset;
}
