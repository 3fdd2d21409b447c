using MessagePack;
using MessagePack.Resolvers;

namespace Corvath.RoomServer;

/// <summary>What a change of a room decided: its result, and whether (and what) to write.</summary>
public readonly record struct Outcome<T>(T Result, bool Write, RoomState? Next)
{
    /// <summary>Nothing written.</summary>
    public static Outcome<T> Keep(T result) => new(result, false, null);
    /// <summary>The room is written as <paramref name="next"/>, its revision raised.</summary>
    public static Outcome<T> Save(T result, RoomState next) => new(result, true, next);
    /// <summary>The room is removed.</summary>
    public static Outcome<T> Delete(T result) => new(result, true, null);
}

/// <summary>
/// Where rooms live: one node's memory, or Redis shared by several nodes. A change reads the room, decides and
/// writes in one step as far as every other change of that room can tell; a change may be asked to decide more
/// than once (when another node wrote first), so it only changes the copy it is given.
/// </summary>
public interface IRoomStore
{
    Task<RoomState?> Get(string name);
    /// <summary>Every room, in name order.</summary>
    Task<List<RoomState>> All();
    /// <summary>How many rooms there are.</summary>
    Task<long> Count();
    /// <summary>Reads, decides and writes; the answer carries the room as written, with its new revision.</summary>
    Task<Outcome<T>> Update<T>(string name, Func<RoomState?, Outcome<T>> change);
    /// <summary>
    /// A password check for a room may go ahead (<see cref="GuessLimit.Take"/>), decided at once for every node; the
    /// answer settles it, 0: refused. A room's count goes with the room (in Redis, also once its waits are long over).
    /// </summary>
    Task<long> TakeGuess(string room, long now, GuessRule rule);
    /// <summary>The check's result (<see cref="GuessLimit.Settle"/>): when the wait it started ends; 0 for none.</summary>
    Task<long> SettleGuess(string room, long taken, bool wrong, long now, GuessRule rule);
    /// <summary>Tells the other nodes this one still runs, for <paramref name="ttl"/>.</summary>
    Task MarkAlive(string node, TimeSpan ttl);
    /// <summary>Whether a node has said lately that it runs; a node that stopped saying so lost its connections.</summary>
    Task<bool> IsAlive(string node);
}

/// <summary>Rooms as stored: MessagePack by member name, so a copy read back never shares anything with the one written.</summary>
public static class RoomCodec
{
    static readonly MessagePackSerializerOptions options = MessagePackSerializerOptions.Standard.WithResolver(ContractlessStandardResolver.Instance);

    public static byte[] Encode(RoomState room) => MessagePackSerializer.Serialize(room, options);
    public static RoomState Decode(ReadOnlyMemory<byte> data) => MessagePackSerializer.Deserialize<RoomState>(data, options);
}

/// <summary>One node, everything in memory.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    readonly object gate = new();
    readonly SortedDictionary<string, byte[]> rooms = new(StringComparer.Ordinal);
    readonly Dictionary<string, GuessLimit> guesses = new(StringComparer.Ordinal);

    public Task<RoomState?> Get(string name)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue(name, out var data) ? RoomCodec.Decode(data) : null);
    }

    public Task<List<RoomState>> All()
    {
        lock (gate)
        {
            var list = new List<RoomState>(rooms.Count);
            foreach (var data in rooms.Values) list.Add(RoomCodec.Decode(data));
            return Task.FromResult(list);
        }
    }

    public Task<long> Count()
    {
        lock (gate) return Task.FromResult((long)rooms.Count);
    }

    public Task<Outcome<T>> Update<T>(string name, Func<RoomState?, Outcome<T>> change)
    {
        lock (gate)
        {
            var current = rooms.TryGetValue(name, out var data) ? RoomCodec.Decode(data) : null;
            long rev = current?.Rev ?? 0;
            var outcome = change(current);
            if (!outcome.Write) return Task.FromResult(outcome);
            if (outcome.Next == null)
            {
                rooms.Remove(name);
                guesses.Remove(name);
            }
            else
            {
                outcome.Next.Rev = rev + 1;
                rooms[name] = RoomCodec.Encode(outcome.Next);
            }
            return Task.FromResult(outcome);
        }
    }

    public Task<long> TakeGuess(string room, long now, GuessRule rule)
    {
        lock (gate)
        {
            if (!guesses.TryGetValue(room, out var g)) guesses[room] = g = new GuessLimit();
            return Task.FromResult(g.Take(now, rule));
        }
    }

    public Task<long> SettleGuess(string room, long taken, bool wrong, long now, GuessRule rule)
    {
        lock (gate) return Task.FromResult(guesses.TryGetValue(room, out var g) ? g.Settle(taken, wrong, now, rule) : 0);
    }

    public Task MarkAlive(string node, TimeSpan ttl) => Task.CompletedTask;

    public Task<bool> IsAlive(string node) => Task.FromResult(true);
}
