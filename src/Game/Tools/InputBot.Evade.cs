namespace Corvath.Tools;

// The bot's footwork against what it can see coming: a shot on its way through the fighter's place (a lobbed one
// where it will come down), a fire or a puddle burning there, a foe's blow under way that covers ground and, for a
// fighter with no guard, a blow drawn back close by. It steps out along the depth, which the blows and most shots
// do not follow, to a place nothing is coming to, and goes round what burns on its way to a foe.
public sealed partial class InputBot
{
    /// <summary>Steps ahead a shot's path is followed.</summary>
    public const int ShotLookahead = 18;
    /// <summary>A volume counts this much larger each way: the fighter's own body, and a little room.</summary>
    public const float ShotMargin = 0.45f;
    /// <summary>Half the width of the place a lobbed shot comes down on, where what it leaves may burn.</summary>
    public const float LandingHalf = 1.2f;
    /// <summary>Depth a fighter with no guard keeps from a foe whose blow is drawn back.</summary>
    public const float BlowClearDepth = 1.6f;
    /// <summary>Frames an evasion is kept to once started, so that it is not given up half-way.</summary>
    public const int EvadeFrames = 10;
    /// <summary>The first steps of a foe's blow, in which it is kept clear of; a move held longer is not a blow.</summary>
    public const int BlowSteps = 60;
    /// <summary>How far ahead a step toward a foe is looked at for something burning.</summary>
    public const float LookAhead = 0.8f;

    /// <summary>A danger this frame: a volume, and its velocity and fall.</summary>
    readonly record struct Danger(Vector3 Min, Vector3 Max, Vector3 Vel, float GravY);

    // Gathered once a frame, from the shots and the foes.
    static readonly List<Danger> dangers = new();
    static int dangersFrame;

    static InputBot() => ResetStatics();

    int evadeUntil = -1;
    bool evadeUp;

    /// <summary>Depth within which a foe's blow under way is waited out before the bot comes back to its lane.</summary>
    public const float BlowWatchDepth = 3.5f;

    /// <summary>A foe close by along x in the first steps of a blow, whose lane the fighter is in or near.</summary>
    static bool InBlow(GameObj e, Vector3 d) =>
        MathF.Abs(d.X) < GuardX && MathF.Abs(d.Z) < BlowWatchDepth && Striking(e) && e.stateFrame <= BlowSteps;

    /// <summary>True when the bot stepped aside (or held clear) this frame.</summary>
    bool Evade(Player p, GameObj? striking)
    {
        if (!(p.state == p.defaultState || p.state == GameObj.ST_WALK)) return false;
        Gather(p);
        var at = p.Transform.Position;
        AreaDepth(out float lo, out float hi);
        if (frame < evadeUntil)
        {
            float next = at.Z + (evadeUp ? 0.5f : -0.5f);
            if ((evadeUp && at.Z >= hi) || (!evadeUp && at.Z <= lo) || (Coming(new Vector3(at.X, at.Y, next), out _, out _) && !Coming(at, out _, out _)))
                evadeUntil = frame;
            else
            {
                Hold(evadeUp ? Hand.Up : Hand.Down, true);
                return true;
            }
        }
        if (Coming(at, out float bandLo, out float bandHi))
        {
            StartEvade(SafeSide(at, bandHi - at.Z, at.Z - bandLo, lo, hi));
            return true;
        }
        if (striking == null || p.isPlayerBlock) return false;
        float dz = at.Z - striking.Transform.Position.Z;
        // Clear of its lane: it waits the blow out there, then comes back to strike.
        if (MathF.Abs(dz) >= BlowClearDepth) return true;
        float need = BlowClearDepth - MathF.Abs(dz);
        bool away = dz >= 0;
        StartEvade(SafeSide(at, away ? need : BlowClearDepth + dz, away ? BlowClearDepth - dz : need, lo, hi, away));
        return true;
    }

    /// <summary>
    /// Up or down: the side whose way out (that far) the area has room for and where nothing is coming, the
    /// nearer (or the one preferred) when both are.
    /// </summary>
    static bool SafeSide(Vector3 at, float needUp, float needDown, float lo, float hi, bool? prefer = null)
    {
        bool upFits = at.Z + needUp <= hi && !Coming(at with { Z = at.Z + needUp + 0.1f }, out _, out _);
        bool downFits = at.Z - needDown >= lo && !Coming(at with { Z = at.Z - needDown - 0.1f }, out _, out _);
        if (upFits && downFits) return prefer ?? needUp <= needDown;
        if (upFits || downFits) return upFits;
        return hi - at.Z >= at.Z - lo;
    }

    void StartEvade(bool up)
    {
        evadeUp = up;
        evadeUntil = frame + EvadeFrames;
        Hold(up ? Hand.Up : Hand.Down, true);
    }

    /// <summary>
    /// On the way to a foe: something burns (or is coming) just ahead, so the bot goes round it along the depth,
    /// on the side nearer the foe's lane, or waits when it fills the area's depth. False when the way is clear.
    /// </summary>
    bool GoRound(Player p, float dx, float targetZ)
    {
        Gather(p);
        var at = p.Transform.Position;
        var ahead = at with { X = at.X + (dx > 0 ? LookAhead : -LookAhead) };
        if (!Coming(ahead, out float bandLo, out float bandHi)) return false;
        AreaDepth(out float lo, out float hi);
        bool upOpen = bandHi < hi, downOpen = bandLo > lo;
        if (!upOpen && !downOpen) return true;
        bool up = upOpen && (!downOpen || MathF.Abs(targetZ - bandHi) <= MathF.Abs(targetZ - bandLo));
        Hold(up ? Hand.Up : Hand.Down, true);
        return true;
    }

