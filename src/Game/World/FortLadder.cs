namespace Corvath.World;

/// <summary>
/// A siege ladder against the fortress wall, on the enemy side: carriers raise it, climbers go up it, and the
/// players knock it down. Lying down its hit points are 0 or less. Here: its set-up and the climbers' lookups;
/// its own step (raising, standing, falling) comes with the siege.
/// </summary>
public partial class FortLadder : GameObj
{
    /// <summary>A ladder is this long below its top, along its own up axis, per unit of its y scale.</summary>
    public const float Length = 6f;
    /// <summary>Only ladders whose foot lies less than this above or below the asker are offered.</summary>
    public const float FootHeightRange = 2f;

    /// <summary>Every ladder of the stage that has started, in set-up order.</summary>
    public static List<FortLadder> list;

#pragma warning disable CS8618 // ResetStatics sets every field
    static FortLadder() => ResetStatics();
#pragma warning restore CS8618

    internal static new void ResetStatics() => list = new();

    protected override void OnSetUp()
    {
        Name = cleanName(Name);
        teamID = 2;
        objectID = idFortLadder(Transform.Position);
        // One id, one live ladder: an earlier one at the same place goes at once.
        if (objectMap.TryGetValue(objectID, out var old) && old != null && !ReferenceEquals(old, this) && !old.IsDestroyed)
            Object.Scene.Destroy(old);
        hp = 0;
        maxHP = Global.diffID > 0 ? 100 : 60;
        fallState = 0;
        maxFallPoint = 999;
        addObject();
        if (!list.Contains(this)) list.Add(this);
        defaultState = FORTLADDERHIDE;
        setState(FORTLADDERHIDE);
    }

    protected override void OnActorDestroy() => list.Remove(this);

    /// <summary>The foot of the ladder, where climbers start: its length down its up axis.</summary>
    public Vector3 basePos() => Transform.Position + Transform.Up * (-Length * Transform.LocalScale.Y);

    /// <summary>The standing ladder (hit points above 0) nearest to pos by distance to its foot plus its penalty.</summary>
    public static FortLadder? getClosest(Vector3 pos) => closest(pos, standing: true);

    /// <summary>The same among the ladders lying down: the one a carrier raises.</summary>
    public static FortLadder? getClosestHidden(Vector3 pos) => closest(pos, standing: false);

    // Only ladders whose foot lies within 2 in height; on equal scores the earlier one stays.
    static FortLadder? closest(Vector3 pos, bool standing)
    {
        FortLadder? best = null;
        float bestScore = 9999f;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l == null || l.IsDestroyed || (l.hp > 0) != standing) continue;
            var foot = l.basePos();
            if (!(MathF.Abs(foot.Y - pos.Y) < FootHeightRange)) continue;
            float score = Vector3.Distance(pos, foot) + l.addTargetDist;
            if (score < bestScore)
            {
                bestScore = score;
                best = l;
            }
        }
        return best;
    }
}
