using System.Globalization;
using System.Text;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>
/// A peer's link that counts what the peer sends by the step of the room's clock: the messages of each second of
/// play, and which calls and states they were.
/// </summary>
public sealed class CountingLink(IRoomLink inner, Func<int> now) : IRoomLink
{
    public const int StepsPerSecond = 50;

    public int LocalActor => inner.LocalActor;
    public int MasterActor => inner.MasterActor;
    public int RoundTripMs => inner.RoundTripMs;
    /// <summary>The step of each message sent, in order.</summary>
    public List<int> Steps { get; } = new();
    /// <summary>Messages by call, and for actions by the state sent.</summary>
    public Dictionary<string, int> Kinds { get; } = new();
    /// <summary>The actions sent about each actor.</summary>
    public Dictionary<string, int> Actors { get; } = new();

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message)
    {
        Steps.Add(now());
        var a = new WireArgs();
        if (a.TryDecode(message, out _))
        {
            string kind = a.Spec.Name;
            if (a.Call == Call.receiveAction)
            {
                kind += " " + a.I[2].ToString(CultureInfo.InvariantCulture);
                Actors[a.S[1]] = Actors.GetValueOrDefault(a.S[1]) + 1;
            }
            Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;
        }
        inner.Send(target, channel, message);
    }

    public bool TryReceive(out Incoming message) => inner.TryReceive(out message);

    /// <summary>Messages sent in each second of play from step <paramref name="from"/> to <paramref name="to"/>.</summary>
    public int[] PerSecond(int from, int to)
    {
        var n = new int[Math.Max(1, (to - from) / StepsPerSecond)];
        foreach (int s in Steps)
            if (s >= from && (s - from) / StepsPerSecond < n.Length) n[(s - from) / StepsPerSecond]++;
        return n;
    }

    /// <summary>
    /// The messages a relay allowing <paramref name="rate"/> a second in bursts of <paramref name="burst"/> would refuse,
    /// played over the sends at the game's own pace: a bucket that holds the burst and refills at the rate.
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

    public string Report(int from, int to, int top = 8)
    {
        var n = PerSecond(from, to);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"actor {LocalActor}: {n.Sum()} messages in {n.Length} s, {n.Average():F1} a second, {n.Max()} in the busiest");
        foreach (var (k, c) in Kinds.OrderByDescending(kv => kv.Value).Take(top)) sb.Append(CultureInfo.InvariantCulture, $"\n  {k}: {c}");
        return sb.ToString();
    }
}
