using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Corvath.RoomServer;
using Corvath.Transport;

// The room service under load, on loopback: rooms of four clients, each client sending a steady stream of
// messages to the others. Each message's partner (actors 1 and 2, 3 and 4 pair up) sends it straight back,
// which times the round trip client -> service -> partner -> service -> client.
//   dotnet run -c Release --project tools/RoomBench [-- --rooms 100 --clients 4 --rate 20 --seconds 30 --warmup 10
//                                                      --redis host:port --runs 1]
// One node keeps the rooms in memory. With --redis the same load then runs on two nodes in this process sharing the
// rooms through that Redis, each room's clients spread over both, and the figures of the two are printed side by
// side; --runs repeats the pair, alternating, for a machine whose load comes and goes.
var settings = Settings.Parse(args);
if (settings == null) return 2;
return await Bench.Run(settings);

sealed record Settings(int Rooms, int Clients, int Rate, int Seconds, int WarmUp, string Redis, int Runs)
{
    public static Settings? Parse(string[] args)
    {
        int rooms = 100, clients = 4, rate = 20, seconds = 30, warmUp = 10, runs = 1;
        string redis = "";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            bool ok = true;
            switch (args[i])
            {
                case "--rooms": ok = int.TryParse(v, out rooms) && rooms > 0; break;
                case "--clients": ok = int.TryParse(v, out clients) && clients is >= 2 and <= RoomProtocol.MaxPlayers; break;
                case "--rate": ok = int.TryParse(v, out rate) && rate is > 0 and <= 1000; break;
                case "--seconds": ok = int.TryParse(v, out seconds) && seconds > 0; break;
                case "--warmup": ok = int.TryParse(v, out warmUp) && warmUp >= 0; break;
                case "--redis": redis = v; break;
                case "--runs": ok = int.TryParse(v, out runs) && runs > 0; break;
                default: ok = false; break;
            }
            if (!ok)
            {
                Console.Error.WriteLine("bad option " + args[i] + " " + v
                    + "; options: --rooms N, --clients 2-4, --rate N, --seconds N, --warmup N, --redis host:port, --runs N");
                return null;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("option " + args[^1] + " needs a value");
            return null;
        }
        return new Settings(rooms, clients, rate, seconds, warmUp, redis, runs);
    }
}

/// <summary>What one set-up measured.</summary>
sealed record Figures(string Setup, double Median, double P99, double Max, long Timed, double SentPerSecond, double DeliveredPerSecond,
    long Dropped, long Failed, double Cores, string Load)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Setup,-26} median {Median,7:0.00} ms  99th {P99,8:0.00} ms  max {Max,8:0.00} ms  {DeliveredPerSecond,6:0}/s delivered  dropped {Dropped}  {Cores:0.0} cores  load {Load}");
}

/// <summary>One benchmark client: its connection and its counts. Only its worker touches it.</summary>
sealed class BenchClient(RoomClient client)
{
    public const int MessageBytes = 64;
    const byte Original = 0, Echo = 1;

    public RoomClient Client { get; } = client;
    public long NextSend;
    public int Seq;
    public long Sent, Received;
    /// <summary>Messages sent from this moment on are the measured ones; those before warm the service up.</summary>
    public long MeasureFrom;
    public long SentMeasured, ReceivedMeasured;
    public readonly List<double> RoundTrips = new();
    readonly byte[] buffer = new byte[MessageBytes];

    int Partner => Client.LocalActor % 2 == 1 ? Client.LocalActor + 1 : Client.LocalActor - 1;

    public void SendOriginal(long now)
    {
        Write(Original, (byte)Client.LocalActor, Seq++, now);
        Client.Send(Target.Others, (byte)(Seq % RoomProtocol.Channels), buffer);
        Count(now);
    }

    void Count(long stamp)
    {
        Sent++;
        if (stamp >= MeasureFrom) SentMeasured++;
    }

    void Write(byte kind, byte origin, int seq, long stamp)
    {
        buffer[0] = kind;
        buffer[1] = origin;
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(2), seq);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(6), stamp);
    }

    /// <summary>Takes what arrived: counts it, answers the partner's messages, times the answers to its own.</summary>
    public bool Drain()
    {
        bool any = false;
        while (Client.TryReceive(out var m))
        {
            any = true;
            Received++;
            var d = m.Data.Span;
            if (d.Length < 14) continue;
            long stamp = BinaryPrimitives.ReadInt64LittleEndian(d[6..]);
            bool measured = stamp >= MeasureFrom;
            if (measured) ReceivedMeasured++;
            if (d[0] == Original && m.Sender == Partner)
            {
                Write(Echo, d[1], BinaryPrimitives.ReadInt32LittleEndian(d[2..]), stamp);
                Client.Send(Target.Others, m.Channel, buffer);
                Count(stamp);
            }
            else if (d[0] == Echo && d[1] == Client.LocalActor && measured)
                RoundTrips.Add(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
        }
        Client.Poll();
        return any;
    }
}

