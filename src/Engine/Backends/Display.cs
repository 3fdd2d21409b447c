namespace Corvath.Engine.Backends;

public static class Display
{
    /// <summary>Whether a window can be opened here: on Linux a window needs an X or Wayland display.</summary>
    public static bool Available
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return true;
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        }
    }
}
