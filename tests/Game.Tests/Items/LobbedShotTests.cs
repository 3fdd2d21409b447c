/*
 * Flies thrown and lobbed shots through the real step loop and checks where they land, how they
 * bounce, burst or stick, and what they leave behind. Each test boots a host, lays ground where
 * the shot needs it, spawns a weapon by template name and sets its team before stepping, because
 * aim, speed and damage depend on it. WeaponKit.StepsToEnd then counts steps up to a limit, or the
 * test runs the host itself and reads the velocity after each step.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class LobbedShotTests
{
    /// <summary>
    /// A yaw of 90 degrees points a shot along positive x.
    /// </summary>
    static readonly Vector3 Right = new(0, 90, 0);

    /// <summary>
    /// Searches the direct children of the root room, skips destroyed and inactive ones, and gives
    /// null when none of the name is left.
    /// </summary>
    static GameObj? Landed(string name)
    {
        foreach (var c in Global.rootRoom!.Children)
            if (!c.IsDestroyed && c.ActiveSelf && c.Name == name) return c.GetComponent<GameObj>();
        return null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lob_comes_down_about_a_quarter_unit_above_its_aim_point_on_its_70th_step(bool preset)
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var enemy = HitKit.Actor(host, "enemy", new Vector3(6, 0, 1), 1);
        enemy.groundPos = new Vector3(6, 0, 1);
        var lob = WeaponKit.Spawn(host, "bossMakulonBall", new Vector3(-3, 4, 0), Right);
        // The lob is put on team 2 so that the enemy on team 1 is its target.
        lob.teamID = lob.attackTeamID = 2;
        // A spawning boss may aim it itself; the point is still brought down to the ground.
        if (preset) lob.targetPos = new Vector3(-8, 3, -2);
        // The preset point lies at height 3 but the expected aim has height 0; without a preset
        // the aim is the enemy's ground position.
        var aim = preset ? new Vector3(-8, 0, -2) : enemy.groundPos;

        Assert.Equal(70, WeaponKit.StepsToEnd(host, lob, 100));
        var slime = Landed("bossZodovazeSlime");
        Assert.NotNull(slime);
        var landed = slime!.Transform.Position;
        Assert.Equal(aim.X, landed.X, 3);
        Assert.Equal(aim.Z, landed.Z, 3);
        Assert.Equal(aim.Y + 0.245f, landed.Y, 2);
        // The enemy is taken as target even when the aim point was preset.
        Assert.Same(enemy, lob.targetObj);
    }


    [Fact]
    public void An_executor_ball_thrown_at_0_2_is_still_armed_after_its_first_bounce_and_spent_at_its_second()
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var ball = WeaponKit.Spawn(host, "bossExecutorBall", new Vector3(0, 1.5f, 0), Right);
        ball.teamID = ball.attackTeamID = 2;
        ball.damage = ball.baseDamage = 12;

        var afterBounces = new List<(float vx, int team, float damage)>();
        float lastVy = 0;
        for (int i = 0; i < 150 && afterBounces.Count < 2; i++)
        {
            host.Run(1);
            // A bounce shows as vertical speed turning from negative to positive between two
            // steps. lastVy starts at 0, so the first step cannot count as one.
            if (lastVy < 0 && ball.vel.Y > 0) afterBounces.Add((ball.vel.X, ball.teamID, ball.damage));
            lastVy = ball.vel.Y;
        }

        Assert.Equal(2, afterBounces.Count);
        // Each bounce keeps 0.6 of the forward speed: 0.2 becomes 0.12, then 0.072.
        Assert.Equal(0.12f, afterBounces[0].vx, 4);
        Assert.Equal((2, 12f), (afterBounces[0].team, afterBounces[0].damage));
        Assert.Equal(0.072f, afterBounces[1].vx, 4);
        Assert.Equal((-1, 0f), (afterBounces[1].team, afterBounces[1].damage));
        Assert.Equal(0f, ball.baseDamage);
        Assert.Equal(-1, ball.attackTeamID);
    }

    [Fact]
    public void An_emperor_ball_bursts_into_nine_shots_in_a_ring_flattened_across_x()
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var ball = WeaponKit.Spawn(host, "bossEmperorBall", new Vector3(0, 3, 0));
        Assert.True(WeaponKit.StepsToEnd(host, ball, 200) > 0);

        var pieces = Weapon.list.FindAll(w => w.Name == "bossEmperorBall2");
        Assert.Equal(9, pieces.Count);
        Assert.All(pieces, p => Assert.True(MathF.Abs(p.vel.X) <= 0.22f + 1e-4f && MathF.Abs(p.vel.Z) <= 0.4f + 1e-4f));
        Assert.Equal(0.4f, pieces[0].vel.Z, 4);
        // Nine shots spread evenly would stand 40 degrees apart, about 0.17 in velocity between
        // the first and its neighbour, so a gap under 0.05 means the last one closes the circle on
        // the first.
        Assert.True(Vector3.Distance(pieces[0].vel, pieces[8].vel) < 0.05f, "the ninth flies beside the first");
    }

    [Theory]
    [InlineData("charBishopBall2", "charBishopBallStuck2", "charBishopBallStuck")]
    [InlineData("charBishopBall", "charBishopBallStuck", "charBishopBallStuck")]
    public void A_sticking_ball_leaves_its_copy_in_the_body_and_the_second_variant_once_per_20_steps(string ball, string first, string second)
    {
        var host = WeaponKit.Boot();
        var victim = HitKit.Victim(host, "vic", 100, team: 2);
        var body = host.Scene.CreateObject("body", victim.Object);
        body.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        // The second ball strikes three steps after the first, well within the 20, so it must
        // leave the plain copy whichever ball was thrown.
        for (int n = 0; n < 2; n++)
        {
            var w = WeaponKit.Spawn(host, ball, new Vector3(-3, 1.2f, 0), Right);
            host.Run(2);
            w.objHurt = victim;
            // The hit is staged: the weapon is told whom it struck, and the frame is that of the
            // coming step, when it looks for a hit.
            w.attackFrame = Common.frameCount + 1;
            host.Run(1);
            Assert.True(w.hasEnded);
        }
        var names = body.Children.Select(c => c.Name).ToList();
        Assert.Equal(new[] { first, second }, names);
        // Tip beyond the body by more than 0.6 across: held within 0.6 of it, on the near side.
        foreach (var c in body.Children) Assert.InRange(c.Transform.Position.X, body.Transform.Position.X - 0.6f, body.Transform.Position.X + 0.6f);
    }

    /// <summary>
    /// The faster ball has the stronger gravity and still flies flatter: the drop over a given
    /// distance goes with gravity over speed squared, 0.005 / 0.16 = 0.031 against 0.0014 / 0.04 =
    /// 0.035.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, -0.005f)]
    [InlineData(2, 0.2f, -0.0014f)]
    public void A_spiked_ball_of_the_players_side_flies_twice_as_fast_and_flatter(int team, float speed, float gravity)
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var ball = WeaponKit.Spawn(host, "enemySpicBall", new Vector3(0, 3, 0), Right);
        // The team has to be set before the first step, after which speed and gravity are already
        // those of its side.
        ball.teamID = ball.attackTeamID = team;
        host.Run(1);
        Assert.Equal(speed, ball.vel.X, 4);
        Assert.Equal(gravity, ball.gravY, 5);
        // It ends where it sinks below the ground.
        int end = WeaponKit.StepsToEnd(host, ball, 400);
        Assert.True(end > 0 && end < 300);
    }
}
