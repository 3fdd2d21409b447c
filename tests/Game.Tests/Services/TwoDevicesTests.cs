/*
 * Plays one account from two data folders in turn and checks that neither device's progress is
 * lost. Global and TbServer are shared statics, so each line acts on the device last passed to
 * SwitchToDevice. Device A syncs first, B loads that record and adds to it, then A returns with
 * new progress and both must reach the same merged values. The server's own copy is read last.
 */
using Corvath.Services;
using S = Corvath.Services.TbServer.STATE;

namespace Corvath.Game.Tests.Services;

/// <summary>Two devices (two data folders) on one account against the local game server.</summary>
public class TwoDevicesTests
{
    static async Task SaveAndSync(ServerKit kit)
    {
        // Null means no answer yet, so the wait can tell a refused sync (false) from one still
        // running.
        bool? ok = null;
        Global.saveRecord(true, true, r => ok = r);
        await kit.Until(() => ok != null, what: "sync answered");
        Assert.True(ok);
    }

    [Fact]
    public async Task Each_device_playing_and_syncing_ends_with_the_servers_merged_record_and_nothing_lost()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvath-tests", "devices-" + Guid.NewGuid().ToString("N"));
        string deviceA = Path.Combine(root, "a"), deviceB = Path.Combine(root, "b");
        await using var kit = await ServerKit.StartAsync();
        try
        {
            kit.SwitchToDevice(deviceA);
            await kit.UntilState(S.READY);
            // Read while device A is active: B signs in with these, and uid finds the server's
            // record at the end.
            string uid = TbServer.uid, pw = TbServer.password;
            Global.addMyCoin(100);
            Global.charLv[1] = 4;
            Global.charList.Add("Shishima");
            Global.bestTime[1, 1, 0] = 300;
            await SaveAndSync(kit);

            // Device B signs in to the same account and plays on.
            kit.SwitchToDevice(deviceB);
            await kit.UntilState(S.READY);
            bool? loaded = null;
            TbServer.syncRecord(TbServer.LOAD, uid, pw, true, false, r => loaded = r);
            await kit.Until(() => loaded != null && TbServer.state == S.READY, what: "device B on the account");
            Assert.True(loaded);
            Assert.Equal(100, Global.myCoin);
            Global.addMyCoin(50);
            Global.charLv[2] = 6;
            Global.charList.Add("Penrose");
            Global.bestTime[1, 1, 0] = 250;
            await SaveAndSync(kit);

            // Device A comes back with progress of its own made before it heard of B's.
            kit.SwitchToDevice(deviceA);
            // One frame only, with no wait for READY, so the coins and time below are added before
            // any sync is waited for.
            kit.Host.RunFrames(1);
            Global.addMyCoin(30);
            Global.bestTime[2, 1, 0] = 500;
            Global.saveRecord(false, true);
            await kit.UntilState(S.READY);
            // 100 + 50 + 30 = 180. If one device's total replaced the other's, this would be 130
            // (A's) or 150 (B's).
            await kit.Until(() => Global.myCoin == 180, what: "device A holding both devices' coins");
            AssertEverything();

            kit.SwitchToDevice(deviceB);
            await kit.UntilState(S.READY);
            await kit.Until(() => Global.myCoin == 180, what: "device B holding both devices' coins");
            AssertEverything();

            var server = RecordVault.tempModelFromString(kit.State.Record(uid));
            Assert.Contains("Penrose", (string)server.GetValueFromKey(Global.CharListKey, "")!);
            Assert.Contains("Shishima", (string)server.GetValueFromKey(Global.CharListKey, "")!);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static void AssertEverything()
    {
        Assert.Equal(180, Global.myCoin);
        Assert.Equal(4, Global.charLv[1]);
        Assert.Equal(6, Global.charLv[2]);
        Assert.Contains("Shishima", Global.charList);
        Assert.Contains("Penrose", Global.charList);
        // Both devices set this time, 300 on A and 250 on B, and the lower one is kept.
        Assert.Equal(250, Global.bestTime[1, 1, 0]);
        Assert.Equal(500, Global.bestTime[2, 1, 0]);
    }
}
