namespace Corvath.Transport;

/// <summary>Who a message is for.</summary>
public enum Target : byte
{
    /// <summary>Every peer of the room. The link carries it to the others; the sender runs its own handler itself, inside the send.</summary>
    All = 0,
    /// <summary>Every peer but the sender.</summary>
    Others = 1,
    /// <summary>The room's master only.</summary>
    Master = 2,
}

/// <summary>A message as it arrived: the sender's actor number as the link knows it, never as the payload claims.</summary>
public readonly struct Incoming
{
    public Incoming(int sender, byte channel, ReadOnlyMemory<byte> data)
    {
        Sender = sender;
        Channel = channel;
        Data = data;
    }

    /// <summary>The sending peer's actor number, stamped by the link or the room service.</summary>
    public int Sender { get; }
    public byte Channel { get; }
    public ReadOnlyMemory<byte> Data { get; }
}

/// <summary>
/// One peer's connection to a co-op room. Messages are opaque bytes; within one channel they arrive in
/// the order they were sent, across channels nothing is promised. The game calls it on its main thread
/// only: it sends from its step and polls what arrived once per step, so a network link queues whatever
/// its own threads receive until <see cref="TryReceive"/> hands it over.
/// </summary>
public interface IRoomLink
{
    /// <summary>This peer's actor number in the room (1 and up); 0 while in no room.</summary>
    int LocalActor { get; }
    /// <summary>The actor number of the room's master; 0 while in no room.</summary>
    int MasterActor { get; }
    /// <summary>How long a message takes to the others and an answer back, in ms, as last measured; -1 while unknown.</summary>
    int RoundTripMs { get; }
    /// <summary>Hands a message to the room. The bytes are copied before this returns.</summary>
    void Send(Target target, byte channel, ReadOnlySpan<byte> message);
    /// <summary>The next message that has arrived, oldest first; false when none waits.</summary>
    bool TryReceive(out Incoming message);
}
