using System.Globalization;
using System.Text;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>
/// A peer's link that counts what the peer sends, by the step of the room's clock: the messages of each second
/// of play, and which calls, actors and states they were.
/// </summary>
public sealed class CountingLink(IRoomLink inner, Func<int> now) : IRoomLink
{
    public const int StepsPerSecond = 50;

    public int LocalActor => inner.LocalActor;
    public int MasterActor => inner.MasterActor;
    public int RoundTripMs => inner.RoundTripMs;
    /// <summary>The step of each message sent, in order.</summary>
    public List<int> Steps { get; } = new();
    /// <summary>Messages by what they were: the call, and for actions the actor's id without its number and the state.</summary>
    public Dictionary<string, int> Kinds { get; } = new();
    public Dictionary<string, int> Lines { get; } = new();
    /// <summary>Messages by (call, object id): who was sent about.</summary>
    public Dictionary<string, int> Objects { get; } = new();
    public static string Watch = Environment.GetEnvironmentVariable("WATCH") ?? "";
    public List<string> Watched { get; } = new();

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message)
    {
        Steps.Add(now());
        var a = new WireArgs();
        if (a.TryDecode(message, out _))
        {
            string kind = a.Spec.Name;
            if (a.Call == Call.receiveAction) kind += " " + a.I[2].ToString(CultureInfo.InvariantCulture);
            Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;
            if (a.Call is Call.receiveAction or Call.receiveObjSteer)
            {
                string key = a.Spec.Name + " " + a.S[1];
                Objects[key] = Objects.GetValueOrDefault(key) + 1;
                if (a.S[1] == Watch && Watched.Count < 60) Watched.Add(now() + ":" + (a.Call == Call.receiveAction ? a.I[2].ToString(CultureInfo.InvariantCulture) + "@" + a.V[3] : "steer"));
            }
        }
        inner.Send(target, channel, message);
    }

    public bool TryReceive(out Incoming message) => inner.TryReceive(out message);

    /// <summary>Messages sent in each second of play from <paramref name="from"/> on.</summary>
    public int[] PerSecond(int from, int to)
    {
        var n = new int[Math.Max(1, (to - from + StepsPerSecond - 1) / StepsPerSecond)];
        foreach (int s in Steps)
            if (s >= from && s < to) n[(s - from) / StepsPerSecond]++;
        return n;
    }

    /// <summary>
    /// The messages a relay with the given per-second rate and burst would refuse, played over the sends at the
    /// game's own pace: a token bucket that holds <paramref name="burst"/> and refills <paramref name="rate"/> a second.
    /// </summary>
    public int Refused(int rate, int burst)
    {
        double tokens = burst;
        int last = Steps.Count > 0 ? Steps[0] : 0, refused = 0;
        foreach (int s in Steps)
        {
            tokens = Math.Min(burst, tokens + (s - last) * rate / (double)StepsPerSecond);
            last = s;
            if (tokens >= 1) tokens -= 1;
            else refused++;
        }
        return refused;
    }

    public string Report(int from, int to, int top = 12)
    {
        var n = PerSecond(from, to);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"actor {LocalActor}: {n.Sum()} messages in {n.Length} s, average {n.Average():F1}/s, busiest {n.Max()}/s");
        foreach (var (k, c) in Kinds.OrderByDescending(kv => kv.Value).Take(top)) sb.Append(CultureInfo.InvariantCulture, $"\n  {k}: {c}");
        return sb.ToString();
    }
}