    /// <summary>
    /// The way the keys held this frame walk leads into something burning or coming, from a place clear of it: the
    /// step along the depth is left out, else the one along x, else both.
    /// </summary>
    void KeepOutOfHarm(Player p)
    {
        if (!(p.state == p.defaultState || p.state == GameObj.ST_WALK)) return;
        float mx = (Held(Hand.Right) ? 1 : 0) - (Held(Hand.Left) ? 1 : 0), mz = (Held(Hand.Up) ? 1 : 0) - (Held(Hand.Down) ? 1 : 0);
        if (mx == 0 && mz == 0) return;
        Gather(p);
        var at = p.Transform.Position;
        if (Coming(at, out _, out _)) return;
        if (!Coming(at + new Vector3(mx, 0, mz) * LookAhead, out _, out _)) return;
        if (mz != 0 && !Coming(at + new Vector3(mx * LookAhead, 0, 0), out _, out _))
        {
            Hold(Hand.Up, false);
            Hold(Hand.Down, false);
            return;
        }
        if (mx != 0 && !Coming(at + new Vector3(0, 0, mz * LookAhead), out _, out _))
        {
            Hold(Hand.Left, false);
            Hold(Hand.Right, false);
            return;
        }
        Hold(Hand.Up, false);
        Hold(Hand.Down, false);
        Hold(Hand.Left, false);
        Hold(Hand.Right, false);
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

    // The foes' shots and fires with their volumes on, the places lobbed shots come down on, and the foes' blows under way.
    static void Gather(Player p)
    {
        int now = Common.frameCount;
        if (dangersFrame == now) return;
        dangersFrame = now;
        dangers.Clear();
        var shots = Weapon.list;
        for (int i = 0; i < shots.Count; i++)
        {
            var w = shots[i];
            if (w == null || w.hasEnded || w.teamID == p.teamID || w.teamID <= 0) continue;
            AddVolume(w);
            if (RisingSpike(w, out var rising)) dangers.Add(new Danger(rising.Min, rising.Max, Vector3.Zero, 0));
            // A shot coming down lands where it aims (a lob) or where its fall takes it, and what it leaves or
            // bursts into there may burn.
            if (w.gravY < 0 && Landing(w, out var t))
                dangers.Add(new Danger(new Vector3(t.X - LandingHalf, t.Y - 1, t.Z - LandingHalf), new Vector3(t.X + LandingHalf, t.Y + 1, t.Z + LandingHalf), Vector3.Zero, 0));
        }
        var foes = GameObj.enemyList;
        for (int i = 0; i < foes.Count; i++)
        {
            var e = foes[i];
            if (!Fighting(e, p)) continue;
            if (Striking(e)) AddVolume(e);
            AddMagnemmarLane(e);
        }
    }

    /// <summary>Where a falling shot comes down: the lob's aim, else the ground under its path when its fall meets it.</summary>
    static bool Landing(Weapon w, out Vector3 at)
    {
        at = w.targetPos;
        if (at != Vector3.Zero) return w.endFrame > w.stateFrame;
        var pos = w.Transform.Position;
        float vy = w.vel.Y, floor = w.groundPos.Y + 1;
        for (int k = 1; k <= 200; k++)
        {
            pos += new Vector3(w.vel.X, vy, w.vel.Z);
            vy += w.gravY;
            if (pos.Y < floor && vy < 0)
            {
                at = pos with { Y = w.groundPos.Y };
                return true;
            }
        }
        return false;
    }

    static void AddVolume(GameObj w)
    {
        var hb = w.hitbox;
        // A fire that burns through a volume its kind never took as its own (the fire boss's) is seen by that volume.
        if (hb == null && w is Weapon) hb = w.Object.GetComponentInChildren<HitBox>(includeInactive: false);
        if (hb == null || hb.IsDestroyed || !hb.Object.ActiveInHierarchy) return;
        var col = hb.Object.GetComponent<Collider>();
        if (col == null || !col.Enabled) return;
        var b = col.Bounds;
        dangers.Add(new Danger(b.Min, b.Max, w.vel, w.gravY));
    }

    /// <summary>
    /// Something gathered this frame whose volume, followed along its path for <see cref="ShotLookahead"/> steps,
    /// takes in this place; the depth band it sweeps there.
    /// </summary>
    static bool Coming(Vector3 at, out float bandLo, out float bandHi)
    {
        bandLo = bandHi = 0;
        foreach (var d in dangers)
        {
            var v = d.Vel;
            int steps = v == Vector3.Zero && d.GravY == 0 ? 0 : ShotLookahead;
            for (int k = 0; k <= steps; k++)
            {
                float ox = v.X * k, oy = v.Y * k + d.GravY * k * (k + 1) * 0.5f, oz = v.Z * k;
                if (at.X < d.Min.X + ox - ShotMargin || at.X > d.Max.X + ox + ShotMargin) continue;
                if (at.Z < d.Min.Z + oz - ShotMargin || at.Z > d.Max.Z + oz + ShotMargin) continue;
                // The body stands about two high.
                if (at.Y + 2 < d.Min.Y + oy || at.Y > d.Max.Y + oy) continue;
                bandLo = d.Min.Z + oz - ShotMargin;
                bandHi = d.Max.Z + oz + ShotMargin;
                return true;
            }
        }
        return false;
    }
}
