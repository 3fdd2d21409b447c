using Corvath.Menus;

namespace Corvath.Game.Tests.Menus;

/// <summary>Menus driven by hand: presses that last one frame, pads, and runs until the fades are done.</summary>
public static class MenuWorld
{
    /// <summary>A key held for one step and frame, then let go for one.</summary>
    public static void Press(HeadlessHost host, Key k)
    {
        Input.Injected.Keys[(int)k] = true;
        host.Run(1);
        Input.Injected.Keys[(int)k] = false;
        host.Run(1);
    }

    public static void PadPress(HeadlessHost host, int pad, PadButton b)
    {
        Input.Injected.PadConnected[pad] = true;
        Input.Injected.PadButtons[pad, (int)b] = true;
        host.Run(1);
        Input.Injected.PadButtons[pad, (int)b] = false;
        host.Run(1);
    }

    /// <summary>Frames until no fade runs (at most 200).</summary>
    public static void Settle(HeadlessHost host)
    {
        host.Run(1);
        for (int i = 0; i < 200 && uiFade.IsRunning; i++) host.Run(1);
        host.Run(2);
    }

    /// <summary>Lets the shared click blocks of navigation and hotkeys run out (0.3 s of real time).</summary>
    public static void Wait(HeadlessHost host, int frames = 20) => host.Run(frames);

    public static UIButton Button(SceneObject root, string path) => root.Find(path)!.GetComponent<UIButton>()!;

    /// <summary>The title of a fresh start, its first frames run.</summary>
    public static (HeadlessHost host, uiTitle title) Title()
    {
        var host = TestWorld.Boot();
        host.Run(2);
        return (host, uiTitle.instance!);
    }

    /// <summary>Character select opened as the title's Story button opens it.</summary>
    public static (HeadlessHost host, uiCharSelect select) Select()
    {
        var (host, title) = Title();
        title.btnStory();
        Settle(host);
        Assert.NotNull(uiCharSelect.instance);
        return (host, uiCharSelect.instance!);
    }
}