static class Bench
{
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    public static async Task<int> Run(Settings s)
    {
        Console.WriteLine($"room service benchmark: {s.Rooms} rooms x {s.Clients} clients, {s.Rate} messages/s each (and the partners' answers), "
            + $"{s.Seconds} s after {s.WarmUp} s of warm-up, {Environment.ProcessorCount} cores");
        var results = new List<Figures>();
        for (int run = 0; run < s.Runs; run++)
        {
            // Each run swaps which goes first, so neither always meets the machine as the other left it.
            var order = s.Redis.Length == 0 ? new[] { false } : run % 2 == 0 ? new[] { false, true } : new[] { true, false };
            foreach (bool shared in order)
            {
                var f = await Once(s, shared);
                if (f == null) return 2;
                results.Add(f);
            }
        }
        if (results.Count > 1)
        {
            Console.WriteLine();
            Console.WriteLine("side by side (cores: what this process used while measuring; load: the machine's, at the start and the end):");
            foreach (var f in results) Console.WriteLine("  " + f);
        }
        return 0;
    }

    // One node in memory, or two sharing the rooms through Redis.
    static async Task<Figures?> Once(Settings s, bool shared)
    {
        string setup = shared ? "two nodes over Redis" : "one node in memory";
        var nodes = new List<LocalRoomServer>();
        try
        {
            var options = new RoomServerOptions
            {
                Redis = shared ? s.Redis : "", Prefix = "bench" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ":",
            };
            nodes.Add(await LocalRoomServer.StartAsync(options));
            if (shared) nodes.Add(await LocalRoomServer.StartAsync(options));
        }
        catch (RoomServerStartException e)
        {
            Console.Error.WriteLine(e.Message);
            foreach (var n in nodes) await n.DisposeAsync();
            return null;
        }
        Console.WriteLine();
        Console.WriteLine(shared ? setup + ", sharing the rooms through Redis at " + s.Redis + ":" : setup + ":");

        // Workers own clients; each sends on its schedule and takes what arrives the moment it does.
        int workers = Math.Max(1, Environment.ProcessorCount / 2);
        var wakeups = Enumerable.Range(0, workers).Select(_ => new Wakeup()).ToArray();
        var all = new List<BenchClient>();
        for (int i = 0; i < s.Rooms * s.Clients; i++)
        {
            var node = nodes[i % nodes.Count];
            var wakeup = wakeups[i % workers];
            all.Add(new BenchClient(new RoomClient(new RoomClientOptions
            {
                Address = node.Url, Region = "eu", Version = "bench", Name = "c" + i, PingInterval = TimeSpan.Zero, Arrived = wakeup.Set,
            })));
        }
        var setupTime = Stopwatch.StartNew();
        foreach (var c in all) c.Client.Connect();
        await Until(all, c => c.Client.State == RoomClientState.JoinedLobby, "every client in the lobby");
        for (int r = 0; r < s.Rooms; r++)
            all[r * s.Clients].Client.Create("bench" + r, new RoomOptions { Open = true, MaxPlayers = s.Clients, EmptyRoomTtl = 0 }, new Dictionary<string, object?>(), "");
        await Until(all.Where((_, i) => i % s.Clients == 0).ToList(), c => c.Client.State == RoomClientState.Joined, "every room made");
        for (int i = 0; i < all.Count; i++)
            if (i % s.Clients != 0) all[i].Client.Join("bench" + (i / s.Clients), "");
        await Until(all, c => c.Client.State == RoomClientState.Joined && c.Client.Players.Count == s.Clients, "every room full");
        Console.WriteLine($"set up {all.Count} clients in {setupTime.Elapsed.TotalSeconds:0.0} s");

        long interval = Stopwatch.Frequency / s.Rate;
        long start = Stopwatch.GetTimestamp();
        // The warm-up lets the runtime compile what the load runs at its full speed, as a node that has run a while has it.
        long measureFrom = start + Stopwatch.Frequency * s.WarmUp;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].NextSend = start + interval * i / all.Count;
            all[i].MeasureFrom = measureFrom;
        }
        long end = measureFrom + Stopwatch.Frequency * s.Seconds;
        var tasks = new List<Task>();
        for (int w = 0; w < workers; w++)
        {
            var mine = all.Where((_, i) => i % workers == w).ToList();
            var wakeup = wakeups[w];
            tasks.Add(Task.Run(() => Work(mine, wakeup, interval, end)));
        }
        var measuring = Task.Run(async () =>
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), measureFrom);
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            return (Cpu: Process.GetCurrentProcess().TotalProcessorTime, Load: MachineLoad());
        });
        await Task.WhenAll(tasks);
        double elapsed = Stopwatch.GetElapsedTime(measureFrom).TotalSeconds;
        var (cpu0, load0) = await measuring;
        double cores = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / elapsed;
        string load = load0 + "-" + MachineLoad();
        // With no more sending, what is still on the way arrives: a message counts as dropped only when nothing
        // more has come for a second (or after a minute of a service still catching up).
        var settle = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        while (quiet.Elapsed < TimeSpan.FromSeconds(1) && settle.Elapsed < TimeSpan.FromMinutes(1))
        {
            bool any = false;
            foreach (var c in all) any |= c.Drain();
            if (any) quiet.Restart();
            else await Task.Delay(10);
        }
        if (settle.Elapsed > TimeSpan.FromSeconds(2)) Console.WriteLine($"the service took {settle.Elapsed.TotalSeconds:0.0} s after the last send to deliver what was on the way");

        long sent = all.Sum(c => c.SentMeasured), received = all.Sum(c => c.ReceivedMeasured), failed = all.Sum(c => c.Client.Dropped);
        // Losses are counted over the whole run, warm-up included.
        long expected = all.Sum(c => c.Sent) * (s.Clients - 1), delivered = all.Sum(c => c.Received);
        var trips = all.SelectMany(c => c.RoundTrips).Order().ToArray();
        Console.WriteLine($"measured {elapsed:0.0} s after {s.WarmUp} s of warm-up: sent {sent} messages ({sent / elapsed:0} per second), delivered {received} ({received / elapsed:0} per second)");
        Console.WriteLine($"dropped {expected - delivered} of {expected} deliveries; {failed} sends failed");
        Console.WriteLine($"this process used {cores:0.0} of {Environment.ProcessorCount} cores; the machine's load was {load}");
        var figures = new Figures(setup, 0, 0, 0, trips.Length, sent / elapsed, received / elapsed, expected - delivered, failed, cores, load);
        if (trips.Length > 0)
        {
            figures = figures with { Median = Percentile(trips, 0.5), P99 = Percentile(trips, 0.99), Max = trips[^1] };
            Console.WriteLine($"round trip: median {figures.Median:0.00} ms, 99th percentile {figures.P99:0.00} ms, max {figures.Max:0.00} ms ({trips.Length} answers timed)");
        }

        // Rooms kept for no time once empty: leaving removes them, from Redis too.
        foreach (var c in all) c.Client.Leave();
        await Until(all, c => c.Client.State == RoomClientState.JoinedLobby && c.Client.Pending == 0, "every client out of its room");
        foreach (var c in all) await c.Client.DisposeAsync();
        foreach (var n in nodes) await n.DisposeAsync();
        return figures;
    }

    // The machine's load average over the last minute, where the system tells it.
    static string MachineLoad()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    static async Task Work(List<BenchClient> mine, Wakeup wakeup, long interval, long end)
    {
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            if (now >= end) return;
            long next = end;
            foreach (var c in mine)
            {
                if (c.NextSend <= now)
                {
                    c.SendOriginal(now);
                    c.NextSend += interval;
                }
                next = Math.Min(next, c.NextSend);
                c.Drain();
            }
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            // A wait of less than a millisecond would not wait at all, and the worker would spin on a pool thread the
            // nodes need (their messages then queue behind it): it sleeps a whole one. A send leaves at most that late,
            // and its round trip is timed from when it leaves.
            if (wait > TimeSpan.Zero) await wakeup.Wait(TimeSpan.FromMilliseconds(Math.Ceiling(wait.TotalMilliseconds)));
        }
    }

    static async Task Until(List<BenchClient> clients, Func<BenchClient, bool> condition, string what)
    {
        var guard = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in clients) c.Drain();
            if (clients.TrueForAll(c => condition(c))) return;
            if (guard.Elapsed > Guard) throw new TimeoutException("not reached: " + what);
            var arrivals = clients.Select(c => c.Client.WhenArrived()).Append(Task.Delay(100));
            await Task.WhenAny(arrivals);
        }
    }
}

/// <summary>Wakes a worker when any of its clients has something: many arrivals before it wakes make one wake-up.</summary>
sealed class Wakeup
{
    readonly SemaphoreSlim signal = new(0, int.MaxValue);
    int set;

    public void Set()
    {
        if (Interlocked.Exchange(ref set, 1) == 0) signal.Release();
    }

    public async Task Wait(TimeSpan timeout)
    {
        await signal.WaitAsync(timeout);
        Volatile.Write(ref set, 0);
    }
}
