/*
 * Drives the siege stage's gates, ladders and wave holder, mostly by setting the shared frame
 * counter and calling one actor's fixed step directly, so each test decides which step an event
 * falls on. Because the scene itself does not run in those tests, trigger contacts and blows are
 * handed in by calling the actors' own methods, and the order of contact and step matters. Static
 * state such as the difficulty, the online flags, the object map and the enemy list is shared by
 * the actors, so each test boots a world before it sets them. The test of the wave fighters
 * instead enters the built stage and runs host frames.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The siege's gates, ladders and waves, stepped by hand on their own clocks.
public class SiegeTests
{
    static SceneObject Siege(HeadlessHost host) => ActorKit.Stage(host, 101);

    /// <summary>
    /// Spawns a gate at x -20, turned 90 degrees about Z so that its up axis points along negative
    /// X. The name is given before runSetUp, because the gate registers itself in the object map
    /// under an ID equal to its name.
    /// </summary>
    static FortDoor Door(HeadlessHost host, string template = SiegeTemplates.DoorTemplate, string name = "fortDoorMain")
    {
        var o = Templates.Spawn(template, Global.rootRoom)!;
        o.Name = name;
        o.Transform.Position = new Vector3(-20, 0, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var d = o.GetComponent<FortDoor>()!;
        d.runSetUp();
        return d;
    }

    /// <summary>
    /// Steps this one actor and nothing else. The frame counter is static and keeps its value after
    /// the call, so a contact reported between two steps happens at the number of the earlier one.
    /// </summary>
    static void Step(GameObj a, int now)
    {
        Common.frameCount = now;
        ((IFixedStep)a).FixedStep();
    }

    static Collider Body(Player p) => p.Object.GetComponentInChildren<BoxCollider>()!;

    /// <summary>
    /// The strong gate gains 100 hit points per difficulty, from 300 at 0 to 500 at 2, while the
    /// weak one has 20 at both difficulties tried.
    /// </summary>
    [Theory]
    [InlineData(0, SiegeTemplates.DoorTemplate, "fortDoorMain", 300)]
    [InlineData(1, SiegeTemplates.DoorTemplate, "fortDoorMain", 400)]
    [InlineData(2, SiegeTemplates.DoorTemplate, "fortDoorMain", 500)]
    [InlineData(0, SiegeTemplates.WeakDoorTemplate, "fortDoorWeakInner", 20)]
    [InlineData(2, SiegeTemplates.WeakDoorTemplate, "fortDoorWeakInner", 20)]
    public void A_gate_has_its_difficultys_hit_points_and_a_weak_one_twenty(int diff, string template, string name, float hp)
    {
        var host = TestWorld.Boot();
        Siege(host);
        // The difficulty has to be in place before the gate is set up, as its hit points are read
        // below without a single step in between.
        Global.diffID = diff;
        var d = Door(host, template, name);
        Assert.Equal((hp, hp), (d.hp, d.maxHP));
        Assert.Equal((1, GameObj.FORTDOOR, name), (d.teamID, d.state, d.objectID));
        Assert.Same(d, GameObj.objectMap[name]);
    }

    [Fact]
    public void A_human_opens_the_gate_at_its_next_step_an_ally_does_not_and_it_closes_and_locks_behind_him()
    {
        var host = TestWorld.Boot();
        Siege(host);
        var d = Door(host);
        var anim = d.getAnimator()!;
        var block = d.Object.Find(FortDoor.BlockName)!;
        var ally = FighterKit.WithMoveBox(host, new Vector3(-20, 0, 0), "allyRoger");
        ally.isAI = true;
        var human = FighterKit.WithMoveBox(host, new Vector3(-20, 0, 0));
        human.isPlrLocal = true;
        // The ally touches the gate before each of ten steps, so one missed contact cannot explain
        // why it stays locked.
        for (int now = 1; now <= 10; now++)
        {
            d.OnTriggerStay(Body(ally));
            Step(d, now);
        }
        Assert.Equal(GameObj.FORTDOOR, d.state);
        // The distance bonus is -30 while the gate is locked and 99 once it is open.
        Assert.Equal(-30, d.addTargetDist);
        Assert.True(block.ActiveSelf);

        // Standing in the gate at step 10 (the volume reports after the actors' step): open at step 11.
        d.OnTriggerStay(Body(human));
        Step(d, 11);
        Assert.Equal(GameObj.FORTDOOROPEN, d.state);
        // He leaves after step 10: the open gate plays "open", then "close" at step 13, and locks at 31 but for
        // his coming back.
        Step(d, 12);
        Assert.Equal((FortDoor.OpenClip, 99, 20), (anim.CurrentClipName, d.addTargetDist, d.persueCount));
        Assert.False(block.ActiveSelf);
        // The last contact was at 10. The gate still shows its open clip at 12 and starts to close
        // at 13, but its state stays open meanwhile.
        Step(d, 13);
        Assert.Equal(FortDoor.CloseClip, anim.CurrentClipName);
        // Back in before it locks: it stays open and "open" is not played again.
        Common.frameCount = 20;
        d.OnTriggerStay(Body(human));
        // The contact at 20 starts the wait over: the gate is still open at 40 and locks at 41,
        // which is 21 steps after the contact, just as 31 would have been after the one at 10.
        for (int now = 21; now <= 40; now++) Step(d, now);
        Assert.Equal(GameObj.FORTDOOROPEN, d.state);
        Assert.Equal(FortDoor.CloseClip, anim.CurrentClipName);
        Step(d, 41);
        Assert.Equal(GameObj.FORTDOOR, d.state);
        // The block and the clip are checked one step after the state turned, as they were on
        // opening, when the state changed at 11 and the clip was checked at 12.
        Step(d, 42);
        Assert.True(block.ActiveSelf);
        Assert.Equal(FortDoor.LockedClip, anim.CurrentClipName);
    }

    [Fact]
    public void A_broken_gate_clears_the_saved_routes_drops_its_attackers_and_is_no_longer_offered()
    {
        var host = TestWorld.Boot();
        Siege(host);
        var d = Door(host);
        var a = AIKit.Node(host, "a", new Vector3(-10, 1, 0));
        var b = AIKit.Node(host, "b", new Vector3(-4, 1, 0));
        AIKit.Link(a, b);
        // Saves one route first, so that the empty list after the gate breaks proves a clearing
        // and not a list that was never filled.
        Assert.Same(b, AIPath.findPathSaved(a, b, null));
        Assert.Single(AIPath.pathSaved);
        // The approach lies 6 outside, back along the gate's up axis, on the asker's floor.
        Assert.Equal(-14, d.approachPoint().X, 3);
        Assert.Same(d, FortDoor.getClosest(new Vector3(-10, 0, 0), 20));
        // The same spot 2.5 higher gets no gate, so height counts as well as distance.
        Assert.Null(FortDoor.getClosest(new Vector3(-10, 2.5f, 0), 20));
        var attacker = AIKit.Enemy(host, new Vector3(-12, 0, 0));
        // The enemy is aimed at the gate by hand and is not stepped itself, so only the gate's
        // steps can take the target away.
        attacker.targetObj = d;

        Step(d, 1);
        d.hp = 0;
        // Two steps follow the loss of hit points, so that both the change to the death state and
        // the work done in that state have happened before the checks.
        Step(d, 2);
        Step(d, 3);
        Assert.Equal(GameObj.ST_DIE, d.state);
        Assert.Empty(AIPath.pathSaved);
        Assert.Null(attacker.targetObj);
        Assert.Equal(FortDoor.DieClip, d.getAnimator()!.CurrentClipName);
        Assert.Null(FortDoor.getClosest(new Vector3(-10, 0, 0), 20));
        Assert.False(d.Object.Find(FortDoor.BlockName)!.ActiveSelf);
    }

    [Fact]
    public void A_gate_broken_by_blows_enters_its_death_once_and_later_blows_pass_it_by()
    {
        var host = TestWorld.Boot();
        Siege(host);
        var d = Door(host, SiegeTemplates.WeakDoorTemplate, "fortDoorWeakInner");
        var hurt = d.Object.Find("hurtBox")!.GetComponent<BoxCollider>()!;
        var att = HitKit.Actor(host, "att", new Vector3(-14, 0, 0), 2);
        att.baseDamage = 15;
        att.setState(GameObj.ST_STAND);
        att.stateFrame = 10;
        att.isAI = true;
        var box = host.Scene.CreateObject("hitBox", att.Object).AddComponent<HitBox>();
        int entries = 0;
        // Swings fall at 20, 40 and so on up to 600, thirty in all, so blows keep landing long
        // after the gate has broken.
        for (int now = 1; now <= 600; now++)
        {
            if (now % 20 == 0)
            {
                // A fresh swing each time, as an enemy that keeps attacking the gate swings.
                box.OnEnable();
                // The counter is moved on before the contact, since Step would set it only
                // afterwards and the blow would count as one from the previous step.
                Common.frameCount = now;
                box.onContact(hurt);
            }
            Step(d, now);
            // An entry is recognised by the death state at its first frame. If a later blow
            // started the death again, that frame would come round twice and the count would be 2.
            if (d.state == GameObj.ST_DIE && d.stateFrame == 1) entries++;
        }
        Assert.True(d.hp <= 0);
        Assert.Equal(GameObj.ST_DIE, d.state);
        Assert.Equal(1, entries);
    }

    /// <summary>The siege stage as the game builds it, entered on its own; its waves still held.</summary>
    internal static FortWaves BuiltSiege(HeadlessHost host)
    {
        Assert.True(TitleStart.EnterStage(UIGame.SiegeStage, standalone: true));
        // Entering the stage only starts it, so frames are run until the root is stage101 and the
        // wave holder is registered. After 400 frames without both, the lookup below fails the
        // test.
        for (int i = 0; i < 400 && !(Global.rootRoom?.Name == "stage101" && GameObj.objectMap.ContainsKey(FortWaves.Id)); i++) host.Run(1);
        return (FortWaves)GameObj.objectMap[FortWaves.Id];
    }

    [Fact]
    public void Every_fighter_of_every_wave_takes_the_field_under_its_own_id_though_the_waves_before_it_fell()
    {
        var host = TestWorld.Boot();
        var holder = BuiltSiege(host);
        var waves = holder.Object.Children.Where(c => c.Name.StartsWith(FortWaves.WavePrefix, StringComparison.Ordinal)).ToList();
        var placed = waves.SelectMany(w => w.GetComponentsInChildren<Player>(includeInactive: true)).Count();
        // The number of fighters placed across all the waves. Adding or removing one in the stage
        // means changing it here too.
        Assert.Equal(139, placed);
        int stood = 0;
        foreach (var wave in waves)
        {
            // The fighters are collected while their wave is still inactive. One that is removed
            // on waking therefore stays in this list and is caught by the check below.
            var fighters = wave.GetComponentsInChildren<Player>(includeInactive: true).ToList();
            // The wave is switched on directly, without the holder's release rules, so every wave
            // is tried whatever the size of the enemy list.
            wave.SetActive(true);
            host.Run(2);
            foreach (var f in fighters)
            {
                Assert.False(f.IsDestroyed, wave.Name + ": " + f.Name + " at " + f.spawnPos + " was removed");
                Assert.Same(f, GameObj.objectMap.GetValueOrDefault(f.objectID));
                stood++;
                // Fallen before the next wave comes, so its id is one of the dead.
                f.hp = 0;
                f.setState(f.dieState);
            }
        }
        Assert.Equal(placed, stood);
        // A clash of IDs is also looked for in the log, besides the check that the map holds this
        // very fighter under its ID.
        Assert.False(Log.Contains("dupe ai objectID"));
    }

    /// <summary>
    /// Takes the ladder's middle, so one at height 3 is later asked for from the floor point below
    /// it.
    /// </summary>
    static FortLadder Ladder(HeadlessHost host, Vector3 middle)
    {
        var o = Templates.Spawn(SiegeTemplates.LadderTemplate, Global.rootRoom)!;
        o.Transform.Position = middle;
        var l = o.GetComponent<FortLadder>()!;
        l.runSetUp();
        return l;
    }

    /// <summary>
    /// Difficulty and player count change together between the rows, so the step from 60 to 140
    /// does not show how much each of them adds.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 60)]
    [InlineData(1, 3, 140)]
    public void A_raised_ladder_has_more_hit_points_per_extra_player_and_cannot_be_hurt_for_100_steps(int diff, int players, float hp)
    {
        var host = TestWorld.Boot();
        Siege(host);
        Global.diffID = diff;
        RoomMenu.playerCount = players;
        var l = Ladder(host, new Vector3(0, 3, 3));
        Assert.Equal(GameObj.FORTLADDERHIDE, l.state);
        Assert.Null(FortLadder.getClosest(new Vector3(0, 0, 3)));
        // Without a raise the ladder stays hidden through these steps, and its first sixth step
        // below starts from that state.
        for (int now = 1; now <= 5; now++) Step(l, now);
        // A carrier's raise sets the base hit points; the ladder's own step scales them.
        l.hp = l.maxHP;
        Step(l, 6);
        Assert.Equal((GameObj.FORTLADDER, hp, hp), (l.state, l.hp, l.maxHP));
        // The ladder was raised at step 6 and cannot be hurt until 106, which is 6 + 100; the
        // value is a frame number, not a countdown.
        Assert.Equal(106, l.invFrame);
        for (int now = 7; now <= 10; now++) Step(l, now);
        Assert.Equal(FortLadder.StandClip, l.getAnimator()!.CurrentClipName);
        Assert.Same(l, FortLadder.getClosest(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void A_knocked_down_ladder_falls_on_the_enemies_and_lies_hidden_201_steps_later_until_raised_again()
    {
        var host = TestWorld.Boot();
        Siege(host);
        var l = Ladder(host, new Vector3(0, 3, 3));
        Step(l, 1);
        l.hp = l.maxHP;
        Step(l, 2);
        l.hp = 0;
        Step(l, 3);
        Step(l, 4);
        Assert.Equal(GameObj.ST_DIE, l.state);
        // The fallen ladder hits for team 1, the players' side as the gate has it.
        Assert.Equal((1, 100, 10f), (l.attackTeamID, l.fallDamage, l.damage));
        var hit = l.Object.Find(FortLadder.FallHitName)!;
        Assert.False(hit.ActiveSelf);
        // The fall starts at step 3 and its hit volume is still off at 4. It is on one step after
        // FallHitFrom steps have passed since the fall.
        for (int now = 5; now <= 3 + FortLadder.FallHitFrom + 1; now++) Step(l, now);
        Assert.True(hit.ActiveSelf);
        int fellAt = 3;
        // Runs up to step 203, the last one before hiding, by which time the hit volume must be
        // off again.
        for (int now = 3 + FortLadder.FallHitFrom + 2; now < fellAt + 201; now++) Step(l, now);
        Assert.Equal(GameObj.ST_DIE, l.state);
        Assert.False(hit.ActiveSelf);
        Step(l, fellAt + 201);
        Assert.Equal(GameObj.FORTLADDERHIDE, l.state);
        // Nearly 400 more steps show that the ladder does not come back by itself; it is only
        // offered as a hidden one, to be raised.
        for (int now = fellAt + 202; now < fellAt + 600; now++) Step(l, now);
        Assert.Equal(GameObj.FORTLADDERHIDE, l.state);
        Assert.Same(l, FortLadder.getClosestHidden(new Vector3(0, 0, 3)));
    }

    /// <summary>
    /// The gate has 500 hit points at difficulty 2. The host takes three blows of 10 and ends at
    /// 470 with two messages, while the guest's copy stays at 500 and sends none.
    /// </summary>
    [Theory]
    [InlineData(true, 470f, 2)]
    [InlineData(false, 500f, 0)]
    public void Online_blows_on_a_gate_are_the_host_s_to_take_and_its_hit_points_go_out_at_most_once_in_25_steps(bool master, float hpLeft, int sent)
    {
        var host = TestWorld.Boot();
        Siege(host);
        Global.diffID = 2;
        var d = Door(host);
        Outbox.Listen();
        Global.isMulti = true;
        RoomMenu.localActorNumber = master ? 1 : 2;
        RoomMenu.isMasterClient = master;
        var soldier = HitKit.Attacker(host, 10);
        Step(d, 100);
        // Three blows ten steps apart: the first goes out at the gate's next step, the other two together 25 later.
        for (int now = 101; now <= 200; now++)
        {
            // Blows land just before the steps 110, 120 and 130. The first is sent at 110, and the
            // next message may go at 135, when it covers both of the others.
            if (now is 110 or 120 or 130) d.onHurt(soldier, d.Transform.Position);
            Step(d, now);
        }
        Assert.Equal(hpLeft, d.hp);
        Assert.Equal(sent, Outbox.Actions(d).Count);
        // The messages repeat the gate's unchanged state, so they serve only to carry its hit
        // points.
        Assert.All(Outbox.Actions(d), s => Assert.Equal(GameObj.FORTDOOR, s));
        // The tenth field of an action line holds the hit points, and the last line must already
        // include all three blows.
        if (master) Assert.Equal("470", Outbox.Lines("action ")[^1].Split(' ')[9]);
    }

    // A holder with three waves of one fighter each, and the enemy list padded to the given size.
    static FortWaves Holder(HeadlessHost host, int entries)
    {
        // Builds eight waves, numbered 0 to 7, each with one fighter. They must exist before the
        // holder is set up, because that is when it switches them off.
        var o = host.Scene.CreateObject(FortWaves.Id, Global.rootRoom);
        for (int i = 0; i < 8; i++)
        {
            var wave = host.Scene.CreateObject(FortWaves.WavePrefix + i, o);
            FighterKit.Make(host, "enemyGillius", default, 2, true).Object.SetParent(wave, keepWorldPosition: false);
        }
        var w = o.AddComponent<FortWaves>();
        w.runSetUp();
        for (int i = 0; i < 8; i++) Assert.False(o.Find(FortWaves.WavePrefix + i)!.ActiveSelf);
        // Held fighters already count in the enemy list, so padding starts from 8: a size of 19
        // needs 11 more entries.
        Assert.Equal(8, GameObj.enemyList.Count);
        while (GameObj.enemyList.Count < entries) GameObj.enemyList.Add(ActorKit.Make(host, "pad"));
        return w;
    }

    /// <summary>
    /// Counts active waves from 0 up to the first inactive one, so a wave released out of order
    /// would not be counted.
    /// </summary>
    static int Released(FortWaves w)
    {
        int n = 0;
        while (n < 8 && w.Object.Find(FortWaves.WavePrefix + n)!.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// The limit is 140 less 20 for each wave already out. With 119 entries, waves 0 and 1 pass 140
    /// and 120 but the third fails at 100; with 19, the seventh passes at 20 and the eighth fails
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(140, 0)]
    [InlineData(139, 1)]
    [InlineData(119, 2)]
    [InlineData(100, 2)]
    [InlineData(99, 3)]
    [InlineData(19, 7)]
    public void Waves_come_out_one_a_step_while_the_enemy_list_is_below_140_less_20_for_each(int entries, int waves)
    {
        var host = TestWorld.Boot();
        Siege(host);
        var w = Holder(host, entries);
        for (int now = 1; now <= 40; now++) Step(w, now);
        Assert.Equal(waves, Released(w));
        // spawnID is the index of the last wave released, and so -1 before the first.
        Assert.Equal(waves - 1, w.spawnID);
    }

    [Fact]
    public void The_host_releases_after_6000_steps_then_every_4000_and_a_guest_only_what_the_host_sends_with_what_it_missed()
    {
        var host = TestWorld.Boot();
        Siege(host);
        // With 150 entries the list is above the first limit of 140, which leaves the clock as the
        // only cause of a release.
        var w = Holder(host, 150);
        Step(w, 1);
        for (int now = 2; now <= 6001; now++) Step(w, now);
        Assert.Equal(0, Released(w));
        Step(w, 6002);
        Step(w, 6003);
        Assert.Equal(1, Released(w));
        // The second wait is counted from 6003: nothing more is out at 10003, and the next wave is
        // out by 10005.
        for (int now = 6004; now <= 6003 + 4000; now++) Step(w, now);
        Assert.Equal(1, Released(w));
        Step(w, 10004);
        Step(w, 10005);
        Assert.Equal(2, Released(w));

        // A guest decides no release, by the count or the clock; a release the host sends is taken with the ones
        // before it that this peer missed (it came in after them).
        Global.isMulti = true;
        RoomMenu.isMasterClient = false;
        // This leaves 50 entries, below the limit of 100 for a third wave, and the loop below
        // outlasts 4000 steps. A host would release by either rule, so the guest's silence means
        // something.
        GameObj.enemyList.RemoveRange(0, 100);
        for (int now = 10006; now <= 20000; now++) Step(w, now);
        Assert.Equal(2, Released(w));
        // Waves 0 and 1 are out and the host names 4, so a single step must bring out 2, 3 and 4,
        // making five.
        w.spawnID = 4;
        w.setState(FortWaves.Releasing);
        Step(w, 20001);
        Assert.Equal(5, Released(w));
        Assert.Equal(GameObj.ST_STAND, w.state);
    }
}
