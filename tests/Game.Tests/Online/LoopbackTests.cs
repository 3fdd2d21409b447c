/*
 * Pins down the loopback room that stands in for a network: delay, order within a channel, seeded
 * loss and who becomes master. Each test joins links to a room of its own, sends, and moves time
 * on with Tick. Drain empties a link's queue, so a second call returns only what came in since.
 */
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

public class LoopbackTests
{
    static List<Incoming> Drain(LoopbackLink l)
    {
        var list = new List<Incoming>();
        while (l.TryReceive(out var m)) list.Add(m);
        return list;
    }

    [Fact]
    public void A_message_arrives_after_the_delay_stamped_with_its_sender_and_never_at_the_sender()
    {
        var room = new LoopbackRoom { Delay = 2 };
        var a = room.Join()!;
        var b = room.Join()!;
        var c = room.Join()!;
        a.Send(Target.Others, 1, new byte[] { 9 });
        room.Tick();
        // One tick of the two has passed, so nothing may be there yet.
        Assert.Empty(Drain(b));
        room.Tick();
        var got = Drain(b);
        Assert.Equal((1, (byte)1, (byte)9), (got.Single().Sender, got[0].Channel, got[0].Data.Span[0]));
        Assert.Single(Drain(c));
        Assert.Empty(Drain(a));

        c.Send(Target.Master, 1, new byte[] { 1 });
        room.Tick();
        room.Tick();
        Assert.Single(Drain(a));
        Assert.Empty(Drain(b));
    }

    [Fact]
    public void With_jitter_a_channel_keeps_its_order_while_channels_overtake_one_another()
    {
        var room = new LoopbackRoom(seed: 7) { Delay = 1, Jitter = 5 };
        var a = room.Join()!;
        var b = room.Join()!;
        // Even numbers go out on channel 0 and odd ones on channel 1; 199 still fits a byte, so
        // each value tells its place in the sending order.
        for (int i = 0; i < 200; i++) a.Send(Target.Others, (byte)(i % 2), new[] { (byte)i });
        var got = new List<Incoming>();
        // Ten ticks outlast the delay of 1 plus the jitter of 5.
        for (int t = 0; t < 10; t++)
        {
            room.Tick();
            got.AddRange(Drain(b));
        }
        Assert.Equal(200, got.Count);
        foreach (byte ch in new byte[] { 0, 1 })
        {
            var order = got.Where(m => m.Channel == ch).Select(m => (int)m.Data.Span[0]).ToList();
            Assert.Equal(order.OrderBy(x => x), order);
        }
        var all = got.Select(m => (int)m.Data.Span[0]).ToList();
        Assert.NotEqual(all.OrderBy(x => x), all);
    }

    [Fact]
    public void Loss_is_drawn_from_the_seed_and_repeats_exactly()
    {
        int[] Run()
        {
            var room = new LoopbackRoom(seed: 3) { Loss = 0.25 };
            var a = room.Join()!;
            var b = room.Join()!;
            // The byte wraps after 255: message 256 carries 0 again.
            for (int i = 0; i < 400; i++) a.Send(Target.All, 2, new[] { (byte)i });
            room.Tick();
            return Drain(b).Select(m => (int)m.Data.Span[0]).ToArray();
        }
        var first = Run();
        // A loss of 0.25 leaves about 300 of 400; the range allows for chance.
        Assert.InRange(first.Length, 250, 350);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void When_the_master_leaves_the_lowest_actor_left_is_master_and_numbers_are_not_reused()
    {
        var room = new LoopbackRoom();
        var a = room.Join()!;
        var b = room.Join()!;
        var c = room.Join()!;
        room.Leave(a);
        Assert.Equal(2, b.MasterActor);
        // A link that has left reports master 0.
        Assert.Equal(0, a.MasterActor);
        Assert.Equal(4, room.Join()!.LocalActor);
        Assert.Equal(5, room.Join()!.LocalActor);
        Assert.Null(room.Join()); // four at most
        Assert.Equal(3, c.LocalActor);
    }
}
