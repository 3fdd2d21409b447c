/*
 * Builds the game-over screen's object tree and sets the wording that depends on the current run.
 * GameOverContent registers BuildTemplate under the screen's template name; the builder creates
 * the root, adds the uiGameOver component and binds each button to a method of that same instance.
 * The object names chosen here are the ones the component's path constants look up later, so a
 * rename has to be made in both. The tree begins with neutral texts and several parts hidden;
 * Start then shows what applies, calls LabelWays and refreshes the continue button.
 */
namespace Corvath.Play;

// The look of the game-over screen: the title, player 1's character as a ghost, and a column of ways out
// with their keys and pad buttons.
public sealed partial class uiGameOver
{
    /// <summary>In front of the HUD's parts that lie in front of the stage-clear results: nothing of the lost fight covers the ways out.</summary>
    public const int SortOrder = UIGame.FrontSortOrder + 1;
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 ButtonSize = new(470, 58);
    static readonly ColorF GhostTint = new(0.7f, 0.85f, 1f, 0.7f);
    static readonly ColorF ShadowColor = new(0f, 0f, 0f, 0.6f);

    // The labels that depend on where the ways lead.
    void LabelWays(bool arena)
    {
        // Start hides both the restart and the quit button on the arena, so their labels don't
        // matter there.
        if (arena) return;
        // A zero position means no checkpoint is set. btnCheckpoint makes the same test before
        // topping up the continues, so label and action have to agree.
        bool fromStart = Checkpoint.checkpointPos == Vector3.Zero;
        SetLabel(CheckpointPath, fromStart ? "Restart the stage  (R)" : "Restart at the checkpoint  (R)");
        // btnQuit picks its destination with this same ClearedStageOne test; changing one alone
        // would make the label lie.
        SetLabel(QuitPath, ClearedStageOne(Global.getCharNo(Global.myCharID[0])) ? "Quit to the world map" : "Quit to the title");
    }

    /// <summary>
    /// If the button or its label is missing, the text from the template simply stays.
    /// </summary>
    void SetLabel(string path, string text)
    {
        var b = Part(path)?.GetComponent<UIButton>();
        var t = b != null ? MenuKit.LabelOf(b) : null;
        if (t != null) t.Text = text;
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = MenuKit.Reference;
        canvas.SortOrder = SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        MenuKit.Shade(ui, "dim", new ColorF(0.12f, 0f, 0.02f, 0.62f));
        var title = MenuKit.Label(ui, "title", "GAME OVER", Middle, new Vector2(0, -250), new Vector2(760, 96), 78, new ColorF(1f, 0.3f, 0.25f, 1f));
        title.Object.AddComponent<TobOutline>().size = 3f;

        var ghosts = MenuKit.Node(ui, "uiGhost", Middle, new Vector2(-410, 10), new Vector2(220, 300));
        // One hidden picture per character number, 1 to 7, named after the character. ShowGhost
        // compares these names with player 1's character, activates the match and only then loads
        // its sprite, so none is set here.
        for (int c = 1; c <= 7; c++)
        {
            var g = MenuKit.Fill(ghosts, Global.getCharName(c));
            var img = MenuKit.Image(g, GhostTint);
            img.PreserveAspect = true;
            img.Alignment = new Vector2(0.5f, 1f);
            img.RaycastTarget = false;
            g.SetActive(false);
        }

        // Has to exist before the buttons, since their click actions are bound to this instance.
        var screen = root.AddComponent<uiGameOver>();
        var cont = Way(ui, "btnContinue", -150, "Continue", screen.btnContinue);
        cont.Object.AddComponent<DefaultSelection>();
        MenuKit.Hotkey(cont, "\u25B6", menu: true);
        // The button's own label becomes the shadow; the label proper is drawn over it.
        Relabel(cont.Object, "txtShadow", "txt", new Vector2(-30, 0));
        // A placeholder: SetContinueCount looks the label up by name and writes the real total.
        MenuKit.Label(cont.Object, "txtNum", "x0", new Vector2(1, 0.5f), new Vector2(-52, 0), new Vector2(90, 50), MenuKit.ButtonFont, MenuKit.Gold, TextAlign.Right);
        // updateDisplay shows this pair when no continue is left, and txt, txtShadow and txtNum
        // otherwise.
        var buyShadow = MenuKit.Label(cont.Object, "buytxtShadow", "", Middle, new Vector2(2, 2), ButtonSize - new Vector2(40, 8), 26, ShadowColor);
        var buy = MenuKit.Label(cont.Object, "buytxt", "No continue left: to the shop", Middle, Vector2.Zero, ButtonSize - new Vector2(40, 8), 26);
        buyShadow.Text = buy.Text;
        buyShadow.Shadow = buy.Shadow = false;
        buy.Object.SetActive(false);
        buyShadow.Object.SetActive(false);

        var earn = Way(ui, "btnEarnContinue", -82, "Watch a video for a continue", screen.btnEarn);
        var anim = earn.Object.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(EarnClip, new[] { new AnimFrame(null, 0.5f) }, loop: false));
        // Stays off until AdvertClosed enables it and plays the clip from the beginning.
        anim.Enabled = false;
        // Keeps an advert loading; the screen itself makes the button usable while one is ready.
        earn.Object.AddComponent<isRewardAdsReady>().DoNotSetInteractable = true;
        MenuKit.SetUsable(earn, uiGameOver.AdvertReady());

