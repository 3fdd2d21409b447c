/*
 * Checks the Headless Knight's head throw, leap, guard and boss titles, the death it shares with
 * its flying head, and the cast and exit of Balor. Knight and Balor boot a stage and put the boss
 * into its kind state against a foe; the tests then set hit points, counters or frames and step to
 * the moment that matters. A decision and a re-plan fall on different steps of the kind state, so
 * several tests set stateFrame or use an untouchable foe to get only one of them. Boss lists,
 * names and the weapon list are static, and Sent gives the states a fighter has published.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Items;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class KnightTests
{
    static (HeadlessHost host, Player knight, Player foe) Knight(int stage = 97, int difficulty = Gamer, float foeX = -12, float foeZ = 0)
    {
        var host = Boot(stage, difficulty);
        var foe = Foe(host, new Vector3(foeX, 0, foeZ));
        // Named explicitly, and the name starts with bossHead too, which the searches for the
        // thrown head have to allow for.
        var knight = Boss("bossHeadless", name: "bossHeadless");
        Enter(knight, BOSSHEADLESS, foe);
        return (host, knight, foe);
    }

    /// <summary>
    /// The limit is strict: exactly 0.7 does not throw, 0.69 does.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.7f, false)]
    [InlineData(0.69f, true)]
    [InlineData(0.2f, true)]
    public void It_throws_its_head_only_below_70_percent_and_only_at_a_replan(float hpShare, bool throws)
    {
        var (_, knight, foe) = Knight();
        knight.hp = knight.maxHP * hpShare;
        // A target out of reach: no decisions, only re-plans.
        foe.invFrame = 100000;
        // The first step in the kind state is a re-plan, so a knight already below the limit
        // throws at once.
        Step(knight);
        Assert.Equal(throws ? KnightStates.HeadThrow : BOSSHEADLESS, knight.state);
        Assert.Equal(throws, Sent(knight).Contains(KnightStates.HeadThrow));
        if (!throws)
        {
            // Between re-plans the hit points are not looked at.
            knight.hp = knight.maxHP * 0.1f;
            // Stops one step short of the next re-plan; at 10 percent it would throw there.
            for (int i = 0; i < KnightStates.ReplanPeriod - 1; i++)
            {
                Step(knight);
                Assert.Equal(BOSSHEADLESS, knight.state);
            }
        }
        else Assert.True(knight.invFrame >= Common.frameCount + 49);
    }

    [Fact]
    public void At_step_70_of_the_throw_the_head_leaves_once_and_the_body_is_drawn_without_it()
    {
        var (_, knight, _) = Knight();
        var anim = knight.getAnimator()!;
        // Kept to show later that the throw swaps the clip set for another one.
        var withHead = anim.Clips;
        knight.hp = knight.maxHP * 0.5f;
        Step(knight);
        Assert.Equal(KnightStates.HeadThrow, knight.state);
        // One step before the throw: the phase is still 0 and no head is in the scene, so the next
        // step alone must change both.
        Steps(knight, KnightStates.ThrowStep - 1);
        Assert.Equal(0, knight.phaseID);
        Assert.Null(FighterWorld.Root.Find("bossHead"));
        Step(knight);
        Assert.Equal(1, knight.phaseID);
        Assert.False(knight.Object.Find(KnightStates.HeadChild)!.ActiveSelf);
        Assert.NotSame(withHead, anim.Clips);
        var heads = new List<Player>();
        knight.Object.Scene.FindAll(heads);
        // The prefix bossHead also matches the knight's own name, so he is left out by reference.
        Assert.Single(heads, h => h.Name.StartsWith("bossHead", StringComparison.Ordinal) && !ReferenceEquals(h, knight));
        // Cut short and started again, it throws no second head; it fights on headless.
        Enter(knight, KnightStates.HeadThrow);
        // 80 steps go past the throw step again, so a second head would have appeared by now.
        Steps(knight, 80);
        heads.Clear();
        knight.Object.Scene.FindAll(heads);
        Assert.Single(heads, h => h.Name.StartsWith("bossHead", StringComparison.Ordinal) && !ReferenceEquals(h, knight));
        // Its first step is a re-plan at half the hit points, which would throw again if the head
        // were still on. The single published throw shows that it does not.
        Enter(knight, BOSSHEADLESS);
        Steps(knight, 60);
        Assert.Single(Sent(knight), s => s == KnightStates.HeadThrow);
    }

    [Theory]
    [InlineData(Normal, 0)]
    [InlineData(Hard, 0)]
    [InlineData(Gamer, 9)]
    public void The_landing_of_its_leap_sends_a_ring_of_nine_shots_on_Gamer_only(int difficulty, int shots)
    {
        var (host, knight, foe) = Knight(difficulty: difficulty);
        // The weapon list is static, so the ring is whatever was added after this count.
        int before = Weapon.list.Count;
        knight.targetPos = foe.groundPos;
        Enter(knight, KnightStates.ShockWave);
        knight.vel = new Vector3(0, 0.36f, 0);
        knight.gravY = -0.012f;
        // Rising at 0.36 and slowed by 0.012 a step, the leap lasts about 2 * 0.36 / 0.012 = 60
        // steps, so 80 include the landing.
        Steps(knight, 80);
        host.Run(1); // the shots set themselves up
        var ring = Weapon.list.Skip(before).ToList();
        Assert.Equal(shots, ring.Count);
        if (shots == 0) return;
        // The first shot goes straight along z at 0.4, with no x part, and serves as the reference
        // for the ninth.
        Assert.Equal(0.4f, ring[0].vel.Z, 3);
        Assert.Equal(0f, ring[0].vel.X, 3);
        // The ninth comes a little past a full turn, beside the first.
        Assert.InRange(ring[8].vel.X, 0.001f, 0.01f);
        Assert.Equal(0.4f, ring[8].vel.Z, 3);
    }

    [Fact]
    public void The_heads_death_takes_every_living_knight_with_it_and_leaves_a_beaten_one_alone()
    {
        var host = Boot();
        var first = Boss("bossHeadless", new Vector3(-4, 0, 0));
        var second = Boss("bossHeadless", new Vector3(4, 0, 2));
        var beaten = Boss("bossHeadless", new Vector3(8, 0, -2));
        beaten.hp = 0;
        // Beaten but not yet dead: without hit points and falling, it must be passed over and stay
        // in ST_FALL.
        Enter(beaten, ST_FALL);
        var head = Boss("bossHead", new Vector3(0, 0, 0));
        Assert.Equal(KnightStates.HeadDeath, head.dieState);
        head.hp = 0;
        head.setState(head.dieState);
        // Read after the death state was entered and before its step, so a second payment in that
        // step would show.
        int loot = head.lootCount;
        Step(head);
        Assert.Equal(ST_DIE, first.state);
        Assert.Equal(ST_DIE, second.state);
        Assert.True(first.hp <= 0 && second.hp <= 0);
        Assert.Equal(ST_FALL, beaten.state);
        Assert.Equal(ST_DIE, head.state);
        // The special death runs once; from here on the plain ST_DIE is its death state.
        Assert.Equal(ST_DIE, head.dieState);
        // Its own loot was paid when it entered its death, not again here.
        Assert.Equal(loot, head.lootCount);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.5f, true)]
    [InlineData(5.9f, true)]
    [InlineData(6f, false)]
    public void It_jumps_up_only_to_a_target_more_than_2_and_less_than_6_above_it(float height, bool jumps)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-1, 0, 0));
        // Only groundPos is raised while the body stays at height 0, so the jump has to measure
        // the target's ground height. Both limits are exclusive: 2 and 6 stay down, 2.5 and 5.9
        // jump.
        foe.groundPos = new Vector3(-1, height, 0);
        var knight = Boss("bossHeadless");
        Enter(knight, BOSSHEADLESS, foe);
        knight.aggressionRatio = 100; // its 15 % always holds
        knight.targetPos = knight.Transform.Position;
        // Long since up, so the blows that follow getting up cannot take the place of the jump.
        knight.wakeFrame = -100;
        knight.stateFrame = 10; // the next step decides, without a re-plan
        Step(knight);
        Assert.Equal(jumps, knight.state == AI_JUMP);
        if (jumps) Assert.Equal(0.28f, knight.vel.Y, 4);
    }

    [Fact]
    public void Its_guard_counts_three_blocks_in_50_steps_into_100_steps_of_protection_and_breaks_off_in_a_long_chain()
    {
        var (_, knight, _) = Knight();
        int third = 0;
        for (int i = 0; i < 3; i++)
        {
            Enter(knight, KnightStates.HeadlessGuard);
            Step(knight);
            // The guard counts in its first step, so in the third round this is the frame from
            // which the 100 steps of protection run.
            third = Common.frameCount;
            Step(knight);
            Enter(knight, BOSSHEADLESS);
        }
        Assert.Equal(3, knight.blockCount);
        // A range, because blackFrame is a length near 100 and not a frame number like invFrame,
        // which must match exactly.
        Assert.InRange(knight.blackFrame, 98, 100);
        Assert.Equal(third + 100, knight.invFrame);
        // Re-entered from itself it counts nothing.
        Enter(knight, KnightStates.HeadlessGuard);
        Step(knight);
        // The previous state is now the guard itself, so the count stays at the 4 reached by the
        // entry just before.
        knight.setState(KnightStates.HeadlessGuard);
        Step(knight);
        Assert.Equal(4, knight.blockCount);
        // A chain of hits 41 to 99 steps old: at step 4 the guard gives way to the fight, unpublished.
        knight.stunCounterFrame = Common.frameCount - 60;
        Enter(knight, KnightStates.HeadlessGuard);
        Steps(knight, 4);
        Assert.Equal(BOSSHEADLESS, knight.state);
        Assert.DoesNotContain(KnightStates.HeadlessGuard, Sent(knight));
    }

    [Fact]
    public void It_registers_as_the_piers_boss_until_it_throws_its_head_and_as_half_of_the_castles_pair()
    {
        var (_, pierKnight, _) = Knight(stage: 4);
        Step(pierKnight);
        Assert.Contains(pierKnight, bossList);
        Assert.Equal("The Headless Knight", bossName);

        var (_, castleKnight, _) = Knight(stage: 10);
        // This knight is from a second boot. The pier's knight was in bossList, so the empty list
        // below also depends on the boot clearing it.
        Step(castleKnight);
        Assert.Contains(castleKnight, midBossList);
        Assert.Empty(bossList);
        Assert.Equal("Balor and the Headless Knight", midBossName);
    }

    static (Player balor, Player foe) Balor(int stage, int difficulty)
    {
        var host = Boot(stage, difficulty);
        var foe = Foe(host, new Vector3(8, 0, 2));
        var balor = Boss("bossBalor");
        Enter(balor, BOSSBALOR, foe);
        // With no aggression and a long hold-off on the foe, the ordinary attack rows stay silent
        // and a cast can only come from the two rows under test.
        balor.aggressionRatio = 0; // only the rows without aggression can fire
        foe.blockAttackFrame = 100000;
        return (balor, foe);
    }

    /// <summary>
    /// Stage 5 is the lair, where only the Gamer row can cast. On stage 97 the other row casts on
    /// Normal too.
    /// </summary>
    [Theory]
    [InlineData(5, Normal, false)]
    [InlineData(5, Gamer, true)]
    [InlineData(97, Normal, true)]
    [InlineData(97, Gamer, true)]
    public void The_princes_cast_comes_on_Gamer_by_one_row_and_elsewhere_than_his_lair_by_the_other(int stage, int difficulty, bool casts)
    {
        var (balor, foe) = Balor(stage, difficulty);
        bool cast = false;
        // The cast needs a decision step, so up to 400 steps are tried; in the row without a cast,
        // all 400 must pass with none.
        for (int i = 0; i < 400 && !cast; i++)
        {
            if (balor.state != BOSSBALOR) Enter(balor, BOSSBALOR, foe);
            // Keeps the foe 8 ahead on the side he faces and 1 off in depth, because his own moves
            // would otherwise change the distance the rows test.
            foe.Transform.Position = balor.Transform.Position + new Vector3(8 * MathF.Sign(balor.Transform.LocalScale.X), 0, 1);
            Step(balor);
            cast = balor.state == ST_SPECIAL0 + 1;
        }
        Assert.Equal(casts, cast);
        if (stage == 5) Assert.Equal("Balor the Night Prince", bossName);
    }

    [Fact]
    public void The_princes_exit_removes_him_after_250_steps()
    {
        Boot(stage: 10, difficulty: Normal);
        var balor = Boss("bossBalor");
        Assert.Equal(KnightStates.BalorExit, balor.dieState);
        Enter(balor, KnightStates.BalorExit);
        Steps(balor, KnightStates.BalorExitSteps);
        // After exactly BalorExitSteps steps he must still exist, and the one step after that
        // removes him. Either flag counts, as destruction may be pending at first.
        Assert.False(balor.Object.IsDestroyPending || balor.Object.IsDestroyed);
        Step(balor);
        Assert.True(balor.Object.IsDestroyPending || balor.Object.IsDestroyed);
    }
}
