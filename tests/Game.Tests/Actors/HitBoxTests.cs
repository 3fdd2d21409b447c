/*
 * Checks the volume that turns a contact into a hit: which contacts it accepts, what a hit leaves
 * on attacker and victim, and when the same victim can be hit again. Volume and HurtBox build the
 * two colliders, and most tests hand the second to onContact directly with Common.frameCount set
 * by hand, so that one rule shows at a time. Later tests run real steps and let the engine find
 * the contacts. Repeats are held back by three things: the volume's ring of three victim names
 * (hurtList, with hurtID as its place), the owner's attackFrame, and the victim's invFrame.
 */
using Corvath.Actors;
using Corvath.Items;
using Corvath.Online;
using Corvath.World;
using Corvath.Game.Tests.Items;

namespace Corvath.Game.Tests.Actors;

public class HitBoxTests
{
    /// <summary>An attacker with a "hitBox" child: a trigger box half a unit ahead of it.</summary>
    static (HitBox box, BoxCollider col) Volume<T>(T owner) where T : GameObj
    {
        var o = owner.Object.Scene.CreateObject("hitBox", owner.Object);
        // With the owner at x = -1 the box spans -1 to 0, and a hurt box at the origin spans -0.3
        // to 0.3. They overlap, which the tests that run real steps depend on.
        o.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(1, 1, 1);
        col.IsTrigger = true;
        var box = o.AddComponent<HitBox>();
        owner.hitbox = box;
        return (box, col);
    }

