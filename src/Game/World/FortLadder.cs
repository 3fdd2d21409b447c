namespace Corvath.World;

/// <summary>
/// A siege ladder against the fortress wall, on the enemy side: carriers raise it, climbers go up it, and the
/// players knock it down. Lying down its hit points are 0 or less. Raised, it stands unhurtable for a while;
/// knocked down, it falls on the enemies at its foot and then lies hidden until a carrier raises it again.
/// Its foot lies 6 times its y scale back along its up axis.
/// </summary>
public partial class FortLadder : GameObj, IFixedStep
{
    public const string HideClip = "hide", StandClip = "stand", HurtClip = "hurt", DieClip = "die";
    /// <summary>The fall's volume, switched on while the ladder comes down.</summary>
    public const string FallHitName = "hitBox";
    public const int RaisedGuard = 100, PenaltyReset = 200, FallSteps = 200;
    /// <summary>The steps of the fall during which the falling ladder strikes.</summary>
    public const int FallHitFrom = 15, FallHitUntil = 40;
    /// <summary>Blows on a standing ladder take no state of their own: its hit points go out this often at most while they fall.</summary>
    public const int HPSendGap = 25;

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
        maxHP = baseHP();
        fallState = 0;
        maxFallPoint = 999;
        addObject();
        if (!list.Contains(this)) list.Add(this);
        defaultState = FORTLADDERHIDE;
        setState(FORTLADDERHIDE);
    }

    protected override void OnActorDestroy() => list.Remove(this);

    static float baseHP() => Global.diffID > 0 ? 100 : 60;

    /// <summary>A raised ladder's hit points: more for every player beyond the first.</summary>
    public static float raisedHP() => baseHP() + 20 * Global.ExtraPlayerCount();

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        if (hurtFrame == now) play(HurtClip, 1);
        if (shakeFrame > 0) updateShake();
        // A peer that came in meanwhile learns the ladder as the host has it (a falling one lies down by itself).
        if (Global.isMulti && Global.isHost() && now == Multi.othersJoinFrame && state != ST_DIE) sendAction();
        if (state == FORTLADDERHIDE) lying(now);
        else if (state == FORTLADDER) standing(now);
        else if (state == ST_DIE) falling();
    }

    void lying(int now)
    {
        if (stateFrame == 1)
        {
            play(HideClip, 0);
            showFallHit(false);
        }
        // Lying, and for its first steps after it is raised, it cannot be hurt.
        invFrame = now + RaisedGuard;
        if (stateFrame % PenaltyReset == 1) addTargetDist = 0;
        if (hp > 0)
        {
            maxHP = hp = raisedHP();
            setState(FORTLADDER);
            sendAction();
        }
    }

    void standing(int now)
    {
        if (stateFrame == 1)
        {
            // Its hit points told again: it stays up, not raised anew.
            if (prevState != FORTLADDER) play(StandClip, 1);
        }
        if (stateFrame % PenaltyReset == 1)
        {
            addTargetDist = 0;
            persueCount = 0;
        }
        if (hp <= 0)
        {
            setState(ST_DIE);
            sendAction();
            return;
        }
        // Only the peer that took the blows sees its hit points move; it tells the others.
        if (float.IsNaN(sentHP)) sentHP = hp;
        if (Global.isMulti && hp != sentHP && now - sentFrame >= HPSendGap)
        {
            setState(FORTLADDER);
            sendAction();
        }
    }

    void falling()
    {
        if (stateFrame == 1)
        {
            // The falling ladder spares the players' side and knocks down whoever stands under it.
            attackTeamID = 1;
            fallDamage = 100;
            damage = 10;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(MathF.Abs(s.X), s.Y, s.Z);
            play(DieClip, 1);
        }
        showFallHit(stateFrame > FallHitFrom && stateFrame <= FallHitUntil);
        if (stateFrame > FallSteps) setState(FORTLADDERHIDE);
    }

    void play(string clip, float speed)
    {
        var anim = getAnimator();
        if (anim == null) return;
        anim.Play(clip, 0f);
        anim.Speed = speed;
    }

    void showFallHit(bool on)
    {
        var hit = Object.Find(FallHitName);
        if (hit != null && hit.ActiveSelf != on) hit.SetActive(on);
    }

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
