/*
 * Checks how Mouth, its copy and the two Rinslets re-plan: super moves by hit points, the pursuit
 * sprint, wander points and the rules for choosing a move. Fighter builds the scene with the foe
 * out of reach, so that only the re-plans act, and a test that wants ordinary decisions has to
 * undo this. Several tests loop over one fighter and put it back into its fighting state before
 * each step, which makes it plan afresh.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class MouthRinsletTests
{
    static (HeadlessHost host, Player boss, Player foe) Fighter(string template, int kind, Vector3 at, Vector3 foeAt)
    {
        var host = Boot();
        var foe = Foe(host, foeAt);
        foe.invFrame = 100000;   // the re-plans alone
        var boss = Boss(template, at);
        Enter(boss, kind, foe);
        return (host, boss, foe);
    }

    /// <summary>
    /// A threshold counts only if the phase is still below it: at 75 percent phase 0 changes to 1,
    /// while phase 1 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0.85f, false, 0)]
    [InlineData(0, 0.75f, true, 1)]
    [InlineData(1, 0.75f, false, 1)]
    [InlineData(1, 0.55f, true, 2)]
    [InlineData(2, 0.55f, false, 2)]
    [InlineData(2, 0.35f, true, 3)]
    [InlineData(3, 0.1f, false, 3)]
    [InlineData(0, 0.3f, true, 3)]    // from above 80 % to below 40 % at once: one change, straight to the last phase
    public void Mouth_turns_to_its_super_once_per_threshold_of_80_60_and_40_percent(int phase, float hpShare, bool changes, int after)
    {
        var (_, mouth, _) = Fighter("bossMouth", BOSSMOUTH, new Vector3(8, 0, 0), new Vector3(-8, 0, 0));
        mouth.phaseID = phase;
        mouth.hp = mouth.maxHP * hpShare;
        Step(mouth);
        Assert.Equal(changes ? MouthRinsletStates.PhaseChange : BOSSMOUTH, mouth.state);
        Assert.Equal(changes, Sent(mouth).Contains(MouthRinsletStates.PhaseChange));
        if (changes)
        {
            Step(mouth);
            Assert.Equal(ST_SUPER, mouth.state);
            // The lock is counted from the frame in which the super begins, so it is compared with
            // the frame count right after that step.
            Assert.Equal(Common.frameCount + MouthRinsletStates.SuperLock, mouth.lockStateFrame);
            // The phase change is what gets sent. The super that follows from it one step later is
            // not.
            Assert.DoesNotContain(ST_SUPER, Sent(mouth));
        }
        Assert.Equal(after, mouth.phaseID);
    }

    [Fact]
    public void Beaten_down_bit_by_bit_Mouth_uses_its_super_three_times_and_its_copy_never()
    {
        foreach (var (template, kind, supers) in new[] { ("bossMouth", BOSSMOUTH, 3), ("bossMouthClone", BOSSMOUTHCLONE, 0) })
        {
            var (_, m, _) = Fighter(template, kind, new Vector3(8, 0, 0), new Vector3(-8, 0, 0));
            int seen = 0;
            // Hit points fall by 5 percent a round from full to just above 5 percent, so the three
            // thresholds are passed in separate rounds and can be counted one by one.
            for (float share = 1f; share > 0.05f; share -= 0.05f)
            {
                m.hp = m.maxHP * share;
                m.setState(kind);
                Step(m);
                if (m.state != MouthRinsletStates.PhaseChange) continue;
                seen++;
                // The second step carries the change through to the super, so the phase has moved
                // on before the next round puts the fighter back.
                Step(m);
            }
            Assert.Equal(supers, seen);
        }
    }

    [Fact]
    public void A_pursuer_sprints_at_three_times_its_speed_and_slows_by_a_tenth_each_step_down_to_0_2()
    {
        // Within 4 of its target it always pursues.
        var (_, mouth, foe) = Fighter("bossMouth", BOSSMOUTH, new Vector3(2, 0, 0), new Vector3(-1, 0, 0));
        float sprint = 3 * mouth.defaultWalkSpeed;
        // The sprint must exceed 0.2 / 0.9, about 0.222, so that it is still above 0.2 after the
        // first cut and the loop has something left to slow.
        Assert.True(sprint > 0.2f / 0.9f);
        Step(mouth);
        // The pursuer is counted on its target, not on itself.
        Assert.Equal(1, foe.persueCount);
        float speed = sprint * 0.9f;
        Assert.Equal(speed, mouth.walkSpeed, 4);
        // Thirty cuts of a tenth would leave about 4 percent of the speed, enough rounds to reach
        // the floor and then see the speed hold.
        for (int i = 0; i < 30; i++)
        {
            // Kept on its way so that it walks every step.
            mouth.targetPos = mouth.Transform.Position + new Vector3(0, 0, -5);
            Step(mouth);
            // The test against 0.2 comes before the cut, so the final speed may lie a little under
            // it: 0.21 becomes 0.189 and then stays.
            if (speed > 0.2f) speed *= 0.9f;
            Assert.Equal(speed, mouth.walkSpeed, 4);
        }
        Assert.True(mouth.walkSpeed <= 0.2f);
    }

    [Fact]
    public void Rinslets_wander_point_never_leaves_the_current_area_less_2()
    {
        var (_, rinslet, _) = Fighter("enemyRinslet", BOSSRINSLET, new Vector3(18, 0, 8), new Vector3(-15, 0, -8));
        var b = CameraBound.GetBounds();
        for (int cursor = 0; cursor < 200; cursor += 7)
        {
            // The random cursor is moved before the re-plan, so the 29 rounds, from 0 to 196 in
            // sevens, draw from different places.
            rinslet.rndID = cursor;
            // The fighter goes back to the same spot each round, so the wander points differ by
            // the draws and not by where the last round left it.
            rinslet.Transform.Position = rinslet.groundPos = new Vector3(18, 0.2f, 8);
            rinslet.setState(BOSSRINSLET);
            Step(rinslet);
            var t = rinslet.targetPos;
            Assert.InRange(t.X, b.Min.X + 2, b.Max.X - 2);
            Assert.InRange(t.Z, b.Min.Z + 2, b.Max.Z - 2);
        }
        Assert.Contains(rinslet, midBossList);
        Assert.Equal("Rinslet", midBossName);
    }

    [Fact]
    public void The_lesser_Rinslet_is_no_mid_boss_and_its_last_two_rules_need_no_geometry()
    {
        var (_, weak, foe) = Fighter("enemyRinsletWeak", BOSSRINSWEAK, new Vector3(10, 0, 0), new Vector3(-14, 0, 6));
        // Fighter made the foe invulnerable, which holds back decisions, and here the decisions
        // are what is tested.
        foe.invFrame = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            weak.setState(BOSSRINSWEAK);
            weak.stateFrame = 10;   // a decision step that is no re-plan
            // Its goal is where it stands, so it has nowhere to walk, and the foe is 24 away in x,
            // too far for rules that ask for closeness.
            weak.targetPos = weak.Transform.Position;
            Step(weak);
            if (weak.state != BOSSRINSWEAK) seen.Add(weak.state);
        }
        // Comparing sets asks for two things: both moves turn up within the 300 rounds, and no
        // other move does.
        Assert.Equal(new HashSet<int> { ST_SPECIAL0 + 2, AI_JUMP }, seen);
        Assert.DoesNotContain(weak, midBossList);
    }
}
