using Corvath.Actors;
using Corvath.Art;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>Each of the later kinds alone in the AI yard in place of its group (as the yard's one-enemy option puts it), fighting the two players.</summary>
public class KindYardTests
{
    /// <summary>How a kind fights: it attacks and hurts, hurts only by running into the players, or only casts.</summary>
    public enum Fights { Attacks, ByTouch, Casts }

    static (HeadlessHost host, Player enemy) Enter(string template, Vector3 at, bool faceLeft)
    {
        var host = TestWorld.Boot();
        Corvath.Play.UIGame.launchPlayers = 2;
        Assert.True(TitleStart.EnterStage(AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show(template, at, FighterShowcase.YardEnemies));
        Player? p = null;
        for (int i = 0; i < 600 && (p == null || Player.plrLocal[0] == null || Player.plrLocal[1] == null); i++)
        {
            host.Run(1);
            p ??= Global.rootRoom?.Find(template)?.GetComponent<Player>();
        }
        Assert.NotNull(p);
        Assert.Null(Global.rootRoom!.Find(FighterShowcase.YardEnemies));
        // The players have walked a few steps in from the start.
        foreach (var local in Player.plrLocal)
            if (local != null) local.Transform.Position += new Vector3(4, 0, 0);
        var ls = p!.Transform.LocalScale;
        if (faceLeft) p.Transform.LocalScale = new Vector3(-MathF.Abs(ls.X), ls.Y, ls.Z);
        return (host, p);
    }

    [Theory]
    // template, kind, where it comes in, facing left, how it fights. The yard's camera looks at x -1: the impaler
    // rises near a player, the crystal and the tunnel runner wait for the camera, the shaggy goes once the camera
    // is past it, the damned wakes for a player close by; the frostbiter charges down the lane behind the crates.
    [InlineData("enemyImpaler", GameObj.ENEMYIMPALER, -3f, 0f, false, Fights.Attacks)]
    [InlineData("enemyIceberger", GameObj.ENEMYICEBERGER, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyIcicle", GameObj.ENEMYICICLE, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyCrystal", GameObj.ENEMYCRYSTAL, -1f, 3f, false, Fights.ByTouch)]
    [InlineData("enemyFrostBiter", GameObj.ENEMYFROSTBITER, 9f, 3f, false, Fights.ByTouch)]
    [InlineData("enemyDamned", GameObj.ENEMYDAMNED, 0f, 3f, false, Fights.Attacks)]
    [InlineData("enemyDerek", GameObj.ENEMYDEREK, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyDynamo", GameObj.ENEMYDYNAMO, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyGillius", GameObj.ENEMYGILLIUSSTORY, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyLongBottom", GameObj.ENEMYLONGBOTTOM, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyBlack", GameObj.ENEMYBLACK, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyEbi", GameObj.ENEMYEBI, 9f, 0f, false, Fights.Attacks)]
    [InlineData("enemyTunnel", GameObj.ENEMYTUNNEL, -15f, 0f, false, Fights.ByTouch)]
    [InlineData("enemyShaggy", GameObj.ENEMYSHAGGY, -1f, 0f, true, Fights.Attacks)]
    [InlineData("enemyHealer", GameObj.ENEMYHEALER, 9f, 0f, false, Fights.Casts)]
    [InlineData("enemyCow", GameObj.ENEMYCOW, 9f, 0f, false, Fights.Attacks)]
    public void The_kind_fights_the_players_in_the_yard(string template, int kind, float x, float z, bool faceLeft, Fights fights)
    {
        var (host, p) = Enter(template, new Vector3(x, 0, z), faceLeft);
        Assert.Equal(kind, p.defaultState);
        p.objHurt = null;
        foreach (var m in Mount.mountList) m.objHurt = null;
        bool hurt = false;
        int attacks = 0, last = p.state;
        bool reachedKind = false;
        for (int step = 0; step < 3000 && !(reachedKind && attacks >= 2 && (fights == Fights.Casts || hurt)); step++)
        {
            host.Run(1);
            if (p.IsDestroyed) break;
            reachedKind |= p.state == kind;
            // Its own blow landed on a player.
            hurt |= p.objHurt is Player { isPlrLocal: true } || p.mount?.objHurt is Player { isPlrLocal: true };
            // The riders among them take the yard's mount and fight from the saddle.
            bool attack = p.state is GameObj.ST_ATTACK or GameObj.ST_SKILLX or GameObj.AI_JUMP or GameObj.AI_JUMPATTACK
                or GameObj.AI_MOUNTATTACK or GameObj.MOUNTSKILLX or GameObj.AI_MOUNTCHARGE;
            if (attack && p.state != last && p.targetObj is Player { isPlrLocal: true }) attacks++;
            last = p.state;
        }
        Assert.True(reachedKind, template + " never reached its kind state");
        if (fights != Fights.ByTouch) Assert.True(attacks >= 2, template + " attacked " + attacks + " times");
        if (fights != Fights.Casts) Assert.True(hurt, template + " hurt nobody");
    }
}
