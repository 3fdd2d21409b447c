using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

public class MordicusAlyssaTests
{
    [Theory]
    // template, the target's pursuers: the draws of the re-plan on the fighter's own cursor
    [InlineData("enemyMordicus", 0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData("enemyMordicus", 1, new[] { "i6", "f2", "f3" })]            // one pursuer already: no roll
    [InlineData("enemyMordicusRigged", 0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData("enemyAlyssa", 0, new[] { "i100", "i6", "f2", "f3", "i100" })]  // the mount roll first, even with none about
    [InlineData("enemyAlyssa", 1, new[] { "i100", "i6", "f2", "f3" })]
    public void A_replan_draws_the_delay_the_wide_ring_and_the_pursuer(string template, int pursuers, string[] expected)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0));
        Assert.Equal(expected, KindKit.ReplanDraws(p, foe, pursuers));
        Assert.InRange(p.attackDelay, 2, 7);
        Assert.Equal(100, p.stunPercent);
    }

    [Theory]
    [InlineData("enemyMordicus", 50)]
    [InlineData("enemyMordicusRigged", 30)]
    [InlineData("enemyAlyssa", 50)]
    public void The_replan_period(string template, int period)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        var draws = AIKit.RecordDraws(p);
        var replans = new List<int>();
        for (int i = 0; i < 2 * period + 5; i++)
        {
            int before = draws.Count;
            FighterKit.Step(p, KindKit.Now + i);
            if (draws.Count > before) replans.Add(p.stateFrame);
        }
        Assert.Equal(new[] { 1, period + 1, 2 * period + 1 }, replans);
    }

    [Theory]
    // Mordicus x, target x: where it is after its re-plan (respawn points at 4 and -3)
    [InlineData(-10f, 6f, 4f)]     // more than 15 behind: to the point nearest the target
    [InlineData(-8f, 6f, -8f)]     // 14 behind: it walks
    [InlineData(16f, -3f, 16f)]    // far ahead of it: it walks
    public void A_Mordicus_left_more_than_15_behind_jumps_to_the_respawn_point_nearest_its_target(float x, float targetX, float after)
    {
        var (host, p, foe) = KindKit.RealPair("enemyMordicus", new Vector3(x, x > 12 ? -2.8f : 0.2f, 0), new Vector3(targetX, 0.2f, 0));
        foreach (var at in new[] { 4f, -3f })
        {
            var o = host.Scene.CreateObject("respawn", FighterWorld.Root);
            o.Transform.Position = new Vector3(at, 0.2f, 0);
            o.AddComponent<RespawnPoint>();
        }
        foe.invFrame = int.MaxValue;
        FighterKit.Step(p, KindKit.Now);
        Assert.InRange(p.Transform.Position.X, after - 0.5f, after + 0.5f);
    }

    [Theory]
    // template, the target's offset (lx, lz), turned away: the move and how often (%) at aggression 1
    [InlineData("enemyMordicus", 3f, 1.8f, false, ENEMYMORDICUS, 100)]          // the close attack reaches 1.6 deep
    [InlineData("enemyMordicusRigged", 3f, 1.8f, false, ST_ATTACK, 40)]         // the rigged one 2
    [InlineData("enemyMordicus", 6f, 2.7f, true, ST_SKILLX, 15)]                // the side move only within 2.5 ...
    [InlineData("enemyMordicusRigged", 6f, 2.7f, true, ST_SPECIAL0 + 1, 8)]     // ... the rigged one's within 3
    [InlineData("enemyMordicus", 10f, 2.5f, false, ENEMYMORDICUS, 100)]         // the skill within 9 ...
    [InlineData("enemyMordicusRigged", 10f, 2.5f, false, ST_SKILLX, 15)]        // ... or 11
    [InlineData("enemyAlyssa", 6f, 2.5f, true, ST_SPECIAL0 + 1, 8)]             // hers needs more than 2 in depth
    [InlineData("enemyAlyssa", 6f, 1f, true, AI_JUMP, 9)]                       // a leap at a turned back
    [InlineData("enemyAlyssa", 6f, 1f, false, ST_SKILLY, 14)]
    [InlineData("enemyAlyssa", 3.5f, 2.5f, false, ENEMYALYSSA, 100)]            // her skill needs less than 2 in depth
    public void The_attack_choices(string template, float lx, float lz, bool turnedAway, int expected, int percent)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.aggressionRatio = 1;
        double rate = KindKit.Rate(p, () =>
        {
            KindKit.DecideAt(p, foe, -9, new Vector3(lx, 0, lz), turnedAway);
            return p.state == expected;
        });
        KindKit.AssertRate(percent, rate, template);
    }

    [Fact]
    public void Alyssas_leap_flies_along_her_facing_and_holds_others_off()
    {
        var (_, p, foe) = KindKit.RealPair("enemyAlyssa", new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.aggressionRatio = 1;
        for (int i = 0; i < 400 && p.state != AI_JUMP; i++)
        {
            p.rndID = i * 7;
            KindKit.DecideAt(p, foe, -3, new Vector3(6, 0, 1), turnedAway: true, faceLeft: true);
        }
        Assert.Equal(AI_JUMP, p.state);
        Assert.Equal(new Vector3(-0.1f, 0.3f, 0), p.vel);
        Assert.True(foe.blockAttackFrame > KindKit.Now);
    }

    [Theory]
    // template, distance to its point: the animation speed after the step, whether it moved, the clip
    [InlineData("enemyMordicus", 0.5f, 0f, true, "walk")]     // the pose freezes within 1, still it creeps closer
    [InlineData("enemyAlyssa", 0.5f, 1f, true, "walk")]       // hers runs on
    [InlineData("enemyAlyssa", 0.05f, 1f, false, "stand")]    // and at the point she stands
    public void Near_the_point_Mordicus_freezes_its_walk_and_Alyssa_keeps_hers_and_stands(string template, float away, float speed, bool moves, string clip)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        // Walking in from farther first, so a clip plays.
        p.stateFrame = 2;
        p.targetPos = new Vector3(-4, 0.2f, 0);
        FighterKit.Step(p, KindKit.Now);
        var at = p.Transform.Position;
        p.targetPos = at + new Vector3(away, 0, 0);
        FighterKit.Step(p, KindKit.Now + 1);
        var anim = p.getAnimator()!;
        Assert.Equal(speed, anim.Speed);
        Assert.Equal(moves, p.Transform.Position.X > at.X + 0.01f);
        Assert.Equal(clip, anim.CurrentClipName);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Alyssa_is_the_stage_7_mid_boss_who_never_blocks(int stage, bool midBoss)
    {
        var (_, p, foe) = KindKit.RealPair("enemyAlyssa", new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0), stage: stage);
        foe.invFrame = int.MaxValue;
        p.blockPercent = 50;
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(midBoss, midBossList.Contains(p));
        Assert.Equal(0, p.blockPercent);
        Assert.Equal(0, p.blockState);
    }

    [Fact]
    public void Alyssa_goes_for_a_free_mount_in_sight_at_one_replan_in_ten()
    {
        var (host, p, foe) = KindKit.RealPair("enemyAlyssa", new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        var m = Templates.Spawn("mountShmog", new Vector3(-4, 0.2f, 3), Quaternion.Identity, FighterWorld.Root)!.GetComponent<Mount>()!;
        m.runSetUp();
        m.FixedStep();
        double rate = KindKit.Rate(p, () =>
        {
            p.Transform.Position = new Vector3(-9, 0.2f, 0);
            p.setState(ENEMYALYSSA);
            FighterKit.Step(p, KindKit.Now);
            return p.state == AI_GOMOUNT;
        });
        KindKit.AssertRate(10, rate, "mounts");
        _ = host;
    }
}
