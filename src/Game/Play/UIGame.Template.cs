using System.Globalization;

namespace Corvath.Play;

// The look of the HUD: the "uiGame" template, built in code with the children the stage code looks up.
// Portraits and bars sit top left, the boss bar top centre, coins and pause top right, and the touch
// layouts along the bottom. Everything is anchored to its corner and scaled from the reference screen.
public sealed partial class UIGame
{
    public const string PortraitBar = "portraitsPCMulti";
    public const int HudSortOrder = 10;
    /// <summary>
    /// The HUD's parts that must not hide behind the stage-clear results: the boss bar, the level-up and item
    /// pop-ups and the route panel. The game-over screens, scenes and the character screens lie in front of them.
    /// </summary>
    public const int FrontSortOrder = uiStageClear.SortOrder + 1;
    const float PortraitW = 236, PortraitH = 92;

    public static string LayoutName(int id) => id == 1 ? "btnGame1" : "btnGame0";

    public static Vector3 DefaultStickRest(int layoutId)
    {
        var p = HudLayout.StickRest(layoutId);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>An overlay position (y up) of a stick part, read from its rectangle.</summary>
    public static Vector3 StickPosOf(SceneObject o)
    {
        var r = o.GetComponent<UIRect>();
        return r == null ? Vector3.Zero : new Vector3(r.Position.X, -r.Position.Y, 0);
    }

    static void PlaceStickPart(SceneObject? o, Vector3 at)
    {
        var r = o?.GetComponent<UIRect>();
        if (r != null) r.Position = new Vector2(at.X, -at.Y);
    }

    /// <summary>Moves the drawn knob and base to where the stick is.</summary>
    static void SyncStick()
    {
        if (joy != null && joy.IsDestroyed) joy = null;
        if (joyBG != null && joyBG.IsDestroyed) joyBG = null;
        PlaceStickPart(joy, knobPos);
        PlaceStickPart(joyBG, basePos);
    }

    // The layout's own scale is the setting; its buttons grow with it around their centres.
    static void ScaleLayout(SceneObject l, float size)
    {
        if (!(size > 0) || !float.IsFinite(size)) size = 1f;
        l.Transform.LocalScale = new Vector3(size, size, size);
        foreach (var ch in l.Children) ch.Transform.LocalScale = new Vector3(size, size, 1);
    }

    /// <summary>Builds the HUD.</summary>
    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = HudSortOrder;
        var ui = HudKit.Fill(root, SafeArea);
        ui.AddComponent<iPhoneXScaling>();

        BuildPortraits(ui);
        BuildBossBar(ui);
        BuildTopRight(ui);
        BuildTouchLayout(ui, 0);
        BuildTouchLayout(ui, 1);
        BuildPanels(ui);
        ComboCounter.Build(ui);
        CoopHud.AddTo(ui, HudKit.BottomCentre, new Vector2(0, -100), new Vector2(-24, 136));
        GoArrow.AddTo(root);
        root.AddComponent<UIGame>();
        return root;
    }

    static void BuildPortraits(SceneObject ui)
    {
        var bar = HudKit.Node(ui, PortraitBar, HudKit.TopLeft, new Vector2(14, 14), new Vector2(PortraitW * 4 + 18, PortraitH));
        for (int i = 0; i < 4; i++)
        {
            var c = HudKit.Node(bar, "char" + i.ToString(CultureInfo.InvariantCulture), HudKit.TopLeft, new Vector2(i * (PortraitW + 6), 0), new Vector2(PortraitW, PortraitH));
            // Solid, so that nothing of the world (a damage number rising from a foe at the top of the view) reads
            // as part of the player's bars and keys.
            HudKit.Image(c, HudKit.PanelColor.WithAlpha(1f));
            var frame = HudKit.Node(c, "headFrame", HudKit.TopLeft, new Vector2(6, 6), new Vector2(80, 80));
            HudKit.Image(frame, SlotColor(i).WithAlpha(0.9f));
            var head = HudKit.Node(frame, "head", HudKit.Centre, Vector2.Zero, new Vector2(72, 72));
            HudKit.Image(head, ColorF.White);
            var tag = HudKit.Node(c, "txtName", HudKit.TopLeft, new Vector2(94, 4), new Vector2(150, 24));
            HudKit.Text(tag, "P" + (i + 1).ToString(CultureInfo.InvariantCulture), 20, SlotColor(i), TextAlign.Left);
            HudKit.Bar(c, "hp", HudKit.TopLeft, new Vector2(94, 30), new Vector2(134, 18), new ColorF(0.3f, 0.9f, 0.35f, 1f));
            Charge(c, "btnXCharge", "txtKeyX", "btnX", 0);
            Charge(c, "btnYCharge", "txtKeyY", "btnY", 1);
            Charge(c, "btnSuperCharge", "txtKeySuper", "btnSuper", 2);
        }
    }

