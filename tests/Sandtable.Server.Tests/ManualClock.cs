namespace Sandtable.Server.Tests;

/// <summary>A clock the test moves by hand, for expiry rules.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset m_now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => m_now;

    public void Advance(TimeSpan by) => m_now += by;
}
