namespace Corvath.Online;

/// <summary>A region of the room service: its code (the preference), name (the service's), labels, lobby button and the region tried when connecting fails.</summary>
public readonly record struct Region(int Code, string Name, string LobbyTerm, string StatusLabel, string Button, int NextOnFailure);

public sealed partial class RoomMenu
{
    /// <summary>The regions by code. Failing ones are tried eu, us, asia, ru, eu; every other code joins that cycle at asia.</summary>
    public static readonly Region[] regions =
    {
        new(0, "eu", "Germany", "EU1", "btnUKObj", 1),
        new(1, "us", "USA", "N.America", "btnUSAObj", 2),
        new(2, "asia", "Singapore", "Asia2", "btnSGObj", 11),
        new(3, "jp", "China", "Asia1", "btnJapanObj", 2),
        new(4, "none", "?", "none", "", 2),
        new(5, "au", "Australia", "au", "", 2),
        new(6, "usw", "USA West", "usw", "", 2),
        new(7, "sa", "Brazil", "SA", "btnSAObj", 2),
        new(8, "cae", "Canada", "cae", "", 2),
        new(9, "kr", "Seoul", "kr", "", 2),
        new(10, "in", "India", "in", "", 2),
        new(11, "ru", "Russia", "EU2", "btnRussiaObj", 0),
        new(12, "rue", "Russia East", "rue", "", 2),
    };

    /// <summary>The room service's preferred region code (1 "us", 3 "jp", ...); the settings keep it.</summary>
    public static int preferredRegion;

    /// <summary>The region of a code; a code outside the table stands for "none".</summary>
    public static Region regionOf(int code) => code >= 0 && code < regions.Length ? regions[code] : regions[4];

    /// <summary>
    /// Changes the preferred region, stores it with the settings (no server sync, silently) and connects
    /// there. The disconnect shows no overlay: the new connect start marks it silent at once.
    /// </summary>
    public static void ChangeRegion(int region)
    {
        preferredRegion = region;
        Global.saveRecord(false, true);
        client?.Disconnect();
        StartLobby(mMode ?? LobbyMode);
    }

    static void ResetRegion() => preferredRegion = Global.RegionUs;
}
