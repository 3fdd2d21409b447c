namespace Corvath.Art;

/// <summary>
/// Every sound and music name the game plays, each with the recipe that builds it. A stage's load builds what it
/// can play (<see cref="PrepareStage"/>), so no effect is synthesised in play; fighter voices and stage tracks
/// that follow a naming rule are made on request by name. Built samples are kept for the run: the recipes never
/// change, so a clip registered again (each boot registers afresh) takes them as they are.
/// </summary>
[RegistersContent]
public static class SoundBank
{
    public const int Rate = AudioClip.DefaultSampleRate;

    static readonly List<(string name, Func<short[]> build)> effects = new();
    // Samples by clip name, built once per run (content that never changes).
    // Room for every effect and the voices of a few dozen speakers, so a voice taken in play never grows it.
    static readonly Dictionary<string, short[]> built = new(4096, StringComparer.Ordinal);
    static readonly List<(string name, TuneStyle style, int root)> tunes = new();
    // The effects' samples under way on the thread pool since boot, so the first stage load mostly collects them.
    static Task<(string name, short[]? pcm)[]>? ahead;
    // Voice words under way on the thread pool, by name: a fighter's set-up starts them, their first play takes them.
    static readonly Dictionary<string, VoiceBatch> voicesAhead = new(StringComparer.Ordinal);

    sealed class VoiceBatch(List<string> names, Task<short[]?[]> samples)
    {
        public readonly List<string> Names = names;
        public readonly Task<short[]?[]> Samples = samples;
    }

    /// <summary>The effect names listed one by one, in table order.</summary>
    public static IEnumerable<string> EffectNames { get { EnsureTable(); foreach (var e in effects) yield return e.name; } }
    /// <summary>The music names listed one by one (all lower case, as the music player asks for them).</summary>
    public static IEnumerable<string> MusicNames { get { EnsureTable(); foreach (var t in tunes) yield return t.name; } }

