using System.Globalization;
using Corvath.Core;
using Corvath.Engine;

// Saves the record the way the game commits a save (the record stored, then one flush), over and over,
// in the data folder CORVATH_DATA_DIR names, until it is killed. It says "loaded N" with the save count of
// the record it found (-1: unreadable) and "saved N" after each commit, so the test knows what the file
// must hold without waiting for fixed times. Each line ends with a full stop, so a line cut by the kill shows.
// With the argument "sync" it plays the game's own save-and-sync against the game server instead (SyncLoop).
Log.Echo = false;
if (Prefs.LockDataFolder(out var why) != Prefs.LockOutcome.Taken)
{
    Console.WriteLine("locked " + why);
    return 3;
}
if (args.Length > 0 && args[0] == "sync") return Corvath.SaveKill.SyncLoop.Run();
int n = RecordVault.StoredRecordUnreadable ? -1 : RecordVault.GetInt("saves", 0);
Console.WriteLine("loaded " + n.ToString(CultureInfo.InvariantCulture) + ".");
if (n < 0) return 1;
// The test kills it within a few saves; the bound only ends a child whose test is gone.
for (int left = 5000; left > 0; left--)
{
    n++;
    RecordVault.SetInt("saves", n);
    // Records of changing lengths, so that kills fall on writes of every size.
    RecordVault.SetString("progress", new string((char)('a' + n % 26), 2000 + n * 977 % 6000));
    RecordVault.Save();
    if (!Prefs.Flush())
    {
        Console.WriteLine("flush failed");
        return 1;
    }
    Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture) + ".");
}
return 0;
