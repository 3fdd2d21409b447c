/*
 * Checks what a fighter does when its animation reports a moment of a clip: a ground punch
 * landing, a clip ending or looping, a combo going on, a held victim being let go. Each test sets
 * the fields of hand-built fighters, then sends the event by name through OnAnimationEvent or
 * calls the handler directly, and reads the fields, messages and objects left behind. No steps are
 * run here, so every result comes from that call alone. Where step numbers matter,
 * Common.frameCount is first set to HitKit.Now.
 */
using Corvath.Actors;
using Corvath.Items;
using Corvath.Online;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class GrabCallbackTests
{
    /// <summary>
    /// HitKit.Actor sets no dieState, and a kill depends on it: with ST_DIE a thrown victim is
    /// swapped for its corpse, with ST_DIEBASIC it keeps flying.
    /// </summary>
    static Player Fighter(HeadlessHost host, string id, Vector3 at, int team, float hp = 100)
    {
        var f = HitKit.Actor<Player>(host, id, at, team, hp);
        f.dieState = GameObj.ST_DIE;
        return f;
    }

    /// <summary>
    /// The name must match the victim's objDie, through which the death finds the template, so this
    /// has to run before the kill. The "face" child is there for the test that reads its flip. Hold
    /// may register it twice in one world.
    /// </summary>
    static void CorpseTemplate() => Templates.Register("corpseTest", s =>
    {
        var o = s.CreateObject("corpseTest");
        o.AddComponent<Corpse>();
        s.CreateObject("body", o);
        s.CreateObject("face", o).AddComponent<FaceCamAdvanced>();
        return o;
    });

    /// <summary>
    /// The punch adds 60 steps to the target's stateFrame and caps the sum: 100 gives 160, while
    /// 150 would give 210 and is cut to 200. endFrame therefore counts steps of the state, not
    /// Common.frameCount.
    /// </summary>
    [Theory]
    [InlineData(150, 200)]
    [InlineData(100, 160)]
    public void A_ground_punch_keeps_the_target_down_at_most_until_step_200(int targetStateFrame, int endFrame)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var f = Fighter(host, "p_0", Vector3.Zero, 1);
        f.baseDamage = 10;
        var t = HitKit.Victim(host, hp: 50);
        t.stateFrame = targetStateFrame;
        f.targetObj = t;

        // The event's number scales baseDamage: 10 * 1.5 = 15, which takes the target from 50 to
        // 35.
        f.OnAnimationEvent("OnGroundPunch", AnimEventArg.Of(1.5f));

        Assert.Equal(endFrame, t.endFrame);
        Assert.Equal(35f, t.hp);
        Assert.Equal(HitKit.Now + 1, t.hurtFrame);
    }

    /// <summary>
    /// baseDamage is left at its default, so the target gets only 5 hit points for the punch to
    /// kill it. The state must change locally and also go out as the last message, under the
    /// target's objectID.
    /// </summary>
    [Fact]
    public void A_ground_punch_that_kills_sets_and_sends_the_targets_die_state()
    {
        var host = HitKit.Boot();
        var f = Fighter(host, "p_0", Vector3.Zero, 1);
        var t = HitKit.Victim(host, hp: 5);
        f.targetObj = t;
        f.OnGroundPunch(1);
        Assert.Equal(GameObj.ST_DIE, t.state);
        Assert.Equal((t.objectID, GameObj.ST_DIE), Outbox.Last);

        f.targetObj = null;
        f.OnGroundPunch(1); // no target: nothing
    }

    /// <summary>
    /// ST_SKILLX refuses the event in step 2 and accepts it in step 3. ST_SUPER refuses it in step
    /// 1, where ST_ATTACK already ends.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ST_SKILLX, 2, false)]
    [InlineData(GameObj.ST_SKILLX, 3, true)]
    [InlineData(GameObj.ST_SUPER, 1, false)]
    [InlineData(GameObj.ST_ATTACK, 1, true)]
    public void A_clip_end_in_the_first_two_steps_of_a_skill_is_ignored(int state, int stateFrame, bool ends)
    {
        var host = HitKit.Boot();
        var f = Fighter(host, "p_0", Vector3.Zero, 1);
        f.state = state;
        f.stateFrame = stateFrame;
        f.OnAnimationEvent("onAnimComplete", AnimEventArg.None);
        Assert.Equal(ends ? GameObj.ST_STAND : state, f.state);
    }

    /// <summary>
    /// Two gates in a row: stateFrame must be above 30, and only then is a number drawn. At exactly
    /// 30 the cursor rndID must not move, or later draws would shift.
    /// </summary>
    [Fact]
    public void An_AI_ends_a_looping_attack_only_after_30_steps_and_then_one_cycle_in_five()
    {
        var host = HitKit.Boot();
        var f = Fighter(host, "e", Vector3.Zero, 2);
        f.isAI = true;
        f.state = GameObj.ST_ATTACK;
        f.stateFrame = 30;
        int cursor = f.rndID;
        f.onCycleComplete();
        Assert.Equal((GameObj.ST_ATTACK, cursor), (f.state, f.rndID)); // no draw yet

        int ended = 0;
        for (int place = 0; place < 1000; place++)
        {
            f.state = GameObj.ST_ATTACK;
            f.stateFrame = 31;
            // A draw moves the cursor on before it reads, so the cursor starts one place back: 999
            // to read place 0, 4 to read place 5.
            f.rndID = (place + 999) % 1000;
            f.onCycleComplete();
            // The draw is cut to a whole percentage before the comparison: 0.195 becomes 19 and
            // ends the attack, 0.25 becomes 25 and does not.
            bool expected = (int)(Common.rndList[place] * 100) < 20;
            Assert.Equal(expected, f.state == GameObj.ST_STAND);
            if (expected) ended++;
        }
        // Guards the table itself: a fifth of 1000 places is about 200, and a table with hardly
        // any low values would otherwise pass the loop unnoticed.
        Assert.InRange(ended, 100, 300);
    }

    /// <summary>
    /// The two results are separate: the state falls back to ST_STAND, yet the clip "attack2" is
    /// started although attackFrame lies 30 steps back.
    /// </summary>
    [Fact]
    public void A_combo_without_a_fresh_press_ends_but_a_stale_attack_still_starts_the_next_blow()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var f = Fighter(host, "p_0", Vector3.Zero, 1);
        f.isPlrLocal = true;
        f.state = GameObj.ST_ATTACK;
        f.stateFrame = 5;
        f.atkID = 2;
        f.attackFrame = HitKit.Now - 30;
        var anim = ActorKit.Anim(f);
        anim.AddClip(new AnimationClip("attack2", null, loop: false, length: 0.5f));

        f.onComboContinue();

        Assert.Equal(GameObj.ST_STAND, f.state);
        Assert.Equal("attack2", anim.CurrentClipName);
    }

    /// <summary>A local thrower facing right holding a victim of <paramref name="hp"/>.</summary>
    static (Player thrower, Player victim) Hold(HeadlessHost host, float hp, string victimID = "12.3_4")
    {
        CorpseTemplate();
        Common.frameCount = HitKit.Now;
        var t = Fighter(host, "p1p_0", Vector3.Zero, 1);
        t.isPlrLocal = true;
        t.damage = 8;
        t.victimVel = new Vector3(0.3f, 0.2f, 0);
        // The victim hangs above and behind the thrower so that the release can be seen to move
        // it: x stays 0.5, y drops by 1 to 0.5, and z goes from 2 to 0, where the thrower stands.
        var v = Fighter(host, victimID, new Vector3(0.5f, 1.5f, 2), 2, hp);
        v.objDie = "corpseTest";
        v.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        // Both links are needed, since the release starts from the thrower's and has to clear the
        // victim's too.
        t.objGrabbed = v;
        v.objGrabber = t;
        return (t, v);
    }

    /// <summary>
    /// The victim takes the thrower's damage at once, 50 - 8 = 42, and also carries that damage and
    /// the thrower's team while it flies. It survives, so its object stays.
    /// </summary>
    [Fact]
    public void A_throw_sends_the_victim_flying_with_the_throwers_damage_and_team()
    {
        var host = HitKit.Boot();
        var (t, v) = Hold(host, 50);

        t.OnAnimationEvent("releaseVictim", AnimEventArg.None);

        Assert.Null(t.objGrabbed);
        Assert.Null(v.objGrabber);
        Assert.Equal(GameObj.ST_VICTIMFLY, v.state);
        Assert.Equal(new Vector3(0.3f, 0.2f, 0), v.vel);
        Assert.Equal((1, 8f, 42f), (v.attackTeamID, v.damage, v.hp));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), v.Transform.Position);
        Assert.Equal(-1f, v.Transform.LocalScale.X); // faces away from its flight
        Assert.Equal(8f, Global.totalDamage[0]);
        Assert.False(v.Object.IsDestroyPending);
    }

    [Fact]
    public void A_victim_killed_by_the_throw_is_recorded_dead_and_replaced_by_its_corpse()
    {
        var host = HitKit.Boot();
        var (t, v) = Hold(host, 5);
        t.victimVel = new Vector3(-0.3f, 0.2f, 0);

        t.releaseVictim();

        // Destruction may wait for the end of a step and none is run, so either flag counts as
        // gone.
        Assert.True(v.Object.IsDestroyPending || v.Object.IsDestroyed);
        Assert.True(GameObj.deadMap.ContainsKey("12.3_4"));
        var corpse = host.Scene.FindObject("corpseTest")!.GetComponent<Corpse>()!;
        Assert.Equal(new Vector3(-0.3f, 0.2f, 0), corpse.hurtVel);
        Assert.False(corpse.isFlip); // thrown to the left, it faces right
        Assert.Equal(v.objectID, Outbox.Last.objectID);
    }

    /// <summary>
    /// Neither victim is marked as a local player; it is the id "p2p_0" that keeps the first out of
    /// deadMap. The second has 5 - 8 = -3 hit points but stays a flying object, because its
    /// dieState is not ST_DIE.
    /// </summary>
    [Fact]
    public void A_thrown_player_that_dies_never_enters_the_dead_table_and_other_die_states_keep_flying()
    {
        var host = HitKit.Boot();
        var (t, v) = Hold(host, 5, "p2p_0");
        t.releaseVictim();
        Assert.Empty(GameObj.deadMap);

        var (t2, v2) = Hold(host, 5, "12.3_9");
        v2.dieState = GameObj.ST_DIEBASIC;
        t2.releaseVictim();
        Assert.Equal(GameObj.ST_VICTIMFLY, v2.state);
        Assert.True(v2.hp <= 0);
        Assert.False(v2.Object.IsDestroyPending);
    }

    /// <summary>
    /// The flip follows the fighter's facing, not its flight: it moves right at 0.1 but has a scale
    /// of -1 in x. The corpse appears one unit above the fighter's position.
    /// </summary>
    [Fact]
    public void A_fighter_facing_left_leaves_a_flipped_corpse_and_its_mount_behind()
    {
        var host = HitKit.Boot();
        CorpseTemplate();
        var f = Fighter(host, "12.3_4", new Vector3(2, 0, 0), 2);
        f.objDie = "corpseTest";
        f.vel = new Vector3(0.1f, 0.2f, 0);
        f.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        var m = HitKit.Actor<Mount>(host, "mt", Vector3.Zero, 2);
        m.Object.SetParent(f.Object);
        m.objGrabber = f;
        f.mount = m;

        f.doDieChucked();

        var corpse = host.Scene.FindObject("corpseTest")!;
        Assert.True(corpse.GetComponent<Corpse>()!.isFlip);
        Assert.True(corpse.Find("face")!.GetComponent<FaceCamAdvanced>()!.isFlip);
        Assert.Equal(new Vector3(2, 1, 0), corpse.Transform.Position);
        // The mount hangs under the fighter's object and would go with it, so it must be released
        // and moved to the stage root.
        Assert.Null(m.objGrabber);
        Assert.Same(Global.rootRoom, m.Object.Parent);
    }

    /// <summary>
    /// The victim events pass by not throwing. setBackThrow needs no victim: it only stores the
    /// clip name it is given.
    /// </summary>
    [Fact]
    public void Victim_events_without_a_held_victim_do_nothing()
    {
        var host = HitKit.Boot();
        var f = Fighter(host, "p_0", Vector3.Zero, 1);
        f.OnAnimationEvent("setVictimSort", AnimEventArg.Of(3));
        f.OnAnimationEvent("setVictimFrame", AnimEventArg.Of(0.5f));
        f.OnAnimationEvent("deductVictim", AnimEventArg.Of(1f));
        f.OnAnimationEvent("releaseVictim", AnimEventArg.None);
        f.OnAnimationEvent("doPetSpecial", AnimEventArg.Of(1));
        f.OnAnimationEvent("setBackThrow", AnimEventArg.Of("throwB"));
        Assert.Equal("throwB", f.backThrow);
    }
}
