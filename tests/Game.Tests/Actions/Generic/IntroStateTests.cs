/*
 * Steps fighters through their entrance states frame by frame and checks how long they wait, what
 * protects them meanwhile and which state they leave for. Boot sets the clock, Enemy puts a
 * fighter into a chosen start state, and Near adds the local player that some starts watch for.
 * Random waits are checked by drawing again from a Cursor with the fighter's rndID, so the
 * expected values hold only while the states make the same draws in the same order. The two family
 * theories take fighters from the art templates and gather complaints about intro clips that end
 * wrongly.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Generic;

public class IntroStateTests
{
    /// <summary>
    /// A second draw position: given the rndID a fighter started with, Common.Rnd returns the
    /// numbers the fighter drew. Bounds and order must match the state's own draws, including draws
    /// whose result the state drops.
    /// </summary>
    sealed class Cursor : IRndCursor
    {
        public int rndID { get; set; }
    }

    static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        Common.frameCount = 1000;
        return host;
    }

    /// <summary>
    /// The kind goes into defaultState, the state to return to, and the start into introState. The
    /// id is built from the kind, so two enemies of one kind share it; a test that needs them to
    /// draw differently must overwrite rndID, as the zombie test does.
    /// </summary>
    static Player Enemy(HeadlessHost host, int kind, int intro, Vector3 at)
    {
        var p = FrameKit.Fighter(host, at, "enemyBruce", team: 2, id: "intro" + kind);
        p.isAI = true;
        p.defaultState = kind;
        p.introState = intro;
        p.rndID = 17;
        p.soundName = "enemyBruce";
        // The intro is one frame of half a second that does not loop, with onAnimComplete at its
        // very end, so a running clip can finish the entrance by itself.
        var anim = FrameKit.Anim(p);
        anim.AddClip(new AnimationClip("intro", new[] { new AnimFrame(null, 0.5f) }, loop: false,
            new[] { new AnimEvent(0.5f, "onAnimComplete") }, 0.5f));
        MovesKit.Clips(p, "introB", "rope", "water", "jump", "special1");
        // Entered last, so the first step of the state finds its clips, kind and rndID in place.
        p.setState(intro);
        return p;
    }

    /// <summary>
    /// Distance checks read groundPos, so it is filled here by hand, and tests later move the
    /// player by writing groundPos alone.
    /// </summary>
    static Player Near(HeadlessHost host, float x)
    {
        var p = FrameKit.LocalPlayer(host, new Vector3(x, 0.2f, 0));
        Player.plrLocal[0] = p;
        p.groundPos = p.Transform.Position;
        return p;
    }

    [Fact]
    public void The_entrance_waits_frozen_and_out_of_reach_until_the_game_camera_exists()
    {
        var host = Boot();
        var p = Enemy(host, GameObj.ST_STAND, GameObj.ST_INTRO, new Vector3(0, 0.2f, 0));
        p.isAI = false;
        // Both protections are pushed ahead again on each step, 30 frames for invFrame and 10 for
        // blockDizzyFrame, so they would run out soon after the state stopped renewing them.
        for (int i = 0; i < 30; i++)
        {
            FrameKit.Step(p);
            Assert.Equal(Common.frameCount + 30, p.invFrame);
            Assert.Equal(Common.frameCount + 10, p.blockDizzyFrame);
        }
        Assert.Equal(GameObj.ST_INTRO, p.state);
        Assert.Equal("intro", FrameKit.Anim(p).CurrentClipName);
        // Still at the start of the clip after 30 steps: the intro is selected but held.
        Assert.Equal(0f, FrameKit.Anim(p).NormalizedTime);
        Assert.Contains("enemyBruceIntro", FrameKit.Sounds());

        // With the camera the clip runs; its end ends the entrance.
        HitKit.Camera(host);
        FrameKit.Step(p);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
        // Called directly instead of running the half second out; it is the function the clip's
        // last event names.
        p.onAnimComplete();
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]  // the first areas wait a fixed 1250 steps
    public void A_splashing_enemy_counts_its_wait_from_the_step_a_player_came_near(int area, bool fixedWait)
    {
        var host = Boot();
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(40, 12, 20), area);
        var p = Enemy(host, GameObj.ENEMYSPLATTER, GameObj.ENEMYSPLATTER + 1, new Vector3(15, 0.2f, 0));
        var cursor = new Cursor { rndID = 17 };
        // The far-off wait is a draw below 2000 plus 100, made here from the same rndID 17 that
        // Enemy gave the fighter.
        int drawn = Common.Rnd(2000, cursor) + 100;
        var pl = Near(host, -20);
        // The enemy stands at x 15 and the player at -20, 35 apart, so nothing triggers and
        // endFrame keeps the plain drawn value.
        FrameKit.Steps(p, 40);
        Assert.Equal(drawn, p.endFrame);
        Assert.Equal(Common.frameCount + 10, p.invFrame);

        // At step 41 a player comes within 12.
        pl.groundPos = new Vector3(5, 0.2f, 0);
        FrameKit.Step(p);
        Assert.Equal(3, p.phaseID);
        // In this start endFrame counts the state's own steps, not Common.frameCount. The wait is
        // added to step 41, where the player came near: in area 1 that gives 1250 + 41 = 1291,
        // whatever was drawn.
        int wait = (fixedWait ? 1250 : drawn) + 41;
        Assert.Equal(wait, p.endFrame);
        // Let out after the wait, once the player is within 6.
        while (p.stateFrame < wait) FrameKit.Step(p);
        // The wait is over, but the player at x 5 is 10 away, so the enemy stays. Moving the
        // player to x 10 makes it 5, within the 6 that lets it out.
        FrameKit.Step(p);
        Assert.Equal(GameObj.ENEMYSPLATTER + 1, p.state);
        pl.groundPos = new Vector3(10, 0.2f, 0);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ENEMYSPLATTER, p.state);
        // Leaving the start is also published, as the last state sent.
        Assert.Equal(GameObj.ENEMYSPLATTER, FrameKit.Sent(p)[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // a boss about: soon, whatever the schedule says
    public void Rising_zombies_come_up_on_the_shared_schedule_or_soon_with_a_boss(bool boss)
    {
        var host = Boot();
        if (boss) GameObj.bossList.Add(FrameKit.Fighter(host, new Vector3(30, 0.2f, 0), "bossExecutor", team: 2, id: "boss"));
        var a = Enemy(host, GameObj.ENEMYDEREK, GameObj.ENEMYDEREK + 1, new Vector3(5, 0.2f, 0));
        var b = Enemy(host, GameObj.ENEMYDEREK, GameObj.ENEMYDEREK + 1, new Vector3(8, 0.2f, 0));
        b.rndID = 40;
        // The clock is raised once for both fighters, where FrameKit.Step would raise it once per
        // fighter. Fighter a steps first and so takes the earlier place in the schedule.
        for (int i = 0; i < 11; i++)
        {
            Common.frameCount++;
            a.FixedStep();
            b.FixedStep();
        }
        int now = Common.frameCount;
        var ca = new Cursor { rndID = 17 };
        var cb = new Cursor { rndID = 40 };
        if (boss)
        {
            // With a boss present the schedule draw is still made and its result dropped, so the
            // copies must drop one too before the draw below 70 that sets the wait.
            Common.Rnd(100, ca);
            Common.Rnd(100, cb);
            Assert.Equal(now + Common.Rnd(70, ca), a.endFrame);
            Assert.Equal(now + Common.Rnd(70, cb), b.endFrame);
            Assert.True(a.endFrame - now <= 69);
            return;
        }
        // The places form a chain: a's is counted from now, b's from a's. Draws of 30 and 50 would
        // put a at now + 110 and b at now + 110 + 130 = now + 240.
        int first = now + Common.Rnd(100, ca) + 80;
        Assert.Equal(first, a.endFrame);
        Assert.Equal(first + Common.Rnd(100, cb) + 80, b.endFrame);
        // The shared static keeps the latest place given out, from which the next zombie would
        // count on.
        Assert.Equal(b.endFrame, Player.zombieSpawnFrame);
    }

    [Fact]
    public void A_start_borrowed_by_mordicus_draws_its_wait_twice_and_keeps_the_second()
    {
        var host = Boot();
        // The kind and the start differ on purpose: defaultState is Mordicus while the start state
        // is the one of Aemon.
        var p = Enemy(host, GameObj.ENEMYMORDICUS, GameObj.ENEMYAEMON + 1, new Vector3(5, 0.2f, 0));
        FollowCam.camPos = new Vector3(0, 0, 0);
        FrameKit.Step(p);
        var c = new Cursor { rndID = 17 };
        // The first draw is thrown away because the second overwrites it in endFrame.
        Common.Rnd(300, c);
        Assert.Equal(Common.frameCount + Common.Rnd(300, c), p.endFrame);
        // Each draw moves rndID on by one, so two draws take it from 17 to 19.
        Assert.Equal(18 + 1, p.rndID);
    }

    [Fact]
    public void The_pierre_start_lets_go_only_from_its_101st_step()
    {
        var host = Boot();
        var p = Enemy(host, GameObj.ENEMYPIERRE, GameObj.ENEMYPIERRE + 1, new Vector3(2, 0.2f, 0));
        // The player is 1 away from the outset, so only the step count can be holding the enemy
        // back.
        Near(host, 1);
        FrameKit.Steps(p, 100);
        Assert.Equal(GameObj.ENEMYPIERRE + 1, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ENEMYPIERRE, p.state);
    }

    [Fact]
    public void The_water_start_waits_its_drawn_steps_then_enters_the_entrance()
    {
        var host = Boot();
        var p = Enemy(host, GameObj.ENEMYBEEFEATER, GameObj.ENEMYBEEFEATER + 1, new Vector3(2, 0.2f, 0));
        // A draw below 500 plus 200. The start still holds after exactly that many steps, and the
        // one after it changes state.
        int wait = Common.Rnd(500, new Cursor { rndID = 17 }) + 200;
        FrameKit.Steps(p, wait);
        Assert.Equal("water", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(GameObj.ENEMYBEEFEATER + 1, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_INTRO, p.state);
        Assert.Equal(GameObj.ST_INTRO, FrameKit.Sent(p)[^1]);
    }

    // Starts that hand over to the entrance (or end by their clip), and starts that wait with their intro playing.
    static readonly int[] EndingStarts =
    {
        GameObj.ST_INTRO, GameObj.ENEMYAEMON + 1, GameObj.ENEMYDEREK + 1, GameObj.ENEMYBLOODFEATHER + 1, GameObj.ENEMYALYSSA + 1,
        GameObj.ENEMYANTONEL + 1, GameObj.ENEMYBEEFEATER + 1, GameObj.ENEMYMORDICUS + 1,
    };
    /// <summary>
    /// A kind's start is its constant plus one. An introState found in neither list is not checked
    /// by the theory below.
    /// </summary>
    static readonly int[] WaitingStarts = { GameObj.ENEMYSPLATTER + 1, GameObj.ENEMYTUGBOAT + 1, GameObj.ENEMYPIERRE + 1, GameObj.ENEMYHUNTRESS + 1 };

    [Theory]
    [InlineData("enemies")]
    [InlineData("bosses")]
    [InlineData("allies")]
    public void A_kind_entering_by_its_intro_ends_it_and_one_waiting_with_it_plays_it_on(string family)
    {
        var host = FighterWorld.Boot(stage: 1);
        int i = 0;
        var complaints = new List<string>();
        foreach (var e in Corvath.Art.FighterTemplates.Entries.Where(e => e.Family == family && e.Component == Corvath.Art.FighterComponent.Player))
        {
            var o = Templates.Spawn(e.Name, new Vector3(4 * i++, 0, 0), Quaternion.Identity, FighterWorld.Root)!;
            var p = o.GetComponent<Player>()!;
            p.isSpawned = true;
            p.initFighter();
            // initFighter can destroy the object, and such an entry has no intro to judge.
            if (o.IsDestroyed) continue;
            var intro = p.getAnimator()?.Clips.Get("intro");
            if (intro == null) continue;
            var evs = intro.Events.ToArray();
            // The clip counts as ending only if onAnimComplete is its last event; the length test
            // guards the index on a clip without events.
            bool ends = !intro.Loop && evs.Length > 0 && evs[^1].Function == "onAnimComplete";
            if (Array.IndexOf(EndingStarts, p.introState) >= 0 && !ends) complaints.Add(e.Name + " enters by its intro but the intro never ends");
            if (Array.IndexOf(WaitingStarts, p.introState) >= 0 && !intro.Loop) complaints.Add(e.Name + " waits with its intro but the intro stops");
        }
        // Complaints are gathered over the whole family, so one failing run names all the
        // offenders.
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    /// <summary>
    /// A fighter placed as a stage places it, with the game camera on it and a player beside it: the step it came
    /// into the generic entrance (-1: not in the first 300 steps) and the step it left it (-1: never).
    /// </summary>
    public static (int entered, int left) ThroughTheEntrance(HeadlessHost host, Player p)
    {
        // Both results are loop indexes counted from 0, so left - entered is the number of steps
        // spent in the entrance.
        int entered = -1;
        for (int i = 0; i < 600 && !p.IsDestroyed; i++)
        {
            host.Run(1);
            if (entered < 0 && p.state == GameObj.ST_INTRO) entered = i;
            // Looked at after the entry check, so a fighter that enters on this very step is still
            // followed.
            if (entered < 0 && i >= 300) break;
            if (entered >= 0 && p.state != GameObj.ST_INTRO) return (entered, i);
        }
        // Reached by giving up, by running out of steps or by destruction alike, so callers must
        // look at entered and IsDestroyed before trusting the -1.
        return (entered, -1);
    }

    // Whatever start leads a fighter into the generic entrance, its "intro" must end it: a looping one would keep the
    // fighter there, out of reach, for good.
    [Theory]
    [InlineData("enemies")]
    [InlineData("bosses")]
    [InlineData("allies")]
    public void Every_fighter_that_comes_into_the_generic_entrance_leaves_it(string family)
    {
        var complaints = new List<string>();
        foreach (var e in Corvath.Art.FighterTemplates.Entries.Where(e => e.Family == family && e.Component == Corvath.Art.FighterComponent.Player).ToList())
        {
            // A new world for each fighter, so one left standing in its entrance cannot affect the
            // next.
            var host = FighterWorld.Boot(stage: 1);
            HitKit.Camera(host);
            Near(host, -2);
            var p = FighterWorld.Place(e.Name, new Vector3(2, 0.2f, 0));
            var (entered, left) = ThroughTheEntrance(host, p);
            if (entered < 0 || p.IsDestroyed) continue;
            // Entering at 40 and leaving at 250 is 210 steps and draws the second complaint; the
            // limit is 200.
            if (left < 0) complaints.Add(e.Name + " stays in the entrance");
            else if (left - entered > 200) complaints.Add(e.Name + " leaves the entrance only after " + (left - entered) + " steps");
        }
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }
}
