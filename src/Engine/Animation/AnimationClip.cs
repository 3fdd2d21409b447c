namespace Corvath.Engine;

/// <summary>A sprite made the first time something asks for it (a frame is shown), then kept.</summary>
public sealed class LazySprite
{
    Func<Sprite?>? make;
    Sprite? sprite;

    public LazySprite(Func<Sprite?> make) { this.make = make; }

    /// <summary>Whether the sprite has been made.</summary>
    public bool IsMade => make == null;

    public Sprite? Get()
    {
        var m = make;
        if (m == null) return sprite;
        make = null;
        try { sprite = m(); }
        catch (Exception e) { Log.Dev("a sprite could not be made: " + e.Message); }
        return sprite;
    }
}

/// <summary>One frame of a clip: the sprite to show (none keeps the renderer as it is), an optional pose key, and how long it lasts.</summary>
public readonly struct AnimFrame
{
    readonly Sprite? sprite;
    readonly LazySprite? lazy;

    public AnimFrame(Sprite? sprite, float duration, string? pose = null)
    {
        this.sprite = sprite;
        Duration = duration;
        Pose = pose;
    }

    AnimFrame(Sprite? sprite, LazySprite? lazy, float duration, string? pose)
    {
        this.sprite = sprite;
        this.lazy = lazy;
        Duration = duration;
        Pose = pose;
    }

    /// <summary>A frame whose sprite is made when it is first shown.</summary>
    public static AnimFrame Lazy(LazySprite sprite, float duration, string? pose = null) => new(null, sprite, duration, pose);

    public Sprite? Sprite => lazy != null ? lazy.Get() : sprite;
    /// <summary>Whether the sprite exists yet (a lazy one is made when first read).</summary>
    public bool IsSpriteMade => lazy == null || lazy.IsMade;
    public float Duration { get; }
    public string? Pose { get; }

    internal AnimFrame WithDuration(float duration) => new(sprite, lazy, duration, Pose);
}

/// <summary>A named animation: frames in order, a length in seconds, a loop flag and timed events. Read-only once built, so animators can share it.</summary>
public sealed class AnimationClip
{
    readonly AnimFrame[] frames;
    readonly float[] frameStarts;
    readonly AnimEvent[] events;

    /// <param name="length">Seconds; 0 or less takes the sum of the frame durations.</param>
    public AnimationClip(string name, IReadOnlyList<AnimFrame>? frames, bool loop, IReadOnlyList<AnimEvent>? events = null, float length = 0f)
    {
        Name = name ?? "";
        Loop = loop;
        int n = frames?.Count ?? 0;
        this.frames = new AnimFrame[n];
        frameStarts = new float[n];
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            var f = frames![i];
            float d = float.IsFinite(f.Duration) && f.Duration > 0 ? f.Duration : 0f;
            this.frames[i] = f.WithDuration(d);
            frameStarts[i] = (float)sum;
            sum += d;
        }
        if (!(length > 0) || !float.IsFinite(length)) length = (float)sum;
        if (!(length > 0))
        {
            // A clip of no length would divide by zero in normalised time; one fixed step is the shortest that can play.
            length = GameTime.FixedDelta;
        }
        Length = length;

