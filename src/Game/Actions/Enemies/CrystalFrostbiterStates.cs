using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Two frozen-stage kinds that follow a fixed script instead of walking to the target: the crystal's 200-step
/// hop cycle, and the frostbiters' charges, kept 40 steps apart by one schedule they all share.
/// </summary>
[RegistersActions]
public static class CrystalFrostbiterStates
{
    [PlaysClip] const string IntroClip = "intro";
    [PlaysClip] const string HopClip = "special1";
    [PlaysClip] const string ChargeClip = "special1";
    [PlaysClip] const string RiseClip = "special2";
    [PlaysClip] const string WalkClip = "walk";

    /// <summary>The crystal's cycle restarts after this many steps.</summary>
    public const int HopCycle = 200;
    /// <summary>Frostbiters charge at least this many steps after one another.</summary>
    public const int ChargeGap = 40;
    // Without any camera area the charge turns this far either side of where the frostbiter came in.
    const float NoAreaHalfWidth = 15f;

    static void Register()
    {
        ActionTable.Register(ENEMYCRYSTAL + 1, 5, stCrystalHidden);
        ActionTable.Register(ENEMYCRYSTAL, 5, stCrystal);
        ActionTable.Register(ENEMYFROSTBITER + 1, 5, stFrostbiterRise);
        ActionTable.Register(ENEMYFROSTBITER, 5, stFrostbiter);
    }

    internal static void stCrystalHidden(Player p)
    {
        if (p.entering) p.restartAnim(IntroClip);
        if (FollowCam.camPos.X + 10 > p.Transform.Position.X) p.changeAndSend(p.defaultState);
    }

    /// <summary>The hop cycle: x speeds along the facing at the cycle's steps, then the drift back to its own depth.</summary>
    internal static void stCrystal(Player p)
    {
        int f = p.stateFrame;
        int now = Common.frameCount;
        var t = Player.present(p.targetObj) ? p.targetObj : null;
        if (f == 1)
        {
            if (t != null) KindSteps.FaceX(p, t.groundPos.X);
            p.restartAnim(HopClip);
            p.vel.Y = -0.05f - p.dice(0.08f);
            p.invFrame = now + 26;
        }
        float run = p.Transform.LocalScale.X * p.walkSpeed;
        switch (f)
        {
            case 25:
                p.volleyDist = 9;
                p.vel.X = run * 1.3f;
                break;
            case 40:
                p.vel.X = run * 2.8f;
                break;
            case 70:
                p.vel.Y = 0.1f;
                p.vel.X = run * 1.2f;
                break;
            case 90:
                p.vel.Y = 0.15f;
                p.vel.X = run * 0.8f;
                break;
        }
        if (f <= 39 && t != null) p.vel.Z = (t.groundPos.Z - p.groundPos.Z) * 0.03f;
        if (f >= 91)
        {
            p.vel.Z = (p.spawnPos.Z - p.groundPos.Z) * 0.05f;
            if (p.Transform.Position.Y > p.spawnPos.Y)
            {
                // Still above its spawn height: it hangs there, unhurt, until it settles.
                p.vel.X = p.vel.Y = 0;
                p.invFrame = now + 2;
                p.playAnim(IntroClip);
            }
        }
        if (f >= 151 && t != null) KindSteps.FaceX(p, t.groundPos.X);
        if (f == HopCycle) p.setState(p.defaultState);
        p.doMove();
    }

    internal static void stFrostbiterRise(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.restartAnim(IntroClip, 0.8f + Common.RndReal(0.4f));
            p.endFrame = now + p.dice(200);
        }
        if (p.stateFrame == 70) p.getAnimator()?.Play(RiseClip, 0f);
        if (p.stateFrame % 10 == 1 && now > p.endFrame && getEnemyActive() <= 1) p.changeAndSend(p.defaultState);
    }

    internal static void stFrostbiter(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        int now = Common.frameCount;
        if (p.entering)
        {
            p.invFrameHurt = 100;
            if (Player.zombieSpawnFrame > now) Player.zombieSpawnFrame += ChargeGap;
            else Player.zombieSpawnFrame = now + p.dice(40) + 10;
            p.endFrame = Player.zombieSpawnFrame;
            p.invFrame = p.endFrame + 3;
            KindSteps.FaceX(p, t.groundPos.X);
            p.restartAnim(WalkClip);
            p.volleyDist = 9;
        }
        float ls = p.Transform.LocalScale.X;
        if (now == p.endFrame)
        {
            p.getAnimator()?.Play(ChargeClip, 0f);
            p.vel.X = ls * p.walkSpeed;
        }
        if (now > p.endFrame + 13)
        {
            // Steers in depth toward the target, with a dead band.
            float z = p.Transform.Position.Z, dz = 0.22f * p.walkSpeed;
            if (z + dz < t.groundPos.Z) p.vel.Z = dz;
            else if (z - dz > t.groundPos.Z) p.vel.Z = -dz;
        }
        p.doMove();
        EdgeOfArea(p, ls);
    }

    // Near its start area's edge it slows, at the edge it stops; the host starts the next charge.
    static void EdgeOfArea(Player p, float ls)
    {
        float min, max;
        var area = p.getStartBound();
        if (area != null && !area.IsDestroyed)
        {
            min = area.bounds.Min.X;
            max = area.bounds.Max.X;
        }
        else
        {
            min = p.spawnPos.X - NoAreaHalfWidth;
            max = p.spawnPos.X + NoAreaHalfWidth;
        }
        float x = p.Transform.Position.X;
        if ((p.vel.X > 0 && x > max - 6) || (p.vel.X < 0 && x < min + 6)) p.vel.X = ls * p.walkSpeed * 0.7f;
        if ((p.vel.X > 0 && x > max - 3) || (p.vel.X < 0 && x < min + 3))
        {
            p.vel.X = p.vel.Z = 0;
            p.playAnim(WalkClip);
            if (Global.isHost()) p.changeAndSend(p.defaultState);
        }
    }
}
