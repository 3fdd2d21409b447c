/*
 * Checks the attacking moves of a fighter at two levels. AttackMoveTests builds a bare fighter
 * with still clips, enters a move and looks at what its first step sets: clip, sound, damage,
 * knock-down and protection stamps. AttackComboTests boots real templates and runs the whole loop,
 * so that clip events open combo windows, switch the hit volume and name follow-ups. In both, the
 * fields that choose a variant must be written before the step that starts the move.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Players;

public class AttackMoveTests
{
    /// <summary>
    /// Builds the fighter whose numbers the checks rely on: with a baseDamage of 10 and a
    /// magicRatio of 0.5, a plain attack does 5 and a magic one 14. The arguments choose whether it
    /// is a local player, an AI or the copy of another player.
    /// </summary>
    static Player Mover(HeadlessHost host, bool local = false, bool ai = false, bool remote = false)
    {
        var p = local ? FrameKit.LocalPlayer(host) : FrameKit.Fighter(host);
        p.soundName = "charJulius";
        p.isAI = ai;
        p.isOtherPlayer = remote;
        p.baseDamage = 10;
        p.magicRatio = 0.5f;
        MovesKit.Clips(p, "attack", "attack2", "attackB", "upper1", "upper2", "launch", "launch2", "rebound", "back", "volley",
            "skillX", "skillY", "super", "super1", "jumpX", "clearing");
        // A known clip is playing beforehand, so a move that starts none is recognised by the clip
        // still being "stand".
        FrameKit.Anim(p).Play("stand");
        return p;
    }

    [Theory]
    [InlineData(0, "attack", true)]
    [InlineData(2, "attack2", false)]
    [InlineData(-1, "stand", false)]   // a negative variant plays nothing
    public void The_attack_plays_its_variant_and_only_the_basic_one_calls_out(int atkID, string clip, bool sound)
    {
        var host = FrameKit.Boot();
        var p = Mover(host);
        p.atkID = atkID;
        FrameKit.Enter(p, ST_ATTACK);
        FrameKit.Step(p);
        Assert.Equal(clip, FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(sound, FrameKit.Sounds().Contains("charJuliusAttack"));
        // Half of the baseDamage of 10, the same for each variant, even the one that plays
        // nothing.
        Assert.Equal(5f, p.damage);
        Assert.Equal(10, p.fallDamage);
        Assert.True(p.flippable);
    }

    [Theory]
    [InlineData(true, false, 1, 0.04f)]    // the local player barely knocks down and steers a little
    [InlineData(false, true, 40, 0f)]
    [InlineData(false, false, 10, 0f)]
    public void The_attack_knock_down_depends_on_who_attacks(bool local, bool ai, int fall, float steer)
    {
        var host = FrameKit.Boot();
        var p = Mover(host, local, ai);
        FrameKit.Enter(p, ST_ATTACKB);
        FrameKit.Step(p);
        Assert.Equal("attackB", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(fall, p.fallDamage);
        Assert.Equal(steer, p.steer.X, 5);
    }

    [Fact]
    public void An_attack_delay_of_12_holds_the_first_frame_for_steps_1_to_12()
    {
        var host = FrameKit.Boot();
        var p = Mover(host, ai: true);
        p.attackDelay = 12;
        FrameKit.Enter(p, ST_ATTACK);
        var speeds = new List<float>();
        // Fourteen steps cover the hold and its end: entries 0 to 11 are the twelve held steps
        // with speed 0, and entry 12 is step 13, where the clip runs again.
        for (int i = 0; i < 14; i++)
        {
            FrameKit.Step(p);
            speeds.Add(FrameKit.Anim(p).Speed);
        }
        Assert.All(speeds.Take(12), s => Assert.Equal(0f, s));
        Assert.Equal(1f, speeds[12]);
        Assert.Equal(13, p.stateFrame - 1);
    }

    [Fact]
    public void The_upper_cut_without_a_variant_plays_the_first_and_keeps_it()
    {
        var host = FrameKit.Boot();
        var p = Mover(host, local: true);
        // No variant is chosen here; the first step falls back to 1 and stores it, so later reads
        // of upperID agree with the clip that plays.
        p.upperID = 0;
        p.grabAnim = "grab";
        FrameKit.Enter(p, ST_UPPER);
        FrameKit.Step(p);
        Assert.Equal("upper1", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(1, p.upperID);
        Assert.Equal(new Vector3(0.05f, 0.2f, 0), p.hurtImpact);
        Assert.Contains("charJuliusUpper", FrameKit.Sounds());
        // This fighter is local, so the magic formula applies: 0.5 x 12 + 8 = 14.
        Assert.Equal(14f, p.damage);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
    }

    [Theory]
    [InlineData(ST_LAUNCH, "", "launch", "charJulius")]
    [InlineData(ST_LAUNCH, "launch2", "launch2", "charJuliuslaunch2")]
    [InlineData(ST_REBOUND, "", "rebound", "charJulius")]
    public void A_follow_up_plays_the_name_it_was_given_once(int state, string given, string clip, string sound)
    {
        var host = FrameKit.Boot();
        var p = Mover(host);
        FrameKit.Enter(p, state);
        // The event that names the follow-up has run in the move before; setState keeps the name for its own state.
        if (state == ST_LAUNCH) p.launchName = given;
        else p.reboundName = given;
        FrameKit.Step(p);
        // An empty name falls back to the default clip of the state, and a given name is used both
        // for the clip and as the ending of the sound.
        Assert.Equal(clip, FrameKit.Anim(p).CurrentClipName);
        Assert.Contains(sound, FrameKit.Sounds());
        // The name is used up by the step that plays it; left in place, it would still be there
        // for a later follow-up.
        Assert.Equal("", p.launchName);
        Assert.Equal("", p.reboundName);
        Assert.Equal(new Vector3(0.1f, 0.26f, 0), p.hurtImpact);
    }

    [Theory]
    [InlineData(ST_SKILLX, true)]
    [InlineData(ST_SKILLX, false)]
    [InlineData(ST_SKILLY, true)]
    [InlineData(ST_SKILLY, false)]
    [InlineData(ST_SUPER, true)]
    [InlineData(ST_SUPER, false)]
    [InlineData(ST_JUMPX, true)]
    [InlineData(ST_UPPER, false)]
    public void Magic_damage_is_set_on_the_local_copy_only(int state, bool local)
    {
        var host = FrameKit.Boot();
        // The fighter that is not local is marked as another player's copy. Its damage stays at
        // the baseDamage of 10, where the local one gets 14.
        var p = Mover(host, local: local, remote: !local);
        FrameKit.Enter(p, state);
        FrameKit.Step(p);
        // magicRatio 0.5: 0.5 x 12 + 8
        Assert.Equal(local ? 14f : 10f, p.damage);
    }

    [Fact]
    public void The_volley_flies_out_hard_and_ends_at_step_200()
    {
        var host = FrameKit.Boot();
        var p = Mover(host);
        // A negative X scale faces left. The speed follows that facing and becomes negative, while
        // hurtImpact keeps its positive X.
        p.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        p.grabAnim = "grab";
        FrameKit.Enter(p, ST_VOLLEY);
        FrameKit.Step(p);
        Assert.Equal("volley", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(200, p.stateEndFrame);
        // One and a half times the baseDamage of 10.
        Assert.Equal(15f, p.damage);
        Assert.Equal(150, p.fallDamage);
        Assert.Equal(new Vector3(0.22f, 0.26f, 0), p.hurtImpact);
        Assert.Equal(0.94f, p.velDamp.X);
        Assert.Equal("", p.grabAnim);
        Assert.True(p.vel.X < -0.08f, "flies along its facing");
        Assert.Contains("charJuliusVolley", FrameKit.Sounds());
        // Together with the first step this makes 200 steps, still in the volley; the next one
        // returns to standing and logs the end frame.
        FrameKit.Steps(p, 199);
        Assert.Equal(ST_VOLLEY, p.state);
        FrameKit.Step(p);
        Assert.Equal(ST_STAND, p.state);
        Assert.True(Log.Contains(" stateEnd=200"));
    }

    [Fact]
    public void The_super_switches_to_its_clip_and_is_protected_for_a_while()
    {
        var host = FrameKit.Boot();
        var p = Mover(host, local: true);
        // With a superID of 1 the clip is "super1" instead of plain "super".
        p.superID = 1;
        FrameKit.Enter(p, ST_SUPER);
        FrameKit.Step(p);
        // Read after the step, so it is the frame in which the move set its stamps. The protection
        // outlasts the state lock by ten frames.
        int now = Common.frameCount;
        Assert.Equal("super1", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(300, p.stateEndFrame);
        Assert.Equal(now + 20, p.invFrame);
        Assert.Equal(now + 10, p.lockStateFrame);
        Assert.Contains("charJuliusSuper", FrameKit.Sounds());
    }

    [Theory]
    [InlineData(0f, 1f)]     // no enemy: keeps its facing
    [InlineData(-3f, -1f)]   // an enemy to the left: turns to it
    [InlineData(3f, 1f)]
    public void The_clearing_move_turns_to_the_nearest_enemy_and_clears_hard(float enemyX, float facing)
    {
        var host = FrameKit.Boot();
        var p = Mover(host);
        // An enemyX of 0 stands for no enemy at all, so none is built for that case.
        if (enemyX != 0) FrameKit.Fighter(host, new Vector3(enemyX, 0.2f, 0), "enemyBruce", team: 2, id: "foe");
        FrameKit.Enter(p, ST_CLEARING);
        FrameKit.Step(p);
        Assert.Equal(facing, MathF.Sign(p.Transform.LocalScale.X));
        Assert.Equal("clearing", FrameKit.Anim(p).CurrentClipName);
        // Twice the baseDamage of 10.
        Assert.Equal(20f, p.damage);
        Assert.Equal(100, p.fallDamage);
        Assert.Equal(Common.frameCount + 50, p.invFrame);
    }

    [Fact]
    public void A_kind_with_its_own_clearing_move_goes_there_and_still_times_out()
    {
        var host = FrameKit.Boot();
        var p = Mover(host);
        p.clearingState = ST_SKILLX;
        FrameKit.Enter(p, ST_CLEARING);
        FrameKit.Step(p);
        Assert.Equal(ST_SKILLX, p.state);
        // The time limit is set although the move hands over to ST_SKILLX in the same step. The
        // clip is still "stand" because the new state has not run its own script yet.
        Assert.Equal(200, p.stateEndFrame);
        Assert.Equal("stand", FrameKit.Anim(p).CurrentClipName);
    }
}

/// <summary>The moves as the real clips play them: blows, combo windows and follow-ups.</summary>
public class AttackComboTests
{
    /// <summary>
    /// Sets a real local player against a foe that does not act for itself, either 1 away, within
    /// reach of the blows, or 9 away.
    /// </summary>
    static (HeadlessHost host, Player hero, Player foe) Fight(bool foeInReach = true)
    {
        var host = FighterWorld.Boot(standalone: true);
        Common.initRnd();
        var hero = MovesKit.Character("charJulius", Vector3.Zero);
        var foe = MovesKit.Target("enemyAlleyRat", new Vector3(foeInReach ? 1f : 9f, 0, 0));
        // Enough health for a foe to take a whole combo without dying, which would replace the
        // states that the tests look for.
        foe.hp = foe.maxHP = 1000;
        // Well past the start, so that stamps still at 0 read as long ago.
        Common.frameCount = 1000;
        host.Run(2);
        return (host, hero, foe);
    }

    /// <summary>Steps with A held (or not) and counts the blows the foe took.</summary>
    static int Run(HeadlessHost host, Player hero, Player foe, int steps, bool holdA, List<int>? states = null)
    {
        // A blow is noticed by the foe's hurtFrame changing, so starting from its present value
        // leaves out earlier hits, and two hits in one frame would count as one.
        int blows = 0, lastHurt = foe.hurtFrame;
        for (int i = 0; i < steps; i++)
        {
            // A stamp is good for a single step, so holding the button means stamping it again
            // before every step.
            if (holdA) hero.ctrl!.btnA = MovesKit.NextStep;
            host.Run(1);
            if (foe.hurtFrame != lastHurt) { blows++; lastHurt = foe.hurtFrame; }
            states?.Add(hero.state);
        }
        return blows;
    }

    [Fact]
    public void Holding_A_lands_the_whole_combo_and_the_finisher_knocks_down()
    {
        var (host, hero, foe) = Fight();
        var heroStates = new List<int>();
        bool fell = false;
        int blows = 0, lastHurt = foe.hurtFrame;
        // Steps by itself instead of through Run, because it has to stop in the step in which the
        // foe falls; 60 is the limit if that never happens.
        for (int i = 0; i < 60 && !fell; i++)
        {
            hero.ctrl!.btnA = MovesKit.NextStep;
            host.Run(1);
            if (foe.hurtFrame != lastHurt) { blows++; lastHurt = foe.hurtFrame; }
            heroStates.Add(hero.state);
            fell = foe.state == GameObj.ST_FALL;
        }
        Assert.True(fell, "the foe was never knocked down; blows: " + blows);
        Assert.Equal(3, blows);
        Assert.Contains(GameObj.ST_ATTACK, heroStates);
        // At the end the hit volume may still be on, but then the hero must still be in the attack
        // that owns it.
        Assert.False(HitVolumeSwitch.Of(hero).IsOn && hero.state != GameObj.ST_ATTACK);
    }

    [Fact]
    public void Letting_go_of_A_ends_the_combo_at_its_first_window()
    {
        var (host, hero, foe) = Fight();
        // Pressed for the first step alone; Run below adds no further press, so the window finds
        // no button and the combo ends after one blow.
        hero.ctrl!.btnA = MovesKit.NextStep;
        var states = new List<int>();
        int blows = Run(host, hero, foe, 40, holdA: false, states);
        Assert.Equal(1, blows);
        Assert.Equal(GameObj.ST_STAND, hero.state);
        // The first window comes at the clip's 0.2 s, ten steps in.
        Assert.InRange(states.IndexOf(GameObj.ST_STAND), 8, 13);
    }

    [Fact]
    public void A_combo_that_hits_nothing_starts_its_first_blow_again()
    {
        var (host, hero, foe) = Fight(foeInReach: false);
        // Twelve steps are enough to pass the first window, which opens about ten steps in.
        Run(host, hero, foe, 12, holdA: true);
        Assert.Equal(GameObj.ST_ATTACK, hero.state);
        var anim = hero.getAnimator()!;
        Assert.Equal("attack", anim.CurrentClipName);
        // Past the first window, yet back near the start of the clip.
        Assert.True(hero.stateFrame > 10);
        Assert.True(anim.Time < 0.1f, "clip time " + anim.Time);
    }

    [Fact]
    public void A_blow_cut_short_by_a_hit_takes_its_volume_with_it()
    {
        var (host, hero, foe) = Fight(foeInReach: false);
        hero.ctrl!.btnA = MovesKit.NextStep;
        var volume = HitVolumeSwitch.Of(hero);
        // Waits for the clip to switch the volume on, for ten steps at most, so that the hit below
        // interrupts a blow that is really under way.
        for (int i = 0; i < 10 && !volume.IsOn; i++) host.Run(1);
        Assert.True(volume.IsOn, "the first blow switches the volume on");
        hero.hurtVel = Vector3.Zero;
        hero.setState(GameObj.ST_HURT);
        // One step has to be enough: both the switch and the hitBox object behind it are off right
        // after the hurt state has run.
        host.Run(1);
        Assert.False(volume.IsOn);
        Assert.False(hero.Object.Find("hitBox")!.ActiveSelf);
    }

    [Fact]
    public void The_upper_cut_opens_the_launch_and_an_A_press_takes_it()
    {
        var (host, hero, foe) = Fight();
        hero.upperID = 1;
        hero.setState(GameObj.ST_UPPER);
        // The blow's hit-stop holds the clip a few steps; the follow-up opens after it.
        for (int i = 0; i < 24 && hero.launchName.Length == 0; i++) Run(host, hero, foe, 1, holdA: false);
        Assert.Equal(GameObj.ST_UPPER, hero.state);
        Assert.Equal("launch", hero.launchName);
        Assert.True(foe.state == GameObj.ST_FALL, "the upper cut knocks down");
        // The press lasts for one step; the two steps after it let the launch begin, play its clip
        // and gain its upward speed.
        Run(host, hero, foe, 1, holdA: true);
        Run(host, hero, foe, 2, holdA: false);
        Assert.Equal(GameObj.ST_LAUNCH, hero.state);
        Assert.Equal("launch", hero.getAnimator()!.CurrentClipName);
        // The follow-up has used its name up, as in the single-step test of follow-ups.
        Assert.Equal("", hero.launchName);
        Assert.True(hero.vel.Y > 0.1f, "the launch jumps after its victim");
    }
}
