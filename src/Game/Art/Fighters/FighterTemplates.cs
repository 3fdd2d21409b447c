namespace Corvath.Art;

/// <summary>
/// The one factory of fighter templates: every entry of the family files becomes a template that
/// builds the fighter with its children ("body" with the sprite and the animator, "shadow",
/// "movebox", "hurtBox", "hitBox", "dummy") sized to its look.
/// </summary>
public static class FighterTemplates
{
    public const string Folder = "Fighters";
    public const string ClipSetFile = "clips.json";
    /// <summary>The family files, in the order they are read.</summary>
    public static readonly string[] FamilyFiles = { "players.json", "enemies.json", "bosses.json", "allies.json" };
    const string PlayersFamily = "players";

    public const int MoveBoxLayer = 14;
    public const int HurtBoxLayer = 9;
    public const int HitBoxLayer = 10;
    /// <summary>Depth of a fighter's attack volume.</summary>
    public const float HitDepth = 1.6f;

    // The shipped files are read once per run and kept across resets; each boot registers their templates
    // again (and logs again what reading them logged), since the engine's template registry starts empty.
    static readonly List<FighterEntry> entries = new();
    static readonly Dictionary<string, FighterEntry> byName = new(StringComparer.Ordinal);
    static readonly List<string> loadLog = new();
    static string? loadedFolder;
    static Sprite? shadowSprite;

    /// <summary>Every fighter template read, in file order.</summary>
    public static IReadOnlyList<FighterEntry> Entries => entries;

    public static bool TryGet(string name, out FighterEntry entry)
    {
        entry = null!;
        return name != null && byName.TryGetValue(name, out entry!);
    }

    /// <summary>
    /// Reads the shipped files (once per run) and registers their templates. A file that cannot be read whole, or
    /// a playable character without its template, stops the start: a game without its fighters is none.
    /// </summary>
    public static void LoadFolder(string folder)
    {
        if (loadedFolder == folder)
        {
            foreach (var line in loadLog) Log.Dev(line);
            foreach (var e in entries) Templates.Register(e.Name, scene => Build(scene, e));
            return;
        }
        loadedFolder = null;
        entries.Clear();
        byName.Clear();
        loadLog.Clear();
        Log.Message += loadLog.Add;
        try { ReadFolder(folder); }
        finally { Log.Message -= loadLog.Add; }
        loadedFolder = folder;
    }

    static void ReadFolder(string folder)
    {
        var clipPath = Path.Combine(folder, ClipSetFile);
        var sets = ContentFiles.ReadJson(clipPath, (string text, string source, List<string> dropped, out Dictionary<string, List<ClipRecipe>> read, out string why) =>
            FighterData.TryParseClipSets(text, source, out read, out why, dropped));
        if (sets.Count == 0) throw ContentFiles.Damaged(clipPath, "holds no clip set");
        foreach (var file in FamilyFiles)
        {
            var path = Path.Combine(folder, file);
            var family = ContentFiles.ReadJson(path, (string text, string source, List<string> dropped, out List<FighterEntry> read, out string why) =>
                FighterData.TryParseFamily(text, source, sets, out read, out why, dropped));
            if (family.Count == 0) throw ContentFiles.Damaged(path, "holds no fighter");
            foreach (var e in family)
            {
                // A fighter drawn from a look the looks file lacks would show as a plain figure.
                if (e.Look == null && !FighterLooks.TryGet(e.LookName ?? e.Name, out _))
                    throw ContentFiles.Damaged(Path.Combine(ContentRegistry.ContentDir, FighterLookContent.Folder, FighterLookContent.LooksFile), "has no look " + (e.LookName ?? e.Name) + " for " + e.Name);
                Add(e);
            }
        }
        for (int c = 0; c < Global.MAX_CHAR_ID; c++)
        {
            var character = Global.getCharName(c);
            if (character.Length > 0 && !byName.ContainsKey(Global.CharPrefix + character))
                throw ContentFiles.Damaged(Path.Combine(folder, FamilyFiles[0]), "has no fighter " + Global.CharPrefix + character);
        }
    }

    /// <summary>Registers one entry's template; a later entry of the same name replaces the earlier.</summary>
    public static void Add(FighterEntry e)
    {
        if (byName.TryGetValue(e.Name, out var old))
        {
            Log.Dev("fighter template " + e.Name + " defined twice; the later one is kept");
            entries.Remove(old);
        }
        entries.Add(e);
        byName[e.Name] = e;
        Templates.Register(e.Name, scene => Build(scene, e));
    }

    /// <summary>Starts making, on other cores, the picture a fighter of this template shows as it is built; nothing for a name that is not a fighter's.</summary>
    public static void PictureAhead(string name)
    {
        if (TryGet(name, out var e)) FighterClips.StandAhead(e.ResolveLook(), e.Clips);
    }

    /// <summary>The same for the rest of the pictures it shows as it comes on (<see cref="FighterClips.EntryClips"/>).</summary>
    public static void EntryAhead(string name)
    {
        if (TryGet(name, out var e)) FighterClips.EntryAhead(e.ResolveLook(), e.Clips);
    }

    /// <summary>The same for every playable character: a stage brings in whichever the players chose, and shows them all in its screens.</summary>
    public static void PartyAhead()
    {
        foreach (var e in entries) if (e.Family == PlayersFamily) FighterClips.StandAhead(e.ResolveLook(), e.Clips);
    }

