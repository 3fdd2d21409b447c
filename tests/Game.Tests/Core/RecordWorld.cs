namespace Corvath.Game.Tests.Core;

/// <summary>Boots for the record tests: a fresh device, or a restart of the program that keeps the preferences file.</summary>
public static class RecordWorld
{
    /// <summary>A fresh device: empty preferences, the game's start-up run up to its first step (the record is loaded).</summary>
    public static HeadlessHost Fresh()
    {
        var host = TestWorld.BootServices();
        host.Run(1);
        return host;
    }

    /// <summary>
    /// Restarts the program: every static back to its default and the preferences read again from the file
    /// as it was last flushed; what was set but never flushed is gone, as it is when a program ends.
    /// </summary>
    public static HeadlessHost Reboot(bool start = true)
    {
        var file = Prefs.FilePath;
        byte[]? kept = File.Exists(file) ? File.ReadAllBytes(file) : null;
        TestWorld.ResetAll();
        if (kept != null) File.WriteAllBytes(Prefs.FilePath, kept);
        Prefs.Reload();
        if (!start) return new HeadlessHost();
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(1);
        return host;
    }

    /// <summary>A model text of the given string items, the other lists empty.</summary>
    public static string ModelText(params (string k, string v)[] strings)
    {
        var m = new RecordVaultSaveFileModel();
        foreach (var (k, v) in strings) m.StringData.Add(new StringItem(k, v));
        return m.ToJson();
    }
}
