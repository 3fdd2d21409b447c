namespace Corvath.RoomServer.Tests;

// A dropped connection made again and its seat taken back: nothing sent either way in the gap is lost. Each test
// holds the gap open at a seam until it has acted in it, however fast the network would have closed it.
public class ReconnectTests
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    static byte[] Mark(byte b) => new[] { b };

    static byte[] From(Peer p, int sender) => p.Messages.Where(m => m.Sender == sender).Select(m => m.Data.Span[0]).ToArray();

    [Fact]
    public async Task A_seat_taken_back_hears_what_the_room_sends_and_how_it_changes_from_the_moment_it_is_told_it_is_back()
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool armed = false;
        await using var kit = await RoomKit.StartAsync(options: t => new RoomServerOptions
        {
            Time = t, PasswordIterations = 1000,
            // The seat taken back waits here, halfway, until the test has sent into the room.
            Seating = async _ =>
            {
                if (!Volatile.Read(ref armed)) return;
                reached.TrySetResult();
                await go.Task;
            },
        });
        var a = await kit.Host("A", "r");
        var b = await kit.Guest("B", "r");
        Volatile.Write(ref armed, true);
        Assert.Equal(1, kit.Server.Rooms.Drop(b.Client.Options.UserId));
        await reached.Task.WaitAsync(HangGuard);

        // Sent, and the master's role handed to B, while the seat is being taken back, both done before it is.
        a.Client.Send(Target.Others, 0, Mark(1));
        Assert.True(a.Client.SetMaster(2));
        await kit.Settled();
        go.SetResult();
        await kit.Until(() => b.Saw(RoomEventKind.Rejoined) && a.Saw(RoomEventKind.PlayerReturned, 2), "B back, and seen back");
        a.Client.Send(Target.Others, 0, Mark(2));
        await kit.Until(() => From(b, 1).Contains((byte)2), "A's message after the return");
        Assert.Equal(new byte[] { 1, 2 }, From(b, 1));
        // The room it was told of is not older than what it heard just before: B is master, and heard so once.
        Assert.True(b.Client.IsMaster);
        Assert.Equal(new[] { 2 }, b.Events.Where(e => e.Kind == RoomEventKind.MasterSwitched).Select(e => e.Actor));
    }

    [Fact]
    public async Task What_a_dropped_client_relays_before_its_seat_is_back_is_held_and_sent_in_order_up_to_its_bound()
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var kit = await RoomKit.StartAsync();
        var a = await kit.Host("A", "r");
        var b = await kit.Client("B", held: 4, rejoining: async () =>
        {
            reached.TrySetResult();
            await go.Task;
        });
        Assert.True(b.Client.Join("r", ""));
        await kit.Until(() => b.Client.State == RoomClientState.Joined, "B in");

        Assert.Equal(1, kit.Server.Rooms.Drop(b.Client.Options.UserId));
        await kit.Until(() => b.Client.State == RoomClientState.Reconnecting, "B reconnecting");
        // While it is away, and once connected again before it has asked for its seat. A request answered there
        // shows that whatever of them went out meanwhile has reached the service, seat or none.
        b.Client.Send(Target.Others, 0, Mark(1));
        await reached.Task.WaitAsync(HangGuard);
        for (byte i = 2; i <= 6; i++) b.Client.Send(Target.Others, 0, Mark(i));
        b.Client.SetName("B");
        await kit.Settled();
        go.SetResult();
        await kit.Until(() => b.Saw(RoomEventKind.Rejoined), "B back");
        b.Client.Send(Target.Others, 0, Mark(7));
        await kit.Until(() => From(a, 2).Contains((byte)7), "B's message after its return");
        // The first four held, in order; the two past the bound dropped, and counted.
        Assert.Equal(new byte[] { 1, 2, 3, 4, 7 }, From(a, 2));
        Assert.Equal(2, b.Client.Dropped);
    }

    [Fact]
    public async Task A_connection_dropped_again_before_its_first_return_asked_for_the_seat_stays_in_its_room()
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int returns = 0;
        await using var kit = await RoomKit.StartAsync();
        var a = await kit.Host("A", "r");
        // The first return is held before it asks for the seat; the second asks at once.
        var b = await kit.Client("B", rejoining: async () =>
        {
            if (Interlocked.Increment(ref returns) != 1) return;
            reached.TrySetResult();
            await go.Task;
        });
        Assert.True(b.Client.Join("r", ""));
        await kit.Until(() => b.Client.State == RoomClientState.Joined, "B in");

        Assert.Equal(1, kit.Server.Rooms.Drop(b.Client.Options.UserId));
        await reached.Task.WaitAsync(HangGuard);
        await kit.Until(() => kit.Server.Rooms.Drop(b.Client.Options.UserId) == 1, "B connected again");
        await kit.Until(() => b.Saw(RoomEventKind.Rejoined), "B back after the second drop");
        // The first return's ask comes now, behind the second's.
        go.SetResult();
        await kit.Settled();
        b.Client.Send(Target.Others, 0, Mark(1));
        await kit.Until(() => From(a, 2).Contains((byte)1), "B's message after its return");
        Assert.Equal(RoomClientState.Joined, b.Client.State);
        Assert.DoesNotContain(b.Events, e => e.Kind == RoomEventKind.RejoinFailed);
    }
}
