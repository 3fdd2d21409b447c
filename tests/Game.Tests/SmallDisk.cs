using System.Diagnostics;

namespace Corvath.Game.Tests;

// A small disk of its own when this machine lets a test mount one; else every write fails as a full disk does.
public sealed class SmallDisk : IDisposable
{
    public readonly string Folder;
    /// <summary>A disk of its own was mounted (else a full disk is posed by failing every write of the preferences).</summary>
    public readonly bool Mounted;

    public SmallDisk()
    {
        Folder = Path.Combine(Path.GetTempPath(), "corvath-tests", "disk-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        Mounted = OperatingSystem.IsLinux() && Run("mount", "-t tmpfs -o size=1m tmpfs " + Folder);
    }

    static bool Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    string Filler => Path.Combine(Folder, "filler");

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        if (!Mounted)
        {
            Prefs.writeFault = () => new IOException("No space left on device", 28);
            return;
        }
        using var f = new FileStream(Filler, FileMode.Create);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    public void Free()
    {
        Prefs.writeFault = null;
        if (File.Exists(Filler)) File.Delete(Filler);
    }

    public void Dispose()
    {
        Prefs.writeFault = null;
        if (Mounted) Run("umount", Folder);
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
