namespace Corvath.Engine;

/// <summary>
/// Plays clips by name on its object and shows their frames on a sprite renderer.
/// It advances in the fixed step through <see cref="AnimationSystem"/>, after the scripts,
/// by <see cref="GameTime.FixedDelta"/> × <see cref="Speed"/>; events and the clip-end and
/// loop notices go to every live <see cref="IAnimationEventHandler"/> of the event target.
/// </summary>
public sealed class Animator : Component, IAwake, IStart
{
    const int MaxWrapsPerStep = 16;
    // Steps of 0.02 s add up with float error; an event authored at 0.1 s must fire in the fifth step, not the sixth.
    const float Epsilon = AnimationClip.TimeEpsilon;

    AnimationClipSet clips = new();
    AnimationClip? current;
    float time;        // seconds into the current cycle
    int cycle;         // whole cycles completed (looping clips)
    int nextEvent;     // events before this index already fired in this cycle
    bool ended;        // a clip that does not loop sat down on its end
    int generation;    // bumped by every play and seek, so an event handler's switch stops the advance
    string? lastMissing;
    SpriteRenderer? target;
    bool targetResolved;

    /// <summary>Playback rate; 0 freezes the pose and stops events, negative rewinds without events.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Played at start when nothing was played before.</summary>
    public string? DefaultClip { get; set; }
    /// <summary>The object whose components receive events; the animator's own object by default.</summary>
    public SceneObject? EventTarget { get; set; }

    /// <summary>Clip table. Sets are shared by animators of one kind, so they are not edited once in use.</summary>
    public AnimationClipSet Clips
    {
        get => clips;
        set => clips = value ?? new AnimationClipSet();
    }

    /// <summary>The renderer that shows the frames: the object's own one unless set.</summary>
    public SpriteRenderer? Target
    {
        get
        {
            if (!targetResolved && Object != null) { target = Object.GetComponent<SpriteRenderer>(); targetResolved = target != null; }
            return target;
        }
        set { target = value; targetResolved = value != null; }
    }

    /// <summary>
    /// Takes another clip table made from the same recipes (the same figure in other colours): the clip that
    /// plays goes on at the same point, showing the new table's frames, without firing or skipping events.
    /// </summary>
    public void SwapClips(AnimationClipSet set)
    {
        Clips = set;
        if (current == null) return;
        var same = clips.Get(current.Name);
        if (same == null) return;
        current = same;
        ShowFrame();
    }

    public AnimationClip? CurrentClip => current;
    public string CurrentClipName => current?.Name ?? "";
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;
    /// <summary>Cycles done plus the part of this one: a looping clip goes past 1 and keeps growing.</summary>
    public float NormalizedTime
    {
        get => current == null ? 0f : cycle + time / current.Length;
        set { if (current != null) Seek(value); }
    }
    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool IsAtEnd => ended;
    public int FrameIndex => current?.FrameIndexAt(time) ?? -1;
    /// <summary>Pose key of the frame shown, for animations that drive more than a sprite.</summary>
    public string? CurrentPose
    {
        get
        {
            int i = FrameIndex;
            return i < 0 ? null : current!.Frames[i].Pose;
        }
    }

    /// <summary>Adds to the clip table in use (a shared set gains the clip for every animator using it).</summary>
    public void AddClip(AnimationClip clip) => clips.Add(clip);
    public bool HasClip(string name) => clips.Has(name);
    public bool IsPlaying(string name) => current != null && string.Equals(current.Name, name, StringComparison.Ordinal);

    void IAwake.Awake() => AnimationSystem.Ensure(Object.Scene);

    void IStart.Start()
    {
        if (current == null && !string.IsNullOrEmpty(DefaultClip)) Play(DefaultClip);
    }

    /// <summary>Switches to a clip from its start; the clip that already plays goes on undisturbed.</summary>
    public bool Play(string name)
    {
        if (IsPlaying(name)) return true;
        return Play(name, 0f);
    }

    /// <summary>Plays a clip from a normalised time, even the one that already plays (a restart or a scrub).</summary>
    public bool Play(string name, float normalizedTime)
    {
        var clip = clips.Get(name);
        if (clip == null)
        {
            // Scripts may ask every step; report once without building the message again.
            if (!ReferenceEquals(name, lastMissing))
            {
                lastMissing = name;
                Log.Once("anim:" + Object?.Name + ":" + name, $"animator on '{Object?.Name}' has no clip '{name}'");
            }
            return false;
        }
        current = clip;
        Seek(normalizedTime);
        return true;
    }

    /// <summary>The current clip again from its start.</summary>
    public void Restart()
    {
        if (current != null) Seek(0f);
    }

