using System.Globalization;
using System.Text.Json;

namespace Corvath.Services;

/// <summary>
/// Client of the game's own server: the current account, a state machine walked once per displayed frame (sign in,
/// create or log into an account, token, socket, reconnect), and the channels socket the server pushes events on.
/// Network work runs off the main thread and comes back through <see cref="network"/>, drained each frame, so
/// neither the simulation nor a frame ever waits for the server. With no server address set, nothing is sent.
/// </summary>
public sealed partial class TbServer : Singleton<TbServer>, IStart, IFrame, IApplicationPause, IApplicationFocus
{
    public enum STATE
    {
        INIT = 0, SYNC_CLOUD = 1, SOCIAL_AUTH = 2, SOCIAL_AUTH_WAIT = 3, WAIT_AUTH_DIALOG = 4, CREATE_OR_LOGIN = 5,
        ACCOUNT_CREATE = 6, ACCOUNT_WAITING = 7, SOCKET_CONNECTING = 8, SOCKET_CONNECT = 9, SOCKET_GET_TOKEN = 10,
        SOCKET_GETTING_TOKEN = 11, SOCKET_DISCONNECTED = 12, READY = 13,
    }

    public const double RequestTimeout = 3, SyncTimeout = 5;
    public const int ChannelRejoinMs = 5000;
    public const string PlayerTopic = "player:", GameTopic = "game:";
    /// <summary>Setting: the server client id the platform sign-in asks its identity token for.</summary>
    public const string PlatformClientIdVariable = "CORVATH_PLATFORM_CLIENT_ID";

    /// <summary>The server's number for this game; it also prefixes the account settings keys.</summary>
    public static int game_id;
    /// <summary>Player name given by the platform's sign-in; "" when none.</summary>
    public static string myNameFromPlatformSignin;
    /// <summary>A silent save-and-sync is due; done in READY.</summary>
    public static bool doSaveRecord;

    public static string protocol, wsprotocol, host;
    public static ChannelsSocket? socket;
    public static ChannelsChannel? playerChannel, gameChannel;
    /// <summary>The token the socket presents. Never logged.</summary>
    public static string token;

    /// <summary>Answers and socket events of network work, delivered on the main thread each frame.</summary>
    public static MainThreadQueue network;
    /// <summary>Clock of time-outs, retries and heartbeats: real seconds, unaffected by the game's time scale.</summary>
    public static Func<double> clock;
    internal static GameServerApi api;

    static STATE currentState;
    // Waits before the next try of each kind of retry; infinity: none due.
    static double accountRetryAt, tokenRetryAt, reconnectAt;
    static RetryBackoff accountRetry, tokenRetry, reconnectRetry;

    /// <summary>Raised on every state assignment (tests walk the machine with it).</summary>
    internal static event Action<STATE>? StateChanged;

    static double RealClock() => GameTime.RealTimeSinceStartup;
    static RetryBackoff RequestBackoff(int seed) => new(1, 60, seed);
    // The first reconnect comes within 15 s, as a dropped socket always did; later ones spread out to two minutes.
    static RetryBackoff ReconnectBackoff(int seed) => new(15, 120, seed);

    public static STATE state
    {
        get => currentState;
        set => setState(value);
    }

    public static void setState(STATE next)
    {
        if (next == STATE.READY && currentState != STATE.READY) Log.Dev("game server: connected");
        currentState = next;
        StateChanged?.Invoke(next);
    }

    /// <summary>Whether the device can reach the server: a server address is set. No address, no network.</summary>
    public static Func<bool> isNetworkReachable;
    static bool ServerConfigured() => host.Length > 0;

    static string G => game_id.ToString(CultureInfo.InvariantCulture);
    public static string TokenKey => G + "token";

    public override void Awake()
    {
        base.Awake();
        var address = ServerSettings.Configured();
        protocol = address.Protocol;
        wsprotocol = address.WsProtocol;
        host = address.Host;
        int seed = RetryBackoff.SeedFrom(DeviceId());
        accountRetry = RequestBackoff(seed);
        tokenRetry = RequestBackoff(seed + 1);
        settingsRetry = RequestBackoff(seed + 2);
        reconnectRetry = ReconnectBackoff(seed + 3);
        socialRetry = RequestBackoff(seed + 4);
        googleAPISeverID = ServerSettings.readVariable(PlatformClientIdVariable)?.Trim() ?? "";
    }

