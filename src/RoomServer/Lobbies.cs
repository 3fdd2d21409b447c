using System.Collections.Concurrent;
using Corvath.Transport;
using MessagePack;
using MessagePack.Resolvers;

namespace Corvath.RoomServer;

/// <summary>
/// The lobby's list of each game version as this node's lobby clients have it: at most a page of rooms, numbered
/// by revision. A client gets the whole page when it enters the lobby and, from then on, only what changed from
/// one revision to the next. Revisions only grow on a node.
/// </summary>
sealed class Lobbies(int pageSize)
{
    sealed class View
    {
        public long Rev;
        public RoomListing[] Page = Array.Empty<RoomListing>();
        public Dictionary<string, byte[]> Encoded = new(StringComparer.Ordinal);
    }

    static readonly MessagePackSerializerOptions codec = ContractlessStandardResolver.Options;

    readonly object gate = new();
    readonly Dictionary<string, View> views = new(StringComparer.Ordinal);
    // Revisions of every version's list, so that a list made again after it was forgotten never goes back.
    long revs;

    /// <summary>
    /// The visible rooms of a version, at most <paramref name="size"/>: rooms with players before empty ones, open
    /// ones before closed ones, then by name; the page itself is in name order.
    /// </summary>
    public static RoomListing[] PageOf(List<RoomState> rooms, string version, int size)
    {
        var list = new List<RoomListing>();
        foreach (var r in rooms)
            if (r.Visible && r.Version == version) list.Add(r.Listing());
        if (list.Count > size)
        {
            list.Sort(static (a, b) =>
            {
                int c = (a.PlayerCount == 0).CompareTo(b.PlayerCount == 0);
                if (c == 0) c = (!a.Open).CompareTo(!b.Open);
                return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
            });
            list.RemoveRange(size, list.Count - size);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list.ToArray();
    }

    // The view brought up to the rooms as they are; what changed, when anything did. Under the gate.
    LobbyChanges? Refresh(string version, List<RoomState> rooms)
    {
        if (!views.TryGetValue(version, out var v)) views[version] = v = new View();
        var page = PageOf(rooms, version, pageSize);
        var encoded = new Dictionary<string, byte[]>(page.Length, StringComparer.Ordinal);
        var changed = new List<RoomListing>();
        foreach (var l in page)
        {
            var data = MessagePackSerializer.Serialize(l, codec);
            encoded[l.Name] = data;
            if (!v.Encoded.TryGetValue(l.Name, out var was) || !was.AsSpan().SequenceEqual(data)) changed.Add(l);
        }
        var removed = new List<string>();
        foreach (var name in v.Encoded.Keys)
            if (!encoded.ContainsKey(name)) removed.Add(name);
        v.Page = page;
        v.Encoded = encoded;
        if (changed.Count == 0 && removed.Count == 0 && v.Rev > 0) return null;
        long from = v.Rev;
        v.Rev = ++revs;
        return new LobbyChanges { From = from, Rev = v.Rev, Changed = changed.ToArray(), Removed = removed.ToArray() };
    }

    static List<string> IdsOf(string version, ConcurrentDictionary<string, Session> lobby, string? except = null)
    {
        var ids = new List<string>();
        foreach (var s in lobby.Values)
            if (s.Version == version && s.ConnectionId != except) ids.Add(s.ConnectionId);
        return ids;
    }

    /// <summary>
    /// <paramref name="s"/> enters the lobby: the list of its version is brought up to date (the other lobby clients
    /// get what changed, <paramref name="tell"/>), and the answer is the page it starts from.
    /// </summary>
    public async Task<LobbyPage> Enter(Session s, ConcurrentDictionary<string, Session> lobby, Func<Task<List<RoomState>>> all,
        Func<List<string>, LobbyChanges, Task> tell)
    {
        var rooms = await all();
        LobbyChanges? changes;
        List<string>? others = null;
        LobbyPage page;
        lock (gate)
        {
            changes = Refresh(s.Version, rooms);
            if (changes != null) others = IdsOf(s.Version, lobby, s.ConnectionId);
            lobby[s.ConnectionId] = s;
            var v = views[s.Version];
            page = new LobbyPage { Rev = v.Rev, Rooms = v.Page };
        }
        if (changes != null && others!.Count > 0) await tell(others, changes);
        return page;
    }

    /// <summary>The page of a version as its lobby clients last had it.</summary>
    public async Task<LobbyPage> Current(string version, Func<Task<List<RoomState>>> all)
    {
        lock (gate)
            if (views.TryGetValue(version, out var v)) return new LobbyPage { Rev = v.Rev, Rooms = v.Page };
        var rooms = await all();
        lock (gate)
        {
            if (!views.ContainsKey(version)) Refresh(version, rooms);
            var v = views[version];
            return new LobbyPage { Rev = v.Rev, Rooms = v.Page };
        }
    }

    /// <summary>Every version with lobby clients is brought up to the rooms; the answer says who hears what. Versions nobody waits in are forgotten.</summary>
    public List<(List<string> Ids, LobbyChanges Changes)> Push(List<RoomState> rooms, ConcurrentDictionary<string, Session> lobby)
    {
        var told = new List<(List<string>, LobbyChanges)>();
        lock (gate)
        {
            var versions = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in lobby.Values) versions.Add(s.Version);
            foreach (var old in views.Keys.ToArray())
                if (!versions.Contains(old)) views.Remove(old);
            foreach (var version in versions)
            {
                var changes = Refresh(version, rooms);
                if (changes != null) told.Add((IdsOf(version, lobby), changes));
            }
        }
        return told;
    }
}
