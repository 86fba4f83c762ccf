namespace Korvane.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset m_now = start;

    public override DateTimeOffset GetUtcNow() => m_now;

    public void Advance(TimeSpan by) => m_now += by;
}
