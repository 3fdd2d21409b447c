/*
 * Checks checkRebound, which makes a fighter in flight bounce off a wall or the edge of the camera
 * area. Yard builds the scene with all conditions for a bounce met, and a test then alters one of
 * them, calls the method and reads state, facing, hurtVel and wallFrame. A bounce uses up part of
 * its own conditions, so they must be set again before another can follow.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class ReboundTests
{
    /// <summary>A yard 32 wide with a wall whose face is at x -9.5, and an enemy flying at it from a local player's blow.</summary>
    static (HeadlessHost host, Player enemy, Player hitter) Yard(float vy = 0.05f, float hp = 50, bool ground = true)
    {
        var host = TestWorld.Boot();
        Outbox.Listen();
        if (ground) FighterKit.Ground(host);
        FighterKit.Solid(host, "wall", new Vector3(-10, 3, 0), new Vector3(1, 6, 10));
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(32, 10, 10));
        var hitter = FighterKit.Make(host, "charJulius", new Vector3(-5, 0.2f, 0));
        hitter.isPlrLocal = true;
        var enemy = FighterKit.Make(host, "enemyBruce", new Vector3(-8.5f, 0.2f, 0), team: 2, ai: true);
        enemy.hp = hp;
        enemy.vel = new Vector3(-0.3f, vy, 0);
        enemy.objAttacker = hitter;
        enemy.state = GameObj.ST_VICTIMFLY;
        Common.frameCount = 100;
        return (host, enemy, hitter);
    }

    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.3f, 0.4f)]
    public void Bounce_off_a_wall_turns_the_fighter_to_it_and_throws_it_back(float vy, float hurtY)
    {
        var (_, e, _) = Yard(vy);
        e.checkRebound();
        Assert.Equal(GameObj.ST_FALL, e.state);
        // A scale of -1 faces left, towards the wall at negative x, while the flight speed of -0.3
        // comes back as a push of 0.3 away from it.
        Assert.Equal(-1f, e.Transform.LocalScale.X);
        Assert.Equal(0.3f, e.hurtVel.X, 5);
        Assert.Equal(hurtY, e.hurtVel.Y, 5);
        Assert.Equal(100, e.wallFrame);
        Assert.Null(e.objAttacker);
        // The impact costs 10 of the 50 hit points.
        Assert.Equal(40f, e.hp);
        Assert.Equal(GameObj.ST_FALL, Outbox.Last.state);
    }

    [Fact]
    public void A_fighter_bounces_once_per_50_steps()
    {
        var (_, e, hitter) = Yard();
        e.checkRebound();
        // The first bounce cleared the attacker and changed the state, so the flight is set up
        // again before the wait can be tested.
        e.objAttacker = hitter;
        e.state = GameObj.ST_VICTIMFLY;
        e.vel = new Vector3(-0.3f, 0, 0);
        // Exactly 50 frames after the bounce at 100 is still too soon; the gap must exceed 50, so
        // 151 is the first frame that works.
        Common.frameCount = 150;
        e.checkRebound();
        Assert.Equal(GameObj.ST_VICTIMFLY, e.state);
        Common.frameCount = 151;
        e.checkRebound();
        Assert.Equal(GameObj.ST_FALL, e.state);
        Assert.Equal(151, e.wallFrame);
    }

    [Fact]
    public void An_enemy_with_10_hit_points_or_less_dies_at_the_wall()
    {
        var (_, e, hitter) = Yard(hp: 10);
        e.checkRebound();
        Assert.Equal(GameObj.ST_DIE, e.state);
        Assert.Equal(0f, e.hp);
        // Dying replaces the bounce altogether: the facing is not turned, the attacker is kept and
        // wallFrame is not stamped.
        Assert.Equal(1f, e.Transform.LocalScale.X);
        Assert.Same(hitter, e.objAttacker);
        Assert.Equal(0, e.wallFrame);
    }

    [Fact]
    public void No_bounce_for_another_attacker_a_slow_flight_a_pit_or_no_area()
    {
        var (_, e, hitter) = Yard();
        hitter.isPlrLocal = false;
        e.checkRebound();
        Assert.Equal(GameObj.ST_VICTIMFLY, e.state);

        // Each condition is restored before the next one is broken, so that every refusal has a
        // single cause.
        hitter.isPlrLocal = true;
        e.vel = new Vector3(-0.02f, 0, 0);
        e.checkRebound();
        Assert.Equal(GameObj.ST_VICTIMFLY, e.state);

        CameraBound.current = null;
        e.vel = new Vector3(-0.3f, 0, 0);
        e.checkRebound();
        Assert.Equal(GameObj.ST_VICTIMFLY, e.state);

        var (_, overPit, _) = Yard(ground: false);
        overPit.checkRebound();
        Assert.Equal(GameObj.ST_VICTIMFLY, overPit.state);
    }

    [Fact]
    public void The_area_edge_bounces_like_a_wall()
    {
        var (_, e, _) = Yard();
        // The area spans x -16 to 16, so the edge is 1.1 away while the wall is over 24 units
        // behind; only the edge can cause this bounce.
        e.Transform.Position = new Vector3(14.9f, 0.2f, 0);
        e.vel = new Vector3(0.3f, 0, 0);
        e.boundClipRange = 0;
        e.checkRebound();
        Assert.Equal(GameObj.ST_FALL, e.state);
        Assert.Equal(1f, e.Transform.LocalScale.X);
        Assert.Equal(-0.3f, e.hurtVel.X, 5);
    }
}
