using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvath.GameServer;

public sealed class GameServerOptions
{
    /// <summary>One JSON file that keeps accounts, records, click counts and remote settings; none: memory only.</summary>
    public string? DataFile { get; init; }
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);
    public int HashIterations { get; init; } = PasswordHash.DefaultIterations;
    /// <summary>Remote settings to start with when the data file holds none.</summary>
    public JsonObject? RemoteSettings { get; init; }
    /// <summary>The key of the test platform whose sign-ins this server checks (<see cref="TestPlatformTokens"/>); none: every platform sign-in is refused.</summary>
    public byte[]? PlatformKey { get; init; }
    /// <summary>The server client id a platform identity token must be made for.</summary>
    public string PlatformClientId { get; init; } = "";
}

/// <summary>A scripted misbehaviour of one API request, for tests of the client's failure paths.</summary>
public sealed class Fault
{
    /// <summary>Never answer (until the client gives up).</summary>
    public bool Hang { get; init; }
    public int Status { get; init; } = 200;
    /// <summary>The body sent instead of the real answer.</summary>
    public string? Body { get; init; }
}

/// <summary>
/// Accounts, tokens, stored records, click totals and remote settings. Passwords are kept only as salted hashes and
/// tokens only as digests; tokens are short-lived and live in memory. Everything else goes to the data file, when
/// there is one, after every change (written whole to a temporary file, then renamed over the old one).
/// </summary>
public sealed class ServerState
{
    public const int MaxNameLength = 40;
    public const int MaxRecordLength = 1024 * 1024;

    sealed class Account
    {
        public required string Id;
        public string Name = "";
        public required PasswordHash.Stored Password;
    }

