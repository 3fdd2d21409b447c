using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Corvath.Services;

/// <summary>What came back for one request. Members the caller reads and the body lacks read as "".</summary>
public sealed class ApiAnswer
{
    /// <summary>The server answered at all (false: time-out, refused or broken connection).</summary>
    public bool Answered { get; init; }
    /// <summary>A 2xx or 304 status with a body that is a JSON object.</summary>
    public bool Success { get; init; }
    public int Status { get; init; }
    /// <summary>The status line's text ("Not Found"), or why there was no answer.</summary>
    public string StatusText { get; init; } = "";
    public JsonElement Body { get; init; }
    /// <summary>The caller's tag, handed back with the answer.</summary>
    public string Tag { get; init; } = "";

    public string Text(string path) => ServerJson.Text(Body, path);

    /// <summary>The answer for a diagnostic log line, passwords and tokens left out.</summary>
    public string ForLog() => Body.ValueKind == JsonValueKind.Object ? ServerJson.Redacted(Body) : "(no body)";
}

/// <summary>
/// The game server's HTTP API over one shared client. Requests run off the main thread; answers come back through
/// the main-thread queue. Each request has a time-out on the clock it is given (real time in the game, a stepped
/// clock in tests): at the deadline the caller hears "no answer" and the request is abandoned.
/// Addresses are never logged: their queries can hold a password.
/// </summary>
public sealed class GameServerApi
{
    public const double DefaultTimeout = 100;
    // Longer than a form value may be before the request goes as multipart.
    const int UrlEncodedValueLimit = 256;
    const long MaxAnswerBytes = 4 * 1024 * 1024;

    static readonly HttpClient http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        // Time-outs are ours (per request, on the given clock); this only ends a request nobody is waiting for.
        Timeout = TimeSpan.FromSeconds(DefaultTimeout + 20),
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    /// <summary>Every request that left this process, for the check that an offline game never calls out.</summary>
    public static long RequestsSent;

    internal static void ResetStatics() => Interlocked.Exchange(ref RequestsSent, 0);

    sealed class Pending
    {
        public double deadline;
        public required Action<ApiAnswer> done;
        public required CancellationTokenSource cancel;
        public string tag = "", path = "";
        public bool finished;
    }

    readonly MainThreadQueue queue;
    readonly Func<double> clock;
    readonly Func<bool> diagnostic;
    readonly List<Pending> pending = new();
    readonly List<Pending> expired = new();

    /// <summary>With <paramref name="diagnostic"/> true, every answer goes to the developer log, passwords and tokens left out.</summary>
    public GameServerApi(MainThreadQueue queue, Func<double> clock, Func<bool> diagnostic)
    {
        this.queue = queue;
        this.clock = clock;
        this.diagnostic = diagnostic;
    }

    /// <summary>Requests sent whose answer (or time-out) has not reached the caller yet.</summary>
    public int InFlight => pending.Count;

    /// <summary>"{scheme}://{host}/api/{name}" and the query, each value percent-encoded.</summary>
    public static string Address(string scheme, string host, string name, params (string key, string value)[] query)
    {
        var sb = new StringBuilder();
        sb.Append(scheme).Append("://").Append(host).Append("/api/").Append(name);
        for (int i = 0; i < query.Length; i++)
        {
            sb.Append(i == 0 ? '?' : '&');
            sb.Append(Uri.EscapeDataString(query[i].key)).Append('=').Append(Uri.EscapeDataString(query[i].value ?? ""));
        }
        return sb.ToString();
    }

    public void Get(string address, double timeoutSeconds, Action<ApiAnswer> done, string tag = "") =>
        Send(address, uri => new HttpRequestMessage(HttpMethod.Get, uri), timeoutSeconds, done, tag);

    /// <summary>POST of form fields in their order: URL-encoded, or multipart when any value is longer than 256 characters.</summary>
    public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, double timeoutSeconds, Action<ApiAnswer> done, string tag = "") =>
        Send(address, uri => new HttpRequestMessage(HttpMethod.Post, uri) { Content = FormContent(fields) }, timeoutSeconds, done, tag);

    internal static HttpContent FormContent(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        bool multipart = false;
        foreach (var f in fields) if ((f.Value?.Length ?? 0) > UrlEncodedValueLimit) multipart = true;
        if (!multipart) return new FormUrlEncodedContent(fields);
        var content = new MultipartFormDataContent();
        foreach (var f in fields) content.Add(new StringContent(f.Value ?? "", Encoding.UTF8), f.Key);
        return content;
    }

    void Send(string address, Func<Uri, HttpRequestMessage> build, double timeoutSeconds, Action<ApiAnswer> done, string tag)
    {
        var p = new Pending { deadline = clock() + timeoutSeconds, done = done, cancel = new CancellationTokenSource(), tag = tag };
        pending.Add(p);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Nothing leaves the process; the caller still hears "no answer" on a later frame, as always.
            Log.Once("gameserverapi.address", "game server request not sent: no usable server address");
            p.cancel.Dispose();
            queue.Post(() => Finish(p, new ApiAnswer { StatusText = "no server address", Tag = tag }));
            return;
        }
        p.path = uri.AbsolutePath;
        Interlocked.Increment(ref RequestsSent);
        _ = Run(build(uri), p);
    }

    async Task Run(HttpRequestMessage request, Pending p)
    {
        ApiAnswer answer;
        try
        {
            using (request)
            using (var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, p.cancel.Token).ConfigureAwait(false))
            {
                string body = await response.Content.ReadAsStringAsync(p.cancel.Token).ConfigureAwait(false);
                answer = Read(response.StatusCode, response.ReasonPhrase, body, p.tag);
            }
        }
        catch (OperationCanceledException) { answer = new ApiAnswer { StatusText = "timed out", Tag = p.tag }; }
        catch (HttpRequestException e) { answer = new ApiAnswer { StatusText = e.HttpRequestError.ToString(), Tag = p.tag }; }
        // Whatever else breaks a request is its failure, never the game's.
        catch (Exception e) { answer = new ApiAnswer { StatusText = e.GetType().Name, Tag = p.tag }; }
        finally { p.cancel.Dispose(); }
        queue.Post(() => Finish(p, answer));
    }

    internal static ApiAnswer Read(HttpStatusCode status, string? reason, string body, string tag)
    {
        int code = (int)status;
        bool statusOk = code is >= 200 and <= 299 or 304;
        bool parsed = ServerJson.TryParseObject(body, out var root, out _);
        return new ApiAnswer
        {
            Answered = true,
            Success = statusOk && parsed,
            Status = code,
            StatusText = reason ?? code.ToString(CultureInfo.InvariantCulture),
            Body = parsed ? root : default,
            Tag = tag,
        };
    }

    void Finish(Pending p, ApiAnswer answer)
    {
        if (p.finished) return;
        p.finished = true;
        pending.Remove(p);
        if (diagnostic() && p.path.Length > 0)
            Log.Dev("answer of " + p.path + ": " + (answer.Answered ? answer.Status.ToString(CultureInfo.InvariantCulture) + " " + answer.ForLog() : answer.StatusText));
        p.done(answer);
    }

    /// <summary>Main thread, once per frame: requests past their deadline end as "no answer".</summary>
    public void Tick()
    {
        if (pending.Count == 0) return;
        double now = clock();
        expired.Clear();
        foreach (var p in pending) if (now >= p.deadline) expired.Add(p);
        foreach (var p in expired)
        {
            try { p.cancel.Cancel(); } catch (ObjectDisposedException) { }
            Finish(p, new ApiAnswer { StatusText = "timed out", Tag = p.tag });
        }
        expired.Clear();
    }
}
