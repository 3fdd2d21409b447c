/*
 * Shows a fixed list of credits and leads back to where the player came from. The builder lays out
 * the title, one role and name pair for each entry and a back button, and leaves the canvas
 * switched off; the component's Awake switches it on. The button then either spawns the next
 * screen and destroys this one, or hands this object to a fade towards the settings.
 */
namespace Corvath.Menus;

/// <summary>The credits screen, opened from the settings; skipping returns there (the lobby in co-op).</summary>
public sealed class uiCredits : Component, IAwake
{
    public const string TemplateName = "uiCredits";
    public const string SettingsScreen = "uiSettings";
    public const string LobbyScreen = "uiLobby";

    /// <summary>
    /// Needed because Build leaves the canvas inactive; without it the credits would stay
    /// invisible.
    /// </summary>
    public void Awake() => Object.Find(MenuKit.CanvasName)?.SetActive(true);

    public void btnSkip()
    {
        Common.PlaySound("sfxClick0");
        if (Global.isMulti)
        {
            // Co-op leaves without a fade: the music stops, the next screen is spawned and this
            // one destroys itself. If no lobby template is registered the title screen is used
            // instead, and the return keeps the settings fade from running too.
            Common.StopMusic();
            // Leaving the room comes with the rooms themselves; the lobby is created straight away.
            if (Templates.Has(LobbyScreen)) Templates.Spawn(LobbyScreen);
            else Templates.Spawn(uiTitle.TemplateName);
            Object.Destroy();
            return;
        }
        MenuKit.FadeTo(SettingsScreen, Object);
    }
}

[RegistersContent]
internal static class CreditsTemplate
{
    // Each entry: a role and the names under it.
    static readonly (string role, string names)[] entries =
    {
        ("Game design, code and art", "The Corvath 2 team"),
        ("Music and sound", "Synthesised in the game from its own recipes"),
        ("Window, drawing, sound and input", "Raylib and Raylib-cs (zlib licence)"),
        ("Typeface", "DejaVu Sans Bold (Bitstream Vera licence)"),
        ("Runtime", ".NET"),
    };

    internal static void Register() => Templates.Register(uiCredits.TemplateName, Build);

    static SceneObject Build(Scene scene)
    {
        var root = MenuKit.Screen(scene, uiCredits.TemplateName, 50, out var area);
        var credits = root.AddComponent<uiCredits>();
        var canvas = root.Find(MenuKit.CanvasName)!;
        // The labels face the way this camera looks.
        scene.CreateObject("creditsCam", root);
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        Outlined(MenuKit.Label(area, "txtTitle", "Corvath 2", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(900, 110), 84, MenuKit.Gold), 3f);
        MenuKit.Label(area, "subtitle", "Credits", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(600, 40), 30, MenuKit.MutedText);
        for (int i = 0; i < entries.Length; i++)
        {
            // Entries are 82 apart with the names 34 below their role: the first role is at 215,
            // and the fifth at 543 with its names at 577.
            float y = 215 + i * 82;
            MenuKit.Label(area, "role" + i, entries[i].role, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1000, 34), MenuKit.SmallFont, MenuKit.MutedText);
            Outlined(MenuKit.Label(area, "txtName" + i, entries[i].names, new Vector2(0.5f, 0), new Vector2(0, y + 34), new Vector2(1000, 40), 30, MenuKit.TextColor), 2f);
        }
        var skip = MenuKit.Button(area, "btnSkip", "Back", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(260, 66), credits.btnSkip);
        MenuKit.Hotkey(skip, "B", back: true, select: true);
        skip.Object.AddComponent<DefaultSelection>();
        // Switched off last, once everything under it is built; Awake looks the canvas up by the
        // same name to show it.
        canvas.SetActive(false);
        return root;
    }

    /// <summary>
    /// Swaps the label's shadow for an outline of the given size, so the two effects aren't drawn
    /// together.
    /// </summary>
    static void Outlined(UIText label, float size)
    {
        label.Shadow = false;
        var o = label.Object.AddComponent<TobOutline>();
        o.size = size;
    }
}
