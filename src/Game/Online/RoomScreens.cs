namespace Corvath.Online;

/// <summary>
/// What the room manager shows through screens that are not built yet: the lobby (its name, password and
/// status fields, its password panel and popups, its back button), the loading overlay, the connection-lost
/// overlay and the co-op notice line. Each stand-in keeps the state those screens would show and writes one
/// developer line; the screens take these calls over when they exist.
/// </summary>
public static class RoomScreens
{
    /// <summary>The lobby screen is open (the room manager connects only for it).</summary>
    public static bool lobbyOpen;
    public static string nameField;
    public static string passwordField;
    public static string statusText;
    public static bool passwordPanelShown;
    /// <summary>The region whose button is lit.</summary>
    public static int litRegion;
    public static int loadingShown;
    public static bool connectionLostShown;

    /// <summary>The lobby's back button: disconnect and return to the title screen.</summary>
    public static void lobbyBack()
    {
        Log.Dev("lobby: back to the title");
        RoomMenu.Disconnect();
        lobbyOpen = false;
        passwordPanelShown = false;
        uiFade.showLoad(uiFade.uiFadeBasic, "uiTitle");
    }

    /// <summary>A room was entered: the lobby goes.</summary>
    public static void destroyLobby()
    {
        lobbyOpen = false;
        passwordPanelShown = false;
    }

    public static void updateCountryIcon(int region) => litRegion = region;

    public static void focusNameField() => Log.Dev("lobby: name field selected");

    public static void roomListChanged() => Log.Dev("lobby: room list of " + (RoomMenu.client?.Rooms.Count ?? 0) + " rooms");

    public static void showPasswordPanel()
    {
        passwordPanelShown = true;
        Log.Dev("lobby: password asked for");
    }

    /// <summary>The password panel's "wrong" animation.</summary>
    public static void passwordWrong()
    {
        passwordPanelShown = true;
        Log.Dev("lobby: popupPasswordWrong");
    }

    public static void showFull() => Log.Dev("lobby: room full popup");

    public static void showBusy() => Log.Dev("lobby: room busy popup");

    public static void showLoading() => loadingShown++;

    public static void hideLoading() => loadingShown = 0;

    public static void showConnectionLost()
    {
        connectionLostShown = true;
        Log.Dev("connection lost overlay");
    }

    public static void closeConnectionLost() => connectionLostShown = false;

    /// <summary>The co-op notice line.</summary>
    public static void notice(string text) => Log.Dev("notice: " + text);

#pragma warning disable CS8618 // ResetStatics sets every field
    static RoomScreens() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        lobbyOpen = false;
        nameField = "";
        passwordField = "";
        statusText = "";
        passwordPanelShown = false;
        litRegion = -1;
        loadingShown = 0;
        connectionLostShown = false;
    }
}