        var restart = Way(ui, "btnCheckpoint", 2, "Restart the stage  (R)", screen.btnCheckpoint);
        MenuKit.Hotkey(restart, "X", x: true);
        var shop = Way(ui, "btnShop", 70, "Shop", screen.btnShop);
        MenuKit.Hotkey(shop, "Y", y: true);
        var quit = Way(ui, "btnQuit", 138, "Quit to the title", screen.btnQuit);
        MenuKit.Hotkey(quit, "B", back: true);
        // Shares its place and its B hotkey with btnQuit; Start shows exactly one of the two.
        var arena = Way(ui, "btnQuitArena", 138, "Arena results", screen.btnQuitArena);
        MenuKit.Hotkey(arena, "B", back: true);
        arena.Object.SetActive(false);
        var replay = uiReplay.OfferButton(ui, Middle, new Vector2(0, 206), ButtonSize, screen.btnReplay);
        replay.Object.SetActive(false);
        MenuKit.Column(cont, earn, restart, shop, quit, replay);
        // Shop belongs to both columns, so its downward link from the first is cleared before the
        // second joins it to the arena button.
        shop.NavDown = null;
        MenuKit.Column(shop, arena);

        MenuKit.Label(ui, "hint", "Arrow keys and Enter, a gamepad, or the mouse  \u00B7  R restarts  \u00B7  Esc quits", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1100, 30), MenuKit.SmallFont, MenuKit.MutedText);
        MenuKit.Cursor(ui, Common.CursorName, MenuKit.Gold);
        return root;
    }

    /// <summary>
    /// Ways differ in height only, and y grows downwards. A step of 68 leaves a gap of 10 between
    /// buttons 58 high, as from 70 to 138.
    /// </summary>
    static UIButton Way(SceneObject ui, string name, float y, string label, Action onClick) =>
        MenuKit.Button(ui, name, label, Middle, new Vector2(0, y), ButtonSize, onClick);

    // Turns a button's label into its dark shadow, a little down and right, and lays a fresh label over it.
    static UIText Relabel(SceneObject button, string shadowName, string labelName, Vector2 offset)
    {
        // The old label must be found and renamed first, which frees its name for the new one that
        // updateDisplay looks up.
        var shadow = button.Find(labelName)!;
        shadow.Name = shadowName;
        var st = shadow.GetComponent<UIText>()!;
        var sr = shadow.GetComponent<UIRect>()!;
        // With an offset of (-30, 0) the shadow lands at (-28, 2) and the label at (-30, 0).
        sr.Position = offset + new Vector2(2, 2);
        var o = MenuKit.Fill(button, labelName);
        var r = o.GetComponent<UIRect>()!;
        r.Size = sr.Size;
        r.Position = offset;
        var t = MenuKit.Text(o, st.Text, st.FontSize);
        st.Color = ShadowColor;
        // The renamed label already serves as the shadow, so the built-in one is turned off on
        // both.
        st.Shadow = t.Shadow = false;
        return t;
    }
}

[RegistersContent]
internal static class GameOverContent
{
    internal static void Register()
    {
        Templates.Register(uiGameOver.TemplateName, uiGameOver.BuildTemplate);
    }
}
