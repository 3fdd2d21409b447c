using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Corvath.Services;

/// <summary>The websocket as the channels socket drives it.</summary>
public interface IWebsocket
{
    void Connect();
    void Send(string message);
    /// <summary>Closes with the code and reason; without a code, a normal closure.</summary>
    void Close(ushort? code = null, string? reason = null);
}

/// <summary>Where a websocket connects and whom it tells. Every callback runs on the main thread.</summary>
public sealed class WebsocketConfig
{
    public required Uri Address { get; init; }
    public required Action<IWebsocket> OnOpen { get; init; }
    public required Action<IWebsocket, ushort, string> OnClose { get; init; }
    public required Action<IWebsocket, string> OnError { get; init; }
    public required Action<IWebsocket, string> OnMessage { get; init; }
}

public interface IWebsocketFactory
{
    IWebsocket Build(WebsocketConfig config);
}

/// <summary>Builds websockets over the runtime's client; the channels socket times their connect out on its own clock.</summary>
public sealed class HttpWebsocketFactory(MainThreadQueue queue) : IWebsocketFactory
{
    /// <summary>Websockets built, for the check that an offline game never calls out.</summary>
    public static long Built;

    internal static void ResetStatics() => Interlocked.Exchange(ref Built, 0);

    public IWebsocket Build(WebsocketConfig config)
    {
        Interlocked.Increment(ref Built);
        return new HttpWebsocketAdapter(new ClientWebSocket(), config, queue);
    }
}

/// <summary>
/// One runtime websocket behind <see cref="IWebsocket"/>. The connection runs on pool threads; its events are posted
/// to the main thread. A connection ends with exactly one of closed (a close handshake) or error (anything else).
/// </summary>
public sealed class HttpWebsocketAdapter : IWebsocket
{
    const int MaxMessageBytes = 1024 * 1024;

    readonly ClientWebSocket ws;
    readonly WebsocketConfig config;
    readonly MainThreadQueue queue;
    readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource stop = new();
    static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);
    int ended, started, opened, closeRequested;
    WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    string closeReason = "";

    public HttpWebsocketAdapter(ClientWebSocket ws, WebsocketConfig config, MainThreadQueue queue)
    {
        this.ws = ws;
        this.config = config;
        this.queue = queue;
    }

    public void Connect()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        _ = Run();
    }

    public void Send(string message) => outgoing.Writer.TryWrite(message);

    public void Close(ushort? code = null, string? reason = null)
    {
        closeStatus = code.HasValue ? (WebSocketCloseStatus)code.Value : WebSocketCloseStatus.NormalClosure;
        closeReason = code.HasValue ? reason ?? "" : "";
        Volatile.Write(ref closeRequested, 1);
        // The send loop closes after what was queued before; a socket not open yet just stops.
        outgoing.Writer.TryComplete();
        if (Volatile.Read(ref opened) == 0) stop.Cancel();
    }

    async Task Run()
    {
        try
        {
            await ws.ConnectAsync(config.Address, stop.Token).ConfigureAwait(false);
            Volatile.Write(ref opened, 1);
            queue.Post(() => config.OnOpen(this));
            _ = SendLoop();
            await ReceiveLoop().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopped on purpose (closed before it opened, or after the close handshake timed out).
            End(closeCode: (ushort)closeStatus, closeReason: closeReason);
        }
        catch (Exception e)
        {
            End(error: ErrorText(e));
        }
        finally
        {
            outgoing.Writer.TryComplete();
            ws.Dispose();
        }
    }

    async Task SendLoop()
    {
        try
        {
            await foreach (var message in outgoing.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                if (ws.State != WebSocketState.Open) break;
                await ws.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
            }
            if (Volatile.Read(ref closeRequested) == 1 && ws.State == WebSocketState.Open)
            {
                await ws.CloseOutputAsync(closeStatus, closeReason, stop.Token).ConfigureAwait(false);
                // The receive loop ends with the server's answering close frame; do not wait for ever.
                stop.CancelAfter(CloseTimeout);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The receive side reports how the connection ended.
        }
    }

    async Task ReceiveLoop()
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await ws.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                ushort code = (ushort)(ws.CloseStatus ?? WebSocketCloseStatus.Empty);
                string reason = ws.CloseStatusDescription ?? "";
                if (ws.State == WebSocketState.CloseReceived)
                {
                    try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false); }
                    catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException) { }
                }
                End(closeCode: code, closeReason: reason);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (message.Length > MaxMessageBytes)
            {
                // Dropping the connection (the socket is disposed on the way out) is the answer to a flood.
                End(error: "WebSocketException: a message was longer than " + MaxMessageBytes + " bytes");
                return;
            }
            if (!result.EndOfMessage) continue;
            if (result.MessageType == WebSocketMessageType.Text)
            {
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                queue.Post(() => config.OnMessage(this, text));
            }
            message.SetLength(0);
        }
    }

    void End(string? error = null, ushort closeCode = 0, string closeReason = "")
    {
        if (Interlocked.Exchange(ref ended, 1) == 1) return;
        stop.Cancel();
        if (error != null) queue.Post(() => config.OnError(this, error));
        else queue.Post(() => config.OnClose(this, closeCode, closeReason));
    }

    /// <summary>The error's type, message and inner causes; a refused upgrade names its HTTP status here.</summary>
    internal static string ErrorText(Exception? e)
    {
        if (e == null) return "";
        var sb = new StringBuilder();
        for (var x = e; x != null; x = x.InnerException)
        {
            if (sb.Length > 0) sb.Append(" -> ");
            sb.Append(x.GetType().Name).Append(": ").Append(x.Message);
        }
        return sb.ToString();
    }
}
