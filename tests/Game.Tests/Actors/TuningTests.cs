/*
 * Checks the tuning calls that animation clips make on an actor by comparing the actor's fields
 * afterwards. Each test boots its own world and makes actors through ActorKit, then reaches the
 * calls by playing a clip for a step, by handing a name to OnAnimationEvent, or by calling the
 * method directly. setState is the hinge of several tests: values set after it last until the next
 * setState, and some calls depend on the state or on stateFrame. Global.stageID is static and
 * switches some rules, so the order of assignments inside a test matters.
 */
using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

public class TuningTests
{
    /// <summary>Notes the clip events that reach the kind.</summary>
    sealed class KindRecorder : GameObj
    {
        /// <summary>
        /// Keeps names in order of arrival and drops the argument, so a test can compare the whole
        /// list at once.
        /// </summary>
        public readonly List<string> kindEvents = new();
        protected override void OnKindAnimationEvent(string name, in AnimEventArg arg) => kindEvents.Add(name);
    }

    /// <summary>
    /// Four frames at a rate of 10 last 0.4 seconds. The sprites can be null because these tests
    /// look only at the events.
    /// </summary>
    static AnimationClip Clip(string name, params AnimEvent[] events) =>
        AnimationClip.FromFrameRate(name, new Sprite?[] { null, null, null, null }, 10, false, events);

    [Fact]
    public void Damage_event_through_the_animator_scales_base_damage_or_the_magic_stat_of_a_local_skill()
    {
        var host = TestWorld.Boot();
        var ai = ActorKit.Make(host, "enemyBruce");
        var local = ActorKit.Make(host, "charDuve");
        // Both actors get the same base damage and the same clip, so a different result comes from
        // the actor and not from the event.
        foreach (var a in new[] { ai, local })
        {
            a.baseDamage = 10;
            ActorKit.Anim(a).AddClip(Clip("skill", new AnimEvent(0f, "setDamage", AnimEventArg.Of(1.5f))));
        }
        // Set before the step that plays the clip, because the damage is worked out when the event
        // fires.
        local.isPlrLocal = true;
        local.magicRatio = 0.5f;
        ai.setState(GameObj.ST_SKILLY);
        local.setState(GameObj.ST_SKILLY);
        ActorKit.Anim(ai).Play("skill");
        ActorKit.Anim(local).Play("skill");
        host.Run(1);
        // 10 * 1.5 = 15.
        Assert.Equal(15f, ai.damage, 4);
        // 21 / 1.5 = 14, so the factor acted on a magic stat of 14; base damage would have given
        // 15 here too.
        Assert.Equal(21f, local.damage, 4);

        local.stateFrame = 5; // skill Y holds its first five steps
        local.setState(GameObj.ST_ATTACK);
        // The same local actor with the same factor now gets 10 * 1.5 = 15: being local is not
        // enough, the state has to be a skill as well.
        local.setDamage(1.5f);
        Assert.Equal(15f, local.damage, 4);
    }

    [Fact]
    public void Event_values_hold_until_the_next_change_which_puts_back_its_defaults()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce");
        // With a default of true, the false seen after the events must come from one of them, and
        // the true after the next setState from the reset.
        a.canGrabDefault = true;
        a.setState(GameObj.ST_ATTACK);
        // No step runs in this test, so the count stays put and the frame limits below can be
        // compared exactly.
        int now = Common.frameCount;
        // Goes through the dispatch by name, so a misspelt or unrouted event fails here as surely
        // as a wrong setter.
        void Fire(string name, AnimEventArg arg) => a.OnAnimationEvent(name, in arg);
        Fire("setFallDamage", AnimEventArg.Of(50));
        Fire("setFallPoint", AnimEventArg.Of(2.5f));
        Fire("setStunPercent", AnimEventArg.Of(40));
        Fire("setShakeDelay", AnimEventArg.Of(8));
        Fire("setHurtImpactX", AnimEventArg.Of(0.3f));
        Fire("setHurtImpactY", AnimEventArg.Of(0.4f));
        Fire("setBlockImpactX", AnimEventArg.Of(0.1f));
        Fire("setVictimVelX", AnimEventArg.Of(0.2f));
        Fire("setVictimVelY", AnimEventArg.Of(0.5f));
        Fire("setVelY", AnimEventArg.Of(0.3f));
        Fire("setVelZ", AnimEventArg.Of(0.05f));
        Fire("setGrav", AnimEventArg.Of(-0.01f));
        Fire("setVelDampX", AnimEventArg.Of(0.9f));
        Fire("setVelDampY", AnimEventArg.Of(0.8f));
        Fire("setSteerXZ", AnimEventArg.Of(0.1f));
        // Fired after setSteerXZ so that X ends at 0.2 while Z keeps the 0.1 of the earlier event.
        Fire("setSteerX", AnimEventArg.Of(0.2f));
        Fire("setInvFrame", AnimEventArg.Of(10));
        Fire("setAbsorbFrame", AnimEventArg.Of(11));
        Fire("setShadowCritFrame", AnimEventArg.Of(12));
        Fire("setHitFireball", AnimEventArg.Of(1));
        Fire("setStateEnd", AnimEventArg.Of(30));
        Fire("setVolleyTarget", AnimEventArg.Of(3));