        int m = events?.Count ?? 0;
        this.events = new AnimEvent[m];
        for (int i = 0; i < m; i++)
        {
            var e = events![i];
            float t = e.Time;
            if (!float.IsFinite(t) || t < 0 || t > length)
            {
                float clamped = float.IsFinite(t) ? Math.Clamp(t, 0f, length) : 0f;
                Log.Dev($"clip '{Name}': event {e.Function} at {t} lies outside 0..{length}; moved to {clamped}");
                t = clamped;
            }
            // Insertion keeps events of equal time in the order they were given.
            int j = i;
            while (j > 0 && this.events[j - 1].Time > t) { this.events[j] = this.events[j - 1]; j--; }
            this.events[j] = new AnimEvent(t, e.Function, e.Arg);
        }
    }

    /// <summary>Evenly timed frames at a frame rate.</summary>
    public static AnimationClip FromFrameRate(string name, IReadOnlyList<Sprite?> sprites, float fps, bool loop, IReadOnlyList<AnimEvent>? events = null)
    {
        if (!(fps > 0) || !float.IsFinite(fps)) fps = 10f;
        int n = sprites?.Count ?? 0;
        var list = new AnimFrame[n];
        for (int i = 0; i < n; i++) list[i] = new AnimFrame(sprites![i], 1f / fps);
        return new AnimationClip(name, list, loop, events);
    }

    /// <summary>Times this close count as equal: steps of 0.02 s add up with float error.</summary>
    public const float TimeEpsilon = 1e-4f;

    public string Name { get; }
    public bool Loop { get; }
    /// <summary>Seconds, always above 0.</summary>
    public float Length { get; }
    public int FrameCount => frames.Length;
    public ReadOnlySpan<AnimFrame> Frames => frames;
    /// <summary>Events sorted by time.</summary>
    public ReadOnlySpan<AnimEvent> Events => events;
    internal AnimEvent[] EventArray => events;

    /// <summary>The frame shown at a time of one cycle (the last one at and past the end).</summary>
    public int FrameIndexAt(float time)
    {
        int n = frames.Length;
        if (n == 0) return -1;
        // Frames beyond the stated length are squeezed onto the last instant rather than never shown.
        int i = n - 1;
        while (i > 0 && frameStarts[i] > time + TimeEpsilon) i--;
        return i;
    }

    /// <summary>First event index at or after a time.</summary>
    internal int FirstEventAtOrAfter(float time)
    {
        int i = 0;
        while (i < events.Length && events[i].Time < time) i++;
        return i;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Clips by name, in the order added. Built once per kind and shared by its animators. A set made with
/// <see cref="Lazy"/> knows its names up front and builds each clip the first time it is asked for, so a
/// look that only ever plays a few clips draws only those.
/// </summary>
public sealed class AnimationClipSet
{
    readonly List<AnimationClip> list = new();
    readonly Dictionary<string, AnimationClip> byName = new(StringComparer.Ordinal);
    readonly List<string>? pending;
    readonly Func<string, AnimationClip?>? builder;

    public AnimationClipSet() { }

    /// <summary>Clips built on first use so far, in every set (a benchmark's probe; the simulation never reads it).</summary>
    public static long ClipsBuilt { get; private set; }

    AnimationClipSet(IEnumerable<string> names, Func<string, AnimationClip?> build)
    {
        pending = new List<string>();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !pending.Contains(n)) pending.Add(n);
        builder = build;
    }

    /// <summary>A set of these names whose clips are built on first use.</summary>
    public static AnimationClipSet Lazy(IEnumerable<string> names, Func<string, AnimationClip?> build) => new(names, build);

    public int Count { get { BuildAll(); return list.Count; } }
    public AnimationClip this[int index] { get { BuildAll(); return list[index]; } }
    public IReadOnlyList<AnimationClip> All { get { BuildAll(); return list; } }

    /// <summary>Adds a clip; one of the same name is replaced in its place.</summary>
    public void Add(AnimationClip clip)
    {
        if (clip == null) return;
        pending?.Remove(clip.Name);
        if (byName.TryGetValue(clip.Name, out var old)) list[list.IndexOf(old)] = clip;
        else list.Add(clip);
        byName[clip.Name] = clip;
    }

    public AnimationClip? Get(string name)
    {
        if (name == null) return null;
        if (byName.TryGetValue(name, out var c)) return c;
        if (pending == null || !pending.Remove(name)) return null;
        var built = builder!(name);
        if (built == null) return null;
        ClipsBuilt++;
        Add(built);
        return built;
    }

    public bool TryGet(string name, out AnimationClip clip)
    {
        clip = Get(name)!;
        return clip != null;
    }

    public bool Has(string name) => name != null && (byName.ContainsKey(name) || (pending != null && pending.Contains(name)));

    /// <summary>Every clip name of the set, built or not; nothing is built for it.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (var c in list) yield return c.Name;
            if (pending == null) yield break;
            foreach (var n in pending) yield return n;
        }
    }

    void BuildAll()
    {
        if (pending == null) return;
        while (pending.Count > 0) Get(pending[0]);
    }
}
