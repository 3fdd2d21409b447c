namespace Corvath.Actors;

// The AI's view of the registry: nearest foes, players and allies, things to hit back, crowds and sight.
// Every walk goes over the registry in its order; on equal metrics the first candidate wins.
public partial class GameObj
{
    const float NoMetric = 99999f;

    protected static bool actorExists(GameObj? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed;
    static bool isPlayer(GameObj c) => c is Player && (c.isPlrLocal || c.isOtherPlayer);
    bool isFoe(GameObj c) => c.teamID > 0 && c.teamID != teamID;
    float distTo(GameObj c) => Common.getDist3(Transform.Position, c.Transform.Position);

    public GameObj? getClosestEnemy() => getClosestEnemy(Transform.Position);

    /// <summary>The nearest live foe, its distance raised by its crowd penalty. The point given is not used: distances are the asker's own.</summary>
    public GameObj? getClosestEnemy(Vector3 pos) => getClosestEnemyPlr(pos, 0f);

    /// <summary>As <see cref="getClosestEnemy(Vector3)"/>, with players counted <paramref name="plrPriority"/> nearer.</summary>
    public GameObj? getClosestEnemyPlr(Vector3 pos, float plrPriority)
    {
        GameObj? best = null;
        float bestMetric = NoMetric;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || c.hp <= 0 || !isFoe(c) || c.defaultState == ignoreType || !c.Enabled) continue;
            float m = distTo(c) + c.addTargetDist;
            if (isPlayer(c)) m -= plrPriority;
            if (m < bestMetric) { bestMetric = m; best = c; }
        }
        return best;
    }

    public GameObj? getClosestPlayer() => getClosestPlayer(Transform.Position);

    /// <summary>The nearest live player of the asker's team; that can be the asker itself.</summary>
    public GameObj? getClosestPlayer(Vector3 pos)
    {
        GameObj? best = null;
        float bestMetric = NoMetric;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || c.hp <= 0 || !isPlayer(c) || c.teamID != teamID || !c.Enabled) continue;
            float m = distTo(c) + c.addTargetDist;
            if (m < bestMetric) { bestMetric = m; best = c; }
        }
        return best;
    }

    /// <summary>The foe projectile that will be nearest eight steps from now.</summary>
    public GameObj? getClosestFireball(Vector3 pos)
    {
        GameObj? best = null;
        float bestMetric = NoMetric;
        var list = Weapon.list;
        var own = Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!actorExists(c) || c.hp <= 0 || !isFoe(c) || !c.isFireBall || !c.Enabled) continue;
            float m = Common.getDist3(c.Transform.Position + 8 * c.vel, own) + c.addTargetDist;
            if (m < bestMetric) { bestMetric = m; best = c; }
        }
        return best;
    }

    /// <summary>The nearest foe object the asker can hit back: one in reach in front of it, or one flying at it.</summary>
    public GameObj? getClosestVolley(Vector3 pos)
    {
        GameObj? best = null;
        float bestMetric = NoMetric;
        var map = objectMap;
        var own = Transform.Position;
        bool facingRight = Transform.LocalScale.X > 0;
        int now = Common.frameCount;
        var aim = groundPos + Vector3.UnitY * 2;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || !isFoe(c) || c.defaultState == ignoreType || !c.Enabled) continue;
            var cp = c.Transform.Position;
            bool sameLane = MathF.Abs(cp.Z - own.Z) < 4;
            bool inFront = c.volleyDist > 0 && sameLane && MathF.Abs(own.X - cp.X) < c.volleyDist
                && (facingRight ? cp.X > own.X : cp.X <= own.X);
            bool incoming = !inFront && c.vel.Y < 0.07f && Common.getDist3(cp + 5 * c.vel, aim) < 4.5f && c.invFrame < now
                && c.vel.X + c.vel.Y != 0 && cp.Y > c.groundPos.Y + 1 && sameLane;
            if (!inFront && !incoming) continue;
            float m = distTo(c) + c.addTargetDist;
            if (m < bestMetric) { bestMetric = m; best = c; }
        }
        return best;
    }

    /// <summary>The ally that draws the asker most: near, and strong in leadership. Neither the point nor the sight flag enters it.</summary>
    public GameObj? getClosestAlly(Vector3 pos, float leaderRatio, bool see)
    {
        GameObj? best = null;
        float bestMetric = NoMetric;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || c.hp <= 0 || ReferenceEquals(c, this) || c.teamID != teamID || !(c.leaderShip > 0)) continue;
            float m = distTo(c) + c.addAllyDist - c.leaderShip * leaderRatio;
            if (m < bestMetric) { bestMetric = m; best = c; }
        }
        return best;
    }

    static bool isScarecrowOf(GameObj c, GameObj objParent) =>
        c.hp > 0 && c.teamID == objParent.teamID && c.defaultState == ALLYSCARECROW;

    /// <summary>The summoned scarecrow of objParent's team with the fewest hit points.</summary>
    public GameObj? getWeakestScarecrow(GameObj? objParent)
    {
        if (!actorExists(objParent)) return null;
        GameObj? best = null;
        float bestMetric = NoMetric;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || !isScarecrowOf(c, objParent!)) continue;
            if (c.hp < bestMetric) { bestMetric = c.hp; best = c; }
        }
        return best;
    }

    public int getScarecrowCount(GameObj? objParent)
    {
        if (!actorExists(objParent)) return 0;
        int n = 0;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (actorExists(c) && isScarecrowOf(c, objParent!)) n++;
        }
        return n;
    }

    public int getBishopCount(GameObj? objParent)
    {
        if (!actorExists(objParent)) return 0;
        int n = 0;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (actorExists(c) && c.hp > 0 && c.teamID == objParent!.teamID && c.Object.Name.StartsWith("charBishop", StringComparison.Ordinal)) n++;
        }
        return n;
    }

    /// <summary>The first fallen player of the asker's team within reach of a rescue.</summary>
    public GameObj? getClosestRescue()
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (actorExists(c) && c.state == ST_DIEPLAYER && c.teamID == teamID && isPlayer(c) && distTo(c) < 1.5f) return c;
        }
        return null;
    }

    public GameObj? getClosestGroundBeat() => getClosestGroundBeat(3);

    /// <summary>The first actor of another team lying on the ground after a fall, within dist.</summary>
    public GameObj? getClosestGroundBeat(float dist)
    {
        int now = Common.frameCount;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || (c.state != ST_FALL && c.state != ST_VICTIMFLY)) continue;
            if (c.landFrame > 0 && c.endFrame < now && c.teamID != teamID && distTo(c) < dist) return c;
        }
        return null;
    }

    /// <summary>The first live player of the asker's team other than the asker.</summary>
    public Player? getValidPlayer()
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (actorExists(c) && c.hp > 0 && !ReferenceEquals(c, this) && c.teamID == teamID && isPlayer(c)) return (Player)c;
        }
        return null;
    }

    /// <summary>How crowded the asker is: foes standing in the box, a player counting 1 and anyone else a fifth.</summary>
    public int getEnemyInRadius(float range)
    {
        float sum = 0;
        var own = Transform.Position;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var c = map.GetAt(i).Value;
            if (!actorExists(c) || c.hp <= 0 || !isFoe(c) || c.state == c.fallState) continue;
            var cp = c.Transform.Position;
            if (!(MathF.Abs(cp.X - own.X) < range) || !(MathF.Abs(cp.Z - own.Z) < 4)) continue;
            sum += isPlayer(c) ? 1f : 0.2f;
        }
        return roundToInt(sum);
    }

    /// <summary>
    /// Whether endPos can be seen from startPos within maxDist (0: their distance). An obstacle in the
    /// last 2 units before the end point does not block the view.
    /// </summary>
    public bool canSee(Vector3 startPos, Vector3 endPos, float maxDist)
    {
        float d = Common.getDist3(startPos, endPos);
        if (maxDist == 0) maxDist = d;
        if (d > maxDist) return false;
        if (!Physics.Raycast(startPos, endPos - startPos, maxDist, Common.layerMask, out var hit)) return true;
        return hit.Distance > d - 2;
    }
}
