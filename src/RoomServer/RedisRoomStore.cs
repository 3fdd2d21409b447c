namespace Corvath.RoomServer;

/// <summary>
/// Rooms in Redis, shared by every node with the same key prefix: one key per room holding the whole room, and a
/// set of room names. A change writes only if the room is still as it was read (a watched transaction) and is
/// decided again otherwise.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    const int Attempts = 100;

    readonly StackExchange.Redis.IDatabase db;
    readonly string prefix;

    public RedisRoomStore(StackExchange.Redis.IConnectionMultiplexer redis, string prefix)
    {
        db = redis.GetDatabase();
        this.prefix = prefix;
    }

    StackExchange.Redis.RedisKey RoomKey(string name) => prefix + "room:" + name;
    StackExchange.Redis.RedisKey NamesKey => prefix + "rooms";
    StackExchange.Redis.RedisKey NodeKey(string node) => prefix + "node:" + node;

    public async Task<RoomState?> Get(string name)
    {
        var data = await db.StringGetAsync(RoomKey(name));
        return data.IsNull ? null : RoomCodec.Decode((ReadOnlyMemory<byte>)data);
    }

    public async Task<List<RoomState>> All()
    {
        var names = await db.SetMembersAsync(NamesKey);
        var list = new List<RoomState>(names.Length);
        if (names.Length == 0) return list;
        var keys = new StackExchange.Redis.RedisKey[names.Length];
        for (int i = 0; i < names.Length; i++) keys[i] = RoomKey(names[i].ToString());
        var values = await db.StringGetAsync(keys);
        foreach (var v in values)
            if (!v.IsNull) list.Add(RoomCodec.Decode((ReadOnlyMemory<byte>)v));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public Task<long> Count() => db.SetLengthAsync(NamesKey);

    public async Task<Outcome<T>> Update<T>(string name, Func<RoomState?, Outcome<T>> change)
    {
        var key = RoomKey(name);
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var old = await db.StringGetAsync(key);
            var current = old.IsNull ? null : RoomCodec.Decode((ReadOnlyMemory<byte>)old);
            long rev = current?.Rev ?? 0;
            var outcome = change(current);
            if (!outcome.Write) return outcome;
            var tx = db.CreateTransaction();
            tx.AddCondition(old.IsNull ? StackExchange.Redis.Condition.KeyNotExists(key) : StackExchange.Redis.Condition.StringEqual(key, old));
            if (outcome.Next == null)
            {
                _ = tx.KeyDeleteAsync(key);
                _ = tx.SetRemoveAsync(NamesKey, name);
            }
            else
            {
                outcome.Next.Rev = rev + 1;
                _ = tx.StringSetAsync(key, RoomCodec.Encode(outcome.Next));
                _ = tx.SetAddAsync(NamesKey, name);
            }
            if (await tx.ExecuteAsync()) return outcome;
        }
        throw new InvalidOperationException("room " + name + " kept changing under " + Attempts + " attempts to write it");
    }

    public Task MarkAlive(string node, TimeSpan ttl) => db.StringSetAsync(NodeKey(node), "1", ttl);

    public Task<bool> IsAlive(string node) => db.KeyExistsAsync(NodeKey(node));
}
