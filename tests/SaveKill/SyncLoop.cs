using System.Globalization;
using Corvath.Core;
using Corvath.Engine;
using Corvath.Services;

namespace Corvath.SaveKill;

/// <summary>
/// The game's services on a headless host, pointed at the game server CORVATH_GAME_SERVER names: once connected it
/// books a coin and saves with a sync, over and over, until it is killed. It says "loaded N" with the coins of the
/// record it found (-1: unreadable) and "synced N" (or "unsynced N") when each sync has answered.
/// </summary>
public static class SyncLoop
{
    public static int Run()
    {
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.RunFrames(1);
        int n = RecordVault.StoredRecordUnreadable ? -1 : Global.myCoin;
        Console.WriteLine("loaded " + n.ToString(CultureInfo.InvariantCulture) + ".");
        if (n < 0) return 1;
        // Frames stand for real time here: each waits a little so that the server's answers come within their time-outs.
        for (int i = 0; i < 20000 && TbServer.state != TbServer.STATE.READY; i++) Frame(host);
        for (int left = 5000; left > 0; left--)
        {
            Global.addMyCoin(1);
            n++;
            bool? done = null;
            Global.saveRecord(true, true, ok => done = ok);
            while (done == null) Frame(host);
            Console.WriteLine((done.Value ? "synced " : "unsynced ") + n.ToString(CultureInfo.InvariantCulture) + ".");
        }
        return 0;
    }

    static void Frame(HeadlessHost host)
    {
        host.RunFrames(1);
        Thread.Sleep(1);
    }
}
