using System.Collections;
using Corvath.Transport;

namespace Corvath.Online;

/// <summary>What the connection-lost overlay asks of the room service's client.</summary>
public interface IRoomReconnect
{
    RoomClientState State { get; }
    /// <summary>The client is in a room.</summary>
    bool InRoom { get; }
    /// <summary>The client is connected and in the lobby, in no room.</summary>
    bool InLobby { get; }
    /// <summary>The room it is in is marked busy ("isTransition").</summary>
    bool RoomBusy { get; }
    /// <summary>Starts connecting again to take the last room's seat back; false when nothing was started.</summary>
    bool ReconnectAndRejoin();
    /// <summary>Starts connecting again to the lobby; false when nothing was started.</summary>
    bool Reconnect();
}

/// <summary>
/// The connection-lost overlay: it tries to get the player back into the room within the room's player
/// time to live (15 s), and otherwise stops the stage and offers to leave the run. While it reconnects the stage
/// plays on behind it. In the lobby it closes at once; the lobby shows the loading overlay instead.
/// </summary>
public sealed class uiDisconnect : Component, IStart, IFrame
{
    public const string TemplateName = "uiDisconnect";
    public const string LostPath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/uiLost";
    public const string ReconnectingPath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/uiReconnecting";
    public const int SortOrder = 9000;

    public static uiDisconnect? instance;
    /// <summary>The client the overlay works; tests pose their own.</summary>
    public static IRoomReconnect service;
    /// <summary>Whether any network is reachable; tests pose their own.</summary>
    public static Func<bool> networkReachable;

    public SceneObject? uiLost, uiReconnecting;
    /// <summary>Real time since start-up at which the reconnect routine began.</summary>
    public double startTime;

    static bool live(uiDisconnect? d) => d != null && !d.IsDestroyed && d.Object != null && !d.Object.IsDestroyed && !d.Object.IsDestroyPending;

    public static bool isOpen => live(instance);

    /// <summary>The lost view is shown: the reconnect window has run out.</summary>
    public static bool lostShown => isOpen && instance!.uiLost is { ActiveSelf: true };

    /// <summary>Opens the overlay, unless one is open.</summary>
    public static void show()
    {
        if (isOpen) return;
        var o = Templates.Spawn(TemplateName);
        instance = o?.GetComponent<uiDisconnect>();
    }

    /// <summary>Closes an open overlay (a new connect from the lobby does).</summary>
    public static void close()
    {
        if (isOpen) instance!.Object.Destroy();
        instance = null;
    }

    public void Start()
    {
        instance = this;
        uiLost?.SetActive(false);
        uiReconnecting?.SetActive(!uiLobby.isOpen);
        StartRoutine(reconnect());
    }

    /// <summary>Play can go on: outside co-op, in the open room with a stage, or in the lobby with the lobby screen.</summary>
    public static bool isReconnected()
    {
        if (!Global.isMulti)
        {
            Log.Dev("not Multi");
            return resume();
        }
        var s = service;
        // A room busy with a scene keeps the overlay up until it opens again.
        if (s.State == RoomClientState.Joined && UIGame.hasHUD() && s.InRoom && !s.RoomBusy)
        {
            Log.Dev("in room");
            return resume();
        }
        if (s.State == RoomClientState.JoinedLobby && uiLobby.isOpen && s.InLobby)
        {
            Log.Dev("in lobby");
            return resume();
        }
        return false;
    }

    static bool resume()
    {
        GameTime.TimeScale = 1;
        return true;
    }

    public void Frame()
    {
        if (uiLobby.isOpen || isReconnected()) Object.Destroy();
    }

    /// <summary>
    /// Tries once a second, while the window lasts, to take the room back. The player counts as back when the
    /// client is in its room again (a busy room keeps the overlay up until it opens); when the window runs out
    /// the lost view is shown.
    /// </summary>
    public IEnumerator reconnect()
    {
        var s = service;
        Log.Dev("Reconnect " + s.State);
        if (isReconnected())
        {
            Log.Dev("Reconnect stop");
            yield break;
        }
        startTime = GameTime.RealTimeSinceStartup;
        bool waitedBusy = false;
        while ((GameTime.RealTimeSinceStartup - startTime) * 1000 < RoomMenu.mPlayerTtl)
        {
            Log.Dev("uiDisconnect reconnect state " + s.State);
            if (s.State == RoomClientState.Joined && s.InRoom)
            {
                if (!s.RoomBusy)
                {
                    Log.Dev("Successful reconnected and joined!");
                    GameTime.TimeScale = 1;
                    uiLost?.SetActive(false);
                    uiReconnecting?.SetActive(false);
                    Object.Destroy();
                    yield break;
                }
                if (!waitedBusy) Log.Dev("isTransition wait");
                waitedBusy = true;
            }
            else if (networkReachable())
            {
                if (s.ReconnectAndRejoin()) Log.Dev("reconnect and rejoin started");
                else if (uiLobby.isOpen && s.Reconnect())
                {
                    Log.Dev("Reconnected to Lobby");
                    Object.Destroy();
                    yield break;
                }
            }
            if (UIGame.hasHUD() && s.State == RoomClientState.JoinedLobby)
            {
                Log.Dev("show uidisconnect, joined lobby but still in room");
                break;
            }
            if (isReconnected())
            {
                Log.Dev("reconnect done");
                break;
            }
            yield return new WaitRealSeconds(1);
        }
        if (isReconnected())
        {
            Object.Destroy();
            yield break;
        }
        Log.Dev("Reconnect timeout, show disconnected ui " + s.State + " " + (s.InRoom ? "in room" : "not in room"));
        uiLost?.SetActive(true);
        uiReconnecting?.SetActive(false);
        // The stage stands still until the player answers; a late return closes the overlay and lets it run again.
        if (UIGame.hasHUD()) GameTime.TimeScale = 0;
    }