    /// <summary>Builds a fresh fighter of an entry, facing right, its feet at the origin.</summary>
    public static SceneObject Build(Scene scene, FighterEntry e)
    {
        var look = e.ResolveLook();
        float h = look.StandingHeight;
        float w = Math.Clamp(0.45f * look.Width * (look.Large ? 1.4f : 1f), 0.3f, 2f);

        var root = scene.CreateObject(e.Name);
        root.Transform.LocalScale = new Vector3(1f, 1.1f, 1f);
        GameObj actor = e.Component == FighterComponent.Mount ? root.AddComponent<Mount>() : root.AddComponent<Player>();
        root.AddComponent(new Rigidbody { UseGravity = false });
        root.AddComponent<SortingGroup>();

        var body = scene.CreateObject("body", root);
        var sr = body.AddComponent<SpriteRenderer>();
        var anim = body.AddComponent<Animator>();
        anim.Clips = FighterClips.Build(look, e.Clips);
        anim.DefaultClip = FighterClips.StandClip;
        anim.EventTarget = root;
        anim.Target = sr;
        var stand = anim.Clips.Get(FighterClips.StandClip);
        if (stand != null && stand.FrameCount > 0) sr.Sprite = stand.Frames[0].Sprite;

        if (e.DetachableHead)
        {
            var head = scene.CreateObject(DetachableHead.ChildName, body).AddComponent<DetachableHead>();
            head.WithHead = anim.Clips;
            head.WithoutHead = FighterClips.Build(look with { Features = look.Features | LookFeatures.Headless }, e.Clips);
        }

        FighterGlow.Attach(root, e.Name, h);

        var shadowObj = scene.CreateObject(Player.ShadowName, root);
        shadowObj.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        shadowObj.Transform.LocalScale = new Vector3(w * 2.2f, 1f, 1f);
        var shadowRenderer = shadowObj.AddComponent<SpriteRenderer>();
        shadowRenderer.Sprite = ShadowSprite();
        shadowRenderer.SortingOrder = -50;

        var move = scene.CreateObject("movebox", root);
        move.Layer = MoveBoxLayer;
        move.AddComponent(new BoxCollider { Size = new Vector3(w, h * 0.7f, 0.5f), Center = new Vector3(0, 0.1f + h * 0.35f, 0) });

        var hurt = scene.CreateObject("hurtBox", root);
        hurt.Layer = HurtBoxLayer;
        hurt.AddComponent(new BoxCollider { Size = new Vector3(w * 1.1f, h, 0.8f), Center = new Vector3(0, h * 0.5f, 0), IsTrigger = true });

        var hit = scene.CreateObject("hitBox", root);
        hit.Layer = HitBoxLayer;
        hit.Transform.LocalPosition = new Vector3(w * 0.5f + 0.45f, h * 0.55f, 0);
        // With the hurt box's 0.8 a blow lands within 1.2 in depth, the depth the fighters' attack choices strike over.
        hit.AddComponent(new BoxCollider { Size = new Vector3(0.9f, h * 0.5f, HitDepth), IsTrigger = true });
        actor.hitbox = hit.AddComponent<HitBox>();
        hit.SetActive(false);

        var dummy = scene.CreateObject("dummy", root);
        dummy.Transform.LocalPosition = new Vector3(w * 0.5f + 0.3f, h * 0.55f, 0);

        if (e.SiegeCrowd)
        {
            scene.CreateObject("legL", root);
            scene.CreateObject("legR", root);
            var flat = root.AddComponent<SpriteRenderer>();
            flat.Enabled = false;
            var walk = anim.Clips.Get("walk");
            actor.spriteFlat = new List<Sprite>(2);
            if (stand != null && stand.FrameCount > 0 && stand.Frames[0].Sprite is { } s0) actor.spriteFlat.Add(s0);
            if (walk != null && walk.FrameCount > 0 && walk.Frames[0].Sprite is { } s1) actor.spriteFlat.Add(s1);
            flat.Sprite = actor.spriteFlat.Count > 0 ? actor.spriteFlat[0] : null;
        }

        if (e.TeamID is { } team) actor.teamID = team;
        if (e.IsAI is { } ai) actor.isAI = ai;
        if (e.IntroState is { } intro) actor.introState = intro;
        if (e.ObjDie != null) actor.objDie = e.ObjDie;
        if (e.Spawn.Count > 0) actor.objSpawn = new List<string>(e.Spawn);
        if (actor is Player p) p.hasBack = e.HasBack;
        return root;
    }

    /// <summary>A soft dark oval under the feet, shared by every fighter.</summary>
    internal static Sprite ShadowSprite()
    {
        if (shadowSprite != null) return shadowSprite;
        const int W = 32, H = 8;
        var s = new Sprite("shadow", W, H) { PixelsPerUnit = W, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float dx = (x + 0.5f - W / 2f) / (W / 2f), dy = (y + 0.5f - H / 2f) / (H / 2f);
            float d = dx * dx + dy * dy;
            if (d <= 1f) s.SetPixel(x, y, new ColorF(0.05f, 0.04f, 0.06f, 0.6f));
        }
        shadowSprite = s;
        return s;
    }
}

/// <summary>Registers the fighter templates at boot, after the looks they draw.</summary>
[RegistersContent(Order = 10)]
static class FighterContent
{
    static void Register()
    {
        FighterAttachments.Register();
        FighterTemplates.LoadFolder(Path.Combine(ContentRegistry.ContentDir, FighterTemplates.Folder));
    }
}
