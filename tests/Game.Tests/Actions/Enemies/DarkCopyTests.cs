/*
 * Runs both kinds through single steps of their kind state and reads the stamps, lists and states
 * that result. Ground prepares the world and a target at the origin, and Kind then adds a fighter
 * that has entered its state but not yet taken a step, so a test can still change its team or
 * cursor before the first one. Tests of chance move rndID, the fighter's place in its random
 * draws, from try to try and compare the share of hits with a range.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Enemies;

// The dark copy and Ozwuld: their super timer, their guard values, who makes them a mid-boss, and the
// reactions they share.
public class DarkCopyTests
{
    static (HeadlessHost host, Player target) Ground(int stage = 1)
    {
        var host = TestWorld.Boot();
        ActorKit.Stage(host, stage);
        FighterKit.Ground(host, 120);
        Outbox.Listen();
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)));
    }

    /// <summary>
    /// Leaves the fighter just before step 1 of its state. The wakeInv of 7 is a marker: if it is
    /// still 7 after a step, the kind did not set it. Full health of 300 makes 150 exactly half.
    /// </summary>
    static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target)
    {
        var p = AIKit.Enemy(host, at, kind);
        p.targetObj = target;
        p.groundPos = at;
        p.hp = p.maxHP = 300;
        p.wakeInv = 7;
        p.setState(kind);
        return p;
    }

    [Fact]
    public void The_dark_copys_first_super_comes_600_to_1099_steps_after_its_first_replan_and_later_ones_3000_to_3499_after_a_super()
    {
        var (host, target) = Ground();
        for (int cursor = 0; cursor < 40; cursor++)
        {
            var p = Kind(host, GameObj.ENEMYJULIUSDARK, new Vector3(20, 0.2f, 0), target);
            p.rndID = cursor;
            FighterKit.Step(p, 1);
            // The stamp is the current step plus the wait: 1 + 600 to 1 + 1099 here, and 21 + 3000
            // to 21 + 3499 below.
            Assert.InRange(p.phaseFrame, 601, 1100);
            p.state = GameObj.ENEMYJULIUSDARK;
            // Makes the fighter look as if it had just come back from a super, which selects the
            // long wait.
            p.prevState = GameObj.ST_SUPER;
            p.stateFrame = 20;
            FighterKit.Step(p, 21);
            Assert.InRange(p.phaseFrame, 3021, 3520);
            Assert.Equal(GameObj.ENEMYJULIUSDARK, p.defaultState);
            p.Object.Destroy();
        }
    }

    [Theory]
    [InlineData(0, 29, 7)]
    [InlineData(1, 29, 7)]
    [InlineData(2, 29, 40)]
    public void Ozwulds_wake_protection_is_29_on_every_difficulty_and_the_dark_copys_changes_only_from_gamer(int difficulty, int ozwuld, int copy)
    {
        var (host, target) = Ground();
        // Has to be set before the first step, which picks the wake values. On 0 and 1 the copy
        // keeps its marker of 7; on 2 it gets 40.
        Global.diffID = difficulty;
        var o = Kind(host, GameObj.ENEMYOZWULD, new Vector3(20, 0.2f, 0), target);
        var d = Kind(host, GameObj.ENEMYJULIUSDARK, new Vector3(-20, 0.2f, 0), target);
        FighterKit.Step(o, 1);
        FighterKit.Step(d, 1);
        Assert.Equal(ozwuld, o.wakeInv);
        Assert.Equal(copy, d.wakeInv);
    }

    [Theory]
    [InlineData(GameObj.ENEMYOZWULD, 1, 2, "Ozwuld")]
    [InlineData(GameObj.ENEMYOZWULD, 2, 2, null)]
    [InlineData(GameObj.ENEMYJULIUSDARK, 10, 2, "The Shadowshifter")]
    [InlineData(GameObj.ENEMYJULIUSDARK, 10, 1, null)]
    [InlineData(GameObj.ENEMYJULIUSDARK, 1, 2, null)]
    public void Only_their_own_stage_makes_them_a_mid_boss_and_never_the_stage_boss(int kind, int stage, int team, string? name)
    {
        var (host, target) = Ground(stage);
        var p = Kind(host, kind, new Vector3(20, 0.2f, 0), target);
        // The stage alone is not enough: on stage 10 the dark copy is listed with team 2 but not
        // with team 1.
        p.teamID = team;
        FighterKit.Step(p, 1);
        Assert.Empty(GameObj.bossList);
        Assert.Equal(name != null, GameObj.midBossList.Contains(p));
        if (name != null) Assert.Equal(name, GameObj.midBossName);
    }

    [Fact]
    public void A_downed_foe_within_9_takes_the_fighter_from_its_target_one_replan_in_two()
    {
        var (host, target) = Ground();
        var down = AIKit.Foe(host, new Vector3(-5, 0.2f, 0), "p1p_1");
        // State and landing stamps are written by hand so that this foe counts as lying down, 5
        // away from the fighter.
        down.state = GameObj.ST_FALL;
        down.landFrame = 1;
        down.endFrame = 0;
        int punched = 0;
        const int tries = 300;
        var p = Kind(host, GameObj.ENEMYOZWULD, new Vector3(0, 0.2f, 0), target);
        for (int cursor = 0; cursor < tries; cursor++)
        {
            p.state = GameObj.ENEMYOZWULD;
            p.stateFrame = 0;
            // A punch moves the fighter onto the downed foe, so the target is restored; otherwise
            // the check below could pass on the choice of an earlier try.
            p.targetObj = target;
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            p.rndID = cursor;
            FighterKit.Step(p, 5);
            if (p.state == DarkCopyStates.GroundPunch)
            {
                punched++;
                Assert.Same(down, p.targetObj);
            }
        }
        // With 300 tries this allows 120 to 180 punches.
        Assert.InRange(punched / (float)tries, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(GameObj.ENEMYOZWULD, 300f, 0.05f, 0.14f)]      // its last row, at any distance within 3 in height
    [InlineData(GameObj.ENEMYJULIUSDARK, 150f, 0f, 0f)]       // exactly half: neither of its last two rows
    public void The_last_rows_run_off_in_a_circle(int kind, float hp, float least, float most)
    {
        var (host, target) = Ground();
        var p = Kind(host, kind, new Vector3(-20, 0.2f, 0), target);
        int runs = 0;
        const int tries = 400;
        for (int cursor = 0; cursor < tries; cursor++)
        {
            p.state = kind;
            p.stateFrame = 10;
            // Keeps the timed super from ever falling due, so it cannot take the place of the row
            // under test.
            p.phaseFrame = int.MaxValue;
            p.hp = hp;
            p.Transform.Position = new Vector3(-20, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            // Already at its walk point, the fighter has nowhere to go while it decides.
            p.targetPos = p.Transform.Position;
            p.rndID = cursor;
            FighterKit.Step(p, 1000 + cursor);
            if (p.state == DarkCopyStates.CircleRun) runs++;
        }
        // Of 400 tries, Ozwuld must run off in 20 to 56 and the dark copy in none.
        Assert.InRange(runs / (float)tries, least, most);
    }
}