    void Seek(float normalizedTime)
    {
        var clip = current!;
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        generation++;
        if (clip.Loop)
        {
            float whole = MathF.Floor(normalizedTime);
            cycle = (int)Math.Clamp(whole, -1_000_000f, 1_000_000f);
            time = Math.Clamp((normalizedTime - whole) * clip.Length, 0f, clip.Length);
            if (time >= clip.Length) time = 0f;
            ended = false;
        }
        else
        {
            cycle = 0;
            time = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
            // Placed on the end: nothing is left to cross, so no end notice follows.
            ended = time >= clip.Length;
        }
        nextEvent = clip.FirstEventAtOrAfter(time);
        ShowFrame();
    }

    /// <summary>One fixed step of playback; called by <see cref="AnimationSystem"/>.</summary>
    internal void Step(float dt)
    {
        if (current != null && dt != 0f && Speed != 0f && float.IsFinite(dt * Speed)) Advance(dt * Speed);
        ShowFrame();
    }

    void Advance(float delta)
    {
        var clip = current!;
        if (delta < 0) { Rewind(clip, -delta); return; }
        int gen = generation;
        float len = clip.Length;
        if (!clip.Loop)
        {
            if (ended) return;
            float end = time + delta;
            if (end < len - Epsilon)
            {
                if (!FireUntil(clip, end, gen)) return;
                time = end;
                return;
            }
            if (!FireUntil(clip, len, gen)) return;
            time = len;
            ended = true;
            NotifyEnd(clip, cycleWrap: false);
            return;
        }
        for (int wraps = 0; ; wraps++)
        {
            float end = time + delta;
            if (end < len - Epsilon)
            {
                if (!FireUntil(clip, end, gen)) return;
                time = end;
                return;
            }
            if (!FireUntil(clip, len, gen)) return;
            delta = MathF.Max(0f, end - len);
            cycle++;
            time = 0f;
            nextEvent = 0;
            NotifyEnd(clip, cycleWrap: true);
            if (gen != generation || Speed == 0f || !IsLive) return;
            if (wraps + 1 >= MaxWrapsPerStep)
            {
                Log.Once("anim-wraps:" + clip.Name, $"clip '{clip.Name}' wrapped {MaxWrapsPerStep} times in one step; the rest of the step is dropped");
                return;
            }
        }
    }

    void Rewind(AnimationClip clip, float delta)
    {
        float len = clip.Length;
        float t = time - delta;
        if (clip.Loop)
        {
            while (t < 0 && cycle > -1_000_000) { t += len; cycle--; }
            if (t < 0) t = 0;
        }
        else if (t < 0) t = 0;
        time = t;
        ended = !clip.Loop && time >= len;
        nextEvent = clip.FirstEventAtOrAfter(time);
    }

    /// <summary>
    /// Fires the events not yet fired up to and including <paramref name="end"/>: an event fires in the
    /// step that reaches its time. False when a handler stopped the advance.
    /// </summary>
    bool FireUntil(AnimationClip clip, float end, int gen)
    {
        var evs = clip.EventArray;
        while (nextEvent < evs.Length)
        {
            float t = evs[nextEvent].Time;
            if (t > end + Epsilon) break;
            int index = nextEvent++;
            // Handlers read the pose at the event's own time (a freeze there holds that pose).
            time = t;
            Dispatch(in evs[index]);
            if (gen != generation || Speed == 0f || !IsLive) return false;
        }
        return true;
    }

    void Dispatch(in AnimEvent e)
    {
        var o = EventTarget ?? Object;
        if (o == null || o.IsDestroyed) return;
        var list = o.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not IAnimationEventHandler h || !c.IsLive) continue;
            try { h.OnAnimationEvent(e.Function, in e.Arg); }
            catch (Exception ex) { Report(c, e.Function, ex); }
        }
    }

    void NotifyEnd(AnimationClip clip, bool cycleWrap)
    {
        var o = EventTarget ?? Object;
        if (o == null || o.IsDestroyed) return;
        var list = o.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not IAnimationEventHandler h || !c.IsLive) continue;
            try
            {
                if (cycleWrap) h.OnClipCycle(clip.Name);
                else h.OnClipEnd(clip.Name);
            }
            catch (Exception ex) { Report(c, cycleWrap ? "OnClipCycle" : "OnClipEnd", ex); }
        }
    }

    void ShowFrame()
    {
        if (current == null) return;
        int i = current.FrameIndexAt(time);
        if (i < 0) return;
        var s = current.Frames[i].Sprite;
        if (s == null) return;
        var r = Target;
        if (r != null && !r.IsDestroyed && r.Sprite != s) r.Sprite = s;
    }

    static void Report(Component c, string where, Exception e) =>
        Log.Dev($"{c.GetType().Name} on '{c.Object?.Name}' failed in animation event {where}: {e.Message}\n{e.StackTrace}");
}
