namespace Skyhop.Testing;

/// <summary>
/// A clock that moves only when the test says, so measured durations are exact. Given a
/// <paramref name="localOffset"/>, its local time is that far from UTC and starts at the same time
/// of day as the UTC one does without; otherwise local time is the machine's.
/// </summary>
public sealed class ManualClock(TimeSpan? localOffset = null) : TimeProvider
{
    // Made once: a hero reads the local time at every advert load.
    private readonly TimeZoneInfo? zone = localOffset is { } offset ? TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test") : null;
    private DateTimeOffset now = new(2026, 3, 14, 9, 26, 53, localOffset ?? TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => zone ?? base.LocalTimeZone;

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    public void Advance(double seconds) => now = now.AddSeconds(seconds);

    public void Advance(TimeSpan by) => now += by;
}
