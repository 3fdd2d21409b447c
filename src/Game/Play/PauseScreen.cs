namespace Corvath.Play;

/// <summary>
/// A plain pause screen for the pause button until the character screen exists: the game stands still
/// under it, and Escape, Enter, the menu key, a pad's start or a click resumes.
/// </summary>
public sealed class PauseScreen : Component, IFrame
{
    int frames;

    public void Frame()
    {
        // The press that opened the screen must not close it again.
        if (++frames < 2) return;
        bool resume = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(TobCtrl.Keys0.Menu)
            || Input.GetKeyDown(TobCtrl.Keys1.Menu) || Input.GetMouseDown(0);
        for (int pad = 0; pad < InputState.PadCount && !resume; pad++) resume = Input.GetPadButtonDown(pad, PadButton.Start);
        if (!resume) return;
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        Object.Destroy();
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(UIGame.PauseScreen);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiStageClear.SortOrder + 1;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        HudKit.Image(HudKit.Fill(ui, "dim"), new ColorF(0f, 0f, 0.05f, 0.55f));
        HudKit.Text(HudKit.Centred(ui, "title", HudKit.Centre, new Vector2(0, -30), new Vector2(600, 90)), "PAUSED", 72, ColorF.White);
        HudKit.Text(HudKit.Centred(ui, "hint", HudKit.Centre, new Vector2(0, 50), new Vector2(800, 44)), "click or press Esc to go on", 28, new ColorF(0.8f, 0.82f, 0.9f, 1f));
        root.AddComponent<PauseScreen>();
        return root;
    }
}

// Registered last, and only while no real character screen has taken the name.
[RegistersContent(Order = 1000)]
internal static class PauseScreenContent
{
    internal static void Register()
    {
        if (Templates.Has(UIGame.PauseScreen)) return;
        Templates.Register(UIGame.PauseScreen, PauseScreen.BuildTemplate);
    }
}
