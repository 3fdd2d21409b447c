using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Siege;

// The siege's champions: the Zambarbone's table of nine attacks and its refusal to walk off a ledge, Bane's
// clearing move against a crowd and his entrance at a spot the host publishes.
public class SiegeChampionTests
{
    const int Cursors = 300;

    // What the Zambarbone's attack rules choose over many cursors, its target R ahead and A deep, level or 1.5 above.
    static HashSet<int> Choices(float r, float a, float up, bool behind, bool free)
    {
        var (host, t) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYZAMBARBONE, new Vector3(0, 0.2f, 0), t);
        var seen = new HashSet<int>();
        for (int c = 0; c < Cursors; c++)
        {
            p.state = GameObj.ENEMYZAMBARBONE;
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            t.Transform.Position = new Vector3(r, 0.2f + up, a);
            t.Transform.LocalScale = new Vector3(behind ? 1 : -1, 1.1f, 1);
            t.blockAttackFrame = free ? 0 : KindKit.Now + 100;
            t.invFrame = 0;
            p.rndID = c;
            Common.frameCount = KindKit.Now;
            bool fired = SiegeChampionStates.ZambarAttack(p, t, p.localOffset(t.Transform.Position));
            seen.Add(fired ? p.state : 0);
            if (fired && p.state != GameObj.AI_JUMP && p.state is not (GameObj.ST_SKILLX or GameObj.ST_SPECIAL0 + 1))
                Assert.Equal(KindKit.Now + 30, t.blockAttackFrame);
        }
        return seen;
    }

    const int S1 = GameObj.ST_SPECIAL0 + 1, S2 = GameObj.ST_SPECIAL0 + 2, S3 = GameObj.ST_SPECIAL0 + 3;

    public static IEnumerable<object[]> Table() => new[]
    {
        // Close in front: the combo, the overhead blow (rules 2 and 3) and skill Y; 1.5 above, rule 1 first.
        new object[] { 2f, 1f, 0f, false, true, new[] { 0, GameObj.ST_ATTACK, S2, GameObj.ST_SKILLY } },
        new object[] { 2f, 1f, 1.5f, false, true, new[] { 0, S2, GameObj.ST_ATTACK, GameObj.ST_SKILLY } },
        // Farther off and in line: skill X, the lunge, the jump, the sweep; from behind the lunge is likelier.
        new object[] { 6f, 1f, 0f, true, true, new[] { 0, GameObj.ST_SKILLX, S1, GameObj.AI_JUMP, S3 } },
        // A little out of line only the jump is left; with the target's guard up only the sweep.
        new object[] { 6f, 2.2f, 0f, false, true, new[] { 0, GameObj.AI_JUMP } },
        new object[] { 6f, 1f, 0f, false, false, new[] { 0, S3 } },
        new object[] { 10f, 1f, 0f, false, true, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_zambarbone_picks_among_the_rules_its_targets_place_allows(float r, float a, float up, bool behind, bool free, int[] allowed)
    {
        var seen = Choices(r, a, up, behind, free);
        Assert.Subset(allowed.ToHashSet(), seen);
        // Each allowed choice turns up over the cursors, the rarest (3 in 100) included.
        Assert.True(seen.SetEquals(allowed), string.Join(",", seen));
    }

    [Fact]
    public void The_zambarbones_jump_leaps_forward_and_a_plan_starts_it_at_double_speed()
    {
        var (host, t) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYZAMBARBONE, new Vector3(0, 0.2f, 0), t, 0.15f);
        Common.frameCount = KindKit.Now;
        for (int c = 0; c < Cursors && p.state != GameObj.AI_JUMP; c++)
        {
            p.state = GameObj.ENEMYZAMBARBONE;
            t.Transform.Position = new Vector3(6, 0.2f, 2.2f);
            t.blockAttackFrame = 0;
            p.rndID = c;
            SiegeChampionStates.ZambarAttack(p, t, p.localOffset(t.Transform.Position));
        }
        Assert.Equal(GameObj.AI_JUMP, p.state);
        Assert.Equal((0.1f, 0.2f, -0.008f), (p.vel.X, p.vel.Y, p.gravY));

        p.setState(GameObj.ENEMYZAMBARBONE);
        p.stateFrame = 0;
        t.Transform.Position = new Vector3(8, 0.2f, 0);
        Assert.True(SiegeChampionStates.ZambarPlan(p, t));
        Assert.Equal(0.3f, p.walkSpeed, 4);
        for (int i = 0; i < 10; i++) SiegeChampionStates.ZambarApproach(p, p.localOffset(t.Transform.Position));
        // Ten per cent slower each step down to 0.2: 0.3, 0.27, 0.243, 0.2187, then no more.
        Assert.Equal(0.19683f, p.walkSpeed, 4);
    }

    [Fact]
    public void The_zambarbone_steps_back_and_evades_rather_than_walk_off_a_ledge_and_drops_when_already_falling()
    {
        var host = TestWorld.Boot();
        FighterKit.Solid(host, "ledge", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        FighterKit.Solid(host, "pit", new Vector3(20, -8.5f, 0), new Vector3(30, 1, 10));
        var t = AIKit.Foe(host, new Vector3(12, -8, 0));
        var p = KindKit.Kind(host, GameObj.ENEMYZAMBARBONE, new Vector3(4.9f, 0, 0), t, 0.3f);
        p.evadeState = GameObj.ST_EVADE;
        p.targetPos = new Vector3(10, 0, 0);
        p.walkSpeed = 0.3f;
        Assert.True(SiegeChampionStates.ZambarApproach(p, p.localOffset(t.Transform.Position)));
        Assert.Equal(GameObj.ST_EVADE, p.state);
        Assert.Equal(new Vector3(4.9f, 0, 0), p.Transform.Position);

        p.setState(GameObj.ENEMYZAMBARBONE);
        // Already more than 1 over the ground it had: it drops.
        p.Transform.Position = new Vector3(5.4f, 0, 0);
        p.groundPos = new Vector3(5.4f, -1.5f, 0);
        p.targetPos = new Vector3(10, 0, 0);
        Assert.True(SiegeChampionStates.ZambarApproach(p, p.localOffset(t.Transform.Position)));
        Assert.Equal(GameObj.AI_DROP, p.state);
    }

    [Theory]
    [InlineData(new[] { 1f }, false)]
    [InlineData(new[] { 1f, -2f }, true)]
    [InlineData(new[] { 1f, 4f }, false)]
    public void Bane_clears_only_when_two_foes_stand_within_reach(float[] foesAt, bool clears)
    {
        var (host, t) = KindKit.Ground();
        var bane = KindKit.Kind(host, GameObj.BOSSBANE, new Vector3(0, 0.2f, 0), t);
        t.Transform.Position = new Vector3(foesAt[0], 0.2f, 0);
        t.isPlrLocal = true;
        for (int i = 1; i < foesAt.Length; i++) AIKit.Foe(host, new Vector3(foesAt[i], 0.2f, 0), "p" + (i + 1) + "p_0").isPlrLocal = true;
        bane.isGrounded = true;
        Assert.Equal(clears, SiegeChampionStates.Crowded(bane));
        bool cleared = false;
        for (int c = 0; c < 100 && !cleared; c++)
        {
            bane.state = GameObj.BOSSBANE;
            bane.rndID = c;
            cleared = !SiegeChampionStates.BanePlan(bane, t) && bane.state == GameObj.ST_CLEARING;
        }
        Assert.Equal(clears, cleared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Banes_entrance_puts_him_at_the_boss_spot_at_step_50_which_the_host_publishes(bool host)
    {
        var (h, t) = KindKit.Ground();
        Outbox.Listen();
        var bane = KindKit.Kind(h, GameObj.BOSSBANE, new Vector3(30, 0.2f, 0), t);
        bane.Name = "bossBane";
        Global.isMulti = !host;
        Corvath.Online.RoomMenu.isMasterClient = false;
        bane.setState(SiegeChampionStates.BaneIntro);
        AIKit.Steps(bane, KindKit.Now, 49);
        Assert.Equal(new Vector3(30, 0.2f, 0), bane.Transform.Position);
        var spot = bane.getBossSpawnPos();
        AIKit.Steps(bane, KindKit.Now + 49, 1);
        Assert.Equal(spot, bane.Transform.Position);
        Assert.Equal(host, Outbox.Actions().Contains((bane.objectID, SiegeChampionStates.BaneIntro)));
    }
}