    // One charge bar of a portrait: a key cap (with the bar's back, so both hide together), its letter,
    // and the bar, whose fill the loop sets.
    static void Charge(SceneObject c, string barName, string keyName, string capName, int row)
    {
        float x = 94 + row * 46;
        var cap = HudKit.Node(c, capName, HudKit.TopLeft, new Vector2(x, 54), new Vector2(18, 18));
        HudKit.Image(cap, new ColorF(0.85f, 0.85f, 0.9f, 0.9f));
        var back = HudKit.Node(cap, "back", HudKit.TopLeft, new Vector2(21, 3), new Vector2(24, 12));
        HudKit.Image(back, HudKit.BarBack);
        var key = HudKit.Node(c, keyName, HudKit.TopLeft, new Vector2(x, 53), new Vector2(18, 20));
        HudKit.Text(key, "", 15, ColorF.Black).Shadow = false;
        var bar = HudKit.Node(c, barName, HudKit.TopLeft, new Vector2(x + 21, 57), new Vector2(24, 12));
        HudKit.Image(bar, ColorF.White).FillAmount = 0;
    }

    static ColorF SlotColor(int i) => Global.playerColor(i);

    static void BuildBossBar(SceneObject ui)
    {
        var boss = HudKit.Node(ui, "bossbar", HudKit.TopCentre, new Vector2(0, 118), new Vector2(600, 62));
        var name = HudKit.Node(boss, "txtname", HudKit.TopLeft, new Vector2(4, 0), new Vector2(592, 28));
        HudKit.Text(name, "", 24, new ColorF(1f, 0.9f, 0.75f, 1f), TextAlign.Left);
        var back = HudKit.Node(boss, "barBack", HudKit.TopLeft, new Vector2(0, 32), new Vector2(600, 26));
        HudKit.Image(back, HudKit.BarBack);
        var bar = HudKit.Node(boss, "bar", HudKit.TopLeft, new Vector2(3, 35), new Vector2(594, 20));
        HudKit.Image(bar, new ColorF(0.86f, 0.16f, 0.14f, 1f));
        HudKit.DrawAt(boss, FrontSortOrder);
        boss.SetActive(false);
    }

    static void BuildTopRight(SceneObject ui)
    {
        var pause = HudKit.Node(ui, "btnPause", HudKit.TopRight, HudLayout.PausePos, HudLayout.PauseSize);
        HudKit.Image(pause, new ColorF(0.1f, 0.12f, 0.2f, 0.75f), HudKit.Disc);
        var bars = HudKit.Fill(pause, "icon");
        HudKit.Text(bars, "II", 30, ColorF.White);

        var coins = HudKit.Node(ui, "coins", HudKit.TopRight, new Vector2(-96, 24), new Vector2(170, 52));
        HudKit.Image(coins, HudKit.PanelColor);
        var icon = HudKit.Node(coins, "icon", HudKit.TopLeft, new Vector2(8, 8), new Vector2(36, 36));
        HudKit.Image(icon, HudKit.Gold, HudKit.Disc);
        var txt = HudKit.Node(coins, "txt", HudKit.TopLeft, new Vector2(52, 2), new Vector2(112, 48));
        HudKit.Text(txt, "0", 28, HudKit.Gold, TextAlign.Left);
        txt.AddComponent<myCoin>();

        var lives = HudKit.Node(ui, "continues", HudKit.TopRight, new Vector2(-96, 84), new Vector2(110, 44));
        HudKit.Image(lives, HudKit.PanelColor);
        HudKit.Image(HudKit.Node(lives, "icon", HudKit.TopLeft, new Vector2(8, 6), new Vector2(32, 32)), ColorF.White, PickupTemplates.HeartSprite());
        var count = HudKit.Node(lives, "txt", HudKit.TopLeft, new Vector2(46, 2), new Vector2(60, 40));
        HudKit.Text(count, "0", 26, ColorF.White, TextAlign.Left);
        count.AddComponent<myContinue>();
    }

