namespace Corvath.Engine;

/// <summary>What the game asks of the host it runs in: a frame rate, a quality level, and to quit.</summary>
public static class Application
{
    /// <summary>The host's own frame rate (its start-up setting) until the game asks for one.</summary>
    public const int HostDefault = -1;

    /// <summary>Frames per second the game asks the window for; 0: no cap; <see cref="HostDefault"/>: the window's setting.</summary>
    public static int TargetFrameRate { get; set; } = HostDefault;

    /// <summary>The engine quality level the game chose (the hosts have one look; it is kept for the settings that read it).</summary>
    public static int QualityLevel { get; set; }

    /// <summary>The player asked to leave: hosts end the run with exit code 0 after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Dev("quit requested");
    }

    public static void Reset()
    {
        TargetFrameRate = HostDefault;
        QualityLevel = 0;
        QuitRequested = false;
    }
}
