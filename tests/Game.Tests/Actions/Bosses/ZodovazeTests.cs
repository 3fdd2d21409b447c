/*
 * Checks the Zodovaze boss state by state: entrance, aimed stream of balls, close attack, minion
 * sent in from the area's edge, death, and the resting state that chooses between them. Most tests
 * build a bare fighter with Boss, put it straight into a state and step it with FrameKit; one runs
 * the real template in a full world. Resting prepares the resting state with its timers set so
 * that a test can make one choice due at a time. Results are read from the boss's fields, the
 * objects Spawned finds and the states it has sent.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Actions.Bosses;

public class ZodovazeTests
{
    const string Shot = "enemyFlintBall";
    const string Minion = "enemyBruce";

    static Player Boss(HeadlessHost host, int state)
    {
        var p = FrameKit.Fighter(host, new Vector3(0, 0.2f, 0), "bossZodovaze", team: 2, id: "zodovaze");
        MovesKit.Clips(p, "skillY", "attack");
        p.isAI = true;
        p.defaultState = GameObj.BOSSZODOVAZE;
        p.dieState = ZodovazeStates.Death;
        // The order counts, since spawns go by place in this list: the ball is entry 0 and the
        // minion entry 3.
        p.objSpawn = new List<string> { Shot, "", "", Minion };
        // Comes last, so the state starts on a fighter whose clips, default state and spawn list
        // are already in place.
        p.setState(state);
        return p;
    }

    static List<GameObj> Spawned(HeadlessHost host, string template)
    {
        var list = new List<GameObj>();
        foreach (var o in host.Scene.Roots)
        {
            var g = o.GetComponent<GameObj>();
            // Matched by the start of the name, so a longer name that begins with the template's
            // also counts.
            if (g != null && o.Name.StartsWith(template, StringComparison.Ordinal)) list.Add(g);
        }
        return list;
    }

    [Fact]
    public void The_entrance_hands_over_to_the_intro_at_once_and_says_so()
    {
        var host = FrameKit.Boot();
        var p = Boss(host, ZodovazeStates.Entrance);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_INTRO, p.state);
        Assert.Equal(new[] { GameObj.ST_INTRO }, FrameKit.Sent(p));
    }

    [Fact]
    public void Without_a_foe_the_stream_keeps_its_aim_point_and_fires_at_it_every_6_steps()
    {
        var host = FrameKit.Boot();
        var p = Boss(host, ZodovazeStates.Stream);
        // Facing left at 1.5 times the size. The aim starts 2 * LocalScale.X to the side and 3
        // toward negative Z, so from the origin it is (2 * -1.5, 0.2, -3) = (-3, 0.2, -3).
        p.Transform.LocalScale = new Vector3(-1.5f, 1.65f, 1.5f);
        p.scale = 1.5f;
        var draws = AIKit.RecordDraws(p);
        FrameKit.Step(p);
        // A single whole-number draw of width 600 sets how long the stream lasts, which is why
        // endFrame is checked against a span of 600 values.
        Assert.Equal(new[] { "i600" }, draws);
        Assert.InRange(p.endFrame, 601, 1200);
        var aim = new Vector3(-3, 0.2f, -3);
        Assert.Equal(aim, p.targetPos);
        Assert.Equal("skillY", FrameKit.Anim(p).CurrentClipName);

        // Together with the step above this makes 24 steps: past the fourth ball at step 22 and
        // short of the next at 28.
        for (int i = 0; i < 23; i++)
        {
            FrameKit.Step(p);
            Assert.Equal(Common.frameCount + 2, p.lockStateFrame);
        }
        var shots = Spawned(host, Shot);
        Assert.Equal(4, shots.Count);   // steps 4, 10, 16 and 22
        Assert.All(shots, s => Assert.Equal(aim, s.targetPos));
        Assert.Equal(aim, p.targetPos);
        Assert.Equal(ZodovazeStates.Stream, p.state);
        Assert.True(p.Transform.LocalScale.X < 0);
    }

    [Fact]
    public void The_stream_walks_its_aim_toward_the_nearest_foe_and_the_boss_turns_to_it()
    {
        var host = FrameKit.Boot();
        var p = Boss(host, ZodovazeStates.Stream);
        var foe = FrameKit.Fighter(host, new Vector3(8, 0.2f, 0), id: "p0p_0");
        // The foe counts as this peer's own player, and its ground point is set by hand because
        // the aim walks toward groundPos.
        foe.isPlrLocal = true;
        foe.groundPos = foe.Transform.Position;
        FrameKit.Step(p);
        Assert.Same(foe, p.targetObj);
        // From (2, 0.2, -3), 0.3 a step toward the foe's ground.
        var start = new Vector3(2, 0.2f, -3);
        Assert.Equal(start + 0.3f * Vector3.Normalize(foe.groundPos - start), p.targetPos);
        // The way from (2, -3) to (8, 0) is about 6.7 long, or 23 steps of 0.3, so 60 more steps
        // are plenty. The aim must then stay within one step of the foe, not run past it.
        for (int i = 0; i < 60; i++) FrameKit.Step(p);
        Assert.True(Vector3.Distance(p.targetPos, foe.groundPos) < 0.3f);
        Assert.True(p.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void The_close_attack_lasts_300_steps_on_team_3_and_ends_unsent()
    {
        var host = FrameKit.Boot();
        var p = Boss(host, ZodovazeStates.Close);
        // Step 300 is still the attack and step 301 is back at rest, so both sides of the limit
        // are checked. The blows carry team 3 although the fighter is on team 2.
        FrameKit.Steps(p, 300);
        Assert.Equal(ZodovazeStates.Close, p.state);
        Assert.Equal(3, p.attackTeamID);
        Assert.Equal("attack", FrameKit.Anim(p).CurrentClipName);
        FrameKit.Step(p);
        Assert.Equal(GameObj.BOSSZODOVAZE, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Fact]
    public void The_edge_spawn_sends_a_minion_in_at_the_areas_left_edge_and_waits_300_steps()
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);   // 40 wide round the origin
        var p = Boss(host, ZodovazeStates.EdgeSpawn);
        // Moved off the centre to tell the two rules apart: X comes from the area's edge at -20,
        // whatever the boss's place, while Z is taken from the boss.
        p.Transform.Position = new Vector3(5, 0.2f, 3);
        var draws = AIKit.RecordDraws(p);
        FrameKit.Step(p);
        Assert.Equal(GameObj.BOSSZODOVAZE, p.state);
        Assert.Equal(Common.frameCount + 300, p.phaseFrame);
        var minion = Assert.Single(Spawned(host, Minion), m => !ReferenceEquals(m, p));
        var at = minion.Transform.Position;
        Assert.Equal(-20f, at.X, 3);
        Assert.Equal(0.2f, at.Y, 3);
        // The one draw of width 8 puts the minion 2 to 10 below the boss's Z of 3, so between -7
        // and 1.
        Assert.InRange(at.Z, 3 - 10f, 3 - 2f);
        Assert.Equal(new[] { "f8" }, draws);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Fact]
    public void Its_death_stops_the_music_takes_the_areas_enemies_along_and_stays()
    {
        var host = FrameKit.Boot();
        var p = Boss(host, GameObj.BOSSZODOVAZE);
        var other = AIKit.Enemy(host, new Vector3(6, 0.2f, 0), id: "e2");
        other.setState(GameObj.ENEMYBRUCE);
        Common.PlayMusic("bgm1");
        // Proves the music was playing, so the silence after the step is the death's doing.
        Assert.True(Common.music!.IsPlaying);
        p.hp = 0;
        p.setState(ZodovazeStates.Death);
        FrameKit.Step(p);
        Assert.False(Common.music.IsPlaying);
        Assert.Equal(GameObj.ST_DIE, other.state);
        Assert.True(p.rb!.IsKinematic);
        // The state has no end of its own here: 100 steps on it is still dying, with its
        // protection pushed 10 frames ahead each time.
        for (int i = 0; i < 100; i++)
        {
            FrameKit.Step(p);
            Assert.Equal(Common.frameCount + 10, p.invFrame);
        }
        Assert.Equal(ZodovazeStates.Death, p.state);
    }

    [Fact]
    public void The_boss_template_lobs_its_balls_and_sends_its_shell_in_from_the_left()
    {
        var host = Corvath.Game.Tests.Actors.FighterWorld.Boot();
        FrameKit.Area(host);
        var boss = Corvath.Game.Tests.Actors.FighterWorld.SetUp("bossZodovaze", new Vector3(5, 0, 2));
        boss.setState(ZodovazeStates.Stream);
        // The balls leave at steps 4 and 10, so 12 steps give two; a run of 16 would give a third.
        host.Run(12);
        Assert.Equal(2, Spawned(Global.rootRoom!, "bossMakulonBall").Count);
        boss.setState(ZodovazeStates.EdgeSpawn);
        host.Run(1);
        var shell = Assert.Single(Spawned(Global.rootRoom!, "bossMakulonTurtle"));
        Assert.Equal(-20f, shell.Transform.Position.X, 1);
    }

    // At rest with no stream due and, unless given, no target.
    static Player Resting(HeadlessHost host, int difficulty = 0)
    {
        // A static shared by all tests, set on each call so that a difficulty from an earlier case
        // doesn't carry over.
        Global.diffID = difficulty;
        var p = Boss(host, GameObj.BOSSZODOVAZE);
        p.hp = p.maxHP = 480;
        p.walkSpeed = 0.04f;
        // The stream is due at endFrame and the edge spawn once phaseFrame has passed. So the
        // stream is far off, while the edge spawn's wait is already over and only the difficulty
        // holds it back.
        p.endFrame = 1000000;
        p.phaseFrame = 0;
        return p;
    }

    [Theory]
    [InlineData(480f, 100f, 440f, 0f)]
    [InlineData(51f, 10f, 47f, 0f)]
    [InlineData(50f, 10f, 50f, 10f)]     // nearly beaten: its minions' wounds stay counted
    [InlineData(480f, 0f, 480f, 0f)]
    public void At_rest_it_loses_four_tenths_of_what_its_minions_suffer_while_above_50_hit_points(float hp, float minions, float after, float counted)
    {
        var host = FrameKit.Boot();
        var p = Resting(host);
        // Its first step makes it the stage's boss, which clears the count.
        FrameKit.Step(p);
        // Set after the first step, which would have cleared the count. Then 480 - 0.4 * 100 = 440
        // and 51 - 0.4 * 10 = 47, with the count used up. At exactly 50 nothing is taken and the
        // 10 stay.
        p.hp = hp;
        GameObj.enemyDamage = minions;
        FrameKit.Step(p);
        Assert.Equal(after, p.hp, 3);
        Assert.Equal(counted, GameObj.enemyDamage, 3);
        Assert.Equal(GameObj.BOSSZODOVAZE, p.state);
    }

    [Fact]
    public void At_rest_it_paces_to_15_left_of_its_place_is_the_stages_boss_and_enters_the_stream_once_due()
    {
        var host = FrameKit.Boot();
        var p = Resting(host);
        p.spawnPos = p.Transform.Position;
        FrameKit.Step(p);
        Assert.InRange(p.targetPos.X, p.spawnPos.X - 15, p.spawnPos.X - 10);
        Assert.Contains(p, GameObj.bossList);
        Assert.Equal("Zodovaze", GameObj.bossName);
        Assert.Equal(200, UIGame.stageClearDelay);
        // Read after the first step, so the ten steps that follow are pure walking: 10 * 0.04 =
        // 0.4 to the left.
        float x = p.Transform.Position.X;
        FrameKit.Steps(p, 10);
        Assert.Equal(x - 10 * 0.04f, p.Transform.Position.X, 3);
        // Makes the stream due at the next step. Unlike the edge spawn, this change of state is
        // sent.
        p.endFrame = Common.frameCount;
        FrameKit.Step(p);
        Assert.Equal(ZodovazeStates.Stream, p.state);
        Assert.Contains(ZodovazeStates.Stream, FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_on_Gamer_does_the_rest_send_a_minion_in_from_the_edge(int difficulty, bool sends)
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);
        var p = Resting(host, difficulty);
        // One step is enough, since the wait is over from the start; at difficulty 0 and 1 the
        // boss just stays at rest.
        FrameKit.Step(p);
        Assert.Equal(sends ? ZodovazeStates.EdgeSpawn : GameObj.BOSSZODOVAZE, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_peer_of_the_targeted_player_chooses_its_attacks(bool local, bool attacks)
    {
        var host = FrameKit.Boot();
        var p = Resting(host);
        var foe = FrameKit.Fighter(host, new Vector3(-3, 0.2f, 0), id: "p1p_0");
        foe.isPlrLocal = local;
        foe.groundPos = foe.Transform.Position;
        p.targetObj = foe;
        var seen = new HashSet<int>();
        // Stops at the first state other than rest, or gives up after 2000 tries. For a player who
        // is not local, all 2000 must pass without an attack.
        for (int i = 0; i < 2000 && seen.Count == 0; i++)
        {
            FrameKit.Step(p);
            if (p.state != GameObj.BOSSZODOVAZE) seen.Add(p.state);
            p.setState(GameObj.BOSSZODOVAZE);
            // Must follow setState, so that the chosen step count is the one the next step sees.
            // It runs through 40, 60 and so on to 220, to reach choices made only at certain
            // steps.
            p.stateFrame = 40 + 20 * (i % 10);
        }
        Assert.Equal(attacks, seen.Count > 0);
        // The stream is not due and difficulty 0 rules out the edge spawn, which leaves the close
        // attack and ST_SKILLX.
        if (attacks) Assert.True(seen.IsSubsetOf(new[] { ZodovazeStates.Close, GameObj.ST_SKILLX }));
    }

    /// <summary>
    /// The variant for a full world, where spawned objects hang under a room and not at the scene's
    /// root. It looks at direct children only and skips those destroyed or switched off, so it
    /// counts what is live now.
    /// </summary>
    static List<GameObj> Spawned(SceneObject under, string template)
    {
        var list = new List<GameObj>();
        foreach (var o in under.Children)
        {
            var g = o.GetComponent<GameObj>();
            if (g != null && !o.IsDestroyed && o.ActiveSelf && o.Name.StartsWith(template, StringComparison.Ordinal)) list.Add(g);
        }
        return list;
    }
}
