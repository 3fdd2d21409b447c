/*
 * Keeps rooms and their password guess counts in Redis, so that nodes using one prefix work on the
 * same state; the object itself holds only the database handle and the prefix. Every room write
 * goes through Update, which reads the room, lets the caller decide, and commits the room key and
 * the name set in one transaction. All and Count start from that name set, so the two must change
 * together. Guess counts bypass Update: TakeGuess reserves a check and SettleGuess later closes
 * it, each as one Lua script that Redis runs without interleaving.
 */
namespace Corvath.RoomServer;

/// <summary>
/// Rooms in Redis, shared by every node with the same key prefix: one key per room holding the whole room, and a
/// set of room names. A change writes only if the room is still as it was read (a watched transaction) and is
/// decided again otherwise.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    /// <summary>
    /// Bounds the retries in Update: after this many lost races it throws instead of looping on.
    /// </summary>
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
    StackExchange.Redis.RedisKey GuessesKey(string name) => prefix + "guesses:" + name;

    // A room's wrong passwords as a hash beside the room, changed by one script at a time, so that checks taken on any
    // node at once are counted one after the other, in GuessLimit's steps. The key goes once the minute, any wait and
    // the quiet spell after it that forgets the doubling have all passed.
    const string GuessState = """
        local v = redis.call('HMGET', @key, 'start', 'wrong', 'strikes', 'until')
        local now, limit, minute, longest = tonumber(@now), tonumber(@limit), tonumber(@minute), tonumber(@longest)
        local start, wrong, strikes, till = tonumber(v[1]) or 0, tonumber(v[2]) or 0, tonumber(v[3]) or 0, tonumber(v[4]) or 0
        local function save()
            redis.call('HSET', @key, 'start', start, 'wrong', wrong, 'strikes', strikes, 'until', till)
            redis.call('PEXPIRE', @key, math.max(till - now, 0) + longest + minute)
        end

        """;

    /// <summary>
    /// Returns 0 when refused, otherwise the start of the minute, which the caller hands back to
    /// settleGuess. A missing key reads as zeros, so the first check opens a minute at now and sets
    /// wrong to 1. With a limit of 10 and nothing given back, the eleventh check in that minute
    /// gets 0. Refusals skip save, so they don't prolong the key's life.
    /// </summary>
    static readonly StackExchange.Redis.LuaScript takeGuess = StackExchange.Redis.LuaScript.Prepare(GuessState + """
        if now < till then return 0 end
        if now - start >= minute then start = now; wrong = 0 end
        if wrong >= limit then return 0 end
        wrong = wrong + 1
        save()
        return start
        """);

    /// <summary>
    /// The wait doubles with each strike: with wait 10000 and longest 600000 it is 10 s, then 20 s,
    /// and the seventh would be 640 s but is cut to 600 s. Setting start to now and wrong to 0
    /// keeps checks still pending from the old minute from adding a second strike.
    /// </summary>
    static readonly StackExchange.Redis.LuaScript settleGuess = StackExchange.Redis.LuaScript.Prepare(GuessState + """
        local taken, wait = tonumber(@taken), tonumber(@wait)
        if tonumber(@wrong) == 0 then
            if taken == start and wrong > 0 then wrong = wrong - 1; save() end
            return 0
        end
        if strikes > 0 and now >= till + longest then strikes = 0 end
        if taken ~= start or wrong < limit then save(); return 0 end
        till = now + math.min(wait * 2 ^ math.min(strikes, 30), longest)
        strikes = strikes + 1
        wrong = 0
        start = now
        save()
        return till
        """);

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
        // The names and the rooms are read in two steps, so a room deleted in between comes back
        // null and is skipped.
        foreach (var v in values)
            if (!v.IsNull) list.Add(RoomCodec.Decode((ReadOnlyMemory<byte>)v));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public Task<long> Count() => db.SetLengthAsync(NamesKey);

    /// <summary>
    /// The callback may run once per attempt, each time on a freshly decoded room, so it must
    /// decide from its argument alone and leave other effects to the caller.
    /// </summary>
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
            // Compares the whole stored value, or requires that the key is still absent. If two
            // nodes create the same name, one commits and the other decides again with the room
            // present.
            tx.AddCondition(old.IsNull ? StackExchange.Redis.Condition.KeyNotExists(key) : StackExchange.Redis.Condition.StringEqual(key, old));
            if (outcome.Next == null)
            {
                // Queued commands complete only once the transaction executes; awaiting one here
                // would hang.
                _ = tx.KeyDeleteAsync(key);
                // A later room of the same name starts without the old one's wrong guesses.
                _ = tx.KeyDeleteAsync(GuessesKey(name));
                _ = tx.SetRemoveAsync(NamesKey, name);
            }
            else
            {
                // A new room gets revision 1, since a missing one counts as 0.
                outcome.Next.Rev = rev + 1;
                _ = tx.StringSetAsync(key, RoomCodec.Encode(outcome.Next));
                _ = tx.SetAddAsync(NamesKey, name);
            }
            if (await tx.ExecuteAsync()) return outcome;
        }
        throw new InvalidOperationException("room " + name + " kept changing under " + Attempts + " attempts to write it");
    }

    /// <summary>
    /// The property names must match the @ parameters in the script.
    /// </summary>
    public async Task<long> TakeGuess(string room, long now, GuessRule rule) =>
        (long)await db.ScriptEvaluateAsync(takeGuess, new { key = GuessesKey(room), now, limit = rule.PerMinute, minute = GuessRule.Minute, longest = rule.LongestMs });

    public async Task<long> SettleGuess(string room, long taken, bool wrong, long now, GuessRule rule) =>
        (long)await db.ScriptEvaluateAsync(settleGuess, new
        {
            key = GuessesKey(room), now, limit = rule.PerMinute, minute = GuessRule.Minute, longest = rule.LongestMs, taken, wrong = wrong ? 1 : 0,
            wait = rule.WaitMs,
        });

    /// <summary>
    /// The mark lapses after ttl, so a node counts as alive only while it keeps renewing it.
    /// </summary>
    public Task MarkAlive(string node, TimeSpan ttl) => db.StringSetAsync(NodeKey(node), "1", ttl);

    public Task<bool> IsAlive(string node) => db.KeyExistsAsync(NodeKey(node));
}