    /// <summary>Stages whose track is named "bgm" and the stage number.</summary>
    static readonly int[] NumberedStages = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 21, 22, 23, 50 };

    internal static void Register()
    {
        EnsureTable();
        foreach (var (name, build) in effects) Audio.Register(new AudioClip(name, Kept(name, build), Rate));
        foreach (var (name, style, root) in tunes) Audio.Register(Tune(name, style, root));
        Audio.AddResolver(Resolve);
        StartEffectsAhead();
    }

    /// <summary>
    /// Starts synthesising the effects not built yet in the background; nothing shared is touched there (each
    /// recipe is seeded by its own name), and the samples join the built ones on the game's thread when a stage
    /// prepares them, so they are the same as built there.
    /// </summary>
    static void StartEffectsAhead()
    {
        if (ahead != null) return;
        var todo = new List<(string name, Func<short[]> build)>();
        foreach (var e in effects) if (!built.ContainsKey(e.name)) todo.Add(e);
        if (todo.Count == 0) return;
        ahead = Task.Run(() =>
        {
            var pcm = Synthesise(todo);
            var named = new (string, short[]?)[todo.Count];
            for (int i = 0; i < named.Length; i++) named[i] = (todo[i].name, pcm[i]);
            return named;
        });
    }

    /// <summary>Takes in what the background synthesis made, waiting for it if need be; what it could not make is left to the usual path.</summary>
    static void CollectEffectsAhead()
    {
        var task = ahead;
        if (task == null) return;
        ahead = null;
        (string name, short[]? pcm)[] results;
        try { results = task.GetAwaiter().GetResult(); }
        catch (Exception) { return; }
        // A sound played before the stage (a menu click) may have been built here meanwhile; that one stays.
        foreach (var (name, pcm) in results)
            if (pcm != null) built.TryAdd(name, pcm);
    }

    static short[]?[] Synthesise(IReadOnlyList<(string name, Func<short[]> build)> todo)
    {
        var results = new short[]?[todo.Count];
        Parallel.For(0, todo.Count, i =>
        {
            try { results[i] = todo[i].build(); }
            catch (Exception) { results[i] = null; }
        });
        return results;
    }

    /// <summary>Names that follow a rule: a fighter's voice words and "bgm" with a stage number.</summary>
    static AudioClip? Resolve(string name)
    {
        if (name.StartsWith("bgm", StringComparison.Ordinal) && name.Length > 3 && name.Length <= 7)
        {
            if (!int.TryParse(name.AsSpan(3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return null;
            return StageTune(name, n);
        }
        if (VoiceRecipes.IsVoiceName(name)) return new AudioClip(name, Kept(name, () => VoiceRecipes.Build(name)), Rate);
        return null;
    }

    static Func<short[]> Kept(string name, Func<short[]> build) => () =>
    {
        if (built.TryGetValue(name, out var pcm)) return pcm;
        if (voicesAhead.TryGetValue(name, out var batch))
        {
            CollectVoices(batch);
            if (built.TryGetValue(name, out pcm)) return pcm;
        }
        pcm = build();
        built[name] = pcm;
        return pcm;
    };

    /// <summary>
    /// Builds what a stage can play before play starts: every listed effect (hits, guards, steps, pickups, the
    /// interface). The fighters' voices are built as each one is set up (<see cref="PrepareVoice"/>).
    /// </summary>
    public static void PrepareStage() => BuildAllEffects();

    /// <summary>
    /// Starts building every word a fighter's voice can say, in each variant the game asks for, on the thread
    /// pool: a stage's fighters are set up while it loads, and no word is needed before its first play, which
    /// takes the samples (waiting for them if need be). Each recipe is seeded by its own name and touches
    /// nothing shared, so the samples are the same as built on the game's thread.
    /// </summary>
    public static void PrepareVoice(string speaker)
    {
        if (string.IsNullOrEmpty(speaker) || !VoiceRecipes.IsVoiceName(speaker)) return;
        var names = VoiceRecipes.NamesOf(speaker);
        // The clips themselves are made now, so a first play finds its clip and only takes the samples.
        foreach (var name in names) Audio.GetClip(name);
        List<string>? todo = null;
        // Every fighter of a kind asks again; only the first starts the recipes.
        foreach (var name in names)
            if (!built.ContainsKey(name) && !voicesAhead.ContainsKey(name)) (todo ??= new List<string>(names.Count)).Add(name);
        if (todo == null) return;
        var recipes = new List<(string, Func<short[]>)>(todo.Count);
        foreach (var name in todo) recipes.Add((name, () => VoiceRecipes.Build(name)));
        var batch = new VoiceBatch(todo, Task.Run(() => Synthesise(recipes)));
        foreach (var name in todo) voicesAhead[name] = batch;
    }

    /// <summary>A voice word is built, or under way since its fighter's set-up.</summary>
    internal static bool IsVoicePrepared(string name) => built.ContainsKey(name) || voicesAhead.ContainsKey(name);

    static void CollectVoices(VoiceBatch batch)
    {
        short[]?[] results;
        try { results = batch.Samples.GetAwaiter().GetResult(); }
        catch (Exception) { results = new short[]?[batch.Names.Count]; }
        for (int i = 0; i < batch.Names.Count; i++)
        {
            voicesAhead.Remove(batch.Names[i]);
            // What failed is left to the clip's own build, which says so once when it plays.
            if (results[i] is { } pcm) built.TryAdd(batch.Names[i], pcm);
        }
    }

    /// <summary>
    /// Synthesises the samples not built yet side by side on the thread pool: each recipe is seeded by its own
    /// name and touches nothing shared, so the samples are the same as built one by one. A recipe that fails is
    /// left to the clip, which says so once when it plays.
    /// </summary>
    static void BuildAtOnce(IReadOnlyList<(string name, Func<short[]> build)> recipes)
    {
        var todo = new List<(string name, Func<short[]> build)>();
        foreach (var r in recipes) if (!built.ContainsKey(r.name)) todo.Add(r);
        if (todo.Count == 0) return;
        var results = Synthesise(todo);
        for (int i = 0; i < todo.Count; i++)
            if (results[i] is { } pcm) built[todo[i].name] = pcm;
    }

    static AudioClip Tune(string name, TuneStyle style, int root) =>
        new(name, () => MusicSynth.Render(style, root, SynthHash.Of(name)), Rate, isMusic: true);

    static AudioClip StageTune(string name, int stage)
    {
        StageStyle(stage, out var style, out int root);
        return Tune(name, style, root);
    }

    static void StageStyle(int stage, out TuneStyle style, out int root)
    {
        style = (stage % 3) switch { 1 => TuneStyle.StageA, 2 => TuneStyle.StageB, _ => TuneStyle.StageC };
        root = 55 + stage * 5 % 12;
    }

    static void EnsureTable()
    {
        if (effects.Count > 0) return;
        static float P(int v) => 1f + 0.07f * (v - 1);
        void Add(string name, Func<uint, short[]> build) { uint seed = SynthHash.Of(name); effects.Add((name, () => build(seed))); }
        void Variants(string stem, int count, Func<uint, float, short[]> build, bool bare = true)
        {
            if (bare) Add(stem, s => build(s, 1f));
            for (int v = 0; v < count; v++) { int k = v; Add(stem + k.ToString(System.Globalization.CultureInfo.InvariantCulture), s => build(s, P(k))); }
        }

        // Menus and interface.
        Add("sfxClick0", s => EffectRecipes.Click(s, 1800));
        Add("sfxClick2", s => EffectRecipes.Click(s, 1200, twice: true));
        Add("click", s => EffectRecipes.Click(s, 1500));
        Add("uiPause", _ => EffectRecipes.Blips(0.09f, 0.09f, 1f, 880, 660));
        Add("levelup", _ => EffectRecipes.Chime(72, 0.08f, 0.45f, 0, 4, 7, 12, 16));
        Add("checkpoint", _ => EffectRecipes.Chime(79, 0.12f, 0.5f, 0, 7));
        Add("sfxRespawn", s => EffectRecipes.Rise(s));
        Add("uiFailEquip", _ => EffectRecipes.Buzz());
        Add("uiWeaponEquip", s => EffectRecipes.Clang(s, 1500, 0.35f));
        Add("uiArmorEquip", s => EffectRecipes.Clang(s, 520, 0.3f, 0.7f));
        Add("uiRingEquip", _ => EffectRecipes.Chime(88, 0.06f, 0.35f, 0, 7));
        Add("uiWeaponRemove", _ => EffectRecipes.Blips(0.07f, 0.07f, 0.8f, 900, 600));
        Add("uiArmorRemove", _ => EffectRecipes.Blips(0.07f, 0.08f, 0.8f, 500, 330));
        Add("uiRingRemove", _ => EffectRecipes.Chime(88, 0.06f, 0.3f, 7, 0));
        Add("uiBuyStat", _ => EffectRecipes.Blips(0.06f, 0.08f, 1.05f, 660, 880, 1320));
        Add("uiCoins", s => EffectRecipes.Coins(s));

        // Hits, guards and metal.
        Variants("hit", 3, (s, p) => EffectRecipes.Punch(s, 0.85f * p), bare: false);
        Variants("hitpunch", 3, EffectRecipes.Punch);
        Variants("hitsword", 3, EffectRecipes.Slash);
        Variants("block", 3, EffectRecipes.Block, bare: false);
        Variants("ching", 3, (s, p) => EffectRecipes.Clang(s, 1900 * p));
        Variants("blockShield", 3, (s, p) => EffectRecipes.Clang(s, 700 * p, 0.4f, 0.6f));
        Variants("hurtMetal", 3, (s, p) => EffectRecipes.Clang(s, 480 * p, 0.3f, 0.8f));
        Add("shieldBreak", s => EffectRecipes.BreakMetal(s));

        // Movement.
        Variants("jump", 3, (_, p) => EffectRecipes.Jump(p), bare: false);
        Variants("swoosh", 3, (s, p) => EffectRecipes.Swoosh(s, p), bare: false);
        Add("swoosh5", s => EffectRecipes.Swoosh(s, 0.75f, 0.32f));
        Variants("land", 3, (s, p) => EffectRecipes.Thud(s, p), bare: false);
        Variants("fall", 3, (s, p) => EffectRecipes.Thud(s, p, 0.3f, 1.3f), bare: false);
        Add("pickupgrab", _ => EffectRecipes.Blips(0.05f, 0.06f, 1.4f, 520));

        // Pickups.
        Add("pickupfood", _ => EffectRecipes.Bloop(1f));
        Variants("sfxCoin", 3, (_, p) => EffectRecipes.Coin(p));
        Variants("sfxPickupGem", 3, EffectRecipes.Gem);

        // Props and the world.
        Add("boulderMetal", s => EffectRecipes.Boulder(s, metal: true, land: false));
        Add("boulderIce", s => EffectRecipes.Boulder(s, metal: false, land: false));
        Add("boulderMetalLand", s => EffectRecipes.Boulder(s, metal: true, land: true));
        Add("boulderIceLand", s => EffectRecipes.Boulder(s, metal: false, land: true));
        Add("breakwood", s => EffectRecipes.BreakWood(s));
        Add("breakglass", s => EffectRecipes.BreakGlass(s));
        Add("breakmetal", s => EffectRecipes.BreakMetal(s));
        Add("sfxSplash1", s => EffectRecipes.Splash(s, 1f));
        Add("sfxSplash2", s => EffectRecipes.Splash(s, 0.8f));
        Add("sfxPig", s => EffectRecipes.Pig(s));
        Add("sfxVillagers", s => EffectRecipes.Crowd(s));
        Add("siegehorn", _ => EffectRecipes.Horn());
        Add("marching", s => EffectRecipes.March(s));
        Add("otussong", _ => EffectRecipes.OwlSong());
        Add("stage9lift", s => EffectRecipes.Lift(s));
        Add("bossLordBomb", s => EffectRecipes.Explosion(s));
        Add("explode", s => EffectRecipes.Explosion(s, 0.8f));

        // Music, by the lower-case names the music player asks for.
        tunes.Add(("bgmtitle", TuneStyle.Title, 60));
        tunes.Add(("bgmworldmap", TuneStyle.WorldMap, 62));
        tunes.Add(("bgmcamp", TuneStyle.Camp, 57));
        tunes.Add(("bgmsiege", TuneStyle.Siege, 55));
        tunes.Add(("bgmarena", TuneStyle.Arena, 58));
        tunes.Add(("bgmboss1", TuneStyle.Boss, 57));
        tunes.Add(("bgmboss2", TuneStyle.Boss, 52));
        foreach (int n in NumberedStages)
        {
            StageStyle(n, out var style, out int root);
            tunes.Add(("bgm" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), style, root));
        }
    }

    /// <summary>Builds every listed effect now (the window host may warm the bank up before the first frame).</summary>
    public static void BuildAllEffects()
    {
        EnsureTable();
        CollectEffectsAhead();
        BuildAtOnce(effects);
        foreach (var (name, _) in effects) Audio.GetClip(name)?.LoadData();
    }
}