    /// <summary>A victim with a solid "hurtBox" child the volumes can touch.</summary>
    static Collider HurtBox(GameObj v)
    {
        // It has to be a child of the victim, as the volume gets only the collider and must find
        // the actor from it. It stays solid because a trigger would not look like a body.
        var o = v.Object.Scene.CreateObject("hurtBox", v.Object);
        o.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, 2, 0.6f);
        return c;
    }

    /// <summary>
    /// attackFrame holds the step of the hit plus one. A contact is refused when the current step
    /// is 1 or 2 past it, so F + 2 and F + 3 are out. F and F + 1 give -1 and 0 and still pass,
    /// which lets one blow reach several actors; F + 4 gives 3 and passes again.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void After_a_hit_in_step_F_contacts_in_F_plus_2_and_3_are_refused(int offset, bool handled)
    {
        var host = HitKit.Boot();
        var o = HitKit.Attacker(host, 10);
        var (box, _) = Volume(o);
        var v = HitKit.Victim(host);
        var c = HurtBox(v);
        const int f = HitKit.Now;
        o.attackFrame = f + 1; // a hit reported in step F

        Common.frameCount = f + offset;
        // hurtID moves on before the name is written, so the first victim of a new volume lands in
        // slot 1, not 0.
        box.onContact(c);

        Assert.Equal(handled, v.hp < 100);
        // A refused contact does not take a ring slot, so the victim is hit when it enters again later.
        Assert.Equal(handled, box.hurtList[1] == "vic");
    }

    [Fact]
    public void One_activation_hits_each_of_three_actors_once_and_a_switch_on_starts_over()
    {
        var host = HitKit.Boot();
        var o = HitKit.Attacker(host, 10);
        var (box, _) = Volume(o);
        var vs = new GameObj[4];
        var cs = new Collider[4];
        for (int i = 0; i < 4; i++)
        {
            vs[i] = HitKit.Victim(host, "v" + i);
            cs[i] = HurtBox(vs[i]);
        }
        Common.frameCount = HitKit.Now;

        box.onContact(cs[0]);
        // The name is already in the ring, so the second contact takes nothing: 100 - 10 = 90, not
        // 80.
        box.onContact(cs[0]);
        Assert.Equal(90f, vs[0].hp);

        // v0 sits in slot 1; v1 goes to 2, v2 to 0, and v3 to 1 again, over v0.
        for (int i = 1; i < 4; i++) box.onContact(cs[i]);
        Assert.Equal(new[] { "v2", "v3", "v1" }, box.hurtList); // the fourth pushed the oldest out
        // No longer in the ring, v0 is hit a second time and takes slot 2, which pushes out v1.
        box.onContact(cs[0]);
        Assert.Equal(80f, vs[0].hp);

        box.Object.SetActive(false);
        box.Object.SetActive(true);
        Assert.Equal(new[] { "", "", "" }, box.hurtList);
        Assert.Equal(2, box.hurtID); // the slot order carries on
    }

    /// <summary>
    /// The name enters the ring before the damage is looked at. The second contact is therefore
    /// refused even though the damage is now 10.
    /// </summary>
    [Fact]
    public void A_victim_refused_for_zero_damage_keeps_its_ring_slot()
    {
        var host = HitKit.Boot();
        var o = HitKit.Attacker(host, 0);
        var (box, _) = Volume(o);
        var v = HitKit.Victim(host);
        var c = HurtBox(v);
        Common.frameCount = HitKit.Now;

        box.onContact(c);
        o.damage = 10;
        box.onContact(c);

        Assert.Equal(100f, v.hp);
    }

    /// <summary>
    /// Each refusal here comes before the ring is touched, so the list stays empty and the victim
    /// can still be hit later in the same activation. Every step undoes the previous reason first,
    /// so that only one is in force.
    /// </summary>
    [Fact]
    public void Teams_invulnerability_falls_and_a_fresh_state_refuse_the_contact()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        var (box, _) = Volume(o);
        var v = HitKit.Victim(host);
        var c = HurtBox(v);

        v.teamID = o.attackTeamID;
        box.onContact(c);
        v.teamID = 2;
        // The cover includes its last step: invFrame equal to the current step still refuses.
        v.invFrame = HitKit.Now;
        box.onContact(c);
        v.invFrame = 0;
        v.state = o.state = GameObj.ST_FALL;
        box.onContact(c);
        Assert.Equal(100f, v.hp);
        Assert.Equal(new[] { "", "", "" }, box.hurtList);

        var f = HitKit.Actor<Player>(host, "fighter", new Vector3(-1, 0, 0), 1);
        f.damage = 10;
        var (fbox, _) = Volume(f);
        v.state = GameObj.ST_STAND;
        // A fighter's volume does not strike in step 0 of its state and does from step 1.
        f.stateFrame = 0;
        fbox.onContact(c);
        Assert.Equal(100f, v.hp);
        f.stateFrame = 1;
        fbox.onContact(c);
        Assert.Equal(90f, v.hp);
    }

    /// <summary>
    /// The stamp on attackFrame is the only trace of the deflection, as the victim loses nothing.
    /// </summary>
    [Fact]
    public void A_deflecting_victim_stops_a_projectile_of_another_team_without_damage()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var ball = HitKit.Actor<Weapon>(host, "ball", new Vector3(-1, 0, 0), 2);
        ball.isFireBall = true;
        ball.attackTeamID = 2;
        ball.damage = 10;
        var (box, _) = Volume(ball);
        var v = HitKit.Victim(host, team: 1);
        v.isHitFireBall = true;
        var c = HurtBox(v);

        box.onContact(c);
        Assert.Equal((HitKit.Now + 1, 100f), (ball.attackFrame, v.hp));

        // Cleared so that a second stamp would show; for a ball of the victim's own team it stays
        // 0.
        ball.attackFrame = 0;
        ball.attackTeamID = 1; // now of the victim's own team: passes through
        box.onContact(c);
        Assert.Equal((0, 100f), (ball.attackFrame, v.hp));
    }

    [Fact]
    public void A_hit_stamps_the_attacker_and_lands_half_a_unit_ahead_of_the_volume()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        o.Transform.LocalScale = new Vector3(-1, 1.1f, 1); // facing left
        var (box, _) = Volume(o);
        var v = HitKit.Victim(host);
        var c = HurtBox(v);
        // The spark is only shown near a game camera's focus, and without it the hit point could
        // not be read.
        HitKit.Camera(host);

        box.onContact(c);

        Assert.Equal(HitKit.Now + 1, o.attackFrame);
        Assert.Same(v, o.objHurt);
        var spark = host.Scene.FindObject("fxHit0")!; // the spark marks the hit point
        // The offset follows the facing: the volume is at x = -1 - 0.5 = -1.5, so the hit lands at
        // -2.
        var expected = box.Transform.Position + new Vector3(-0.5f, 0, 0);
        Assert.True(Vector3.Distance(expected, spark.Transform.Position) < 1e-4f, spark.Transform.Position.ToString());
    }

    /// <summary>
    /// The trigger goes first, while hitWallFrame is still 0, so a wrong stamp would be seen. The
    /// stamp is the current step plus one, like attackFrame.
    /// </summary>
    [Fact]
    public void Solid_geometry_of_no_actor_stamps_the_wall_frame_and_triggers_do_not()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        var (box, _) = Volume(o);
        var wall = host.Scene.CreateObject("wall").AddComponent<BoxCollider>();
        var zone = host.Scene.CreateObject("zone").AddComponent<BoxCollider>();
        zone.IsTrigger = true;

        box.onContact(zone);
        Assert.Equal(0, box.hitWallFrame);
        box.onContact(wall);
        Assert.Equal(HitKit.Now + 1, box.hitWallFrame);
    }

    /// <summary>
    /// The level is read from Global.charLv at the fighter's charNo. With grabAnim set, the blow
    /// counts as a grab attempt, so at level 3 it neither grabs nor hurts.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_local_player_grabs_from_character_level_4(int level, bool grabs)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Actor<Player>(host, "p_0", new Vector3(-1, 0, 0), 1);
        o.isPlrLocal = true;
        o.charNo = 1;
        o.grabAnim = "grab";
        o.damage = 10;
        Global.charLv[1] = level;
        var (box, _) = Volume(o);
        var v = HitKit.Victim(host);
        v.canGrab = true;
        var c = HurtBox(v);

        box.onContact(c);

        Assert.Equal(grabs, ReferenceEquals(o.objGrabbed, v));
        Assert.Equal(grabs ? GameObj.ST_GRABBED : GameObj.ST_STAND, v.state);
        Assert.Equal(100f, v.hp); // a grab attempt is never a hit
    }

    [Fact]
    public void An_AI_combo_blow_grabs_only_on_a_draw_below_20_of_its_own_cursor()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        o.state = GameObj.ST_ATTACK;
        o.grabAnim = "grab";
        var (box, _) = Volume(o);
        int grabbed = 0, tried = 0;
        // Steps of 37 sample 28 places, from 0 to 999. Each try uses a new victim with its own
        // name, so the ring cannot be what refuses it.
        for (int place = 0; place < 1000; place += 37)
        {
            var v = HitKit.Victim(host, "v" + place);
            v.canGrab = true;
            var c = HurtBox(v);
            // A successful grab leaves its marks on the attacker, so the link, state and clip name
            // are put back before each try.
            o.objGrabbed = null;
            o.state = GameObj.ST_ATTACK;
            o.grabAnim = "grab";
            // The draw moves the cursor on before reading, so it starts one place before the one
            // wanted.
            o.rndID = (place + 999) % 1000;
            box.onContact(c);
            bool expected = (int)(Common.rndList[place] * 100) < 20;
            Assert.Equal(expected, ReferenceEquals(o.objGrabbed, v));
            Assert.Equal(100f, v.hp);
            if (expected) grabbed++;
            tried++;
        }
        // At least one grab and one failure, so both outcomes have really been tried.
        Assert.InRange(grabbed, 1, tried - 1);
    }

    [Fact]
    public void A_thrown_body_never_touches_a_local_player()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var thrown = HitKit.Victim(host, "thrown");
        thrown.attackTeamID = 1;
        thrown.damage = 10;
        var child = Templates.Spawn("hitboxSpecial", thrown.Transform.Position, Quaternion.Identity, thrown.Object)!;
        var box = child.GetComponent<hitboxSpecial>()!;
        // The volume finds the body it hangs under while it is being spawned: no step has run yet.
        Assert.True(box.isHitSpecial);
        Assert.Same(thrown, box.objHit);
        // Both targets are in team 2 and the thrown body attacks for team 1, so it is isPlrLocal,
        // not the team, that spares the player.
        var p = HitKit.Victim(host, "p_0", team: 2);
        p.isPlrLocal = true;
        var enemy = HitKit.Victim(host, "e");

        box.onContact(HurtBox(p));
        box.onContact(HurtBox(enemy));

        Assert.Equal((100f, 90f), (p.hp, enemy.hp));
    }

    /// <summary>
    /// A duration of 0 means the default of 50 steps. The volume works out endFrame in its first
    /// step, so the duration must be set before that.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(10, 10)]
    public void A_thrown_body_volume_lives_its_duration_from_its_start(int duration, int life)
    {
        var host = HitKit.Boot();
        var thrown = HitKit.Actor<CountingActor>(host, "thrown", Vector3.Zero, 2);
        var child = Templates.Spawn("hitboxSpecial", Vector3.Zero, Quaternion.Identity, thrown.Object)!;
        var box = child.GetComponent<hitboxSpecial>()!;
        box.duration = duration;

        host.Run(1);
        // endFrame is the starting step plus the duration, so subtracting gives the start back:
        // with 10, a volume begun in step S is in play through S + 10 and returns to the pool in S
        // + 11.
        int start = box.endFrame - life;
        Assert.Equal(life, box.duration);
        int lastAlive = 0;
        // It goes back to its pool, out of play, as a destroyed one would go.
        for (int i = 0; i < 60 && !child.IsInPool; i++)
        {
            lastAlive = Common.frameCount;
            host.Run(1);
        }
        Assert.True(child.IsInPool);
        Assert.Null(thrown.Object.Find(Corvath.Art.HitEffects.HitboxSpecialName));
        Assert.Equal(start + life, lastAlive); // alive through endFrame, gone in the first step after it
    }

    [Fact]
    public void The_engine_reports_contacts_and_each_switch_on_is_a_new_activation()
    {
        var host = HitKit.Boot();
        var o = HitKit.Actor<CountingActor>(host, "att", new Vector3(-1, 0, 0), 1);
        o.damage = 10;
        var (box, _) = Volume(o);
        var v = HitKit.Victim<CountingActor>(host);
        HurtBox(v);
        Common.frameCount = HitKit.Now;

        // The volume gets its own body during this step. It is kinematic, so the physics does not
        // move it.
        host.Run(1);
        Assert.NotNull(box.rb);
        Assert.True(box.rb!.IsKinematic);
        Assert.Equal(90f, v.hp);

        host.Run(10);
        Assert.Equal(90f, v.hp); // the contact stays, nothing new enters

        // Clears the cover left by the first hit, so that only the activation decides. The step
        // run while the volume is off lets the old contact end; switched on again, it enters anew
        // and hits: 90 - 10 = 80.
        v.invFrame = 0;
        box.Object.SetActive(false);
        host.Run(1);
        box.Object.SetActive(true);
        host.Run(1);
        Assert.Equal(80f, v.hp);
    }

    /// <summary>
    /// Only the step after the switch-on is measured, not the switch-on itself. The volume must
    /// gain its Rigidbody in that step without one byte allocated on this thread.
    /// </summary>
    [Fact]
    public void A_fighters_first_attack_adds_the_volumes_body_without_allocating()
    {
        var host = TestWorld.Boot();
        Player Fighter(float x)
        {
            var p = Templates.Spawn("enemyBruce", new Vector3(x, 0, 0), Quaternion.Identity)!.GetComponent<Player>()!;
            host.Run(3);
            Assert.True(p.isSetUpDone);
            return p;
        }
        long FirstAttack(Player p)
        {
            p.hitbox!.Object.SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(p.hitbox.rb);
            Assert.Same(p.hitbox.rb, p.hitbox.Object.GetComponent<Rigidbody>());
            return bytes;
        }
        // The first one warms up the code on the way.
        FirstAttack(Fighter(0));
        // Twenty units away, so the second fighter stays clear of the first.
        Assert.Equal(0, FirstAttack(Fighter(20)));
    }

    /// <summary>Drops a puddle on a spot from inside the step, as a lob coming down does, every 6 steps.</summary>
    sealed class PuddleDropper : Component, IFixedStep
    {
        public Vector3 spot;
        public int left = 2, wait;

        public void FixedStep()
        {
            // wait starts at 0, so the first drop comes in the first step. Set to 6 afterwards, it
            // counts 5, 4, 3, 2, 1 and reaches 0 in the sixth step: two drops exactly 6 steps
            // apart.
            if (left <= 0 || --wait > 0) return;
            left--;
            wait = 6;
            var o = Templates.Spawn("bossZodovazeSlime", spot, Quaternion.Identity, Global.rootRoom, Object.Scene)!;
            var w = o.GetComponent<Weapon>()!;
            // Both are set so that the puddle deals 10 whichever of the two is read.
            w.damage = w.baseDamage = 10;
        }
    }

    // Zodovaze's stream lands a lob every 6 steps where it aims, each leaving a puddle whose hit covers its victim
    // for 50 steps. The puddle touches a fighter lying there in the step it appears, before its own set-up: it
    // once struck with no cover, every 6 steps, and the fighter never got up.
    [Fact]
    public void A_puddle_that_lands_on_a_fighter_strikes_with_its_own_cover_so_the_next_one_6_steps_on_does_not()
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var spot = new Vector3(1, 0, 0);
        var v = HitKit.Victim(host, "plr", hp: 100, team: 1);
        v.Transform.Position = v.groundPos = spot;
        HurtBox(v);
        var dropper = host.Scene.CreateObject("dropper").AddComponent<PuddleDropper>();
        dropper.spot = spot;
        int firstHit = -1;
        for (int i = 0; i < 10 && firstHit < 0; i++)
        {
            // The counter moves on inside Run, so this is the number of the step about to run and
            // thus the step of the hit.
            int now = Common.frameCount + 1;
            host.Run(1);
            if (v.hp < 100) firstHit = now;
        }
        Assert.True(firstHit > 0, "the puddle did not strike");
        Assert.Equal(firstHit + 50, v.invFrame);
        float after = v.hp;
        // Twenty steps take in the second drop, 6 after the first, and end well inside the 50
        // steps of cover.
        host.Run(20);
        // Without this count the test would also pass if the second puddle had never appeared.
        Assert.Equal(2, WeaponKit.CountOnStage("bossZodovazeSlime"));
        Assert.Equal(after, v.hp);
    }
}
