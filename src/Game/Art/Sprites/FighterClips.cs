namespace Corvath.Art;

/// <summary>A run of frames drawn from one pose.</summary>
public readonly record struct PoseSegment(string Pose, int Frames);

/// <summary>An event of a clip recipe: at a time in seconds, or at a normalised time when <see cref="Normalized"/> is set.</summary>
public sealed record ClipEventRecipe(float Time, string Function, AnimEventArg Arg = default, bool Normalized = false);

/// <summary>
/// How to build one clip of a fighter: a pose drawn over a number of frames (or several segments
/// of poses), a frame rate or a total length, a loop flag and events. Read-only once built.
/// </summary>
public sealed record ClipRecipe
{
    public string Name { get; init; } = "";
    public string Pose { get; init; } = "";
    public int Frames { get; init; } = 1;
    public float Fps { get; init; } = 10f;
    /// <summary>Seconds; when above 0 it wins over the frame rate.</summary>
    public float Length { get; init; }
    public bool Loop { get; init; }
    /// <summary>Frames in reverse order (a walk played backwards).</summary>
    public bool Reverse { get; init; }
    public IReadOnlyList<PoseSegment> Segments { get; init; } = Array.Empty<PoseSegment>();
    public IReadOnlyList<ClipEventRecipe> Events { get; init; } = Array.Empty<ClipEventRecipe>();

    public int TotalFrames
    {
        get
        {
            if (Segments.Count == 0) return Math.Max(1, Frames);
            int n = 0;
            foreach (var s in Segments) n += Math.Max(1, s.Frames);
            return n;
        }
    }
}

/// <summary>Turns clip recipes into animation clips of drawn sprites for a look.</summary>
public static partial class FighterClips
{
    // Built once per run: the recipes are the fighter files' own lists, which are read once too.
    static readonly Dictionary<(FighterLook look, IReadOnlyList<ClipRecipe> recipes), AnimationClipSet> sets = new();

    /// <summary>The clip set of a look; the same look and recipe list give the same shared set.</summary>
    public static AnimationClipSet Build(FighterLook look, IReadOnlyList<ClipRecipe> recipes)
    {
        if (sets.TryGetValue((look, recipes), out var set)) return set;
        set = new AnimationClipSet();
        foreach (var s in recipes)
        {
            if (string.IsNullOrEmpty(s.Name)) { Log.Dev($"look '{look.Name}': a clip recipe without a name was skipped"); continue; }
            set.Add(BuildClip(look, s));
        }
        sets[(look, recipes)] = set;
        return set;
    }

    static readonly Dictionary<(FighterLook look, IReadOnlyList<ClipRecipe> recipes), AnimationClipSet> lazySets = new();

    /// <summary>
    /// The clip set of a look that differs from its template's only in what it wears (an equipped weapon, a
    /// shield): the same clips, each drawn the first time it plays, so putting on an item costs only the
    /// clips that are seen.
    /// </summary>
    public static AnimationClipSet BuildWorn(FighterLook look, IReadOnlyList<ClipRecipe> recipes)
    {
        if (sets.TryGetValue((look, recipes), out var built)) return built;
        if (lazySets.TryGetValue((look, recipes), out var set)) return set;
        var names = new List<string>(recipes.Count);
        foreach (var r in recipes) names.Add(r.Name);
        set = AnimationClipSet.Lazy(names, name =>
        {
            // As in a full set, a later recipe of the same name is the one kept.
            for (int i = recipes.Count - 1; i >= 0; i--)
                if (string.Equals(recipes[i].Name, name, StringComparison.Ordinal)) return BuildClip(look, recipes[i]);
            return null;
        });
        lazySets[(look, recipes)] = set;
        return set;
    }

    /// <summary>The pose, frame and frame count of each of a recipe's pictures, in recipe order.</summary>
    static List<(string pose, int frame, int count)> FramesOf(ClipRecipe recipe)
    {
        int total = recipe.TotalFrames;
        var frames = new List<(string, int, int)>(total);
        if (recipe.Segments.Count == 0)
        {
            for (int i = 0; i < total; i++) frames.Add((recipe.Pose, i, total));
        }
        else
        {
            foreach (var seg in recipe.Segments)
            {
                int n = Math.Max(1, seg.Frames);
                for (int i = 0; i < n; i++) frames.Add((seg.Pose, i, n));
            }
        }
        return frames;
    }

    /// <summary>
    /// Starts reading or drawing, on another core, the first picture of a look's standing clip: what a fighter
    /// shows as it is built. A stage asks for those of every fighter it is about to build, so that they are made
    /// side by side rather than one after another on the game's thread as each fighter is built.
    /// </summary>
    public static void StandAhead(FighterLook look, IReadOnlyList<ClipRecipe> recipes)
    {
        if (Recipe(recipes, StandClip) is not { } stand) return;
        var frames = FramesOf(stand);
        var (pose, frame, count) = stand.Reverse ? frames[^1] : frames[0];
        SpriteMaker.MakeAhead(look, pose, frame, count);
    }

    /// <summary>The clips a fighter plays as it comes on: standing, its entrance and walking in.</summary>
    public static readonly string[] EntryClips = { StandClip, "intro", "walk" };

