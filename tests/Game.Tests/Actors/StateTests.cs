/*
 * Pins down what setState does besides storing a number: which changes it refuses, which fields it
 * puts back, and what dying does to the registries, the arena score, a mount and the move-on
 * arrow. The last tests cover decidesHere and sendAction, which settle who decides for an actor
 * and what goes out to other peers. Enemy boots a world and returns an actor already in its
 * default state. Much of what is checked is static (Common.frameCount, GameObj.deadMap, the team
 * lists, CameraBound, UIArena), so the world has to be booted before an actor is made. Refusals
 * depend on stateFrame, which host.Run advances.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class StateTests
{
    static (HeadlessHost host, CountingActor a) Enemy(string id = "12.3_4", float hp = 0, int team = 2)
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make<CountingActor>(host, "enemyBruce", Vector3.Zero);
        // Runs before the fields below are written, so the actor's set-up is over and cannot
        // replace the values a test asks for.
        host.Run(1); // set-up
        a.objectID = id;
        a.teamID = team;
        a.hp = hp;
        a.defaultState = GameObj.ENEMYBRUCE;
        a.dieState = GameObj.ST_DIE;
        // Listed by hand, so that a test can see whether dying takes the actor out of its team's
        // list.
        if (team == 2) GameObj.enemyList.Add(a);
        if (team == 1) GameObj.allyList.Add(a);
        a.setState(a.defaultState);
        return (host, a);
    }

    [Fact]
    public void Dying_again_is_refused_within_50_steps_and_reruns_the_bookkeeping_after()
    {
        var (host, a) = Enemy();
        a.setState(GameObj.ST_DIE);
        int now = Common.frameCount;
        Assert.True(GameObj.deadMap.ContainsKey("12.3_4"));
        Assert.DoesNotContain(a, GameObj.enemyList);
        Assert.Equal(now + 100, a.lockStateFrame);
        Assert.Equal(now + 50, CameraBound.blockBoundFrame);

        host.Run(49);
        // Zero serves as a marker: had the refused call below run the bookkeeping, it would have
        // written the current step plus 100 here again. stateFrame staying at 49 shows that the
        // state was not restarted either.
        a.lockStateFrame = 0;
        a.setState(GameObj.ST_DIE);
        Assert.Equal(49, a.stateFrame);
        Assert.Equal(0, a.lockStateFrame);

        // This is the 50th step since dying, the first on which ST_DIE is accepted again. The
        // clock restarts and the lock is renewed, while deadMap still holds one entry for the same
        // id.
        host.Run(1);
        a.setState(GameObj.ST_DIE);
        Assert.Equal(0, a.stateFrame);
        Assert.Equal(Common.frameCount + 100, a.lockStateFrame);
        Assert.Single(GameObj.deadMap);
    }

    /// <summary>
    /// Two separate rules meet here. The dead table and the enemy list go by hit points, so an
    /// actor with 5 left stays alive for them. The arena score goes by the state change, and
    /// isArenaKilled keeps the accepted second death from adding another 2.
    /// </summary>
    [Fact]
    public void Dying_with_hit_points_left_counts_for_the_arena_once_but_is_not_dead_for_the_registry()
    {
        var (host, a) = Enemy(hp: 5);
        Global.stageID = 50;
        a.setState(GameObj.ST_DIE);
        Assert.Empty(GameObj.deadMap);
        Assert.Contains(a, GameObj.enemyList);
        Assert.Equal(2, UIArena.killCount); // ENEMYBRUCE scores 2
        Assert.True(a.isArenaKilled);
        host.Run(50);
        a.setState(GameObj.ST_DIE);
        Assert.Equal(0, a.stateFrame);
        Assert.Equal(2, UIArena.killCount);
    }

    /// <summary>
    /// The id decides: "p1p_0" stays out of deadMap although hp is 0, where "12.3_4" is entered in
    /// the first test. Leaving the team list still happens.
    /// </summary>
    [Fact]
    public void Player_ids_never_enter_the_dead_table()
    {
        var (_, a) = Enemy(id: "p1p_0", team: 1);
        a.setState(GameObj.ST_DIE);
        Assert.Empty(GameObj.deadMap);
        Assert.DoesNotContain(a, GameObj.allyList);
    }

    [Theory]
    [InlineData(GameObj.ST_SUPER)]
    [InlineData(GameObj.ST_SKILLY)]
    public void Super_and_skill_Y_cannot_be_interrupted_in_their_first_five_steps(int move)
    {
        var (host, a) = Enemy();
        a.setState(move);
        // stateFrame runs from 0 to 4 in this loop, and both changes are refused on each of those
        // steps, death included. At 5 the door opens. prevState then equals the move, so the
        // refused attempts left no trace.
        for (int f = 0; f < 5; f++)
        {
            Assert.Equal(f, a.stateFrame);
            a.setState(GameObj.ST_DIE);
            a.setState(GameObj.ST_HURT);
            Assert.Equal(move, a.state);
            Assert.Empty(GameObj.deadMap);
            host.Run(1);
        }
        a.setState(GameObj.ST_DIE);
        Assert.Equal(GameObj.ST_DIE, a.state);
        Assert.Equal(move, a.prevState);
    }

    [Fact]
    public void A_change_puts_the_per_attack_values_back_and_restarts_the_same_state()
    {
        var (host, a) = Enemy(hp: 30);
        a.baseDamage = 12;
        a.canGrabDefault = true;
        a.setState(GameObj.ST_ATTACK);
        // Moves the clock off 0, so that the zero found after the second ST_ATTACK proves a
        // restart and not a call that was ignored for being the same state.
        host.Run(3);
        // Every field gets a value that differs from the one expected after the change. Some go
        // back to constants, such as fallDamage 20 and shakeDelay 4. Others are copied from the
        // actor: damage from baseDamage (12), canGrab from canGrabDefault, and attackTeamID from
        // teamID (2).
        a.stateEndFrame = 9; a.volleyDist = 4; a.blockPercent = 50; a.isSendSteer = false;
        a.teamID = 2; a.attackTeamID = 1; a.damage = 99; a.steer = Vector3.One; a.fallDamage = 70;
        a.canGrab = false; a.shakeDelay = 9; a.velDamp = Vector3.Zero; a.hurtImpact = Vector3.One;
        a.blockImpact = Vector3.One; a.vel = Vector3.One; a.gravY = -0.01f; a.stunPercent = 20;
        a.grabAnim = "grab"; a.reboundName = "reb"; a.launchName = "lau"; a.fallPoint = 3; a.victimVel = Vector3.One;

        a.setState(GameObj.ST_ATTACK);
        Assert.Equal(GameObj.ST_ATTACK, a.prevState);
        Assert.Equal(0, a.stateFrame);
        Assert.Equal(0, a.stateEndFrame);
        Assert.Equal(0, a.volleyDist);
        Assert.Equal(0, a.blockPercent);
        Assert.True(a.isSendSteer);
        Assert.Equal(2, a.attackTeamID);
        Assert.Equal(12f, a.damage);
        Assert.Equal(Vector3.Zero, a.steer);
        Assert.Equal(20, a.fallDamage);
        Assert.True(a.canGrab);
        Assert.Equal(4, a.shakeDelay);
        Assert.Equal(Vector3.One, a.velDamp);
        Assert.Equal(new Vector3(0.13f, 0.23f, 0), a.hurtImpact);
        Assert.Equal(Vector3.Zero, a.blockImpact);
        Assert.Equal(Vector3.Zero, a.vel);
        Assert.Equal(0f, a.gravY);
        Assert.Equal("", a.grabAnim);
        Assert.Equal("", a.reboundName);
        Assert.Equal("", a.launchName);
        // Not per attack: they stay until set again.
        Assert.Equal(20, a.stunPercent);
        Assert.Equal(3, a.fallPoint);
        Assert.Equal(Vector3.One, a.victimVel);
    }

    /// <summary>
    /// A caller has to write the move's name first and change state second. The change clears the
    /// names that belong to other states, so a name written for a grab is lost if the actor enters
    /// ST_REBOUND instead.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ST_GRAB, "grab", "", "")]
    [InlineData(GameObj.ST_REBOUND, "", "reb", "")]
    [InlineData(GameObj.ST_LAUNCH, "", "", "lau")]
    public void A_move_name_survives_only_the_change_into_its_own_state(int next, string grab, string rebound, string launch)
    {
        var (_, a) = Enemy(hp: 30);
        a.grabAnim = "grab"; a.reboundName = "reb"; a.launchName = "lau";
        a.setState(next);
        Assert.Equal(grab, a.grabAnim);
        Assert.Equal(rebound, a.reboundName);
        Assert.Equal(launch, a.launchName);
    }

    [Fact]
    public void A_fighter_change_freezes_its_animator_and_the_siege_stage_switches_it_on()
    {
        var host = TestWorld.Boot();
        var p = ActorKit.Make<Player>(host, "enemyBruce");
        var prop = ActorKit.Make(host, "door");
        // Both animators start at speed 1, so the 0 on the Player and the untouched 1 on the plain
        // actor come from setState. The freeze applies to the fighter and not to the prop.
        ActorKit.Anim(p).Speed = 1;
        ActorKit.Anim(prop).Speed = 1;
        p.setState(GameObj.ST_ATTACK);
        prop.setState(GameObj.ST_ACTIVATE);
        Assert.Equal(0f, ActorKit.Anim(p).Speed);
        Assert.Equal(1f, ActorKit.Anim(prop).Speed);

        // On stage 101 a state change enables an animator that was switched off. The same change
        // on stage 1 leaves it off, so an animator disabled there stays disabled until something
        // else enables it.
        Global.stageID = 101;
        ActorKit.Anim(prop).Enabled = false;
        prop.setState(GameObj.ST_STAND);
        Assert.True(ActorKit.Anim(prop).Enabled);
        Global.stageID = 1;
        ActorKit.Anim(prop).Enabled = false;
        prop.setState(GameObj.ST_STAND);
        Assert.False(ActorKit.Anim(prop).Enabled);
    }

    [Fact]
    public void Returning_to_the_default_state_after_waking_shows_the_stun_protection_and_leaves_the_combo()
    {
        var host = TestWorld.Boot();
        var p = ActorKit.Make<Player>(host, "enemyBruce");
        var group = p.Object.AddComponent<SortingGroup>();
        var body = p.Object.AddComponent<Rigidbody>();
        p.defaultState = GameObj.ENEMYBRUCE;
        p.wakeupStunFrame = 30;
        p.comboCount = 3;
        ComboCounter.list.Add(p);
        p.juggleCount = 2; p.invFrameHurt = 9; p.groundOffset = 1; p.isHitFireBall = true; p.faceCamera = false;
        group.sortingOrder = -5;
        body.IsKinematic = true;
        body.Velocity = Vector3.One;
        body.AngularVelocity = Vector3.One;
        // Waking stops the body's movement but leaves it kinematic. Physics gets it back only with
        // the change to the default state below.
        p.setState(GameObj.ST_WAKE);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);

        int now = Common.frameCount;
        p.setState(GameObj.ENEMYBRUCE);
        // wakeupStunFrame is a length and blockStunFrame a step number: 30 steps counted from the
        // current one end at now + 29. blackFrame takes the plain length, 30.
        Assert.Equal(now + 29, p.blockStunFrame);
        Assert.Equal(30, p.blackFrame);
        Assert.Empty(ComboCounter.list);
        Assert.Equal(0, p.comboCount);
        Assert.Equal(0, p.juggleCount);
        Assert.Equal(0, p.invFrameHurt);
        Assert.Equal(0f, p.groundOffset);
        Assert.False(p.isHitFireBall);
        Assert.True(p.faceCamera);
        Assert.Equal(0, group.sortingOrder);
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void A_dying_rider_leaves_its_mount_riderless_in_the_stage()
    {
        var (host, a) = Enemy();
        var root = ActorKit.Stage(host);
        // The mount starts as a child of its rider. Unless it is moved under the stage root, it
        // would share the fate of the dead fighter's object, and clearing objGrabber frees it from
        // the rider. Its position has to survive the change of parent.
        var mount = ActorKit.Make<Mount>(host, "mountShmog", new Vector3(3, 0, 1), a.Object);
        mount.objGrabber = a;
        a.mount = mount;
        a.setState(GameObj.ST_DIE);
        Assert.Null(mount.objGrabber);
        Assert.Same(root, mount.Object.Parent);
        Assert.Equal(new Vector3(3, 0, 1), mount.Transform.Position);
    }

    /// <summary>
    /// The path is relative to the uiGame object. Stage 9 has a path even for area 7, where the
    /// next test expects no arrow, so the decision to show one is made elsewhere and not by this
    /// lookup.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "iPhoneXScaling/uiGoUp")]
    [InlineData(3, 4, "iPhoneXScaling/uiGo")]
    [InlineData(4, 1, "iPhoneXScaling/uiGoUp")]
    [InlineData(10, 5, "iPhoneXScaling/uiGoUp")]
    [InlineData(10, 6, "iPhoneXScaling/uiGo")]
    [InlineData(9, 6, "iPhoneXScaling/uiGoDown")]
    [InlineData(9, 7, "iPhoneXScaling/uiGoDown")]
    [InlineData(1, 2, "iPhoneXScaling/uiGo")]
    public void Move_on_arrow_by_stage_and_area(int stage, int area, string path)
    {
        Assert.Equal(path, GameObj.moveOnArrowPath(stage, area));
    }

    [Fact]
    public void Killing_the_last_enemy_of_an_earlier_area_shows_the_arrow_and_of_the_last_area_does_not()
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 9);
        CameraBound Area(int id)
        {
            var o = host.Scene.CreateObject("camBound" + id, root);
            var b = o.AddComponent<CameraBound>();
            b.boundID = id;
            return b;
        }
        // Two areas are needed, since the rule compares the current area with the others in the
        // stage: 6 has a later one, 7 is the last.
        var area6 = Area(6);
        var area7 = Area(7);
        var hudObj = host.Scene.CreateObject("uiGame");
        UIGame.instance = hudObj.AddComponent<UIGame>();
        var scaling = host.Scene.CreateObject("iPhoneXScaling", hudObj);
        // Name and nesting must match what moveOnArrowPath gives for stage 9 and area 6,
        // "iPhoneXScaling/uiGoDown", or the arrow is not found. It starts inactive, so being
        // active afterwards is the work of setState.
        var arrow = host.Scene.CreateObject("uiGoDown", scaling);
        var arrowAnim = arrow.AddComponent<Animator>();
        arrowAnim.AddClip(AnimationClip.FromFrameRate("uiGo", new Sprite?[] { null, null }, 10, true));
        arrow.SetActive(false);

        var enemy = ActorKit.Make<Player>(host, "enemyBruce", Vector3.Zero, root);
        enemy.teamID = 2;
        enemy.hp = 0;
        enemy.dieState = GameObj.ST_DIE;
        CameraBound.current = area6;
        enemy.setState(GameObj.ST_DIE);
        Assert.True(arrow.ActiveSelf);
        Assert.True(arrowAnim.IsPlaying("uiGo"));

        arrow.SetActive(false);
        CameraBound.current = area7;
        // Moves the actor past the 50 steps in which a second death is refused. Without it the
        // arrow would stay hidden for the wrong reason; stateFrame going back to 0 confirms that
        // this death was carried out.
        enemy.stateFrame = 50;
        enemy.setState(GameObj.ST_DIE);
        Assert.Equal(0, enemy.stateFrame);
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// For an AI actor the owner's id is compared with the local actor number, so "p2p" matches 2
    /// and "p3p" does not. For a player isPlrLocal settles it: the last check passes while ownerID
    /// still says "p3p".
    /// </summary>
    [Fact]
    public void Deciding_peer_is_the_controlling_one_for_players_and_the_owner_for_AI()
    {
        var host = TestWorld.Boot();
        RoomMenu.localActorNumber = 2;
        var a = ActorKit.Make(host, "enemy");
        a.isAI = true;
        a.ownerID = "p2p";
        Assert.True(a.decidesHere());
        a.ownerID = "p3p";
        Assert.False(a.decidesHere());
        a.isAI = false;
        a.isPlrLocal = true;
        Assert.True(a.decidesHere());
    }

    [Fact]
    public void Sending_an_action_hands_the_actor_state_to_the_hub_and_a_dead_actor_goes_high_priority()
    {
        var (_, a) = Enemy(hp: 12);
        var link = Outbox.Open();
        Assert.Equal(Multi.LowPriority, a.sendPriority);
        a.rndID = 77;
        a.spawnID = 3;
        a.setState(GameObj.ST_HURT);
        // Without an argument the actor's own state is sent. The later call names ST_DIE, which
        // travels in the message while the actor itself stays in ST_HURT. With hp at 0 that
        // message takes the high priority channel.
        a.sendAction();
        a.hp = 0;
        a.sendAction(GameObj.ST_DIE);
        var calls = link.Of(Call.receiveAction);
        Assert.Equal(2, calls.Count);
        var (first, ch) = calls[0];
        Assert.Equal(("12.3_4", GameObj.ST_HURT, 77, 3, Multi.LowPriority), (first.S[1], first.I[2], first.I[10], first.I[14], ch));
        Assert.Equal((GameObj.ST_DIE, Multi.HighPriority), (calls[1].args.I[2], calls[1].channel));
        Assert.Equal(GameObj.ST_HURT, a.state); // sending changes no state

        // A replay must not talk to other peers: the call returns without adding to the two
        // messages already sent.
        Global.isReplay = true;
        a.sendAction();
        Assert.Equal(2, link.Sent.Count);
    }
}
