/*
 * Checks how a weapon's set-up turns its object name, its spawner and the stage into kind, speed,
 * damage, life and first velocity. Most weapons are built bare, with only an animator and a hit
 * volume, so that the values come from set-up and not from a template. The tests fill in the
 * fields set-up reads, call runSetUp directly and look at the result, often without running a
 * step. Where set-up destroys or spawns an object, the host runs a step before the outcome is
 * read.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class WeaponSetUpTests
{
    const float E = 1e-5f;

    // end: the expected endFrame; absolute: counted from the step of the set-up (else a count of own steps).
    [Theory]
    [InlineData("charDavozezBall2(Clone)", 53, 0.3f, 100, 200, true)]
    [InlineData("charDavozezBall2 (3)", 53, 0.3f, 100, 200, true)]
    [InlineData("charDavozezBall", 47, 0.07f, 100, 200, true)]
    [InlineData("charDavozezBallBig", 47, 0.07f, 100, 400, true)]
    [InlineData("bossSlitherSnake", 54, 0.2f, 100, 200, true)]
    [InlineData("petVorirudaBall", 13, 0.4f, 0, 0, false)]      // also ends "VorirudaBall": the later rule wins
    [InlineData("charVorirudaBall", 12, 0.35f, 100, 0, false)]
    [InlineData("charVorirudaBall1", 12, 0.45f, 100, 0, false)]
    [InlineData("enemyFireBolt", 1, 0.5f, 40, 40, false)]
    [InlineData("enemyArrow", 1, 0.2f, 40, 0, false)]
    [InlineData("enemyArrowSiege", 1, 0.2f, 40, 0, false)]
    [InlineData("allyArrowAlly", 1, 0.4f, 40, 0, false)]
    [InlineData("bossEmperorBall2", 30, 0f, 100, 0, false)]
    [InlineData("bossEmperorBall", 29, 0f, 35, 0, false)]
    [InlineData("bossEmperorWave", 31, 0f, 35, 0, false)]
    [InlineData("fxShadowChain", 36, 0.2f, 100, 0, false)]
    [InlineData("fxShadowChainSmall", 46, 0.2f, 100, 0, false)]
    [InlineData("bossInfernusFlame", 6, 0f, 40, 0, false)]
    [InlineData("bossInfernusFlame2", 7, 0f, 40, 0, false)]
    [InlineData("mountBeezerBall", 14, 0.25f, 100, 0, false)]
    [InlineData("mountBeezerBlob", 17, 0f, 100, 0, false)]
    [InlineData("bossZodovazeSlime", 16, 0f, 35, 0, false)]
    [InlineData("bossMakulonBall", 15, 0f, 35, 0, false)]      // the tests are case-sensitive
    [InlineData("bossFrostBall", 26, 0f, 35, 0, false)]
    [InlineData("bossEnvoyBall", 58, 0.2f, 35, 0, false)]
    [InlineData("charBishopBall", 5, 0.5f, 100, 0, false)]
    [InlineData("bossExecutorBall", 37, 0.2f, 100, 0, false)]
    [InlineData("charShishimaFlame", 10, 0f, 1, 0, false)]
    [InlineData("charShishimaSuper", 3, 0f, 35, 0, false)]
    [InlineData("charScarlettSuper", 11, 0f, 35, 0, false)]
    [InlineData("wepJuliusSuper1", 41, 0f, 35, 0, false)]
    [InlineData("wepJuliusSuper2", 42, 0f, 35, 0, false)]
    [InlineData("bossKaosFlame", 0, 0f, 35, 0, false)]
    [InlineData("fxkaosFlame", 0, 0f, 35, 0, false)]
    [InlineData("somethingElse", 0, 0f, 35, 0, false)]
    public void The_name_rules_choose_kind_speed_knock_down_and_life(string name, int kind, float walkSpeed, int fallDamage, int end, bool absolute)
    {
        // A name that no rule knows, such as "somethingElse", ends with kind 0, speed 0,
        // knock-down 35 and endFrame 0. An endFrame of 0 means that set-up chose no life.
        var host = WeaponKit.Boot();
        var w = WeaponKit.Bare(host, name);
        // No step runs between this and the set-up, so both see the same frame count and an
        // absolute end is exactly now + 200 or now + 400.
        int now = Common.frameCount;

        w.runSetUp();

        Assert.Equal(kind, w.state);
        Assert.Equal(walkSpeed, w.walkSpeed, 5);
        Assert.Equal(fallDamage, w.fallDamage);
        Assert.Equal(absolute ? now + end : end, w.endFrame);
        // The copy suffixes are cut from the name: "charDavozezBall2(Clone)" and "charDavozezBall2
        // (3)" get the same values in the rows above.
        Assert.Equal(Weapon.cutName(name), w.Name);
        Assert.True(w.isFireBall);
        Assert.Equal("hitsword0", w.hitSound);
        Assert.Contains(w, Weapon.list);
    }

    [Fact]
    public void Shared_defaults_and_rule_fields_land_where_the_rules_say()
    {
        var host = WeaponKit.Boot();

        var kaos = WeaponKit.Bare(host, "fxkaosFlame");
        kaos.hurtImpact = new Vector3(0.5f, 0.5f, 0.7f);
        kaos.runSetUp();
        Assert.Equal(90, kaos.invFrameHurt);
        Assert.Equal(new Vector3(0.1f, 0.15f, 0.7f), kaos.hurtImpact); // z is the spawner's

        var penrose = WeaponKit.Bare(host, "charPenroseBall", euler: new Vector3(0, 90, 0));
        penrose.baseDamage = 20;
        penrose.runSetUp();
        Assert.Equal(8, penrose.state);
        // The damage comes from the base damage: 20 * 0.6 = 12.
        Assert.Equal(12f, penrose.damage, 4);
        Assert.Equal(0f, penrose.walkSpeed);
        // The ball moves although its walkSpeed is 0: it gets 0.1 per step along its facing, here
        // +X.
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0, 0), penrose.vel) < E);
        Assert.Same(penrose.Object.Find("hitBox")!.GetComponent<HitBox>(), penrose.hitbox);

        var flame = WeaponKit.Bare(host, "bossInfernusFlame");
        // With no damage of its own the flame gets 10. Its attack team becomes 2 although it
        // belongs to team 1, and the ally ratio is 0.1.
        flame.damage = 0;
        flame.teamID = 1;
        flame.runSetUp();
        Assert.Equal(10f, flame.damage);
        Assert.Equal(2, flame.attackTeamID);
        Assert.Equal(0.1f, flame.allyDamageRatio, 5);

        var ball2 = WeaponKit.Bare(host, "bossEmperorBall2");
        // Both balls get a shadow child before set-up, and only the first ball keeps a reference
        // to it; the second ends without one.
        host.Scene.CreateObject(Weapon.ShadowName, ball2.Object);
        ball2.runSetUp();
        Assert.Null(ball2.shadow);
        var ball = WeaponKit.Bare(host, "bossEmperorBall");
        host.Scene.CreateObject(Weapon.ShadowName, ball.Object);
        ball.runSetUp();
        Assert.NotNull(ball.shadow);

        var wu = WeaponKit.Bare(host, "enemyWuBall");
        wu.objectID = "bosss1";
        wu.runSetUp();
        // For this ball the kind lands in defaultState. It can also be looked up by its objectID,
        // which has to be set before set-up for that.
        Assert.Equal(59, wu.defaultState);
        Assert.Same(wu, GameObj.getObject("bosss1"));
        Assert.Equal(12, wu.volleyDist);
    }

    [Fact]
    public void The_second_Davozez_ball_faces_the_camera_and_picks_its_clip_and_side_from_its_flight()
    {
        var host = WeaponKit.Boot();
        var cam = HitKit.Camera(host);
        // The yaw of 15 is the one the ball has to take over; the pitch of 20 must not change
        // that.
        cam.Transform.EulerAngles = new Vector3(20, 15, 0);
        // Facing back-left: it flies away from the camera and to the left.
        var w = WeaponKit.Spawn(host, "charDavozezBall2", euler: new Vector3(0, -30, 0));
        w.Name = "charDavozezBall2(Clone)";
        w.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        w.runSetUp();

        Assert.Equal("charDavozezBall2", w.Name);
        Assert.Equal(1.5f, w.scale);
        Assert.Equal("attackB", w.getAnimator()!.CurrentClipName);
        // X is negative because the ball flies left and is mirrored, and Y is 1.5 * 1.1 = 1.65;
        // the scale field keeps the plain 1.5.
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 1.65f, 1.5f), w.Transform.LocalScale) < E);
        Assert.Equal(15f, w.Transform.EulerAngles.Y, 3);
        // The velocity follows the facing of -30 degrees from before the turn to the camera. Taken
        // after the turn, at 15 degrees, X would be positive.
        Assert.True(w.vel.X < 0 && w.vel.Z > 0.01f);
    }

    [Fact]
    public void Arrows_and_bolts_aim_at_the_spawners_target()
    {
        var host = WeaponKit.Boot();
        var target = HitKit.Actor(host, "tgt", new Vector3(10, 0, 0), 1);
        var spawner = WeaponKit.Spawner(host, 2, target);

        // Faces away from the target, so a velocity towards +X can only come from aiming.
        var arrow = WeaponKit.Bare(host, "enemyArrow", new Vector3(0, 0, 0), new Vector3(0, -90, 0));
        arrow.objSpawnParent = spawner;
        arrow.runSetUp();
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.12f, 0), arrow.vel) < E);
        Assert.Equal(-0.003f, arrow.gravY, 6);

        // Stands 5 units in front of the target in Z and 1.4 above its feet, so the line to the
        // raised aim point is level and the whole speed of 0.5 goes into Z.
        var bolt = WeaponKit.Bare(host, "enemyFireBolt", new Vector3(10, 1.4f, -5));
        bolt.objSpawnParent = spawner;
        bolt.runSetUp();
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f), bolt.vel) < E); // at the target raised by 1.4
        Assert.Equal(0f, bolt.gravY);

        // Without a target the arrow flies along its facing.
        spawner.targetObj = null;
        var plain = WeaponKit.Bare(host, "enemyArrow", euler: new Vector3(0, 90, 0));
        plain.objSpawnParent = spawner;
        plain.runSetUp();
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 0), plain.vel) < E);
    }

    [Theory]
    [InlineData(101, 2, true, false)]
    [InlineData(1, 3, false, true)]
    public void Allies_arrows_lob_at_their_target_on_the_siege_and_lose_their_animator_on_low_quality(int stage, int quality, bool lobbed, bool animated)
    {
        var host = WeaponKit.Boot(stage);
        // Set before the set-up, which decides there whether the arrow keeps its animator running.
        Global.qualityLevel = quality;
        var target = HitKit.Actor(host, "tgt", new Vector3(0, 0, 8), 2);
        var spawner = WeaponKit.Spawner(host, 1, target);
        var arrow = WeaponKit.Bare(host, "allyArrowAlly", euler: new Vector3(0, 90, 0));
        arrow.objSpawnParent = spawner;

        arrow.runSetUp();

        // The target lies at +Z and the arrow faces +X, which tells the two cases apart: a lob
        // goes 0.4 towards the target and 0.2 up, a plain shot 0.4 along the facing. Speed and
        // gravity are the same in both.
        var expected = lobbed ? new Vector3(0, 0.2f, 0.4f) : new Vector3(0.4f, 0, 0);
        Assert.True(Vector3.Distance(expected, arrow.vel) < E, arrow.vel.ToString());
        Assert.Equal(0.4f, arrow.walkSpeed, 5);
        Assert.Equal(-0.008f, arrow.gravY, 6);
        Assert.Equal(animated, arrow.getAnimator()!.Enabled);
    }

    [Fact]
    public void The_Julius_super_hands_over_to_the_talent_variant_only_for_a_player()
    {
        var host = WeaponKit.Boot();
        var p = HitKit.Actor<Player>(host, "p1_0", Vector3.Zero, 1);
        p.isPlrLocal = true;
        p.talent = new[] { 0, 0, 9, 0, 0 };
        // The variant's name sits at index 6, so the six slots before it have to exist even though
        // they are blank.
        p.objSpawn = new List<string> { "", "", "", "", "", "", "wepJuliusSuper1", "wepJuliusSuper2" };
        // The hand-over spawns by name, so the template must be registered before set-up runs.
        Templates.Register("wepJuliusSuper1", s => { var o = s.CreateObject("wepJuliusSuper1"); o.AddComponent<Weapon>(); return o; });

        var super = WeaponKit.Bare(host, "wepJuliusSuper");
        super.objSpawnParent = p;
        super.runSetUp();
        host.Run(1);

        Assert.True(super.IsDestroyed);
        Assert.DoesNotContain(super, Weapon.list);
        var variant = Weapon.list.Find(x => x.Name == "wepJuliusSuper1");
        Assert.NotNull(variant);
        Assert.Equal(41, variant!.state);
        // The variant gets its ID from the caster: the caster's ID, "s" and the count of its
        // spawns.
        Assert.Equal("p1_0s1", variant.objectID);

        // An AI caster keeps the plain super, without a kind.
        var ai = HitKit.Actor<Player>(host, "ai", Vector3.Zero, 2);
        ai.isAI = true;
        // The talents are high here too, so it is the AI flag that keeps the plain super in place.
        ai.talent = new[] { 9, 10, 0, 0, 0 };
        var plain = WeaponKit.Bare(host, "wepJuliusSuper");
        plain.objSpawnParent = ai;
        plain.runSetUp();
        host.Run(1);
        Assert.False(plain.IsDestroyed);
        Assert.Equal(0, plain.state);
    }

    [Fact]
    public void A_third_shield_on_a_fighter_destroys_the_younger_of_the_two_old_ones()
    {
        var host = WeaponKit.Boot();
        var fighter = HitKit.Actor(host, "ally", Vector3.Zero, 1);
        var shields = new Weapon[3];
        for (int i = 0; i < 3; i++)
        {
            shields[i] = WeaponKit.Bare(host, "magicShield");
            shields[i].targetObj = fighter;
            shields[i].runSetUp();
            // A step after each set-up lets a destruction take effect and gives the shields
            // different ages. The first two may stay together; the third makes the second go,
            // while the oldest remains.
            host.Run(1);
        }

        Assert.False(shields[0].IsDestroyed);
        Assert.True(shields[1].IsDestroyed);
        Assert.False(shields[2].IsDestroyed);
        // The shield was built below the stage root, and set-up moves it below the fighter it
        // protects.
        Assert.Same(fighter.Object, shields[2].Object.Parent);
        Assert.Equal(44, shields[2].state);
    }

    [Fact]
    public void Hands_and_spikes_land_within_six_units_of_the_closest_enemy_players_ground_point()
    {
        var host = WeaponKit.Boot();
        var far = HitKit.Actor<Player>(host, "p1_0", new Vector3(8, 0, 0), 1);
        far.isPlrLocal = true;
        // Differs from the position in Y and Z, so the checks below can tell that the ground point
        // is used.
        far.groundPos = new Vector3(8, 0.5f, 2);
        var nearAlly = HitKit.Actor(host, "guard", new Vector3(3, 0, 0), 1); // nearer, but players count 9 closer
        nearAlly.groundPos = new Vector3(3, 0, 0);

        var hand = WeaponKit.Bare(host, "bossRinsHand");
        hand.teamID = 2;
        hand.runSetUp();

        Assert.Equal(51, hand.state);
        // From the hand at the origin the player is 8 away and the guard 3, but 8 - 9 = -1 is less
        // than 3. Both are on team 1 and so enemies of the hand.
        Assert.Same(far, hand.targetObj);
        var d = hand.Transform.Position - far.groundPos;
        // The offset on each axis lies between -6 and 5, and the last check shows that it is a
        // whole number of units in X; the height is that of the ground point.
        Assert.InRange(d.X, -6f, 5f);
        Assert.InRange(d.Z, -6f, 5f);
        Assert.Equal(0f, d.Y, 5);
        Assert.Equal(MathF.Round(d.X), d.X, 4);
    }
}