    readonly object gate = new();
    readonly GameServerOptions options;
    readonly Dictionary<string, Account> accounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string uid, DateTimeOffset expires)> tokens = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> records = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, long> clicks = new(StringComparer.Ordinal);
    // Platform account id -> the server account made for it.
    readonly SortedDictionary<string, string> platformLinks = new(StringComparer.Ordinal);
    JsonObject remoteSettings;

    public ServerState(GameServerOptions options)
    {
        this.options = options;
        remoteSettings = options.RemoteSettings?.DeepClone().AsObject() ?? DefaultRemoteSettings();
        if (options.DataFile != null && File.Exists(options.DataFile)) Load(options.DataFile);
    }

    /// <summary>Raised after the remote settings change (the socket tells the game channel).</summary>
    public event Action? RemoteSettingsChanged;
    /// <summary>Raised after an installation changed an account's record: the account and that installation (the socket tells the account's other installations).</summary>
    public event Action<string, long>? RecordChanged;

    public GameServerOptions Options => options;

    /// <summary>Scripted failures by request name ("token", "sync", ...).</summary>
    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);
    /// <summary>Requests received by name, for tests that count retries.</summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    public static JsonObject DefaultRemoteSettings() => new()
    {
        ["news_en"] = "Connected to the local game server.",
    };

    public static string CleanName(string? name)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (char.IsControl(c)) continue;
            if (sb.Length >= MaxNameLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A new account with a random id and password, and a first token.</summary>
    public (string id, string password, string token, string name) CreateAccount(string? name)
    {
        string password = PasswordHash.RandomText(18);
        var hash = PasswordHash.Make(password, options.HashIterations);
        string clean = CleanName(name);
        string id;
        lock (gate)
        {
            do id = PasswordHash.RandomText(9); while (accounts.ContainsKey(id));
            accounts[id] = new Account { Id = id, Name = clean, Password = hash };
            SaveLocked();
        }
        return (id, password, IssueToken(id), clean);
    }

    /// <summary>Adds an account with a known password (tests pose existing accounts with it).</summary>
    public void AddAccount(string id, string password, string name)
    {
        var hash = PasswordHash.Make(password, options.HashIterations);
        lock (gate)
        {
            accounts[id] = new Account { Id = id, Name = CleanName(name), Password = hash };
            SaveLocked();
        }
    }

    public bool HasAccount(string id) { lock (gate) return accounts.ContainsKey(id); }

    public string? NameOf(string id) { lock (gate) return accounts.TryGetValue(id, out var a) ? a.Name : null; }

    public bool CheckPassword(string id, string password)
    {
        PasswordHash.Stored stored;
        lock (gate)
        {
            if (!accounts.TryGetValue(id, out var a)) return false;
            stored = a.Password;
        }
        return PasswordHash.Verify(password, stored);
    }

    public string IssueToken(string uid)
    {
        string token = PasswordHash.RandomText(32);
        lock (gate) tokens[PasswordHash.Digest(token)] = (uid, DateTimeOffset.UtcNow + options.TokenLifetime);
        return token;
    }

    /// <summary>The account a live token opens; null for an unknown or expired one.</summary>
    public string? AccountOfToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        string key = PasswordHash.Digest(token);
        lock (gate)
        {
            if (!tokens.TryGetValue(key, out var t)) return null;
            if (t.expires > DateTimeOffset.UtcNow && accounts.ContainsKey(t.uid)) return t.uid;
            tokens.Remove(key);
            return null;
        }
    }

    /// <summary>Every token stops working (as when they expire).</summary>
    public void ExpireTokens() { lock (gate) tokens.Clear(); }

    public bool Delete(string id, string password)
    {
        if (!CheckPassword(id, password)) return false;
        lock (gate)
        {
            accounts.Remove(id);
            records.Remove(id);
            foreach (var key in platformLinks.Where(l => l.Value == id).Select(l => l.Key).ToList()) platformLinks.Remove(key);
            foreach (var key in tokens.Where(t => t.Value.uid == id).Select(t => t.Key).ToList()) tokens.Remove(key);
            SaveLocked();
        }
        return true;
    }

    public string Record(string id) { lock (gate) return records.TryGetValue(id, out var r) ? r : ""; }

    public void SetRecord(string id, string form)
    {
        lock (gate)
        {
            records[id] = form;
            SaveLocked();
        }
    }

    /// <summary>
    /// Takes an installation's upload: united with the stored copy (<see cref="RecordMerge"/>) and stored. False when
    /// the upload cannot be read; the stored copy then stays as it was.
    /// </summary>
    public bool MergeRecord(string id, string upload)
    {
        bool changed;
        long installId;
        lock (gate)
        {
            records.TryGetValue(id, out var stored);
            if (!RecordMerge.TryMerge(stored ?? "", upload, out var merged, out changed, out installId)) return false;
            if (changed)
            {
                records[id] = merged;
                SaveLocked();
            }
        }
        if (changed) RecordChanged?.Invoke(id, installId);
        return true;
    }

    /// <summary>
    /// The server account of a platform account whose token checks: made on its first sign-in, with a password
    /// derived from the platform key. None when the token does not check or no platform key is set.
    /// </summary>
    public (string id, string password, string name)? SignInWithPlatform(string platformId, string identityToken, string? name)
    {
        var key = options.PlatformKey;
        if (key == null || key.Length == 0 || string.IsNullOrEmpty(platformId)) return null;
        if (!TestPlatformTokens.Verify(key, identityToken, platformId, options.PlatformClientId, DateTimeOffset.UtcNow)) return null;
        lock (gate)
        {
            if (platformLinks.TryGetValue(platformId, out var linked) && accounts.TryGetValue(linked, out var a))
                return (linked, TestPlatformTokens.LinkedPassword(key, linked), a.Name);
            string id;
            do id = PasswordHash.RandomText(9); while (accounts.ContainsKey(id));
            string password = TestPlatformTokens.LinkedPassword(key, id);
            string clean = CleanName(name);
            accounts[id] = new Account { Id = id, Name = clean, Password = PasswordHash.Make(password, options.HashIterations) };
            platformLinks[platformId] = id;
            SaveLocked();
            return (id, password, clean);
        }
    }

    /// <summary>Adds uploaded counts ({"name": count}); a malformed upload or entry is skipped.</summary>
    public void AddClicks(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            lock (gate)
            {
                bool any = false;
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out long n) || n <= 0) continue;
                    string name = p.Name;
                    if (name.Length == 0 || name.Length > 100) continue;
                    clicks[name] = clicks.TryGetValue(name, out long old) ? old + n : n;
                    any = true;
                }
                if (any) SaveLocked();
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { }
    }

    public JsonObject ClickTotals()
    {
        var o = new JsonObject();
        lock (gate) foreach (var kv in clicks) o[kv.Key] = kv.Value;
        return o;
    }

    public JsonObject RemoteSettings() { lock (gate) return remoteSettings.DeepClone().AsObject(); }

    public void SetRemoteSettings(JsonObject settings)
    {
        lock (gate)
        {
            remoteSettings = settings.DeepClone().AsObject();
            SaveLocked();
        }
        RemoteSettingsChanged?.Invoke();
    }

    public int Count(string request) => Requests.TryGetValue(request, out int n) ? n : 0;

    // ---- the data file ----

    void SaveLocked()
    {
        if (options.DataFile == null) return;
        var list = new JsonArray();
        foreach (var a in accounts.Values.OrderBy(a => a.Id, StringComparer.Ordinal))
            list.Add(new JsonObject { ["id"] = a.Id, ["name"] = a.Name, ["salt"] = a.Password.Salt, ["hash"] = a.Password.Hash, ["iterations"] = a.Password.Iterations });
        var recs = new JsonObject();
        foreach (var kv in records.OrderBy(kv => kv.Key, StringComparer.Ordinal)) recs[kv.Key] = kv.Value;
        var counts = new JsonObject();
        foreach (var kv in clicks) counts[kv.Key] = kv.Value;
        var links = new JsonObject();
        foreach (var kv in platformLinks) links[kv.Key] = kv.Value;
        var root = new JsonObject
        {
            ["accounts"] = list,
            ["records"] = recs,
            ["clicks"] = counts,
            ["platformLinks"] = links,
            ["remoteSettings"] = remoteSettings.DeepClone(),
        };
        var path = Path.GetFullPath(options.DataFile);
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Hashes and records are nobody else's business on this machine.
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, fileOptions))
        {
            f.Write(Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    // A file that does not read is an error at start-up: starting empty would overwrite it.
    void Load(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            if (root.TryGetProperty("accounts", out var list))
                foreach (var a in list.EnumerateArray())
                {
                    string id = Text(a, "id");
                    accounts[id] = new Account
                    {
                        Id = id,
                        Name = Text(a, "name"),
                        Password = new PasswordHash.Stored(Text(a, "salt"), Text(a, "hash"), a.GetProperty("iterations").GetInt32()),
                    };
                }
            if (root.TryGetProperty("records", out var recs))
                foreach (var p in recs.EnumerateObject()) records[p.Name] = p.Value.GetString() ?? "";
            if (root.TryGetProperty("clicks", out var counts))
                foreach (var p in counts.EnumerateObject()) clicks[p.Name] = p.Value.GetInt64();
            if (root.TryGetProperty("platformLinks", out var links))
                foreach (var p in links.EnumerateObject()) platformLinks[p.Name] = p.Value.GetString() ?? throw new InvalidDataException("a platform link is null");
            if (root.TryGetProperty("remoteSettings", out var rs))
                remoteSettings = JsonObject.Create(rs.Clone()) ?? throw new InvalidDataException("remoteSettings is not an object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException("the data file " + file + " cannot be read (" + e.Message + "); fix or move it", e);
        }
    }

    static string Text(JsonElement o, string name) => o.GetProperty(name).GetString() ?? throw new InvalidDataException(name + " is null");
}
