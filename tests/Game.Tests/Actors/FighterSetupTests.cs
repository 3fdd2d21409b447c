/*
 * Checks how a placed fighter becomes a running one: its name, id, kind, first state, hit point
 * bar, lists and the rules that remove it again. FighterWorld.Place puts a template in the stage
 * without setting it up, while SetUp also runs the set-up, after the optional before callback has
 * written its fields. KindList holds numbered rows matched against the name, and these choose the
 * kind, hit points and intro. The tests share static state such as the object map, the ally and
 * enemy lists, the wave number and the player slots, so each one that makes fighters boots its
 * world first.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Menus;
using Corvath.Play;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actors;

public class FighterSetupTests
{
    /// <summary>
    /// Destroying an object marks it first and removes it later, so both stages count as gone and a
    /// test can ask without running a step.
    /// </summary>
    static bool Gone(GameObj o) => o.Object.IsDestroyed || o.Object.IsDestroyPending;

    [Theory]
    [InlineData("enemyBruce (2)")]
    [InlineData("enemyBruce(Clone)")]
    public void Numbered_copies_set_up_exactly_as_their_template(string copyName)
    {
        FighterWorld.Boot();
        var plain = FighterWorld.SetUp("enemyBruce", new Vector3(-4, 0, 0));
        var copy = FighterWorld.SetUp("enemyBruce", new Vector3(4, 0, 0), copyName);

        // The copy suffix is cut off the name itself. The kind and the sound names agree with the
        // template's, so a suffix left in place would show up in the checks below.
        Assert.Equal("enemyBruce", copy.Name);
        Assert.Equal(plain.defaultState, copy.defaultState);
        Assert.Equal(ENEMYBRUCE, copy.defaultState);
        Assert.Equal(plain.hp, copy.hp);
        Assert.Equal("enemyBruce", copy.soundName);
        Assert.Equal("enemyBruceDeath", copy.dieSound);
        Assert.Equal(50, copy.wakeupStunFrame);
    }

    /// <summary>
    /// The id is x rounded down to a tenth, then z cut toward zero: 12.34 and -1.25 give 12.3_-1,
    /// while -3.35 and -0.35 give -3.4_0. The stage 50 cases add the wave number, so fighters
    /// placed at the same spot in different waves get different ids.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 12.34f, -1.25f, "12.3_-1")]
    [InlineData(50, 4, 12.34f, -1.25f, "12.3_-1_4")]
    [InlineData(50, 2, 3.05f, 7.9f, "3_7_2")]
    [InlineData(1, 0, -3.35f, -0.35f, "-3.4_0")]
    public void A_placed_fighter_without_an_id_is_registered_under_its_position(int stage, int wave, float x, float z, string id)
    {
        FighterWorld.Boot(stage);
        UIArena.waveNo = wave;
        var p = FighterWorld.SetUp("enemyAlleyRat", new Vector3(x, 0, z));
        Assert.Equal(id, p.objectID);
        Assert.Same(p, GameObj.getObject(id));
    }

    [Fact]
    public void A_duplicate_AI_and_one_that_already_died_are_destroyed_before_they_register()
    {
        var host = FighterWorld.Boot();
        var first = FighterWorld.SetUp("enemyBruce", new Vector3(12.31f, 0, 2));
        // 12.31 and 12.38 both round down to 12.3, so the second fighter asks for an id already
        // taken. The one at 20.05 becomes 20_2, which the line between them has put in deadMap.
        var dupe = FighterWorld.SetUp("enemyBruce", new Vector3(12.38f, 0, 2));
        GameObj.deadMap.Add("20_2", true);
        var dead = FighterWorld.SetUp("enemyAlleyRat", new Vector3(20.05f, 0, 2));

        Assert.True(Log.Contains("enemyBruce dupe ai objectID deleting 12.3_2"));
        Assert.True(Gone(dupe));
        Assert.True(Gone(dead));
        // The step lets the destroys finish. Removing the duplicate must not take the first
        // fighter's entry out of the map, although both worked out the same id.
        host.Run(1);
        Assert.Same(first, GameObj.getObject("12.3_2"));
        Assert.Null(GameObj.getObject("20_2"));
        Assert.Equal(new[] { first }, GameObj.enemyList.ToArray());
    }

    /// <summary>
    /// Many of these names begin with another kind's name, such as bossBroodsmall with bossBrood,
    /// so a single number shows that the shorter neighbour's row did not fire as well.
    /// allyRogerFixB passes two rows on purpose, and a player skin passes none.
    /// </summary>
    [Theory]
    [InlineData("allyRogerFixB", "92,93")]
    [InlineData("bossHeadless", "10")]
    [InlineData("bossHeadGiant", "11")]
    [InlineData("bossLordClone", "19")]
    [InlineData("bossLordOwl", "20")]
    [InlineData("enemyMordicusRigged", "78")]
    [InlineData("enemyMordicusHard", "79")]
    [InlineData("enemyBloodCageRigged", "83")]
    [InlineData("enemyBloodCage", "84")]
    [InlineData("bossBroodsmall", "16")]
    [InlineData("bossBrood", "17")]
    [InlineData("enemyTun", "110")]
    [InlineData("enemyTunnel", "12")]
    [InlineData("charJuliusSkin1", "")]
    public void Names_pass_the_rows_in_order_and_a_guarded_row_only_after_its_neighbour_failed(string name, string rows)
    {
        Assert.Equal(rows, string.Join(",", KindList.MatchingRows(name)));
    }

    [Fact]
    public void The_kind_list_holds_every_row_once_in_order()
    {
        var numbers = KindList.Rows.Select(r => r.Number).ToArray();
        // Comparing with 1 up to RowCount catches a missing, a repeated and a misplaced row alike.
        // Order matters because a later row can overwrite what an earlier one set.
        Assert.Equal(Enumerable.Range(1, KindList.RowCount).ToArray(), numbers);
    }

    // Row numbers before scaling: the rows alone, on the fighter's own template.
    [Theory]
    [InlineData("bossHeadless", "bossHeadless", 10, 1, 0, BOSSHEADLESS, 170, BOSSFROSTMAIDEN + 1)]
    [InlineData("bossHeadless", "bossHeadless", 10, 0, 0, BOSSHEADLESS, 600, BOSSFROSTMAIDEN + 1)]
    [InlineData("enemyJuliusDark", "enemyJuliusDark", 1, 0, 0, ENEMYJULIUSDARK, 300, 0)]
    [InlineData("enemyJuliusDark", "enemyJuliusDark", 1, 1, 0, ENEMYJULIUSDARK, 300, 0)]
    [InlineData("enemyBishopDark", "enemyBishopDark", 1, 2, 0, ENEMYJULIUSDARK, 150, 0)]
    [InlineData("bossInfernusKaos", "bossInfernusKaos", 50, 0, 0, BOSSINFERNUSKAOS, 160, ST_SPECIAL0 + 2)]
    [InlineData("bossHead", "bossHead", 50, 0, 0, BOSSHEAD, 80, 0)]
    [InlineData("bossMouthClone", "bossMouthClone", 50, 0, 16, BOSSMOUTHCLONE, 180, AI_ARENAINTRO)]
    [InlineData("bossLordClone", "bossLordClone", 101, 0, 0, BOSSLORDCLONE, 150, ST_INTRO)]
    [InlineData("bossLord", "bossLord", 101, 0, 0, BOSSLORD, 500, ENEMYBLOODFEATHER + 1)]
    [InlineData("enemyZambarStory", "enemyZambarStory", 5, 0, 0, ENEMYZAMBARSTORY, 200, AI_INTROBALCONY)]
    [InlineData("enemyGillius", "enemyGillius", 10, 0, 0, ENEMYGILLIUSSTORY, 70, ENEMYGILLIUSSTORY + 1)]
    [InlineData("enemyGillius", "enemyGillius", 101, 0, 0, ENEMYGILLIUS, 70, AI_MARCH)]
    [InlineData("allyCassandra", "allyCassandra", 1, 0, 0, ALLYCASSANDRA, 450, ALLYCASSANDRA + 1)]
    [InlineData("enemySpiculusRider", "enemySpiculusRider", 1, 0, 0, ENEMYSPICRIDER, 100, ENEMYSPICRIDER + 1)]
    [InlineData("enemyMordicus", "enemyMordicusMarch", 1, 0, 0, ENEMYMORDICUS, 100, ENEMYGILLIUSSTORY + 1)]
    public void Kind_rows_set_the_kind_its_hit_points_and_its_intro(string template, string name, int stage, int difficulty, int wave,
        int kind, float hp, int intro)
    {
        FighterWorld.Boot(stage, difficulty);
        // The wave is static and is set before the rows run, since a row may look at more than the
        // name. bossHeadless has 600 hit points at difficulty 0 but 170 at 1, and enemyGillius is
        // the story kind on stage 10 and the plain one on stage 101.
        UIArena.waveNo = wave;
        var p = FighterWorld.Place(template, new Vector3(2, 0, 0), name);
        KindList.Apply(p);
        Assert.Equal(kind, p.defaultState);
        Assert.Equal(hp, p.hp);
        Assert.Equal(hp, p.maxHP);
        Assert.Equal(intro, p.introState);
    }

    [Fact]
    public void Kaos_on_the_arena_keeps_its_dying_state_and_enters_its_own_intro()
    {
        FighterWorld.Boot(50);
        var p = FighterWorld.SetUp("bossInfernusKaos", new Vector3(1, 0, 0));
        Assert.Equal(160, p.hp);
        Assert.Equal(BOSSINFERNUSKAOS, p.defaultState);
        // The dying state is counted from BOSSINFERNUS although the kind is BOSSINFERNUSKAOS, so
        // it cannot be worked out from defaultState, and the rest of the set-up must leave it
        // alone.
        Assert.Equal(BOSSINFERNUS + 2, p.dieState);
        Assert.Equal(ST_SPECIAL0 + 2, p.state);
    }

    [Fact]
    public void A_siege_ally_passing_two_rows_ends_as_the_second_kind()
    {
        FighterWorld.Boot(101);
        var p = FighterWorld.SetUp("allyRogerFix", new Vector3(3, 0, 0));
        // Both matching rows write to the same fighter, so the kind left at the end is the later
        // row's. Swapping the two rows would change the result.
        Assert.Equal(ALLYROGERFIX, p.defaultState);
        Assert.Equal(140, p.hp);
        Assert.Equal(1201, p.state);
        Assert.False(p.hasMovebox);
        Assert.Equal("hpBarSiege", p.hpBar!.Name);
        Assert.Contains(p, GameObj.allyList);
    }

    [Fact]
    public void Fighters_set_up_one_after_another_alternate_phases()
    {
        FighterWorld.Boot();
        var phases = new List<int>();
        // The spacing of 3 gives each fighter its own position id. At one spot, the later ones
        // would be destroyed as duplicates.
        for (int i = 0; i < 4; i++) phases.Add(FighterWorld.SetUp("enemyAlleyRat", new Vector3(3 * i, 0, 0)).phaseID);
        Assert.Equal(new[] { 1, 0, 1, 0 }, phases);
    }

    [Fact]
    public void The_first_state_is_the_ghost_then_the_intro_then_the_kind()
    {
        FighterWorld.Boot();
        // The flag is set in the before callback because set-up itself picks the first state. The
        // same kind is used with and without it, which shows that the ghost state wins over an
        // intro the kind does have.
        var ghost = FighterWorld.SetUp("enemyAemon", new Vector3(-3, 0, 0), before: p => p.startAsGhost = true);
        var intro = FighterWorld.SetUp("enemyAemon", new Vector3(0, 0, 0));
        var plain = FighterWorld.SetUp("enemyBruce", new Vector3(3, 0, 0));
        Assert.Equal(ST_REJOINGHOST, ghost.state);
        Assert.Equal(ENEMYAEMON + 1, intro.state);
        Assert.Equal(ENEMYBRUCE, plain.state);
    }

    [Fact]
    public void The_training_dummy_is_no_one_s_target_and_gets_no_bar_list_or_scaling()
    {
        // Difficulty 2 is asked for, yet hpScale is still 0 at the end, which shows that scaling
        // passed the dummy by.
        FighterWorld.Boot(1, difficulty: 2);
        var p = FighterWorld.SetUp("scarecrowDummy", new Vector3(2, 0, 0));
        Assert.Equal(0, p.teamID);
        Assert.False(p.isAI);
        Assert.Equal(100000000, p.hp);
        Assert.Equal(SCARECROWDUMMY, p.state);
        Assert.Null(p.hpBar);
        Assert.Empty(GameObj.allyList);
        Assert.Empty(GameObj.enemyList);
        Assert.Equal(0, p.hpScale);
    }

    [Fact]
    public void Each_side_gets_its_bar_and_list_and_a_player_the_join_notice_and_ground()
    {
        var host = FighterWorld.Boot();
        var enemy = FighterWorld.SetUp("enemyBruce", new Vector3(4, 0, 0));
        var ally = FighterWorld.SetUp("allyGuard", new Vector3(-4, 0.6f, 0));
        // isSpawned has to be set before set-up, or the player would be removed as one the game
        // did not make.
        var player = FighterWorld.SetUp("charJulius", new Vector3(0, 0.5f, 0), before: p => p.isSpawned = true);

        Assert.Equal("hpBarEnemy", enemy.hpBar!.Name);
        Assert.Equal("hpBar", ally.hpBar!.Name);
        Assert.Same(enemy, enemy.hpBar.targetObj);
        Assert.Equal(new GameObj[] { enemy }, GameObj.enemyList.ToArray());
        // Players share the ally list with computer allies, in the order they were set up, and
        // both count toward maxAlly.
        Assert.Equal(new GameObj[] { ally, player }, GameObj.allyList.ToArray());
        Assert.Equal(1, UIGame.maxEnemy);
        Assert.Equal(2, UIGame.maxAlly);
        var markers = new List<TXTJoin>();
        host.Scene.FindAll(markers);
        // Three fighters were set up but there is a single marker, so neither the enemy nor the
        // computer ally gets a join notice.
        Assert.Same(player, Assert.Single(markers).targetObj);
        // Put on the ground top (y 0) plus the fighters' foot margin.
        Assert.Equal(0.2f, player.Transform.Position.Y, 3);
        Assert.Equal(0.2f, player.groundHeight, 3);
        Assert.Equal(0.2f, ally.Transform.Position.Y, 3);

        // A bar starts hidden; shown, it follows the hit points.
        Assert.False(enemy.hpBar.Object.ActiveSelf);
        enemy.hpBar.Object.SetActive(true);
        enemy.hp = 30;
        // The bar is updated by the running scene, so the new hit points show after a step and not
        // when hp is written.
        host.Run(1);
        var fill = enemy.hpBar.fill!;
        Assert.Equal(30f / enemy.maxHP, fill.LocalScale.X, 3);
    }

    /// <summary>
    /// The magic ratio fits points divided by 40: 12 gives 0.3 and 28 gives 0.7. The starting
    /// charge is twice that, capped at 1, so the cases cover 0.6 and a capped 1.4.
    /// </summary>
    [Theory]
    [InlineData(12, 0.3f)]
    [InlineData(28, 0.7f)]
    public void A_local_player_takes_its_numbers_from_the_record_and_starts_charged_by_its_magic(int magicPoints, float magic)
    {
        FighterWorld.Boot();
        Global.myCharID[0] = "Julius";
        Global.charStat[1, 1] = 20;
        Global.charStat[1, 2] = magicPoints;
        Global.charTalent[1, 0] = 5;
        // These fields tell set-up that this is the local player and which record to read, so they
        // must be in place before it runs. charNo 1 picks row 1 of charStat and charTalent.
        var p = FighterWorld.SetUp("charJulius", new Vector3(1, 0, 0), before: f =>
        {
            f.isSpawned = true;
            f.isPlrLocal = true;
            Player.plrLocal[0] = f;
            f.charNo = 1;
        });
        // Set-up also points the static inventory screen at this character.
        Assert.Equal(1, uiCharInventory.charNo);
        Assert.Equal(magic, p.magicRatio, 5);
        Assert.Equal(MathF.Min(2 * magic, 1), p.chargeS, 5);
        Assert.Equal(160, p.maxHP);
        Assert.Equal(160, p.hp);
        Assert.Equal(4, p.hpRegen);
        Assert.Equal(ST_DIEPLAYER, p.dieState);
        Assert.True(p.isPlayerBlock);
        Assert.Equal("hitsword", p.hitSound);
        Assert.Equal("blockShield", p.blockSound);
    }

    [Fact]
    public void A_player_the_game_did_not_spawn_or_placed_off_the_stage_root_is_removed()
    {
        var host = FighterWorld.Boot();
        var unspawned = FighterWorld.SetUp("charDuve", new Vector3(1, 0, 0));
        var holder = host.Scene.CreateObject("holder", FighterWorld.Root);
        var offRoot = FighterWorld.Place("charDuve", new Vector3(3, 0, 0), parent: holder);
        // isSpawned is set here so that the wrong parent is the one reason left for removal. The
        // first player tests the other reason.
        offRoot.isSpawned = true;
        offRoot.initFighter();

        Assert.True(Gone(unspawned));
        Assert.True(Gone(offRoot));
        Assert.Empty(GameObj.objectMap);
        Assert.Empty(GameObj.allyList);
    }

    [Fact]
    public void On_its_own_a_stage_makes_its_player_local()
    {
        // The character is not marked as spawned, which gets a player removed in the test above.
        // In a standalone stage it is kept, made local and put in slot 0.
        FighterWorld.Boot(standalone: true);
        var p = FighterWorld.SetUp("charVoriruda", new Vector3(1, 0, 0));
        Assert.True(p.isPlrLocal);
        Assert.Same(p, Player.plrLocal[0]);
        Assert.Same(p, GameObj.getObject(p.objectID));
        Assert.True(p.hasWakeAnim && p.hasWalkB && p.hasJumpX);
    }

    [Fact]
    public void Set_up_runs_once_at_the_first_step_and_is_the_fighter_s_own()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.Place("enemyBruce", new Vector3(2.26f, 0, 0));
        Assert.False(p.hasStarted);
        // The first step runs the set-up that Place left out. From then on the fighter can be
        // found by its position id, with x 2.26 rounded down to 2.2.
        host.Run(1);
        Assert.True(p.hasStarted);
        Assert.Same(p, GameObj.getObject("2.2_0"));
        // The fighter's own cursor and width, not the plain record's.
        Assert.Equal(23, p.rndID);
        Assert.Equal(1f, p.scale);

        // A changed value and the list length show whether a second call does anything: running
        // the set-up again would refill the hit points or list the fighter twice.
        p.hp = 55;
        int listed = GameObj.enemyList.Count;
        p.initFighter();
        Assert.Equal(55, p.hp);
        Assert.Equal(listed, GameObj.enemyList.Count);
    }

    [Fact]
    public void A_mounted_kind_makes_its_mount_where_it_stands()
    {
        FighterWorld.Boot();
        // The template is the plain enemyCow, and the name enemyCowMount is what selects the
        // mounted kind.
        var p = FighterWorld.SetUp("enemyCow", new Vector3(5, 0, 1), "enemyCowMount");
        Assert.NotNull(p.mount);
        Assert.Equal("mountBeekus", p.mount!.Name);
        // The mount is registered as an actor of its own, under an id made from its name and the
        // rider's position, so it can be looked up without the rider.
        Assert.Same(p.mount, GameObj.getObject(GameObj.idMount("mountBeekus", new Vector3(5, 0, 1))));
        Assert.Equal(MOUNTWAIT, p.mount.state);
        Assert.Equal(AI_MOUNTCHARGE, p.introState);
    }

    [Fact]
    public void A_newer_duke_replaces_the_older()
    {
        FighterWorld.Boot();
        // The two stand at different places and so have different ids, which keeps the duplicate
        // check out of this. The outcome is also the reverse of that check: there the newcomer
        // goes, here the older one does.
        var older = FighterWorld.SetUp("allyDuke", new Vector3(-2, 0, 0));
        var newer = FighterWorld.SetUp("allyDuke", new Vector3(2, 0, 0));
        Assert.True(Log.Contains("duke remove old"));
        Assert.True(Gone(older));
        Assert.False(Gone(newer));
    }

    [Fact]
    public void With_one_bishop_a_third_scarecrow_removes_the_weakest_of_the_first_two()
    {
        FighterWorld.Boot();
        // The bishop is placed but not set up, because set-up removes a player that is not marked
        // as spawned. Its team, hit points and registration are therefore written by hand.
        var bishop = FighterWorld.Place("charBishop", new Vector3(0, 0, 0));
        bishop.teamID = 1;
        bishop.hp = 100;
        bishop.addObject("p1p_0");
        Player Summon(float x) => FighterWorld.SetUp("charScarecrow", new Vector3(x, 0, 0), before: s => s.objSpawnParent = bishop);

        var a = Summon(2);
        var b = Summon(4);
        // The younger of the two is made the weaker, so the result shows that hit points decide
        // and not age.
        b.hp = 20;
        Assert.True(a.hp > 0 && b.hp > 0);
        Summon(6);
        Assert.True(a.hp > 0);
        // The scarecrow given up is not destroyed outright: its hit points go to 0 and it enters
        // its dying state.
        Assert.Equal(0, b.hp);
        Assert.Equal(b.dieState, b.state);
        // Without the summoner's corpse talent no remains are left.
        Assert.Null(a.objDie);
    }
}
