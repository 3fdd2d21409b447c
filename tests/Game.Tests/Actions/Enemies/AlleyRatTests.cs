/*
 * Puts single enemies near a target and checks their decisions, random draws, speeds and state
 * changes. Ground makes a floor and the target, Kind places an enemy in its starting state, and
 * Gnome builds on Kind. Most tests then call FighterKit.Step with rising step numbers; the rate
 * tests also reset position, state and rndID before each call, to repeat one decision under many
 * random cursors. GameObj.enemyList and Common.oldMusicURL are static, so what a test writes there
 * is seen by the game code it runs.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Enemies;

// The alley rat and the gnome, and the two kinds built on their routines: the ember and the granger.
public class AlleyRatTests
{
    /// <summary>
    /// Both speeds start at 0.08, so walkSpeed / defaultWalkSpeed reads directly as the factor a
    /// plan applied. The target is set before setState, so the enemy has it from its first step.
    /// </summary>
    static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target, string id = "e1")
    {
        var p = AIKit.Enemy(host, at, kind, id);
        p.walkSpeed = p.defaultWalkSpeed = 0.08f;
        p.targetObj = target;
        p.groundPos = at;
        p.setState(kind);
        return p;
    }

    /// <summary>
    /// The target stands at x = 0, z = 0, so an enemy's x is also its distance in x.
    /// </summary>
    static (HeadlessHost host, Player target) Ground()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host, 120);
        Outbox.Listen();
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)));
    }

    [Theory]
    [InlineData(GameObj.ENEMYALLEYRAT, "f3", 2f)]
    [InlineData(GameObj.ENEMYEMBER, "f5", 1f)]
    public void A_replan_draws_delay_angle_radius_and_the_pursuer_die_in_order_and_sets_the_walking_speed(int kind, string radius, float speedFactor)
    {
        var (host, target) = Ground();
        var p = Kind(host, kind, new Vector3(12, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        // Only the first four draws are compared, as more may follow. "i6" is a whole number from
        // 0 to 5, which fits the delay of 2 to 7 checked below.
        Assert.Equal(new[] { "i6", "f2", radius, "i100" }, draws.Take(4));
        Assert.InRange(p.attackDelay, 2, 7);
        Assert.Equal(100, p.stunPercent);
        // The pursuer die can fall either way, so both outcomes pass: the plain factor, or a
        // sprint. After one step a sprinting rat is at 3 * 0.9 = 2.7 and an ember at 3, both above
        // 2.5.
        float speed = p.walkSpeed / p.defaultWalkSpeed;
        // A pursuer sprints at 3 times its speed (the rat's fades by a tenth per step it walks).
        Assert.True(MathF.Abs(speed - speedFactor) < 0.01f || speed > 2.5f, "speed x" + speed);
    }

    [Fact]
    public void A_rat_nearer_than_4_to_its_target_always_becomes_a_pursuer_and_sprints()
    {
        var (host, target) = Ground();
        // Three pursuers already fill the slots, yet the near rat joins them and the count goes to
        // 4.
        target.persueCount = 3;
        var p = Kind(host, GameObj.ENEMYALLEYRAT, new Vector3(3, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal(new[] { "i6", "f2", "f3" }, draws.Take(3)); // no die with the slots taken
        Assert.Equal(4, target.persueCount);
        // One walking step has already faded the sprint: 0.08 * 3 = 0.24, times 0.9 = 0.216.
        Assert.Equal(3 * 0.08f * 0.9f, p.walkSpeed, 4);
    }

    [Theory]
    [InlineData(2.5f, 0.6f, 0.8f)]
    [InlineData(3.2f, 0f, 0f)]
    public void A_rat_snaps_at_a_target_jumping_over_it_seven_times_in_ten(float above, float least, float most)
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYALLEYRAT, new Vector3(-1, 0.2f, 0), target);
        int attacks = 0;
        const int tries = 400;
        // The loop counter becomes rndID, so each try decides from another cursor. Of 400 tries,
        // 240 to 320 must attack in the first row and none in the second.
        for (int cursor = 0; cursor < tries; cursor++)
        {
            // A decision step that is not a re-plan, standing at its walk point; the target hangs above it.
            p.state = GameObj.ENEMYALLEYRAT;
            // State, stateFrame and positions are set again for each try, because the step before
            // may have changed them.
            p.stateFrame = 10;
            p.Transform.Position = new Vector3(-1, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            p.targetPos = p.Transform.Position;
            // The height is given in body scales: 2.5 * 1.1 puts the target 2.75 above the rat,
            // within reach, and 3.2 * 1.1 puts it 3.52 above, out of reach.
            target.Transform.Position = new Vector3(0, 0.2f + above * 1.1f, 0);
            target.blockAttackFrame = 0;
            p.aggressionRatio = 0; // the bite and the leap never fire
            p.rndID = cursor;
            FighterKit.Step(p, 1000 + cursor);
            if (p.state == GameObj.ST_ATTACK) attacks++;
        }
        Assert.InRange(attacks / (float)tries, least, most);
    }

    [Fact]
    public void An_ember_keeps_its_sprint_and_may_start_its_skills_against_a_fallen_target()
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYEMBER, new Vector3(3, 0.2f, 0), target);
        FighterKit.Step(p, 1);
        // Unlike the rat's 0.216 after the same step, the ember's speed stays at the full 0.24.
        Assert.Equal(3 * 0.08f, p.walkSpeed, 4);
        // Next re-plan, far off and with the slots taken: it keeps the sprint.
        target.persueCount = 3;
        p.Transform.Position = new Vector3(30, 0.2f, 0);
        // Step 51 plans again, as step 1 did, while the stateFrame of 10 used below falls between
        // two plans.
        p.stateFrame = 50;
        FighterKit.Step(p, 51);
        Assert.Equal(3 * 0.08f, p.walkSpeed, 4);

        target.state = GameObj.ST_FALL;
        bool skill = false;
        // One skill under any of the 200 cursors is enough, so the loop stops at the first.
        for (int cursor = 0; cursor < 200 && !skill; cursor++)
        {
            p.state = GameObj.ENEMYEMBER;
            p.stateFrame = 10;
            p.Transform.Position = new Vector3(-6, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            p.targetPos = p.Transform.Position;
            target.blockAttackFrame = 0;
            p.rndID = cursor;
            FighterKit.Step(p, 2000 + cursor);
            skill = p.state is GameObj.ST_SKILLX or GameObj.ST_SKILLY;
        }
        Assert.True(skill);
    }

    static Player Gnome(HeadlessHost host, Player target)
    {
        var p = Kind(host, GameObj.ENEMYGNOME, new Vector3(6, 0.2f, 0), target, "g1");
        // The gnome is listed like any enemy, so its escape has to tell its own entry from those
        // of the others.
        GameObj.enemyList.Add(p);
        p.hp = p.maxHP = 50;
        return p;
    }

    [Fact]
    public void The_gnome_enters_after_5_steps_and_runs_off_at_the_first_check_after_its_hit_points_reach_1()
    {
        var (host, target) = Ground();
        var p = Gnome(host, target);
        // The gnome's states are offsets from its kind: + 1 is the entrance, the kind itself the
        // wandering, and + 3 the escape.
        p.setState(GameObj.ENEMYGNOME + 1);
        for (int i = 1; i <= 5; i++) FighterKit.Step(p, i);
        Assert.Equal(GameObj.ENEMYGNOME, p.state);
        // The arrival step plus the wandering time: 5 + 1000 = 1005.
        Assert.Equal(1005, p.phaseFrame);

        for (int i = 6; i <= 30; i++) FighterKit.Step(p, i);
        // Lowering the hit points does not change the state at once; the gnome wanders on until
        // its next check.
        p.hp = 1;
        int step = 30;
        while (p.state == GameObj.ENEMYGNOME) FighterKit.Step(p, ++step);
        Assert.Equal(GameObj.ENEMYGNOME + 3, p.state);
        // Wandering since step 6, it checks at its steps 1, 61, ...: step 66, with 939 steps of its time left.
        Assert.Equal(66, step);

        // It runs left for 80 steps, untouchable, and is gone at its 81st.
        float x = p.Transform.Position.X;
        // The numbering goes on from 66, so these are steps 67 to 146 and the 81st escape step is
        // 147.
        for (int i = 1; i <= 80; i++) FighterKit.Step(p, ++step);
        Assert.Equal(x - 80 * AlleyRatStates.GnomeEscapeSpeed, p.Transform.Position.X, 2);
        // The untouchable time is renewed while it runs: at step 146 it reaches to 196.
        Assert.Equal(step + 50, p.invFrame);
        Assert.False(p.Object.IsDestroyPending);
        FighterKit.Step(p, ++step);
        Assert.True(p.Object.IsDestroyPending);
        Assert.Equal(0, p.hp);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_gnome_that_escapes_restarts_the_stage_music_only_when_no_other_enemy_remains(bool others, bool restarts)
    {
        var (host, target) = Ground();
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(80, 16, 20));
        var p = Gnome(host, target);
        if (others)
        {
            var other = AIKit.Enemy(host, new Vector3(-5, 0.2f, 0), GameObj.ENEMYBRUCE, "e9");
            other.hp = 40;
            GameObj.enemyList.Add(other);
        }
        // Another track is put in first, so that finding the stage music here afterwards proves a
        // restart.
        Common.oldMusicURL = "bgmboss1";
        // Starting in the escape state skips the entrance and the wandering, and 81 steps carry
        // the gnome to its removal.
        p.setState(GameObj.ENEMYGNOME + 3);
        for (int i = 1; i <= 81; i++) FighterKit.Step(p, i);
        Assert.Equal(restarts, Common.oldMusicURL == UIGame.StageMusicName());
    }

    [Theory]
    [InlineData(0, "intro")]
    [InlineData(1, "intro1")]
    public void A_rat_waits_in_its_splashing_start_with_the_clip_of_its_phase(int phase, string clip)
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("enemyAlleyRat", new Vector3(0, 0.2f, 0));
        Assert.Equal(GameObj.ENEMYSPLATTER + GameObj.AIINTRO, p.introState);
        // The phase is set before setState, so that the start state finds it when the clip is
        // chosen.
        p.phaseID = phase;
        p.setState(p.introState);
        host.Run(1);
        Assert.Equal(clip, p.getAnimator()!.CurrentClipName);
    }

    [Fact]
    public void A_granger_behind_a_pit_reappears_at_the_respawn_point_nearest_its_target()
    {
        var host = TestWorld.Boot();
        Outbox.Listen();
        // This floor covers x from -5 to 5 and the next one 25 to 55, which leaves a pit of 20
        // between the granger at 4 and its target at 36.
        FighterKit.Solid(host, "near side", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 20));
        FighterKit.Solid(host, "far side", new Vector3(40, -0.5f, 0), new Vector3(30, 1, 20));
        FighterKit.Area(host, new Vector3(20, 2, 0), new Vector3(60, 6, 20));
        // Respawn points count under the stage root, inside the area reached.
        var point = host.Scene.CreateObject("respawn", ActorKit.Stage(host, 1));
        point.Transform.Position = new Vector3(33, 0.2f, 0);
        point.AddComponent<RespawnPoint>();
        var target = AIKit.Foe(host, new Vector3(36, 0.2f, 0));
        var p = Kind(host, GameObj.ENEMYGRANGER, new Vector3(4, 0.2f, 0), target);
        FighterKit.Step(p, 1);
        Assert.Equal(GameObj.ST_INTRO, p.state);
        Assert.Equal(new Vector3(33, 0.2f, 0), p.Transform.Position);
        // The new state must also have been sent out, not just set locally.
        Assert.Contains(GameObj.ST_INTRO, Outbox.Actions(p));
    }
}
