namespace Fendrel.Tests;

/// <summary>A calendar that stands still at a chosen moment.</summary>
public sealed class FixedCalendar(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now;
}
