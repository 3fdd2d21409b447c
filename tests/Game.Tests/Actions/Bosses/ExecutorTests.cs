/*
 * Steps single boss fighters frame by frame on a headless host and checks the state they move to,
 * the boss lists and names they register in, and the doors, waves and reinforcements they set off.
 * Ground boots a stage and puts a foe at the origin, and Kind then builds an enemy that aims at
 * that foe and already stands in its kind state. The second argument of FighterKit.Step is the
 * frame number, so expected frames are that number plus a span. Lists and names are static on
 * GameObj, so Ground has to run before a test reads or fills them.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Bosses;

// The Executor, stage 1's boss, and the mid-bosses Betty and Kaos that close in the same way.
public class ExecutorTests
{
    static (HeadlessHost host, Player target, SceneObject root) Ground(int stage = 1)
    {
        // Boot must come first, because rootRoom is static and read straight afterwards with no
        // null check.
        var host = FrameKit.Boot(stage);
        var root = Global.rootRoom!;
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)), root);
    }

    static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target)
    {
        var p = AIKit.Enemy(host, at, kind);
        p.targetObj = target;
        p.groundPos = at;
        // The summoning test derives its ledge from spawnPos, so the start point has to be
        // recorded here as well as in groundPos.
        p.spawnPos = at;
        p.hp = p.maxHP = 280;
        p.walkSpeed = p.defaultWalkSpeed = 0.07f;
        p.setState(kind);
        return p;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_Executor_is_the_stage_boss_on_stage_1_only_from_its_entrance_on(int stage, bool boss)
    {
        // The entrance takes two steps: the first moves from +1 to +5 and publishes that, with
        // bossList still empty, and only the second registers the boss. Stage 2 goes through the
        // same door, sound and states but registers nothing.
        var (host, target, root) = Ground(stage);
        var door = Templates.Spawn("stage1BossDoor", new Vector3(12, 0, 9.95f), Quaternion.Identity, root)!;
        door.Name = ExecutorStates.DoorObject;
        var p = Kind(host, GameObj.BOSSEXECUTOR, new Vector3(10, 0.2f, 0), target);
        p.setState(GameObj.BOSSEXECUTOR + 1);
        FighterKit.Step(p, 1);
        Assert.Equal(GameObj.BOSSEXECUTOR + 5, p.state);
        Assert.Contains(GameObj.BOSSEXECUTOR + 5, Outbox.Actions(p));
        Assert.Empty(GameObj.bossList);
        // Clearing the recorded audio here lets Single() further down count only the sounds of the
        // second step.
        Engine.Audio.Null!.Clear();
        FighterKit.Step(p, 2);
        Assert.Equal(boss, GameObj.bossList.Contains(p));
        if (boss) Assert.Equal("The Executor", GameObj.bossName);
        Assert.Empty(GameObj.midBossList);
        Assert.Equal("breakwood", FrameKit.Sounds().Single());
        Assert.Equal("open", door.GetComponent<Animator>()!.CurrentClipName);
    }

    /// <summary>
    /// With 280 hit points the limits are 196 and 84: a share of 0.69 gives 193.2 and calls the
    /// first mates, 0.71 gives 198.8 and does not, 0.29 gives 81.2. The phase keeps a call from
    /// repeating, so 0.29 in phase 2 stays in the kind state.
    /// </summary>
    [Theory]
    [InlineData(1, 0.69f, 0, GameObj.BOSSEXECUTOR + 3, 1)]
    [InlineData(1, 0.71f, 0, GameObj.BOSSEXECUTOR, 0)]
    [InlineData(1, 0.29f, 1, GameObj.BOSSEXECUTOR + 4, 2)]
    [InlineData(1, 0.29f, 2, GameObj.BOSSEXECUTOR, 2)]
    [InlineData(2, 0.29f, 0, GameObj.BOSSEXECUTOR, 0)]
    public void The_Executor_calls_its_mates_below_70_and_30_percent_on_stage_1_only(int stage, float share, int phase, int state, int phaseAfter)
    {
        var (host, target, _) = Ground(stage);
        var p = Kind(host, GameObj.BOSSEXECUTOR, new Vector3(20, 0.2f, 0), target);
        p.hp = share * p.maxHP;
        p.phaseID = phase;
        target.invFrame = int.MaxValue; // no attack choice
        FighterKit.Step(p, 1);
        Assert.Equal(state, p.state);
        if (state != GameObj.BOSSEXECUTOR)
        {
            // Frame 1 plus 50 steps of protection. The step after it runs the summoning state
            // itself, whose first step moves the phase on.
            Assert.Equal(51, p.invFrame);
            FighterKit.Step(p, 2);
        }
        Assert.Equal(phaseAfter, p.phaseID);
    }

    [Fact]
    public void A_summoning_phase_leaps_onto_the_ledge_calls_its_wave_at_step_70_and_jumps_down_at_850()
    {
        var (host, target, root) = Ground();
        var wave = host.Scene.CreateObject("wave1", root);
        // The wave lies ready but inactive under the root, and the summoning state only has to
        // switch it on.
        wave.SetActive(false);
        var p = Kind(host, GameObj.BOSSEXECUTOR, new Vector3(20, 0.2f, 0), target);
        var anim = p.getAnimator()!;
        foreach (var clip in new[] { "flip", "mates" }) anim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.setState(GameObj.BOSSEXECUTOR + 3);
        var ledge = p.spawnPos + ExecutorStates.LedgeOffset;
        // Step n runs at frame 100 + n, so step 1 is frame 101 and the state lock ends at 151.
        int now = 100;
        FighterKit.Step(p, ++now);
        Assert.Equal(1, p.phaseID);
        Assert.Equal(now + 50, p.lockStateFrame);
        // These are steps 2 to 49; the single step after the height check is step 50, which must
        // land exactly on the ledge.
        for (int i = 2; i <= 49; i++) FighterKit.Step(p, ++now);
        Assert.True(p.Transform.Position.Y > 0.5f, "in the air on its way up");
        FighterKit.Step(p, ++now);
        Assert.Equal(ledge, p.Transform.Position);
        Assert.Equal("mates", p.getAnimator()!.CurrentClipName);
        Assert.True(p.Transform.LocalScale.X < 0);
        // Runs steps 51 to 69, so that the wave is seen inactive one step before step 70 wakes it.
        for (int i = 51; i < 70; i++) FighterKit.Step(p, ++now);
        Assert.False(wave.ActiveSelf);
        FighterKit.Step(p, ++now);
        Assert.True(wave.ActiveSelf);
        // Ends after step 849 at frame 949, where invFrame must be 954; step 850 then starts the
        // jump down.
        for (int i = 71; i < 850; i++) FighterKit.Step(p, ++now);
        Assert.Equal(now + 5, p.invFrame); // untouchable all along
        Assert.Equal(GameObj.BOSSEXECUTOR + 3, p.state);
        FighterKit.Step(p, ++now);
        Assert.Equal(GameObj.AI_JUMP, p.state);
    }

    [Theory]
    [InlineData(GameObj.BOSSBETTY, "Betty", 100)]
    [InlineData(GameObj.BOSSKAOS, "Kaos", 0)]
    public void Betty_and_Kaos_are_mid_bosses_under_their_own_names(int kind, string name, int stun)
    {
        var (host, target, _) = Ground();
        var p = Kind(host, kind, new Vector3(20, 0.2f, 0), target);
        // With the target untouchable no attack can replace the kind state, so the one step shows
        // just the registration and the stun values.
        target.invFrame = int.MaxValue;
        FighterKit.Step(p, 1);
        Assert.Contains(p, GameObj.midBossList);
        Assert.Equal(name, GameObj.midBossName);
        Assert.Empty(GameObj.bossList);
        Assert.Equal(stun, p.stunPercent);
        Assert.Equal(100, p.wakeupStunFrame);
    }

    [Fact]
    public void A_fighter_at_its_walk_point_stands_frozen_and_still_chooses_an_attack_and_between_reaims_it_glides()
    {
        var (host, target, _) = Ground();
        var p = Kind(host, GameObj.BOSSBETTY, new Vector3(1, 0.2f, 0), target);
        p.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        p.stateFrame = 10;
        // Its walk point is its own position, so there is no way left to go: the animation speed
        // drops to 0, yet the same step must still leave the kind state for an attack.
        p.targetPos = p.Transform.Position;
        p.aggressionRatio = 3;
        FighterKit.Step(p, 100);
        Assert.Equal(0, p.getAnimator()!.Speed);
        Assert.NotEqual(GameObj.BOSSBETTY, p.state);

        // The second fighter aims from x 30 to x 10 at frame 200, which gives a negative x
        // velocity. Frames 201 to 204 must add that same velocity four times, so a re-aim in
        // between would break the distance check.
        var q = Kind(host, GameObj.BOSSBETTY, new Vector3(30, 0.2f, 0), target);
        q.stateFrame = 5;
        q.targetPos = new Vector3(10, 0.2f, 0);
        FighterKit.Step(q, 200);
        var v = q.vel;
        Assert.True(v.X < 0);
        var at = q.Transform.Position;
        for (int i = 1; i <= 4; i++) FighterKit.Step(q, 200 + i);
        Assert.True(Vector3.Distance(at + 4 * v, q.Transform.Position) < 1e-4f, "glides on its last velocity");
    }

    [Fact]
    public void Kaos_sends_for_the_first_reinforcement_only_while_few_fight_and_waits_1500_steps_with_seven_or_more()
    {
        var (host, target, _) = Ground();
        var p = Kind(host, GameObj.BOSSKAOS, new Vector3(20, 0.2f, 0), target);
        // Order matters: the first name is the reinforcement held back when many fight, the second
        // is the one that still comes.
        p.objSpawn = new List<string> { "enemyEmber", "enemyAlleyRat" };
        for (int i = 0; i < 7; i++)
        {
            var e = AIKit.Enemy(host, new Vector3(25 + i, 0.2f, 0), GameObj.ENEMYBRUCE, "x" + i);
            e.hp = 40;
            GameObj.enemyList.Add(e);
        }
        p.setState(GameObj.BOSSKAOS + 3);
        FighterKit.Step(p, 300);
        // Seven living enemies put the next call at frame 1800. Ember stays away, two alley rats
        // arrive, and Kaos is back in his kind state after this single step.
        Assert.Equal(300 + 1500, p.phaseFrame);
        Assert.Equal(GameObj.BOSSKAOS, p.state);
        var fighters = new List<Player>();
        host.Scene.FindAll(fighters);
        Assert.Equal(2, fighters.Count(f => f.Object.Tag == "enemyAlleyRat"));
        Assert.Equal(0, fighters.Count(f => f.Object.Tag == "enemyEmber"));
    }
}