    public void Start()
    {
        FetchRemoteSettings();
        ReadCloudAtStart();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) doSaveRecord = true;
    }

    // Back in the window: the record is saved and synchronised on the next READY frame.
    public void OnApplicationFocus(bool focused)
    {
        if (focused) doSaveRecord = true;
    }

    public void Frame() => Step();

    /// <summary>One frame of the client: deliver what the network brought, run the timers, then one step of the machine.</summary>
    internal static void Step()
    {
        network.Drain();
        api.Tick();
        socket?.Tick();
        double now = clock();
        if (now >= accountRetryAt) { accountRetryAt = double.PositiveInfinity; if (currentState == STATE.ACCOUNT_WAITING) state = STATE.ACCOUNT_CREATE; }
        if (now >= tokenRetryAt) { tokenRetryAt = double.PositiveInfinity; GetToken(); }
        if (now >= reconnectAt) { reconnectAt = double.PositiveInfinity; state = STATE.SOCKET_CONNECT; }
        if (now >= settingsRetryAt) { settingsRetryAt = double.PositiveInfinity; FetchRemoteSettings(); }
        if (now >= socialRetryAt) { socialRetryAt = double.PositiveInfinity; if (currentState == STATE.SOCIAL_AUTH_WAIT) state = STATE.SOCIAL_AUTH; }
        if (!isNetworkReachable()) return;
        switch (currentState)
        {
            case STATE.INIT:
                state = STATE.SOCIAL_AUTH;
                break;
            case STATE.SOCIAL_AUTH:
                initSocial();
                break;
            case STATE.CREATE_OR_LOGIN:
                if (!StoredAccountUsable()) break;
                token = SecretStore.GetString(TokenKey, "");
                heldUid = Prefs.GetString(UserIdKey, "");
                heldPassword = "";
                state = heldUid.Length == 0 || password.Length == 0 ? STATE.ACCOUNT_CREATE : STATE.SOCKET_CONNECT;
                break;
            case STATE.ACCOUNT_CREATE:
                state = STATE.ACCOUNT_WAITING;
                CreateAccount(Global.MyName, AccountCreated);
                break;
            case STATE.SOCKET_CONNECT:
                state = STATE.SOCKET_CONNECTING;
                Connect();
                break;
            case STATE.SOCKET_DISCONNECTED:
                state = STATE.SOCKET_CONNECT;
                break;
            case STATE.READY:
                if (doSaveRecord)
                {
                    doSaveRecord = false;
                    Global.saveRecord(true, true);
                }
                break;
        }
    }

    static void AccountCreated(ApiAnswer answer)
    {
        string id = answer.Success ? answer.Text("user.id") : "";
        if (id.Length == 0)
        {
            if (answer.Answered && !answer.Success) Log.Dev("Error: " + answer.StatusText);
            accountRetryAt = clock() + accountRetry.NextDelay();
            return;
        }
        accountRetry.Succeeded();
        string pw = answer.Text("user.password");
        setAccountLogin(id, pw, answer.Text("user.token"));
        Global.myName = answer.Text("user.name");
        AddAccount(id, Global.myName, pw, 1, false);
        state = STATE.SOCKET_CONNECT;
    }

    /// <summary>Back to the start: socket dropped, token and account forgotten, no retry pending, state INIT.</summary>
    public static void Reset()
    {
        Disconnect();
        token = "";
        heldUid = "";
        heldPassword = "";
        playerChannel = null;
        gameChannel = null;
        accountRetryAt = tokenRetryAt = reconnectAt = socialRetryAt = double.PositiveInfinity;
        state = STATE.INIT;
    }

    /// <summary>Reset, then straight to connecting for the login now stored.</summary>
    public static void ResetAndLogin()
    {
        Reset();
        state = STATE.SOCKET_CONNECT;
        token = "";
        heldUid = "";
    }

    /// <summary>Leaves both channels and closes the socket (which stays referenced).</summary>
    public static void Disconnect()
    {
        playerChannel?.Leave();
        gameChannel?.Leave();
        socket?.Disconnect();
    }

    /// <summary>A new socket for the current token; the one it replaces is closed and heard from no more.</summary>
    public static void Connect()
    {
        socket?.Disconnect();
        ChannelsSocket s;
        try
        {
            s = new ChannelsSocket(wsprotocol + "://" + host + "/socket", new[] { new KeyValuePair<string, string>("token", token) }, new ChannelsOptions
            {
                Factory = new HttpWebsocketFactory(network),
                Logger = new BasicLogger(),
                Clock = () => clock(),
                RejoinIntervalMs = ChannelRejoinMs,
            });
        }
        catch (UriFormatException)
        {
            socket = null;
            Log.Dev("game server: the server address is not usable");
            ScheduleReconnect();
            return;
        }
        socket = s;
        s.OnOpen += () => { if (socket == s) onOpenCallback(); };
        s.OnMessage += text => { if (socket == s) onMessageCallback(text); };
        s.OnClose += (code, reason) => { if (socket == s) onCloseCallback(code, reason); };
        s.OnError += text => { if (socket == s) onErrorCallback(text); };
        s.Connect();
    }

    static void onOpenCallback()
    {
        if (socket == null) return;
        var player = socket.Channel(PlayerTopic + uid);
        playerChannel = player;
        player.On("sync", onSync);
        player.OnClose += () => { if (playerChannel == player) ChannelCloseMessage(); };
        player.Join()
            .Receive("ok", _ => { if (playerChannel == player) ChannelJoinOkReply(); })
            .Receive("error", _ => { if (playerChannel == player) ChannelJoinErrorReply(); });
        var game = socket.Channel(GameTopic + G);
        gameChannel = game;
        game.On("remote_settings", onRemoteSettings);
        game.Join();
    }

    static void onMessageCallback(string message)
    {
    }

    static void onCloseCallback(ushort code, string reason)
    {
        if (isDebug) Log.Dev("game server: socket closed (" + code.ToString(CultureInfo.InvariantCulture) + ")");
        ScheduleReconnect();
    }

    static void onErrorCallback(string text)
    {
        if (text.Contains("403", StringComparison.Ordinal))
        {
            if (isDebug) Log.Dev("Token expired, gonna login");
            GetToken();
            return;
        }
        ScheduleReconnect();
    }

    static void ScheduleReconnect()
    {
        double delay = reconnectRetry.NextDelay();
        Log.Dev("game server: not connected; trying again in " + delay.ToString("0", CultureInfo.InvariantCulture) + " s");
        reconnectAt = clock() + delay;
    }

    static void ChannelJoinOkReply()
    {
        reconnectRetry.Succeeded();
        state = STATE.READY;
    }

    static void ChannelJoinErrorReply() => state = STATE.SOCKET_GET_TOKEN;

    static void ChannelCloseMessage() => state = STATE.SOCKET_DISCONNECTED;

    /// <summary>Another installation changed the record: store ours and sync, so the merged copy comes back.</summary>
    static void onSync(JsonElement payload)
    {
        if (ServerJson.TryInt64(payload, "installID", out long installId) && installId == Global._myInstallID) return;
        Global.saveRecord(true, true);
    }

    /// <summary>Requests, socket attempts and pushes still waiting for the network (tests await real I/O while there are some).</summary>
    internal static int PendingNetwork => api.InFlight + (socket == null ? 0 : (socket.IsConnecting ? 1 : 0) + socket.AwaitingReplies) + (network.IsEmpty ? 0 : 1);

    /// <summary>The channels socket's logger: errors only, and only in diagnostic mode.</summary>
    public sealed class BasicLogger : IChannelsLogger
    {
        public void Log(ChannelsLogLevel level, string source, string message)
        {
            if (!isDebug || level != ChannelsLogLevel.Error) return;
            Engine.Log.Dev("Log Level: " + level + " Source: " + source + " Message: " + LeaveOutSecrets(message));
        }
    }

    /// <summary>The text with the current password and token left out, for anything from the network that goes to a log.</summary>
    internal static string LeaveOutSecrets(string text)
    {
        if (token.Length > 0) text = text.Replace(token, "(token)", StringComparison.Ordinal);
        var pw = password;
        if (pw.Length > 0) text = text.Replace(pw, "(password)", StringComparison.Ordinal);
        return text;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static TbServer() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        game_id = Common.RELEASE_BUILD ? 3 : 2;
        myNameFromPlatformSignin = "";
        doSaveRecord = true;
        protocol = "https";
        wsprotocol = "wss";
        host = "";
        socket?.Disconnect();
        socket = null;
        playerChannel = gameChannel = null;
        token = "";
        network = new MainThreadQueue();
        clock = RealClock;
        api = new GameServerApi(network, () => clock(), () => isDebug);
        currentState = STATE.INIT;
        accountRetryAt = tokenRetryAt = reconnectAt = double.PositiveInfinity;
        accountRetry = RequestBackoff(0);
        tokenRetry = RequestBackoff(0);
        reconnectRetry = ReconnectBackoff(0);
        StateChanged = null;
        isNetworkReachable = ServerConfigured;
        ResetSync();
        ResetRemoteSettings();
        ResetPlatform();
    }
}
