/*
 * Damages well-formed messages and feeds them to Multi.deliver, comparing a print of the world
 * before and after each one it refuses. Seeds supplies the valid messages and Mutate edits a copy.
 * Accepted messages do change the world and nothing resets it, so later messages meet the state
 * earlier ones left. The fixed random seed gives the same mutations in the same order on each run.
 */
using Corvath.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Online;

public class FuzzTests
{
    // One well-formed message of every call, from actor 2.
    static byte[][] Seeds()
    {
        string me = Msg.Pid(2);
        var list = new List<byte[]>
        {
            Msg.Action(me, "e1", GameObj.ST_ATTACK, new Vector3(1, 0, 2), hp: 50, targetID: "p2p_0", grabbedID: "e2"),
            Msg.Action(me, "p2p_0", GameObj.ST_WALK, new Vector3(1, 0, 2)),
            Msg.Steer(me, "e1", new Vector3(3, 0, 0)),
            Msg.Spawn("p2p_1", "Ann fuck", othersJoin: true),
            Msg.Equip(me, "p2p_0", "sword1"),
            Msg.Status(),
            Msg.Crit(me, "Fire", "p2p_0"),
        };
        // One writer serves all the messages below, so each is copied out with ToArray before the
        // next Begin.
        var w = new WireWriter();
        list.Add(w.Begin(Call.receiveRequestPlayers).Str(me).ToArray());
        list.Add(w.Begin(Call.receiveArena).Str(me).Vec(Vector3.One).Int(1).Int(2).Int(3).Str("a,b,1,2,3").ToArray());
        list.Add(w.Begin(Call.receiveCamBound).Int(2).ToArray());
        foreach (var c in new[] { Call.receiveStageClear, Call.receiveGameOver, Call.receiveDieRestart, Call.receiveRestartArena, Call.receiveNuke })
            list.Add(w.Begin(c).Str(me).ToArray());
        list.Add(w.Begin(Call.receiveStageClearEnd).Str(me).Int(600).ToArray());
        list.Add(w.Begin(Call.receiveRoute).Str(me).Int(1).ToArray());
        list.Add(w.Begin(Call.receivePlrScore).Str(me).Str("p2p_0").Float(10).Int(1).ToArray());
        list.Add(w.Begin(Call.receiveArenaWave).Str(me).Int(1).Int(2).Int(3).ToArray());
        return list.ToArray();
    }

    /// <summary>
    /// Makes one to three edits on a copy, leaving the seed intact for later rounds. A cut at
    /// position 0 empties the message, so the edits that need a byte check Count first.
    /// </summary>
    static byte[] Mutate(byte[] seed, Random rnd)
    {
        var m = new List<byte>(seed);
        int edits = 1 + rnd.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = m.Count == 0 ? 0 : rnd.Next(m.Count);
            switch (rnd.Next(7))
            {
                case 0: if (m.Count > 0) m[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: if (m.Count > 0) m[at] = (byte)rnd.Next(256); break;
                case 2: m.RemoveRange(at, m.Count - at); break;
                case 3: m.Insert(at, (byte)rnd.Next(256)); break;
                case 4: if (m.Count > 0) m.RemoveAt(at); break;
                case 5: for (int k = rnd.Next(1, 9); k > 0; k--) m.Add((byte)rnd.Next(256)); break;
                // A well-known spot: the header bytes, or a float's top byte made into NaN or infinity.
                default: if (m.Count > 3) m[rnd.Next(3)] = (byte)rnd.Next(24); else if (m.Count > 0) m[at] = 0x7f; break;
            }
        }
        return m.ToArray();
    }

    [Fact]
    public void A_hundred_thousand_mutated_messages_never_throw_and_a_dropped_one_changes_nothing()
    {
        var hub = new HubRoom(2, 3);
        // These are actors the seeds name, so a message that stays whole has something to act on.
        hub.Actor("e1");
        hub.Actor("e2");
        var p2 = hub.Actor("p2p_0", ai: false, team: 1);
        p2.isOtherPlayer = true;
        var seeds = Seeds();
        // Byte 1 holds the call, and the two action seeds count once. A call added to Multi.Calls
        // without a seed here fails this check.
        Assert.Equal(Multi.Calls.Length, seeds.Select(s => s[1]).Distinct().Count());
        var rnd = new Random(24);
        // Counted so that the test cannot pass idly: the range at the end wants at least 50,000
        // refusals and at least 100 messages taken.
        int dropped = 0;
        for (int i = 0; i < 100_000; i++)
        {
            var msg = Mutate(seeds[i % seeds.Length], rnd);
            // The sender changes after each pass over the seeds: with 19 of them, messages 0 to 18
            // come from actor 2 and 19 to 37 from actor 3, under whose number the ids of actor 2
            // do not match.
            int sender = 2 + (i / seeds.Length) % 2;
            // Printed anew for each message, since any accepted one may have changed the world. An
            // exception from deliver fails the test by itself.
            int before = WorldPrint.Of(hub.Host);
            if (Multi.deliver(sender, msg)) continue;
            dropped++;
            if (WorldPrint.Of(hub.Host) != before) Assert.Fail("a dropped message changed the world: " + Convert.ToHexString(msg));
        }
        // Most mutations break a message; some leave it whole and it is taken.
        Assert.InRange(dropped, 50_000, 99_900);
    }
}
