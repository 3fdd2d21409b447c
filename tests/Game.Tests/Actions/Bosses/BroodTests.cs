/*
 * Checks how the brood boss and its broodlings move as a pack: their places on a turning ring, the
 * clock a broodling takes from its father, repeated charges and the guard that turns a member
 * dark. Members come from BossKit.Boss and enter a state with a target through Enter. Most steps
 * go through BossKit.Step, which advances the shared frame count. The ring test passes step
 * numbers to FighterKit.Step instead, so that several members can act in the same step.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class BroodTests
{
    // The member's angle on the ring round the target, and the ring's radius, from its walk point.
    static (float angle, float radius) OnRing(Player m, GameObj t)
    {
        var d = m.targetPos - t.Transform.Position;
        // The ring is flattened in depth, so z is divided by RingDepth first; without that the
        // radius would change with the angle. The angle counts from +z towards +x, as Atan2 is
        // given x first.
        float z = d.Z / BroodStates.RingDepth;
        return (MathF.Atan2(d.X, z), MathF.Sqrt(d.X * d.X + z * z));
    }

    /// <summary>
    /// The % operator keeps the sign in C#, so a negative remainder needs a full turn added: -0.5
    /// becomes about 5.78.
    /// </summary>
    static float Wrapped(float a)
    {
        a %= 2 * MathF.PI;
        return a < 0 ? a + 2 * MathF.PI : a;
    }

    [Fact]
    public void Members_stand_0_63_apart_on_a_ring_of_11_to_13_that_turns_0_5_radians_every_50_steps()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(0, 0, 0));
        foe.persueCount = 1;                 // nobody charges
        foe.invFrame = 100000;               // nor attacks
        var pack = new List<Player>();
        for (int i = 1; i <= 3; i++)
        {
            var m = Boss(i == 1 ? "bossBrood" : "bossBroodsmall", new Vector3(6 * i, 0, 3));
            m.phaseID = i;
            m.spawnFrame = 0;
            // An empty link list gives the broodling no father to follow.
            if (i > 1) m.objLink = new List<SceneObject>(2);
            Enter(m, m.defaultState, foe);
            pack.Add(m);
        }
        var before = new float[3];
        int now = 500;
        for (int round = 0; round < 2; round++)
        {
            // The whole pack re-plans in the same step.
            foreach (var m in pack) FighterKit.Step(m, now);
            for (int i = 0; i < 3; i++)
            {
                var (angle, radius) = OnRing(pack[i], foe);
                Assert.InRange(radius, BroodStates.RingRadius - 0.01f, BroodStates.RingRadius + 2.01f);
                // A member's angle keeps growing as the ring turns, while Atan2 answers between
                // -pi and pi, so both are wrapped before they are compared.
                Assert.Equal(Wrapped(pack[i].angle), Wrapped(angle), 3);
                if (i > 0) Assert.Equal(0.63f, pack[i].angle - pack[i - 1].angle, 3);
                // The first round has nothing to compare with; it only fills before for the
                // second.
                if (round == 1) Assert.Equal(0.5f, pack[i].angle - before[i], 3);
                before[i] = pack[i].angle;
            }
            // Starting at 1 plays the steps between two re-plans, and the next round then begins
            // exactly one ReplanPeriod later.
            for (int k = 1; k < BroodStates.ReplanPeriod; k++)
                foreach (var m in pack) FighterKit.Step(m, now + k);
            now += BroodStates.ReplanPeriod;
        }
    }

    [Fact]
    public void A_broodling_keeps_its_fathers_time_and_its_own_once_he_is_gone()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-6, 0, 0));
        var father = Boss("bossBrood", new Vector3(4, 0, 0), "bossBrood");
        father.spawnFrame = -700;
        var small = Boss("bossBroodsmall", new Vector3(6, 0, 2));
        small.objLink = new List<SceneObject> { father.Object };
        small.spawnFrame = 40;
        Enter(small, BOSSBROODSMALL, foe);
        Step(small);
        // One step is enough for the father's -700 to replace the broodling's own 40.
        Assert.Equal(-700, small.spawnFrame);
        // The link list still holds the destroyed father. The 60 steps that follow span more than
        // one re-plan, and the 40 must survive them.
        host.Scene.DestroyImmediate(father.Object);
        small.spawnFrame = 40;
        Steps(small, 60);
        Assert.Equal(40, small.spawnFrame);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_open_charge_window_charges_again_at_every_replan_unless_the_target_lies_fallen(bool fallen, bool charges)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(0, 0, 0));
        foe.invFrame = 100000;
        var m = Boss("bossBroodsmall", new Vector3(8, 0, 0));
        m.objLink = new List<SceneObject>(2);
        Enter(m, BOSSBROODSMALL, foe);
        // An endFrame still ahead means the charge window is open. A charge renews it to
        // ChargeWindow steps from the current one, which the second assertion tells apart from
        // this 100.
        m.endFrame = Common.frameCount + 100;
        if (fallen) foe.state = ST_FALL;
        Step(m);
        float d = Vector3.Distance(m.targetPos, foe.Transform.Position);
        Assert.Equal(charges, d < 4);
        Assert.Equal(charges, m.endFrame == Common.frameCount + BroodStates.ChargeWindow);
        // A charge sprints at 2.4 times its speed (the walk takes a tenth off at once), the ring at 1.5.
        Assert.Equal(charges, m.walkSpeed > 2 * m.defaultWalkSpeed);
    }

    [Fact]
    public void A_third_guard_within_50_steps_of_the_last_leaves_the_member_dark_for_100_steps()
    {
        var host = Boot();
        var m = Boss("bossBrood", new Vector3(8, 0, 0));
        // Step advances the frame count by one more, so two guards lie after + 1 steps apart.
        // Guard(80) makes a gap of 81 and restarts the count at 1; Guard(20) makes 21 and gives 2;
        // Guard(49) makes exactly 50, which still counts, and gives 3.
        void Guard(int after)
        {
            Common.frameCount += after;
            Enter(m, BroodStates.Guard);
            Step(m);
        }
        Guard(0);
        Guard(30);
        Assert.Equal(2, m.blockCount);
        Guard(80);                  // too late: counting starts over
        Assert.Equal(1, m.blockCount);
        Guard(20);
        Guard(49);
        Assert.Equal(3, m.blockCount);
        Assert.Equal(BroodStates.DarkSteps, m.blackFrame);
        Assert.True(m.invFrame > Common.frameCount);
    }
}