    /// <summary>Leaves the run the way quitting it does: the record is saved, the room left, and the lobby comes back.</summary>
    public void btnOK()
    {
        Object.Destroy();
        var map = uiWorldMap.instance;
        if (map != null && !map.IsDestroyed) map.Object.Destroy();
        if (Global.objUI != null && !Global.objUI.IsDestroyed) Global.objUI.Destroy();
        uiLoading.hideLoading();
        uiInventoryCommon.btnExitYes();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static uiDisconnect() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        instance = null;
        service = new ClientReconnect();
        networkReachable = static () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
    }
}

/// <summary>The overlay's view of the room manager's client.</summary>
public sealed class ClientReconnect : IRoomReconnect
{
    static RoomClient? c => RoomMenu.client;

    public RoomClientState State => RoomMenu.clientState;
    public bool InRoom => c != null && c.LocalActor > 0;
    public bool InLobby => c != null && c.State == RoomClientState.JoinedLobby;
    public bool RoomBusy => c != null && RoomProps.GetBool(c.Properties, "isTransition");
    public bool ReconnectAndRejoin() => c != null && c.ReconnectAndRejoin();
    public bool Reconnect() => RoomMenu.reconnectLobby();
}

[RegistersContent]
internal static class DisconnectTemplate
{
    internal static void Register() => Templates.Register(uiDisconnect.TemplateName, scene =>
    {
        var root = MenuKit.Screen(scene, uiDisconnect.TemplateName, uiDisconnect.SortOrder, out var area);
        var d = root.AddComponent<uiDisconnect>();
        var mid = new Vector2(0.5f, 0.5f);

        var reconnecting = MenuKit.Fill(area, "uiReconnecting");
        var rp = MenuKit.Panel(reconnecting, "panel", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(520, 80));
        var rt = MenuKit.Label(rp, "txt", "Connection lost. Reconnecting", mid, Vector2.Zero, new Vector2(480, 50), MenuKit.BodyFont, MenuKit.Gold);
        rt.Object.AddComponent<ReconnectDots>();
        d.uiReconnecting = reconnecting;

        var lost = MenuKit.Fill(area, "uiLost");
        MenuKit.Shade(lost);
        var lp = MenuKit.Panel(lost, "panel", mid, Vector2.Zero, new Vector2(620, 280));
        MenuKit.Label(lp, "txtTitle", "Disconnected", new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(560, 56), 40, MenuKit.Gold);
        var body = MenuKit.Label(lp, "txtBody", "The connection to the room could not be made again.", mid, new Vector2(0, -10), new Vector2(560, 80), MenuKit.BodyFont);
        body.Wrap = true;
        var ok = MenuKit.Button(lp, "btnOK", "Leave the run", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 60), d.btnOK);
        ok.Object.AddComponent<TbSetFocus>();
        MenuKit.Hotkey(ok, "A", popup: true, select: true, back: true);
        // Hidden until a key or pad selects the button: a mouse player sees no frame left at the panel's centre.
        MenuKit.Cursor(lost, Common.CursorName, MenuKit.Gold).SetActive(false);
        lost.SetActive(false);
        d.uiLost = lost;
        return root;
    });
}

/// <summary>The dots after "Reconnecting", on real time.</summary>
public sealed class ReconnectDots : Component, IStart, IFrame
{
    UIText? label;
    string basis = "";
    int shown = -1;

    public void Start()
    {
        label = GetComponent<UIText>();
        basis = label?.Text ?? "";
    }

    public void Frame()
    {
        int n = (int)(GameTime.RealTimeSinceStartup * 3) % 4;
        if (label == null || n == shown) return;
        shown = n;
        label.Text = basis + new string('.', n);
    }
}
