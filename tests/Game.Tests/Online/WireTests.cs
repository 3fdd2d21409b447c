/*
 * Checks the byte form of the multiplayer calls and the table that describes them. Msg or
 * WireWriter builds a message, and WireArgs.TryDecode reads it back or gives an error text.
 * Malformed messages come from editing one valid message, writing bad values, or listing raw
 * bytes, and each is matched to a fragment of its error. The last test pins the table of calls to
 * the enum and fixes the targets, channels and argument counts of a few of them.
 */
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

public class WireTests
{
    [Fact]
    public void An_action_reads_back_as_written()
    {
        var msg = Msg.Action("p2p", "12.3_4", 31, new Vector3(1.5f, -2, 3), hp: 40, maxHP: 60, vel: new Vector3(0.1f, 0, 0),
            rndID: -5, targetID: "p2p_0", grabbedID: "", mountID: "mountBeekus_2", spawnID: 9, grabAnim: "carryGuy", gravY: -0.012f);
        var a = new WireArgs();
        Assert.True(a.TryDecode(msg, out var error), error);
        Assert.Equal(Call.receiveAction, a.Call);
        // Each typed array is indexed by the argument's place in the whole call, not by a count
        // within its type: S[0] and S[1] are followed by I[2] and V[3].
        Assert.Equal(("p2p", "12.3_4", 31, "p2p_0", "", "mountBeekus_2", "carryGuy"), (a.S[0], a.S[1], a.I[2], a.S[11], a.S[12], a.S[13], a.S[15]));
        Assert.Equal((new Vector3(1.5f, -2, 3), new Vector3(0.1f, 0, 0)), (a.V[3], a.V[5]));
        Assert.Equal((-0.012f, 40f, 60f, -5, 9), (a.F[7], a.F[8], a.F[9], a.I[10], a.I[14]));
    }

    [Fact]
    public void Writing_the_wrong_arguments_for_a_call_gives_no_message()
    {
        var w = new WireWriter().Begin(Call.receiveCamBound).Str("2");
        Assert.False(w.TryFinish(out _, out var error));
        Assert.Contains("receiveCamBound", error);
        // This call takes a string and an int. With the int missing, ToArray gives an empty array,
        // not half a message.
        Assert.Empty(new WireWriter().Begin(Call.receiveStageClearEnd).Str("p1p").ToArray());
    }

    /// <summary>
    /// The edits below rely on this layout: byte 0 is the wire version, byte 1 the call, byte 2 the
    /// argument count, byte 3 the length of the string, and byte 4 its first character.
    /// </summary>
    static byte[] Good => new WireWriter().Begin(Call.receiveStageClearEnd).Str("p1p").Int(600).ToArray();

    /// <summary>
    /// Changes the given array in place. It serves the bool case because a spawn message ends in a
    /// bool, for which 2 is no valid value.
    /// </summary>
    static byte[] LastByte(byte[] m, byte b)
    {
        m[^1] = b;
        return m;
    }

    /// <summary>
    /// Works on a list so that an edit can also add or remove bytes.
    /// </summary>
    static byte[] Edit(Action<List<byte>> edit)
    {
        var m = new List<byte>(Good);
        edit(m);
        return m.ToArray();
    }

    /// <summary>
    /// Each key must appear in the decoder's error, so rewording an error means changing it here.
    /// The writer checks which arguments a call gets but not their values: -1, NaN or 65 characters
    /// can be written and are refused on reading.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "wire version", Edit(m => m[0] = 2) },
        { "unknown call", Edit(m => m[1] = 200) },
        { "with 3 arguments", Edit(m => m[2] = 3) },
        { "cut short", Edit(m => m.RemoveAt(m.Count - 1)) },
        { "bytes left over", Edit(m => m.Add(0)) },
        { "out of range", new WireWriter().Begin(Call.receiveStageClearEnd).Str("p1p").Int(-1).ToArray() },
        { "too long", new WireWriter().Begin(Call.receiveStageClearEnd).Str(new string('p', 65)).Int(600).ToArray() },
        { "control characters", new WireWriter().Begin(Call.receiveStageClearEnd).Str("p1\np").Int(600).ToArray() },
        { "not UTF-8", Edit(m => m[4] = 0xff) },
        { "bad length", new byte[] { 1, (byte)Call.receiveStageClearEnd, 2, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01 } },
        { "not a bool", LastByte(Msg.Spawn("p1p_0"), 2) },
        { "not finite", new WireWriter().Begin(Call.receivePlrScore).Str("p1p").Str("p1p_0").Float(float.NaN).Int(0).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_message_does_not_decode(string reason, byte[] message)
    {
        Assert.False(new WireArgs().TryDecode(message, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_call_has_its_place_in_the_protocol()
    {
        Assert.Equal(Enum.GetValues<Call>().Length, Multi.Calls.Length);
        for (int i = 0; i < Multi.Calls.Length; i++)
        {
            var spec = Multi.Calls[i];
            // A call travels as its enum number and is looked up by it, so the table must follow
            // the enum's order; a new call needs its entry at the same index.
            Assert.Equal((Call)i, spec.Call);
            Assert.InRange(spec.Args.Length, 1, Multi.MaxArgs);
        }
        // Fixed by the protocol: targets and channels of a few calls.
        Assert.Equal((Target.Others, CallSpec.ActorChannel), (Multi.Spec(Call.receiveAction).Target, Multi.Spec(Call.receiveAction).Channel));
        Assert.Equal((Target.Others, (byte)0), (Multi.Spec(Call.receiveObjSteer).Target, Multi.Spec(Call.receiveObjSteer).Channel));
        Assert.Equal((Target.All, Multi.HighPriority), (Multi.Spec(Call.receiveSpawnPlayer).Target, Multi.Spec(Call.receiveSpawnPlayer).Channel));
        Assert.Equal((Target.All, Multi.NormalPriority), (Multi.Spec(Call.receivePlrEquip).Target, Multi.Spec(Call.receivePlrEquip).Channel));
        Assert.Equal((Target.Others, Multi.NormalPriority), (Multi.Spec(Call.receiveCrit).Target, Multi.Spec(Call.receiveCrit).Channel));
        Assert.Equal(13, Multi.Spec(Call.receiveSpawnPlayer).Args.Length);
        // These are the places 0 to 15 that the first test reads back.
        Assert.Equal(16, Multi.Spec(Call.receiveAction).Args.Length);
    }
}
