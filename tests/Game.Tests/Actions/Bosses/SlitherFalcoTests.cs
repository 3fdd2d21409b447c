/*
 * Checks two bosses, Slither and Falco, on what they choose, how they take a blow and how they
 * die. Pair builds a world with the boss in its own state and a foe. Single decisions go through
 * Decide, while Rates repeats a decision 400 times from different random cursors and returns
 * percentages by resulting state. The remaining tests run whole steps and follow the boss from
 * state to state, reading its timers and what it has sent.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class SlitherFalcoTests
{
    static (HeadlessHost host, Player boss, Player foe) Pair(string template, int kind)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var boss = Boss(template, new Vector3(6, 0, 0));
        Enter(boss, kind, foe);
        return (host, boss, foe);
    }

    /// <summary>A decision step that is no re-plan, the fighter at the origin facing right, the target facing it.</summary>
    static int Decide(Player p, Player foe, float lx, float lz)
    {
        // The cursor is the fighter's own rndID, so a caller that repeats this varies the outcome
        // by changing rndID.
        KindKit.Decide(p, foe, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, lz), KindKit.Now, p.rndID);
        return p.state;
    }

    /// <summary>
    /// The target stands on the positive X side of a fighter at the origin, so an X scale of -1
    /// turns it toward the fighter and 1 shows its back.
    /// </summary>
    static void Turn(Player foe, bool facing) => foe.Transform.LocalScale = new Vector3(facing ? -1 : 1, 1.1f, 1);

    // Rates of each outcome over many cursors, the target turned as asked before each decision.
    static Dictionary<int, double> Rates(Player p, Player foe, float lx, float lz, bool facing)
    {
        var counts = new Dictionary<int, int>();
        const int n = 400;
        // One decision leaves its marks on both fighters, so state, place, scale and block are put
        // back before the next and only the cursor differs. It runs 0, 7, 14 and so on up to 2793.
        for (int i = 0; i < n; i++)
        {
            p.rndID = i * 7;
            p.state = p.defaultState;
            p.stateFrame = 10;
            p.Transform.Position = p.groundPos = p.targetPos = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(p.scale, 1.1f * p.scale, p.scale);
            foe.Transform.Position = foe.groundPos = new Vector3(lx, 0.2f, lz);
            Turn(foe, facing);
            // Cleared so that a hold left on the target by one decision can't sway the next.
            foe.blockAttackFrame = 0;
            Corvath.Game.Tests.Actors.FighterKit.Step(p, KindKit.Now);
            counts[p.state] = counts.GetValueOrDefault(p.state) + 1;
        }
        // With 400 trials one count is worth 0.25 points, so 100 hits give 25 %. A state that
        // never came up has no entry, which Of reads as 0.
        return counts.ToDictionary(kv => kv.Key, kv => 100.0 * kv.Value / n);
    }

    static double Of(Dictionary<int, double> rates, int state) => rates.GetValueOrDefault(state);

    [Fact]
    public void Close_to_Slither_a_target_meets_two_draws_its_coil_and_its_bite()
    {
        var (_, s, foe) = Pair("bossSlither", BOSSSLITHER);
        s.wakeFrame = -1000;
        s.aggressionRatio = 1;
        // Close, showing its back: the coil at 25 %, else the bite at 15 %, else the strike from behind at 20 %.
        var rates = Rates(s, foe, 1.5f, 0, facing: false);
        KindKit.AssertRate(25, Of(rates, ST_SPECIAL0 + 1), "coil");
        // The draws come one after the other, so a later one only gets what the earlier ones left:
        // 75 * 0.15 = 11.25 % for the bite, then 75 * 0.85 * 0.2 = 12.75 % for the strike from
        // behind.
        KindKit.AssertRate(75 * 0.15, Of(rates, ST_ATTACK), "bite");
        KindKit.AssertRate(75 * 0.85 * 0.2, Of(rates, ST_SPECIAL0 + 2), "from behind");
    }

    [Theory]
    [InlineData(true, 30, 0)]
    [InlineData(false, 0, 20)]
    public void Slither_strikes_at_a_target_facing_it_and_from_behind_one_that_turned_away(bool facing, double strike, double behind)
    {
        var (_, s, foe) = Pair("bossSlither", BOSSSLITHER);
        s.wakeFrame = -1000;
        s.aggressionRatio = 1;
        var rates = Rates(s, foe, 5, 0.5f, facing);
        KindKit.AssertRate(strike, Of(rates, ST_ATTACK), "strike");
        KindKit.AssertRate(behind, Of(rates, ST_SPECIAL0 + 2), "from behind");
    }

    [Fact]
    public void Slither_dies_drawn_behind_what_lies_near_it()
    {
        var (_, s, _) = Pair("bossSlither", BOSSSLITHER);
        s.hp = 0;
        // The death state is entered by hand with no hit points left; one step later it has handed
        // over to ST_DIE and set the sorting order.
        Enter(s, SlitherFalcoStates.SlitherDeath);
        Step(s);
        Assert.Equal(ST_DIE, s.state);
        Assert.Equal(-1, s.Object.GetComponent<SortingGroup>()!.sortingOrder);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void Falco_calls_its_art_only_while_few_enemies_are_about_and_its_wait_is_over(int others, bool calls)
    {
        var (host, falco, foe) = Pair("bossFalco", BOSSFALCO);
        for (int i = 0; i < others; i++) Boss("enemyBruce", new Vector3(12 + i, 0, 3)).setState(ENEMYBRUCE);
        // A wait that ended at frame 0 is over, so the number of enemies alone decides between the
        // two cases.
        falco.phaseFrame = 0;
        Decide(falco, foe, 8, 0);
        Assert.Equal(calls ? SlitherFalcoStates.FalcoSpecial : BOSSFALCO, falco.state);
        if (!calls)
        {
            // Still 0: a refused call starts no new wait.
            Assert.Equal(0, falco.phaseFrame);
            return;
        }
        // Its first step: the long art and a wait of 2000 steps, or the short one and 1000; nothing sent.
        int now = Common.frameCount;
        Corvath.Game.Tests.Actors.FighterKit.Step(falco, now + 1);
        Assert.Contains(falco.state, new[] { ST_SPECIAL0 + 1, ST_SPECIAL0 + 4 });
        Assert.Equal(now + 1 + (falco.state == ST_SPECIAL0 + 4 ? 2000 : 1000), falco.phaseFrame);
        Assert.DoesNotContain(ST_SPECIAL0 + 4, Sent(falco));
        Assert.DoesNotContain(ST_SPECIAL0 + 1, Sent(falco));
    }

    [Fact]
    public void A_blow_on_Falco_gives_it_30_steps_out_of_reach_and_then_its_counter_at_seven_in_ten()
    {
        var (_, falco, foe) = Pair("bossFalco", BOSSFALCO);
        // Pushes the art's wait far ahead, so it can't take the place of the states checked below.
        falco.phaseFrame = 1000000;
        // One step in its own state must come before the blow, since the hurt state is checked as
        // set right after it.
        Step(falco);
        Assert.Equal(SlitherFalcoStates.FalcoHurt, falco.hurtState);
        foe.damage = foe.baseDamage = 3;
        falco.onHurt(foe, falco.Transform.Position);
        Assert.Equal(SlitherFalcoStates.FalcoHurt, falco.state);
        for (int i = 1; i <= 30; i++)
        {
            Step(falco);
            // The protection is renewed on each of the 30 steps to end 5 frames ahead, so it
            // outlasts the hurt state by a few frames.
            Assert.Equal(Common.frameCount + 5, falco.invFrame);
            Assert.Equal(SlitherFalcoStates.FalcoHurt, falco.state);
        }
        // Counted just before step 31, so the equal count below shows that the return to the
        // resting state is not sent.
        int sent = Sent(falco).Count;
        Step(falco);
        Assert.Equal(BOSSFALCO, falco.state);
        Assert.Equal(sent, Sent(falco).Count);

        // Right after it, close by: the counter.
        double rate = KindKit.Rate(falco, () =>
        {
            // Set anew for each trial, because the counter depends on having just come out of the
            // hurt state and a decision may change prevState.
            falco.prevState = falco.hurtState;
            Decide(falco, foe, 5, 3);
            return falco.state == ST_SKILLY;
        });
        KindKit.AssertRate(70, rate, "counter");
    }
}
