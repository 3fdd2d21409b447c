namespace Corvath.Items;

// What lies on or walks along the ground: a shell that turns at ledges, a trail that leaves poison puddles,
// a burning patch that shrinks, a hole, and the hands a boss places near the players with their spawner.
// The kinds without a step of their own (the slime, the blob, the bombs, the ring, the spike) are carried
// by their set-up values and their templates.
public partial class Weapon
{
    public const int ShellLife = 1250;
    public const float ShellSpeed = 0.1f;
    /// <summary>The shell turns before a drop deeper than this.</summary>
    public const float ShellLedge = 3;
    public const float ShellLookAhead = 5;
    public const int HoleLife = 3000;
    public const int HandLife = 200;
    public const int HandEvery = 50;
    public const float FlameShrink = 0.97f;
    public const float FlameSmallest = 0.2f;

    /// <summary>Walks along x with its facing, over steps of up to 3, and turns back before deeper drops.</summary>
    void stepShell()
    {
        damage = baseDamage;
        invFrameHurt = 50;
        Transform.EulerAngles = Vector3.Zero;
        Transform.Position = Common.getGroundPos(Transform.Position + Vector3.UnitY * 5, 9);
        float s = Transform.LocalScale.X;
        var p = Transform.Position;
        p.X += s * ShellSpeed;
        Transform.Position = p;
        float h = Common.getGroundHeight(p + Vector3.UnitY + Transform.Right * s * ShellLookAhead, 9);
        if (h < p.Y - ShellLedge)
        {
            var ls = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-ls.X, ls.Y, ls.Z);
        }
        if (stateFrame > ShellLife || uiStageClear.isOpen) end();
    }

    /// <summary>Every tenth step, once it moved half a unit from the last drop point, a puddle on the ground below.</summary>
    void stepPoisonTrail()
    {
        if (stateFrame % 10 != 1) return;
        var p = Transform.Position;
        if (Vector3.Distance(spawnPos, p) <= 0.5f) return;
        var g = groundBelow(p, 9);
        groundPos = g;
        spawnPos = g;
        var puddle = doSpawn(0);
        if (puddle == null) return;
        puddle.SetParent(Global.RootRoom()?.Object, keepWorldPosition: true);
        puddle.Transform.Position = g + new Vector3(0, 0.2f, 0);
    }

    /// <summary>Ends at its first hit; shrinks every tenth step and goes out below a fifth of its size.</summary>
    void stepShrinkingFlame()
    {
        if (attackFrame > 0)
        {
            end();
            return;
        }
        if (stateFrame % 10 != 1) return;
        Transform.LocalScale *= FlameShrink;
        if (Transform.LocalScale.X < FlameSmallest) end();
    }

    void stepHole()
    {
        if (attackFrame > 0)
        {
            end();
            return;
        }
        if (stateFrame > HoleLife) end();
    }

    void stepHand()
    {
        if (stateFrame > HandLife) end();
    }

    /// <summary>Calls a hand on steps 1, 51, 101, 151 and 201, and goes at the end of step 201.</summary>
    void stepHandSpawner()
    {
        if (stateFrame % HandEvery == 1) doSpawn(0);
        if (stateFrame > HandLife) end();
    }
}
