namespace Corvath.RoomServer.Tests;

/// <summary>A clock the test moves by hand: the service's time-outs and limits read it, and nothing else moves it.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => now.UtcTicks;
    public void Advance(TimeSpan by) => now += by;
}