    /// <summary>
    /// Starts making, on other cores, every picture of a look's <see cref="EntryClips"/>. Asked for after the
    /// first pictures of all a stage's fighters, so those come first; the rest are shown in the stage's first
    /// steps, which then need not draw them one by one.
    /// </summary>
    public static void EntryAhead(FighterLook look, IReadOnlyList<ClipRecipe> recipes)
    {
        foreach (var name in EntryClips)
        {
            if (Recipe(recipes, name) is not { } r) continue;
            foreach (var (pose, frame, count) in FramesOf(r)) SpriteMaker.MakeAhead(look, pose, frame, count);
        }
    }

    // As in a set, a later recipe of the same name is the one kept.
    static ClipRecipe? Recipe(IReadOnlyList<ClipRecipe> recipes, string name)
    {
        for (int i = recipes.Count - 1; i >= 0; i--)
            if (string.Equals(recipes[i].Name, name, StringComparison.Ordinal)) return recipes[i];
        return null;
    }

    /// <summary>The clip a fighter stands in, and shows as it is built.</summary>
    public const string StandClip = "stand";

    public static AnimationClip BuildClip(FighterLook look, ClipRecipe recipe)
    {
        int total = recipe.TotalFrames;
        // Each frame is drawn (or read from the disk cache) when it is first shown, not when the fighter is built.
        var sprites = new List<LazySprite>(total);
        foreach (var (pose, frame, count) in FramesOf(recipe)) sprites.Add(Frame(look, pose, frame, count));
        if (recipe.Reverse) sprites.Reverse();
        float fps = recipe.Fps > 0 && float.IsFinite(recipe.Fps) ? recipe.Fps : 10f;
        float length = recipe.Length > 0 && float.IsFinite(recipe.Length) ? recipe.Length : total / fps;
        float d = length / total;
        var frames = new AnimFrame[total];
        for (int i = 0; i < total; i++) frames[i] = AnimFrame.Lazy(sprites[i], d);
        var events = new AnimEvent[recipe.Events.Count];
        for (int i = 0; i < events.Length; i++)
        {
            var e = recipe.Events[i];
            events[i] = new AnimEvent(e.Normalized ? e.Time * length : e.Time, e.Function, e.Arg);
        }
        return new AnimationClip(recipe.Name, frames, recipe.Loop, events, length);
    }

    static LazySprite Frame(FighterLook look, string pose, int frame, int count) =>
        new(() => SpriteMaker.Make(look, pose, frame, count));

    static ClipRecipe C(string name, string pose, int frames, float fps, bool loop = false, bool reverse = false) =>
        new() { Name = name, Pose = pose, Frames = frames, Fps = fps, Loop = loop, Reverse = reverse };

    static ClipRecipe S(string name, float length, params PoseSegment[] segments) =>
        new() { Name = name, Length = length, Segments = segments };

    /// <summary>
    /// A starting clip set for a fighter, with no events: the templates add their own timing and
    /// events. "hurt" holds the lean in 0..0.2, the flight in 0.2..0.7, lying in 0.7..0.95 and the
    /// held pose at its end; "die" falls over in 0..0.5 and lies in the rest.
    /// </summary>
    public static List<ClipRecipe> StandardRecipes() => new()
    {
        C("stand", "stand", 2, 2f, loop: true),
        C("idle", "stand", 2, 2f, loop: true),
        C("intro", "victory", 1, 2f, loop: true),
        C("walk", "walk", 4, 8f, loop: true),
        C("walkB", "walk", 4, 8f, loop: true, reverse: true),
        C("run", "run", 4, 12f, loop: true),
        C("jump", "jump", 2, 6f),
        C("flip", "jump", 2, 6f),
        C("fall", "fall", 1, 10f),
        C("land", "land", 1, 10f),
        C("attack", "attack", 3, 12f),
        C("attack1", "attack2", 3, 12f),
        C("attack2", "attack3", 3, 12f),
        C("attack3", "kick", 3, 10f),
        C("attackB", "attack3", 3, 10f),
        C("upper1", "uppercut", 3, 10f),
        C("launch", "attack2", 3, 10f),
        C("rebound", "attack3", 3, 10f),
        C("back", "throw", 2, 8f),
        C("volley", "jumpattack", 2, 10f),
        C("jump1", "jumpattack", 2, 10f),
        C("jumpX", "jumpattack", 2, 10f),
        C("skillX", "skill", 2, 6f),
        C("skillY", "skill", 2, 6f),
        C("super", "skill", 2, 5f),
        C("clearing", "spin", 4, 16f),
        C("spin", "spin", 4, 16f, loop: true),
        C("block", "block", 1, 10f, loop: true),
        C("evade", "evade", 1, 10f),
        S("hurt", 1f, new PoseSegment("hurt", 4), new PoseSegment("knockdown", 10), new PoseSegment("lie", 5), new PoseSegment("held", 1)),
        C("wake", "getup", 3, 6f),
        C("revive", "getup", 3, 6f),
        S("die", 1f, new PoseSegment("die", 5), new PoseSegment("lie", 5)),
        C("grab", "grab", 2, 8f),
        C("throw", "throw", 2, 8f),
        S("chuck", 0.4f, new PoseSegment("carry", 1), new PoseSegment("throw", 2), new PoseSegment("land", 1)),
        C("carry", "carry", 1, 10f, loop: true),
        C("mount", "mount", 1, 10f, loop: true),
        C("mountAttack", "attack", 3, 12f),
        C("climb", "climb", 4, 6f, loop: true),
        C("laugh", "laugh", 2, 4f, loop: true),
        C("victory", "victory", 1, 2f, loop: true),
        C("dizzy", "dizzy", 4, 6f, loop: true),
    };
}
