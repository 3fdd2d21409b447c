/*
 * Drives an Animator through a headless engine world in fixed 0.02 s steps and checks which events
 * and notices come in which step. Make boots a world with one object holding a sprite renderer,
 * the animator and a Recorder; a test then plays a clip, runs some steps and compares the
 * Recorder's "step:name" lines with steps worked out by hand. Steps are numbered through a whole
 * test, not per Run call, so adding or resizing a Run shifts the numbers expected after it.
 * Allocation is measured on a separate setup with a Counter, because the Recorder builds strings.
 */
namespace Corvath.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Writes every event and notice with the step it came in.</summary>
    sealed class Recorder : Component, IAnimationEventHandler
    {
        public readonly List<string> Log = new();
        public Action<string, AnimEventArg>? OnEvent;
        public void OnAnimationEvent(string name, in AnimEventArg arg)
        {
            Log.Add($"{GameTime.StepCount}:{name}{(arg.Kind == AnimArgKind.None ? "" : "=" + arg)}");
            // Runs after the line is logged, so an event whose callback switches or freezes the
            // animator is still recorded.
            OnEvent?.Invoke(name, arg);
        }
        public void OnClipEnd(string clip) => Log.Add($"{GameTime.StepCount}:end:{clip}");
        public void OnClipCycle(string clip) => Log.Add($"{GameTime.StepCount}:cycle:{clip}");
    }

    /// <summary>A script run each step before the animator.</summary>
    sealed class Script : Component, IFixedStep
    {
        public Action? Body;
        /// <summary>
        /// Body is read anew each step, so a test can set it between runs, and a body may clear
        /// itself while it runs.
        /// </summary>
        public void FixedStep() => Body?.Invoke();
    }

    /// <summary>
    /// Shared by the tests' clips and compared by reference, so the sprite found on the renderer
    /// tells which frame is showing.
    /// </summary>
    static readonly Sprite[] Sprites = { new("f0", 2, 2), new("f1", 2, 2), new("f2", 2, 2), new("f3", 2, 2) };

    // 0.2 s of four 0.05 s frames: 10 steps at the fixed 0.02 s.
    static AnimationClip Clip(string name, bool loop, params AnimEvent[] events) =>
        AnimationClip.FromFrameRate(name, Sprites, 20f, loop, events);

    /// <summary>
    /// Plays nothing itself: the animator has its clips but stands idle until the test calls Play
    /// or sets DefaultClip.
    /// </summary>
    static (HeadlessHost host, Animator anim, Recorder rec, SpriteRenderer sr) Make(params AnimationClip[] clips)
    {
        var host = EngineWorld.Boot();
        var o = host.Scene.CreateObject("fighter");
        var sr = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        foreach (var c in clips) anim.AddClip(c);
        var rec = o.AddComponent<Recorder>();
        return (host, anim, rec, sr);
    }

    [Fact]
    public void Events_fire_once_as_their_time_is_crossed_and_a_one_shot_clip_ends_on_its_last_frame()
    {
        var (host, anim, rec, sr) = Make(Clip("attack", false,
            new AnimEvent(0f, "setDamage", AnimEventArg.Of(1.5f)),
            new AnimEvent(0.05f, "setShake", AnimEventArg.Of(4)),
            new AnimEvent(0.05f, "PlaySound", AnimEventArg.Of("swoosh0")),
            new AnimEvent(0.2f, "onAnimComplete")));
        anim.Play("attack");
        // Play shows the first frame at once, before any step; the event at time 0 still waits for
        // step 1.
        Assert.Same(Sprites[0], sr.Sprite);
        // Ten steps more than the clip needs, so a repeated last event or end notice would show up
        // in the log.
        host.Run(20);
        // An event fires in the step that reaches it: 0.05 in step 3 (0.04 -> 0.06), the end (0.2) in step 10.
        // Events of equal time keep their order.
        Assert.Equal(new[] { "1:setDamage=1.5", "3:setShake=4", "3:PlaySound=\"swoosh0\"", "10:onAnimComplete", "10:end:attack" }, rec.Log);
        Assert.True(anim.IsAtEnd);
        Assert.Equal(1f, anim.NormalizedTime);
        Assert.Same(Sprites[3], sr.Sprite);
    }

    [Fact]
    public void A_looping_clip_wraps_with_a_cycle_notice_and_fires_its_events_again_each_cycle()
    {
        var (host, anim, rec, _) = Make(Clip("walk", true, new AnimEvent(0.1f, "step")));
        anim.Play("walk");
        host.Run(25);
        Assert.Equal(new[] { "5:step", "10:cycle:walk", "15:step", "20:cycle:walk", "25:step" }, rec.Log);
        // 25 steps make 0.5 s, or 2.5 lengths of 0.2 s: the whole part counts finished cycles and
        // is not wrapped away.
        Assert.Equal(2.5f, anim.NormalizedTime, 4);
        Assert.False(anim.IsAtEnd);
    }

    [Fact]
    public void A_fast_loop_wraps_several_times_in_one_step_and_fires_each_cycle()
    {
        // 0.2 s at speed 25 is 0.5 s per step: two and a half cycles.
        var (host, anim, rec, _) = Make(Clip("spin", true, new AnimEvent(0.1f, "whoosh")));
        anim.Play("spin");
        anim.Speed = 25f;
        host.Run(1);
        // The third whoosh lies at 0.1 s of the third cycle, exactly where the 0.5 s step stops,
        // so an event on the step's end point belongs to that step.
        Assert.Equal(new[] { "1:whoosh", "1:cycle:spin", "1:whoosh", "1:cycle:spin", "1:whoosh" }, rec.Log);
    }

    [Fact]
    public void Speed_zero_freezes_and_scrubbing_never_fires_events_or_the_end()
    {
        var (host, anim, rec, sr) = Make(Clip("hurt", false, new AnimEvent(0.05f, "a"), new AnimEvent(0.15f, "b")));
        anim.Play("hurt");
        anim.Speed = 0f;
        host.Run(30);
        Assert.Equal(0f, anim.NormalizedTime);
        // Scrub over both events and onto the end, one pose per step, as a script does.
        for (int i = 0; i <= 10; i++)
        {
            anim.Play("hurt", i / 10f);
            host.Run(1);
        }
        Assert.Empty(rec.Log);
        Assert.Same(Sprites[3], sr.Sprite);
        // Set down before the second event and let it run: only what lies ahead fires.
        anim.Play("hurt", 0.5f);
        Assert.Same(Sprites[2], sr.Sprite);
        anim.Speed = 1f;
        host.Run(10);
        // Steps 1 to 41 went to the freeze and the scrub. From 0.1 s, step 44 moves 0.14 to 0.16
        // and crosses "b" at 0.15; step 46 reaches 0.2.
        Assert.Equal(new[] { "44:b", "46:end:hurt" }, rec.Log);
    }

    [Fact]
    public void A_script_freezing_the_animator_in_a_step_stops_it_in_that_same_step()
    {
        var (host, anim, rec, _) = Make(Clip("attack", false, new AnimEvent(0.04f, "hit")));
        var script = anim.Object.AddComponent<Script>();
        anim.Play("attack");
        host.Run(1);
        script.Body = () => anim.Speed = 0f;
        host.Run(5);
        // Step 1 brought the time to 0.02. Had the animator moved before the script in step 2, it
        // would stand at 0.04 and "hit" would have fired.
        Assert.Equal(0.02f, anim.Time, 5);
        Assert.Empty(rec.Log);
        // A script that plays a clip in a step sees its first events in that step.
        script.Body = () => { anim.Speed = 1f; anim.Play("attack", 0f); script.Body = null; };
        host.Run(3);
        // The restart in step 7 already advances to 0.02 in that step, so 0.04 is reached in step
        // 8, not 9.
        Assert.Equal(new[] { "8:hit" }, rec.Log);
    }

    [Fact]
    public void Play_of_the_playing_clip_goes_on_and_play_at_a_time_restarts_there()
    {
        var (host, anim, rec, _) = Make(Clip("walk", true), Clip("attack", false, new AnimEvent(0f, "start")));
        anim.Play("walk");
        host.Run(3);
        Assert.True(anim.Play("walk"));
        Assert.Equal(0.3f, anim.NormalizedTime, 4);
        anim.Play("walk", 2.25f);
        Assert.Equal(2.25f, anim.NormalizedTime, 4);
        // 2.25 is a quarter into the third cycle: 0.05 s, where the second frame begins.
        Assert.Equal(1, anim.FrameIndex);
        // A one-shot clip may be restarted from the start, firing its start again.
        anim.Play("attack");
        host.Run(2);
        anim.Restart();
        host.Run(1);
        Assert.Equal(new[] { "4:start", "6:start" }, rec.Log);
        // An unknown clip is reported once and leaves the current one playing.
        Assert.False(anim.Play("noSuchClip"));
        Assert.False(anim.Play("noSuchClip"));
        Assert.Equal("attack", anim.CurrentClipName);
        // Log here is not a Recorder's list but a type outside this class; two failed calls must
        // leave a count of one.
        Assert.Equal(1, Log.Count("noSuchClip"));
    }

    [Fact]
    public void A_handler_that_switches_or_freezes_stops_the_rest_of_the_step_at_the_event()
    {
        var (host, anim, rec, _) = Make(
            Clip("combo", false, new AnimEvent(0.03f, "next"), new AnimEvent(0.035f, "tooLate")),
            Clip("kneel", false, new AnimEvent(0.05f, "onKneeWait"), new AnimEvent(0.055f, "tooLate")),
            Clip("attack2", false, new AnimEvent(0f, "start2")));
        float frozenAt = -1;
        rec.OnEvent = (name, _) =>
        {
            if (name == "next") anim.Play("attack2");
            if (name == "onKneeWait") { frozenAt = anim.NormalizedTime; anim.Speed = 0f; }
        };
        anim.Play("combo");
        host.Run(3);
        // Step 2 goes from 0.02 to 0.04 and spans both combo events, but the switch at 0.03 drops
        // the one at 0.035. The new clip's event at 0 waits for step 3.
        Assert.Equal(new[] { "2:next", "3:start2" }, rec.Log);
        rec.Log.Clear();
        anim.Play("kneel");
        host.Run(10);
        Assert.Equal(new[] { "6:onKneeWait" }, rec.Log);
        // Step 6 would reach 0.06, yet the handler sees the event's own time, 0.05 of 0.2 s, and a
        // freeze there keeps it.
        Assert.Equal(0.25f, frozenAt, 4);
        Assert.Equal(0.25f, anim.NormalizedTime, 4);
        // Unfrozen, it goes on from the event without firing it again.
        anim.Speed = 1f;
        host.Run(1);
        Assert.Equal(new[] { "6:onKneeWait", "14:tooLate" }, rec.Log);
    }

    [Fact]
    public void Events_reach_every_live_handler_of_the_object_and_a_disabled_animator_stands_still()
    {
        var (host, anim, rec, _) = Make(Clip("idle", true, new AnimEvent(0f, "tick")));
        var second = anim.Object.AddComponent<Recorder>();
        var off = anim.Object.AddComponent<Recorder>();
        off.Enabled = false;
        anim.DefaultClip = "idle";
        host.Run(1);
        Assert.Equal(new[] { "1:tick" }, rec.Log);
        Assert.Equal(new[] { "1:tick" }, second.Log);
        Assert.Empty(off.Log);
        anim.Enabled = false;
        host.Run(20);
        // Still the 0.02 s of step 1; the nine steps after enabling add 0.18, so the wrap comes in
        // step 30.
        Assert.Equal(0.02f, anim.Time, 5);
        anim.Enabled = true;
        host.Run(9);
        // The wrap lands on 0, so the event there opens the new cycle in the same step.
        Assert.Equal(new[] { "1:tick", "30:cycle:idle", "30:tick" }, rec.Log);
    }

    /// <summary>
    /// Adds integers and builds no strings, so the handler itself allocates nothing during the
    /// measurement.
    /// </summary>
    sealed class Counter : Component, IAnimationEventHandler
    {
        public int Events, Sum;
        public void OnAnimationEvent(string name, in AnimEventArg arg) { Events++; Sum += arg.AsInt(); }
    }

    [Fact]
    public void Stepping_animators_with_events_and_frame_changes_allocates_nothing()
    {
        var host = EngineWorld.Boot();
        var clip = Clip("run", true, new AnimEvent(0f, "foot", AnimEventArg.Of(1)), new AnimEvent(0.1f, "foot", AnimEventArg.Of(2)));
        var counters = new List<Counter>();
        for (int i = 0; i < 8; i++)
        {
            var o = host.Scene.CreateObject("f" + i);
            o.AddComponent<SpriteRenderer>();
            var a = o.AddComponent<Animator>();
            a.AddClip(clip);
            a.Play("run");
            // Speeds from 1 to 2.75 make the animators reach events and frame changes in different
            // steps.
            a.Speed = 1f + i * 0.25f;
            counters.Add(o.AddComponent<Counter>());
        }
        // Gets first-step work out of the way before the allocation count starts.
        host.Run(1);
        var system = host.Scene.GetSystem<AnimationSystem>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the animation system directly, so allocations elsewhere in the host's loop are not
        // counted. The counter covers the current thread alone.
        for (int i = 0; i < 200; i++) system.Step(host.Scene);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Proves that the measured steps did real work: at speed 1, 200 steps are 4 s, or 20
        // cycles of two events.
        Assert.All(counters, c => Assert.True(c.Events >= 40));
    }
    [Fact]
    public void A_lazy_set_builds_a_clip_when_first_asked_and_a_swap_keeps_the_clip_and_its_events_going()
    {
        // New instances, so a reference check can tell the swapped-in frames from the shared
        // Sprites.
        var recolour = new[] { new Sprite("g0", 2, 2), new Sprite("g1", 2, 2), new Sprite("g2", 2, 2), new Sprite("g3", 2, 2) };
        var built = new List<string>();
        var set = AnimationClipSet.Lazy(new[] { "walk", "attack" }, name =>
        {
            built.Add(name);
            return AnimationClip.FromFrameRate(name, recolour, 20f, false, new[] { new AnimEvent(0.1f, "hit") });
        });
        Assert.True(set.Has("attack"));
        Assert.False(set.Has("jump"));
        Assert.Empty(built);

        var (host, anim, rec, sr) = Make(Clip("attack", false, new AnimEvent(0.1f, "hit")));
        anim.Play("attack");
        host.Run(3);
        anim.SwapClips(set);
        // Has answered for both names without building, and the swap built just the clip being
        // played.
        Assert.Equal(new[] { "attack" }, built);
        // Same point of the same clip, the new table's frame.
        Assert.Equal(0.06f, anim.Time, 3);
        Assert.Same(recolour[1], sr.Sprite);
        host.Run(10);
        Assert.Equal(new[] { "5:hit", "10:end:attack" }, rec.Log);
        Assert.Equal(2, set.Count);
        // One entry for each name: attack was not built a second time, and walk was built some
        // time after the swap.
        Assert.Equal(new[] { "attack", "walk" }, built);
    }
}
