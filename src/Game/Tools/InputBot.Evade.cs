namespace Corvath.Tools;

// The bot's footwork against what it can see coming: a shot on its way through the fighter's place (or a fire
// burning there), and, for a fighter with no guard, a blow drawn back close by. It steps out along the depth,
// which the blows and most shots do not follow, and comes back to its foe once the danger is past.
public sealed partial class InputBot
{
    /// <summary>Steps ahead a shot's path is followed.</summary>
    public const int ShotLookahead = 18;
    /// <summary>A shot's volume counts this much larger each way: the fighter's own body, and a little room.</summary>
    public const float ShotMargin = 0.45f;
    /// <summary>Depth a fighter with no guard keeps from a foe whose blow is drawn back.</summary>
    public const float BlowClearDepth = 1.6f;
    /// <summary>Frames an evasion is kept to once started, so that it is not given up half-way.</summary>
    public const int EvadeFrames = 10;
    /// <summary>The first steps of a foe's blow, in which it is kept clear of; a move held longer is not a blow.</summary>
    public const int BlowSteps = 60;

    /// <summary>A foe close by along x in the first steps of a blow, whose lane the fighter is in or near.</summary>
    static bool InBlow(GameObj e, Vector3 d) =>
        MathF.Abs(d.X) < GuardX && MathF.Abs(d.Z) < BlowClearDepth + 0.4f && Striking(e) && e.stateFrame <= BlowSteps;

    int evadeUntil = -1;
    bool evadeUp;

    /// <summary>True when the bot stepped aside this frame.</summary>
    bool Evade(Player p, GameObj? striking)
    {
        if (!(p.state == p.defaultState || p.state == GameObj.ST_WALK)) return false;
        var at = p.Transform.Position;
        AreaDepth(out float lo, out float hi);
        if (frame < evadeUntil)
        {
            if ((evadeUp && at.Z >= hi) || (!evadeUp && at.Z <= lo)) evadeUp = !evadeUp;
            Hold(evadeUp ? Hand.Up : Hand.Down, true);
            return true;
        }
        if (ShotComing(p, at, out float shotLo, out float shotHi))
        {
            // Out of the shot's band on the nearer side that the area has room for.
            float needUp = shotHi - at.Z, needDown = at.Z - shotLo, roomUp = hi - at.Z, roomDown = at.Z - lo;
            bool upFits = needUp <= roomUp, downFits = needDown <= roomDown;
            StartEvade(upFits && downFits ? needUp <= needDown : upFits || (!downFits && roomUp >= roomDown));
            return true;
        }
        if (striking == null || p.isPlayerBlock) return false;
        float dz = at.Z - striking.Transform.Position.Z;
        // Clear of its lane: it waits the blow out there, then comes back to strike.
        if (MathF.Abs(dz) >= BlowClearDepth) return true;
        bool away = dz >= 0;
        if ((away && at.Z >= hi) || (!away && at.Z <= lo)) away = !away;
        StartEvade(away);
        return true;
    }

    void StartEvade(bool up)
    {
        evadeUp = up;
        evadeUntil = frame + EvadeFrames;
        Hold(up ? Hand.Up : Hand.Down, true);
    }

    // The depth the fighter may walk in: the current area's, less its clipped edges.
    static void AreaDepth(out float lo, out float hi)
    {
        lo = -4;
        hi = 4;
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed) return;
        var b = area.bounds;
        lo = b.Min.Z + area.clipZ + 0.5f;
        hi = b.Max.Z - area.clipZ - 0.5f;
    }

    /// <summary>
    /// A foe's shot or fire, or a foe's own blow under way (a lunge covers ground), whose volume, followed along
    /// its velocity for <see cref="ShotLookahead"/> steps, takes in the fighter's place; the depth band it sweeps there.
    /// </summary>
    static bool ShotComing(Player p, Vector3 at, out float bandLo, out float bandHi)
    {
        bandLo = bandHi = 0;
        var shots = Weapon.list;
        for (int i = 0; i < shots.Count; i++)
        {
            var w = shots[i];
            if (w == null || w.hasEnded || w.teamID == p.teamID || w.teamID <= 0) continue;
            if (Sweeps(w, at, ref bandLo, ref bandHi)) return true;
        }
        var foes = GameObj.enemyList;
        for (int i = 0; i < foes.Count; i++)
        {
            var e = foes[i];
            if (!Fighting(e, p) || !Striking(e)) continue;
            if (Sweeps(e, at, ref bandLo, ref bandHi)) return true;
        }
        return false;
    }

    static bool Sweeps(GameObj w, Vector3 at, ref float bandLo, ref float bandHi)
    {
        var hb = w.hitbox;
        if (hb == null || hb.IsDestroyed || !hb.Object.ActiveInHierarchy) return false;
        var col = hb.Object.GetComponent<Collider>();
        if (col == null || !col.Enabled) return false;
        var b = col.Bounds;
        var v = w.vel;
        for (int k = 0; k <= ShotLookahead; k++)
        {
            float ox = v.X * k, oy = v.Y * k, oz = v.Z * k;
            if (at.X < b.Min.X + ox - ShotMargin || at.X > b.Max.X + ox + ShotMargin) continue;
            if (at.Z < b.Min.Z + oz - ShotMargin || at.Z > b.Max.Z + oz + ShotMargin) continue;
            // The body stands about two high.
            if (at.Y + 2 < b.Min.Y + oy || at.Y > b.Max.Y + oy) continue;
            bandLo = b.Min.Z + oz - ShotMargin;
            bandHi = b.Max.Z + oz + ShotMargin;
            return true;
        }
        return false;
    }
}
