using System.Reflection;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Corvath.Game.Tests;

/// <summary>Boots a fresh headless world for one test: every static of the engine and the game back to its default.</summary>
public static class TestWorld
{
    static readonly List<MethodInfo> resets = FindResets();

    static List<MethodInfo> FindResets()
    {
        var list = new List<MethodInfo>();
        foreach (var t in typeof(Corvath.Boot).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            // Partial classes split by concern reset each part: ResetStatics, ResetStaticsSound, ...
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name.StartsWith("ResetStatics", StringComparison.Ordinal) && m.GetParameters().Length == 0 && m.ReturnType == typeof(void))
                    list.Add(m);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        return list;
    }

    /// <summary>Resets everything; with <paramref name="startScene"/> the start scene is built as the game does.</summary>
    public static HeadlessHost Boot(bool startScene = true)
    {
        ResetAll();
        var host = new HeadlessHost();
        if (startScene) Corvath.Boot.CreateStartScene(host.Scene);
        return host;
    }

    /// <summary>The start scene's always-present object only: no first screen, so no title music either.</summary>
    public static HeadlessHost BootServices()
    {
        var host = Boot(startScene: false);
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        return host;
    }

    public static void ResetAll()
    {
        // A developer's own server address must not make tests call out.
        Environment.SetEnvironmentVariable(Corvath.Services.ServerSettings.AddressVariable, null);
        GameTime.Reset();
        // The window test leaves its own size behind; layouts read it.
        Engine.Camera.ScreenSize = new Vector2(1280, 720);
        Input.Reset();
        Log.Reset();
        Log.Capture = true;
        Log.Echo = false;
        Templates.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // The backup and the files moved aside belong to the last test's device too.
        foreach (var old in Directory.GetFiles(dir, Prefs.FileName + "*")) File.Delete(old);
        Prefs.UseFile(Path.Combine(dir, Prefs.FileName));
        ExitRequest.Reset();
        Scene.Current = new Scene();
        foreach (var m in resets) m.Invoke(null, null);
    }
}
