/*
 * Checks that Globulus loses a part with each hurting blow, and how a loose part is thrown, plans
 * its way and attacks. Globulus sets up the boss with a foe and runs one step, Shed strikes it
 * through onHurt, and Parts collects what came off by searching the scene for the name prefix.
 * Which part falls depends on the fighter's own rndID and not on the static Common.rndID, so Shed
 * sets both and the tests vary only the global one.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class GlobulusTests
{
    static List<Player> Parts(HeadlessHost host)
    {
        var found = new List<Player>();
        host.Scene.FindAll(found);
        return found.Where(p => p.Name.StartsWith("bossGlobPart", StringComparison.Ordinal)).ToList();
    }

    static (HeadlessHost host, Player globulus, Player foe) Globulus(int stage = 97)
    {
        var host = Boot(stage);
        var foe = Foe(host, new Vector3(-12, 0, 0));
        foe.damage = foe.baseDamage = 5;
        var g = Boss("bossGlobulus");
        Enter(g, BOSSGLOBULUS, foe);
        // Registration as a mid-boss happens in this step, so the title test can check the lists
        // without stepping again.
        Step(g);
        return (host, g, foe);
    }

    // Five blows that hurt, then one that knocks it down; the names of the parts it shed.
    static List<string> Shed(int cursor, int globalCursor)
    {
        var (host, g, foe) = Globulus();
        // Both cursors are set after the set-up steps, so draws made there cannot shift the
        // result.
        g.rndID = cursor;
        Common.rndID = globalCursor;
        for (int blow = 0; blow < 5; blow++)
        {
            // Full fall points keep the blow from knocking it down, so it takes the hurt path that
            // sheds a part.
            g.fallPoint = g.maxFallPoint;
            g.onHurt(foe, g.Transform.Position);
            Assert.Equal(GlobulusStates.Hurt, g.state);
            // The blow only enters the Hurt state; this step sheds the part and passes on to
            // ST_HURT, so the count grows by one per round.
            Step(g);
            Assert.Equal(ST_HURT, g.state);
            Assert.Equal(blow + 1, Parts(host).Count);
            g.setState(BOSSGLOBULUS);
            // Without clearing the protection left by the last blow, the next one might not land.
            g.invFrame = 0;
        }
        Assert.DoesNotContain(ST_HURT, Sent(g));
        // With no fall points left the same blow knocks it down, and the list returned must still
        // hold five names.
        g.fallPoint = 0;
        g.onHurt(foe, g.Transform.Position);
        Assert.Equal(ST_FALL, g.state);
        Step(g);
        return Parts(host).Select(p => p.Name).ToList();
    }

    [Fact]
    public void Every_blow_that_hurts_it_sheds_one_part_drawn_on_its_own_cursor_and_a_knock_down_sheds_none()
    {
        var shed = Shed(cursor: 40, globalCursor: 0);
        Assert.Equal(5, shed.Count);
        // Another peer, its global cursor elsewhere, sheds the same parts.
        Assert.Equal(shed, Shed(cursor: 40, globalCursor: 517));
        Assert.All(shed, name => Assert.StartsWith("bossGlobPart", name));
    }

    [Fact]
    public void A_part_is_flung_out_a_little_to_either_side_and_falls()
    {
        var (host, g, foe) = Globulus();
        g.onHurt(foe, g.Transform.Position);
        Step(g);
        var part = Parts(host).Single();
        // Started by hand, because the part must be in its Thrown state before the step that turns
        // the throw into a fall.
        part.initFighter();
        Assert.Equal(GlobulusStates.Thrown, part.state);
        Step(part);
        Assert.Equal(ST_FALL, part.state);
        Assert.InRange(part.hurtVel.X, -0.2f, 0.2f);
        Assert.Equal(0.2f, part.hurtVel.Y);
        Assert.Equal(2, part.teamID);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(97, false)]
    public void Only_on_stage_10_it_is_a_mid_boss_with_its_own_title(int stage, bool midBoss)
    {
        var (_, g, _) = Globulus(stage);
        Assert.Equal(midBoss, midBossList.Contains(g));
        if (midBoss) Assert.Equal("Globulus", midBossName);
        Assert.Empty(bossList);
    }

    [Fact]
    public void A_part_replans_only_every_100_steps_and_standing_at_its_target_attacks_without_a_draw()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var part = Boss("bossGlobPart", new Vector3(8, 0, 0));
        Enter(part, BOSSGLOBULUSPART, foe);
        Step(part);
        var point = part.targetPos;
        // The target moves away; the part keeps walking to its old point until its next re-plan.
        foe.Transform.Position = foe.groundPos = new Vector3(10, 0.2f, 4);
        // An untouchable target gives the part no attack to choose, so it does nothing but walk
        // during the next 99 steps.
        foe.invFrame = 100000;
        // Step 1 planned the point and steps 2 to 100 must keep it; step 101 is the next re-plan
        // and has to move it.
        Steps(part, 99);
        Assert.Equal(point.X, part.targetPos.X, 3);
        Assert.Equal(point.Z, part.targetPos.Z, 3);
        Step(part);
        Assert.NotEqual(point.X, part.targetPos.X);

        foe.invFrame = 0;
        foe.Transform.Position = foe.groundPos = part.Transform.Position + new Vector3(1, 0, 0.5f);
        // Faces right, toward the target now 1 ahead, and the target point below is its own
        // position, so it counts as arrived.
        part.Transform.LocalScale = new Vector3(part.scale, 1.1f * part.scale, part.scale);
        part.targetPos = part.Transform.Position;
        foe.blockAttackFrame = 0;
        // A decision step that is no re-plan: the first rule's draw may fail, the second needs none.
        while (part.stateFrame % part.aiInterval != 0) Step(part);
        // stateFrame is now a multiple of aiInterval, so this step decides.
        Step(part);
        Assert.Equal(ST_ATTACK, part.state);
        Assert.Contains(ST_ATTACK, Sent(part));
        // The attack also reserves the target: its hold-off is set HoldOffSteps ahead of the
        // current frame.
        Assert.Equal(Common.frameCount + ApproachBlocks.HoldOffSteps, foe.blockAttackFrame);
    }
}