    static void BuildTouchLayout(SceneObject ui, int id)
    {
        var l = HudKit.Fill(ui, LayoutName(id));
        var zone = l.Scene.CreateObject("zone", l);
        var zr = zone.AddComponent<UIRect>();
        zr.AnchorMin = HudLayout.ZoneMin;
        zr.AnchorMax = HudLayout.ZoneMax;
        zr.Size = Vector2.Zero;
        var rest = HudLayout.StickRest(id);
        var bg = HudKit.Centred(l, "joyBG", HudKit.BottomLeft, new Vector2(rest.X, -rest.Y), new Vector2(HudLayout.StickBaseSize, HudLayout.StickBaseSize));
        HudKit.Image(bg, new ColorF(1f, 1f, 1f, 0.35f), HudKit.Ring);
        var knob = HudKit.Centred(l, "joy", HudKit.BottomLeft, new Vector2(rest.X, -rest.Y), new Vector2(HudLayout.StickKnobSize, HudLayout.StickKnobSize));
        HudKit.Image(knob, new ColorF(0.9f, 0.92f, 1f, 0.6f), HudKit.Disc);
        foreach (var b in HudLayout.Buttons(id))
        {
            var o = HudKit.Centred(l, b.Name, HudKit.BottomRight, b.Centre, new Vector2(b.Radius * 2, b.Radius * 2));
            HudKit.Image(o, new ColorF(0.5f, 0.55f, 0.72f, 0.55f), HudKit.Disc);
            if (b.Name == HudLayout.X || b.Name == HudLayout.Y || b.Name == HudLayout.S)
            {
                var charge = HudKit.Fill(o, "charge");
                HudKit.Image(charge, new ColorF(0.35f, 0.6f, 1f, 0.45f), HudKit.Disc).FillAmount = 0;
            }
            if (b.Name == HudLayout.S)
            {
                var ready = HudKit.Fill(o, "chargeReady");
                HudKit.Image(ready, new ColorF(1f, 0.85f, 0.2f, 0.7f), HudKit.Disc);
                ready.SetActive(false);
            }
            var label = HudKit.Fill(o, "txt");
            HudKit.Text(label, b.Label, b.Radius * 0.8f, new ColorF(1f, 1f, 1f, 0.9f));
        }
        l.SetActive(false);
    }

    // The panels other parts of the stage show and hide; here they are plain and start hidden.
    static void BuildPanels(SceneObject ui)
    {
        UIArena.BuildPanel(ui);
        HudClock.Build(ui, HudKit.TopRight, new Vector2(-280, 20), 60);
        var battle = HudKit.Node(ui, "uiBattle1", HudKit.TopCentre, new Vector2(0, 190), new Vector2(620, 70));
        SiegeBar(battle, "bar1", 0, new ColorF(0.3f, 0.6f, 1f, 1f));
        SiegeBar(battle, "bar2", 36, new ColorF(0.9f, 0.25f, 0.2f, 1f));
        MiniMapContent.Build(battle);
        battle.SetActive(false);
        BuildSubtitles(ui);
        BuildPopups(ui);
        BuildShopPanel(ui);
        var dot = HudKit.Centred(ui, "walkDot", HudKit.TopLeft, Vector2.Zero, new Vector2(36, 36));
        HudKit.Image(dot, new ColorF(1f, 1f, 1f, 0.6f), HudKit.Ring);
        dot.SetActive(false);
        uiRoute.Build(ui);
    }

    /// <summary>The boss's summoning lines: one panel per line, its text and under it the words as the boss speaks them.</summary>
    public static readonly string[] SubtitleLines = { "txtSummon0", "txtSummon1", "txtSummon2" };
    /// <summary>Under a subtitle's term, the term of the line as it is spoken.</summary>
    public const string SpokenSuffix = "JP";

    static void BuildSubtitles(SceneObject ui)
    {
        var panel = Panel(ui, "uiZodovaze", HudKit.BottomCentre, new Vector2(0, -40), new Vector2(700, 84), "");
        foreach (var line in SubtitleLines)
        {
            var sub = HudKit.Fill(panel, line);
            var said = HudKit.Node(sub, "txt", HudKit.TopCentre, new Vector2(0, 6), new Vector2(680, 40));
            HudKit.Text(said, TextDB.Translate(line), 28, ColorF.White);
            var spoken = HudKit.Node(sub, "txtJP", HudKit.TopCentre, new Vector2(0, 46), new Vector2(680, 32));
            HudKit.Text(spoken, TextDB.Translate(line + SpokenSuffix), 20, new ColorF(0.85f, 0.85f, 0.9f, 1f));
            sub.SetActive(false);
        }
    }

    static SceneObject Panel(SceneObject ui, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text)
    {
        var o = HudKit.Node(ui, name, anchor, pos, size);
        HudKit.Image(o, HudKit.PanelColor);
        var t = HudKit.Fill(o, "txt");
        HudKit.Text(t, text, 28, ColorF.White);
        o.SetActive(false);
        return o;
    }

    static void SiegeBar(SceneObject parent, string name, float y, ColorF color)
    {
        var back = HudKit.Node(parent, name, HudKit.TopLeft, new Vector2(0, y), new Vector2(620, 30));
        HudKit.Image(back, HudKit.BarBack);
        var bar = HudKit.Node(back, "bar", HudKit.TopLeft, new Vector2(3, 3), new Vector2(540, 24));
        HudKit.Image(bar, color);
        var txt = HudKit.Node(back, "txt", HudKit.TopRight, new Vector2(-6, 0), new Vector2(70, 30));
        HudKit.Text(txt, "0", 22, ColorF.White, TextAlign.Right);
    }
}

[RegistersContent]
internal static class HudContent
{
    internal static void Register() => Templates.Register(UIGame.TemplateName, UIGame.BuildTemplate);
}
