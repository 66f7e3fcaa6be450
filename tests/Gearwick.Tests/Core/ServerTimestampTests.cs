/*
 * Tests ServerTimestamp, which reports server time as a base date in Unix seconds plus the real
 * time passed since that base was set. The base comes from a server date or, failing that, once
 * from the device clock, and the zone offset is worked out for it. The static clock and zone
 * delegates are replaced, so a test moves time by changing now. The constructor and Dispose reset
 * the static state, and the collection keeps these tests from running in parallel with others that
 * share it.
 */
namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class ServerTimestampTests : IDisposable
{
    /// <summary>
    /// The delegates are saved here, before the constructor replaces the clock, so that Dispose can
    /// put them back.
    /// </summary>
    readonly Func<double> oldClock = ServerTimestamp.RealtimeSinceStartup;
    readonly Func<TimeZoneInfo> oldZone = ServerTimestamp.LocalZone;
    double now = 100.25;

    public ServerTimestampTests()
    {
        // The lambda reads the field on each call, so a later change to now takes effect at once.
        ServerTimestamp.RealtimeSinceStartup = () => now;
        Reset();
    }

    public void Dispose()
    {
        ServerTimestamp.RealtimeSinceStartup = oldClock;
        ServerTimestamp.LocalZone = oldZone;
        Reset();
    }

    static void Reset()
    {
        ServerTimestamp.baseServerTimestamp = 0;
        ServerTimestamp.baseRealtimeSinceStartUp = 0;
        // -1 stands for an offset not worked out yet; 0 could not, since it is the real offset of
        // UTC.
        ServerTimestamp.timezoneOffset = -1;
    }

    public static TheoryData<DateTime, double> BaseDates => new()
    {
        { new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 1767225600 },
        { new DateTime(2000, 2, 29, 12, 34, 56, 700, DateTimeKind.Utc), 951827696 }, // fractions are cut
        { new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc), 0 },
        { new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.FromHours(8)).LocalDateTime, 1767225600 }, // a local date is converted
    };

    [Theory]
    [MemberData(nameof(BaseDates))]
    public void TheServerClockRunsOnFromItsBaseDate(DateTime serverDate, double expectedBase)
    {
        ServerTimestamp.SetBaseServerTimestamp(serverDate);
        Assert.Equal(expectedBase, ServerTimestamp.baseServerTimestamp);
        Assert.Equal(expectedBase, ServerTimestamp.GetServerTimestamp());

        // 100.25 and 2.5 are exact in binary, so the sums can be compared without a tolerance.
        now += 2.5;
        Assert.Equal(expectedBase + 2.5, ServerTimestamp.GetServerTimestamp());

        // The 1970 row is the hard case: its base is 0, the same as after Reset, and still must
        // not be replaced by the device clock.
        ServerTimestamp.CheckBaseServerTimestamp(); // the server base stays
        Assert.Equal(expectedBase + 2.5, ServerTimestamp.GetServerTimestamp());
    }

    [Fact]
    public void RealTimeKeepsItsPrecisionLongAfterStartUp()
    {
        now = 3_000_000.125; // about 35 days: a float would be off by a quarter second
        ServerTimestamp.SetBaseServerTimestamp(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        now += 0.001;
        // Near 1.8 billion a double steps by about 0.00000024, so six decimals are as fine as this
        // comparison can go.
        Assert.Equal(1767225600.001, ServerTimestamp.GetServerTimestamp(), 6);
    }

    [Fact]
    public void WithoutAServerDateTheDeviceClockIsTakenOnce()
    {
        Assert.Equal(now, ServerTimestamp.GetServerTimestamp()); // no base yet: the real time alone

        // The base is cut to whole seconds, so the lower bound is floored too; the two spare
        // seconds allow for a slow run.
        double before = Math.Floor((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        ServerTimestamp.CheckBaseServerTimestamp();
        double taken = ServerTimestamp.baseServerTimestamp;
        Assert.InRange(taken, before, before + 2);
        Assert.NotEqual(-1, ServerTimestamp.GetTimezoneOffset());

        now += 10;
        // A base now exists, so this call must change nothing: taking the clock again would also
        // restart the ten seconds just added.
        ServerTimestamp.CheckBaseServerTimestamp();
        Assert.Equal(taken, ServerTimestamp.baseServerTimestamp);
        Assert.Equal(taken + 10, ServerTimestamp.GetServerTimestamp());
    }

    static TimeZoneInfo SummerTimeZone()
    {
        // +01:00, with an extra hour from the last Sunday of March to the last Sunday of October.
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        // The end is given in summer time and the start in standard time, so 03:00 here and 02:00
        // there are both 01:00 UTC.
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        // An adjustment rule accepts only dates without a time of day, hence MaxValue.Date.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("test-summer", TimeSpan.FromHours(1), "test", "test", "test summer", new[] { rule });
    }

    /// <summary>
    /// NaN hours select the summer time zone instead of a fixed offset. The fractional rows check
    /// that minutes keep the sign of the hours: -3.5 is -12600 seconds, not -3 hours plus 30
    /// minutes.
    /// </summary>
    public static TheoryData<string, double, DateTime, int> Zones => new()
    {
        { "utc", 0, new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { "plus8", 8, new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc), 8 * 3600 },
        { "minus5", -5, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), -5 * 3600 },
        { "plus545", 5.75, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 5 * 3600 + 45 * 60 },
        { "minus330", -3.5, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), -(3 * 3600 + 30 * 60) },
        { "summer", double.NaN, new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc), 2 * 3600 },
        { "winter", double.NaN, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 3600 },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void TheTimeZoneOffsetIsTheZonesOwnOffsetAtTheBaseDate(string name, double hours, DateTime at, int expectedSeconds)
    {
        // The zone is replaced before the base date is set, because the offset depends on both:
        // the same summer zone gives 7200 in July and 3600 in January.
        ServerTimestamp.LocalZone = () => double.IsNaN(hours)
            ? SummerTimeZone()
            : TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromHours(hours), name, name);
        ServerTimestamp.SetBaseServerTimestamp(at);
        Assert.Equal(expectedSeconds, ServerTimestamp.GetTimezoneOffset());
    }
}
