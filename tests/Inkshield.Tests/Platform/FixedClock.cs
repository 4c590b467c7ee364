namespace Inkshield.Tests.Platform;

/// <summary>A clock that reads what the test set, so time stamps can be compared exactly.</summary>
internal sealed class FixedClock : TimeProvider
{
    public FixedClock(DateTimeOffset now)
    {
        Now = now;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;
}
