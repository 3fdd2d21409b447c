namespace Corvath.Online;

/// <summary>
/// Where the room service runs: settings, empty by default, so an offline game never calls out.
/// CORVATH_ROOM_SERVICE is one address for every region ("http://127.0.0.1:5090") or named addresses for
/// some ("eu=https://eu.example:443;us=https://us.example:443"); a region without one fails to connect, as
/// an unreachable one would. An address may name several nodes of the service, separated by "," (a client
/// whose node fails or stops goes on to the next). CORVATH_ROOM_APP_ID is the application id the service may ask for.
/// </summary>
public static class RoomSettings
{
    public const string AddressVariable = "CORVATH_ROOM_SERVICE";
    public const string AppIdVariable = "CORVATH_ROOM_APP_ID";

    /// <summary>Reads a variable; tests swap it to pose any configuration.</summary>
    public static Func<string, string?> readVariable;

    public static string AppId => readVariable(AppIdVariable)?.Trim() ?? "";

    /// <summary>The service's address for the region named <paramref name="region"/>; "" when it has none.</summary>
    public static string AddressOf(string region)
    {
        var text = readVariable(AddressVariable)?.Trim() ?? "";
        if (text.IndexOf('=') < 0) return text;
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && string.Equals(part[..eq].Trim(), region, StringComparison.OrdinalIgnoreCase)) return part[(eq + 1)..].Trim();
        }
        return "";
    }

    /// <summary>Whether the settings name the service for any region: without one, online play cannot begin.</summary>
    public static bool IsSetUp
    {
        get
        {
            var text = readVariable(AddressVariable)?.Trim() ?? "";
            if (text.IndexOf('=') < 0) return text.Length > 0;
            foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && part[(eq + 1)..].Trim().Length > 0) return true;
            }
            return false;
        }
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static RoomSettings() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => readVariable = Environment.GetEnvironmentVariable;
}
