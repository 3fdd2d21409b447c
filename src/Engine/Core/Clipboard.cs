namespace Corvath.Engine;

/// <summary>Where copied text goes: the system clipboard in the window, a text kept in this process without one.</summary>
public interface IClipboardBackend
{
    void SetText(string text);
    string GetText();
}

/// <summary>The clipboard the game copies to.</summary>
public static class Clipboard
{
    sealed class Local : IClipboardBackend
    {
        string text = "";
        public void SetText(string t) => text = t;
        public string GetText() => text;
    }

    public static IClipboardBackend Backend { get; set; } = new Local();

    public static void SetText(string text) => Backend.SetText(text ?? "");

    public static string GetText() => Backend.GetText();

    public static void Reset() => Backend = new Local();
}

/// <summary>
/// Turns what the window reports each frame (focused, minimised) into the scene's focus and pause events,
/// told once per change. A window starts focused and shown, so the first report of those says nothing.
/// </summary>
public sealed class WindowStateEvents
{
    bool focused = true, minimised;

    public void Report(Scene scene, bool nowFocused, bool nowMinimised)
    {
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            scene.SendApplicationPause(nowMinimised);
        }
        if (nowFocused != focused)
        {
            focused = nowFocused;
            scene.SendApplicationFocus(nowFocused);
        }
    }
}
