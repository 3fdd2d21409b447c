namespace Corvath.Core;

/// <summary>
/// What the device tells about time and language, behind settable sources so tests can pose any device.
/// Only menus, names and network settings read it; the simulation never does.
/// </summary>
public static class DeviceInfo
{
    static DateTime SystemUtcNow() => DateTime.UtcNow;
    static TimeSpan SystemTimeZoneOffset() => TimeZoneInfo.Local.BaseUtcOffset;
    static string ChosenLanguage() => Localization.CurrentLanguageCode;

    /// <summary>Current UTC time.</summary>
    public static Func<DateTime> utcNow;
    /// <summary>Base offset of the device time zone from UTC (may throw when the zone cannot be read).</summary>
    public static Func<TimeSpan> timeZoneOffset;
    /// <summary>Language code of the localisation service ("en", "zh-TW" ...).</summary>
    public static Func<string> languageCode;

    // The last stamp made, by its second: every hit stamps the record, and within a second it is the same text.
    static long stampSecond;
    static string stamp;

    /// <summary>The current UTC time as a record stamp: "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public static string UtcStamp() => StampOf(utcNow());

    /// <summary>A time as a record stamp, in UTC: "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public static string StampOf(DateTime t)
    {
        if (t.Kind == DateTimeKind.Local) t = t.ToUniversalTime();
        long second = t.Ticks / TimeSpan.TicksPerSecond;
        if (second == stampSecond && stamp.Length > 0) return stamp;
        stampSecond = second;
        stamp = t.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        return stamp;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static DeviceInfo() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        utcNow = SystemUtcNow;
        timeZoneOffset = SystemTimeZoneOffset;
        languageCode = ChosenLanguage;
        stampSecond = -1;
        stamp = "";
    }
}