        Assert.Equal(50, a.fallDamage);
        Assert.Equal(2, a.fallPoint); // halves to even
        Assert.Equal(40, a.stunPercent);
        Assert.False(a.canGrab);
        Assert.Equal(8, a.shakeDelay);
        // The X and Y events each write one component and must leave the other alone.
        Assert.Equal(new Vector3(0.3f, 0.4f, 0), a.hurtImpact);
        Assert.Equal(0.1f, a.blockImpact.X);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0), a.victimVel);
        Assert.Equal(new Vector3(0, 0.3f, 0.05f), a.vel);
        Assert.Equal(-0.01f, a.gravY);
        // setVelDampX writes Z along with X, which is why 0.9 appears twice.
        Assert.Equal(new Vector3(0.9f, 0.8f, 0.9f), a.velDamp);
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), a.steer);
        // The event carries a duration, but the field holds the frame at which it ends: the
        // current count plus 10.
        Assert.Equal(now + 10, a.invFrame);
        Assert.Equal(now + 11, a.absorbFrame);
        Assert.Equal(now + 12, a.shadowCritFrame);
        Assert.True(a.isHitFireBall);
        Assert.Equal(30, a.stateEndFrame);
        Assert.Equal(3, a.volleyDist);

        // Entering the state the actor is already in still counts as a change and puts the
        // defaults back.
        a.setState(GameObj.ST_ATTACK);
        Assert.Equal(20, a.fallDamage);
        Assert.Equal(2, a.fallPoint);
        Assert.Equal(40, a.stunPercent);
        Assert.True(a.canGrab);
        Assert.Equal(4, a.shakeDelay);
        Assert.Equal(new Vector3(0.13f, 0.23f, 0), a.hurtImpact);
        Assert.Equal(Vector3.Zero, a.blockImpact);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0), a.victimVel);
        Assert.Equal(Vector3.Zero, a.vel);
        Assert.Equal(0f, a.gravY);
        Assert.Equal(Vector3.One, a.velDamp);
        Assert.Equal(Vector3.Zero, a.steer);
        Assert.Equal(now + 10, a.invFrame); // expires by itself
        Assert.True(a.isHitFireBall); // cleared only by the default state
        Assert.Equal(0, a.stateEndFrame);
        Assert.Equal(0, a.volleyDist);
    }

    [Fact]
    public void Move_names_are_ignored_in_the_step_of_the_change()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce");
        a.setState(GameObj.ST_ATTACK);
        // setState has just run and no step has followed, so all three calls must leave their
        // names empty.
        a.setRebound("rebound");
        a.setLaunch("launch");
        a.setGrab("grab");
        Assert.Equal("", a.reboundName);
        Assert.Equal("", a.launchName);
        Assert.Equal("", a.grabAnim);
        // Moved on by hand rather than by a step, so stateFrame is the only thing that differs
        // when the same calls are repeated.
        a.stateFrame = 1;
        a.setRebound("rebound");
        a.setLaunch("launch");
        a.setGrab("grab");
        Assert.Equal("rebound", a.reboundName);
        Assert.Equal("launch", a.launchName);
        Assert.Equal("grab", a.grabAnim);
    }

    [Fact]
    public void Horizontal_impulse_follows_the_facing_and_on_the_siege_stage_the_actor_own_right()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce");
        a.Transform.LocalScale = new Vector3(-1.2f, 1.32f, 1.2f);
        // Every component starts non-zero, to show that X is replaced rather than added to and
        // that Y and Z are left alone.
        a.vel = new Vector3(5, 0.3f, 7);
        a.setVelX(0.2f);
        // The impulse is multiplied by the X scale, sign and size both: 0.2 * -1.2 = -0.24.
        Assert.Equal(-0.24f, a.vel.X, 5);
        Assert.Equal(new Vector3(0.3f, 7, 0), new Vector3(a.vel.Y, a.vel.Z, 0));

        Global.stageID = 101;
        a.Transform.LocalScale = Vector3.One;
        // A quarter turn lays the actor's right along the world's Z axis, so an impulse to the
        // right must leave X at about zero.
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        a.vel = new Vector3(5, 0.3f, 7);
        a.setVelX(0.2f);
        var want = a.Transform.Right * 0.2f;
        Assert.Equal(want.X, a.vel.X, 5);
        Assert.Equal(0.3f, a.vel.Y);
        // On this stage the old Z of 7 is replaced too, since the impulse is a direction on the
        // ground and not just an X value.
        Assert.Equal(want.Z, a.vel.Z, 5);
        Assert.Equal(0f, a.vel.X, 5);

        a.vel = new Vector3(0, 0.3f, 0);
        // After the same turn the actor's forward lies along the world's X axis, so this Z impulse
        // shows up in X.
        a.setVelZ(0.1f);
        var fwd = a.Transform.Forward * 0.1f;
        Assert.Equal(fwd.X, a.vel.X, 5);
        Assert.Equal(0.3f, a.vel.Y);
    }

    [Fact]
    public void Every_record_event_is_handled_by_the_record_and_others_go_to_the_kind()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make<KindRecorder>(host, "enemyBruce");
        // DestroyObj stands last because it marks the object for destruction, which the final
        // assertion reads.
        string[] names =
        {
            "setDamage", "setFallDamage", "setFallPoint", "setStunPercent", "setShakeDelay", "setHurtImpactX",
            "setHurtImpactY", "setBlockImpactX", "setVictimVelX", "setVictimVelY", "setVelX", "setVelY", "setVelZ",
            "setGrav", "setVelDampX", "setVelDampY", "setSteerX", "setSteerXZ", "setInvFrame", "setAbsorbFrame",
            "setShadowCritFrame", "setHitFireball", "setStateEnd", "setVolleyTarget", "setRebound", "setLaunch",
            "setGrab", "setShake", "doSpawn", "PlaySound", "sortGroupOrder", "doBlockFrame", "DestroyObj",
        };
        foreach (var n in names)
        {
            Assert.True(GameObj.isRecordEvent(n), n);
            // Sent without a value, so every handler has to cope with an empty argument.
            a.OnAnimationEvent(n, AnimEventArg.None);
        }
        a.OnAnimationEvent("onAnimComplete", AnimEventArg.None);
        // A single entry proves two things: none of the names in the loop leaked through to the
        // kind, and an unknown name still reaches it.
        Assert.Equal(new[] { "onAnimComplete" }, a.kindEvents);
        Assert.False(GameObj.isRecordEvent("onAnimComplete"));
        Assert.True(a.Object.IsDestroyPending);
    }

    [Fact]
    public void Block_frame_freezes_the_pose_and_sort_order_needs_a_sorting_group()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce");
        a.sortGroupOrder(-17); // no group: nothing to set
        var g = a.Object.AddComponent<SortingGroup>();
        a.sortGroupOrder(-17);
        Assert.Equal(-17, g.sortingOrder);
        // Starts from a running speed, so the zero below can only come from doBlockFrame.
        ActorKit.Anim(a).Speed = 1;
        a.doBlockFrame();
        Assert.Equal(0f, ActorKit.Anim(a).Speed);
    }

    [Fact]
    public void Sounds_stay_quiet_for_crowds_on_the_siege_stage_and_for_remote_players_attacking()
    {
        var host = TestWorld.Boot();
        Engine.Audio.Register(new AudioClip("swoosh0", new short[64]));
        var a = ActorKit.Make(host, "enemyBruce");
        // The audio log keeps growing during the test, so the count means something only against
        // an earlier one.
        int Heard()
        {
            int n = 0;
            foreach (var e in Engine.Audio.Null!.Events) if (e.Kind == AudioEventKind.OneShot && e.Clip == "swoosh0") n++;
            return n;
        }
        int before = Heard();
        // Plays once and asks for exactly one more sound or none, then moves the baseline on so
        // that each call stands by itself.
        void Expect(bool heard)
        {
            a.PlaySound("swoosh0");
            Assert.Equal(heard ? before + 1 : before, Heard());
            before = Heard();
        }
        Expect(true);
        Global.stageID = 101;
        Expect(false);
        // A boss is heard on the siege stage where the plain actor was not; the local player below
        // is the other exception.
        a.isBoss = true;
        Expect(true);
        a.isBoss = false;
        a.isPlrLocal = true;
        Expect(true);
        // Back on an ordinary stage, so the silence that follows comes from the remote player's
        // attack and not from the stage.
        Global.stageID = 1;
        a.isPlrLocal = false;
        a.isOtherPlayer = true;
        a.setState(GameObj.ST_ATTACK);
        Expect(false);
        // The same remote player is heard again in a jump attack: the state decides, not the
        // remote flag alone.
        a.setState(GameObj.ST_JUMPATTACK);
        Expect(true);
    }
}
