namespace Corvath.World;

/// <summary>
/// A gate of the fortress, on the players' side. Enemies break it down; a human player standing in its
/// volume opens it (an AI ally does not), and it closes and locks behind the last one to leave. Its object
/// stands at the gate's foot with its up axis pointing into the fortress: enemies approach it 6 outside.
/// </summary>
public partial class FortDoor : GameObj, IFixedStep, ITriggerHandler
{
    public const string LockedClip = "locked", OpenClip = "open", CloseClip = "close", DieClip = "die";
    /// <summary>Doors whose name starts so fall to a few blows on every difficulty.</summary>
    public const string WeakPrefix = "fortDoorWeak";
    public const float WeakHP = 20;
    /// <summary>How far outside the gate, back along its up axis, its approach lies.</summary>
    public const float ApproachDist = 6;
    public const float HeightRange = 2;
    /// <summary>A locked door counts this much nearer to the enemies choosing a target.</summary>
    public const int LockedLure = -30;
    /// <summary>An open or broken door counts this much farther: nobody picks it.</summary>
    public const int OpenShun = 99;
    public const int OpenFor = 10, CloseAt = 2, LockAt = 20;
    /// <summary>Steps ahead a broken gate keeps itself out of reach of blows, renewed each step.</summary>
    public const int BrokenGuard = 10;
    /// <summary>Blows on a gate take no state of their own: its hit points go out this often at most while they fall.</summary>
    public const int HPSendGap = 25;
    /// <summary>The solid part that bars the way while the gate is shut.</summary>
    public const string BlockName = "block";

    /// <summary>Every door that has started; never shortened (gone doors are skipped).</summary>
    public static List<FortDoor> list;

    /// <summary>While a human player stands in the volume: the current step + 1.</summary>
    public int triggerFrame = -1000;

#pragma warning disable CS8618 // ResetStatics sets every field
    static FortDoor() => ResetStatics();
#pragma warning restore CS8618

    internal static new void ResetStatics() => list = new();

    /// <summary>Hit points of a gate on the given difficulty.</summary>
    public static float hitPoints(string name, int diff) =>
        name.StartsWith(WeakPrefix, StringComparison.Ordinal) ? WeakHP : diff switch { 0 => 300, 1 => 400, _ => 500 };

    protected override void OnSetUp()
    {
        recordSetUp();
        if (!list.Contains(this)) list.Add(this);
        canGrab = false;
        canGrabDefault = false;
        objectID = Name;
        addObject();
        teamID = 1;
        maxPersue = 4;
        dieState = ST_DIE;
        hp = maxHP = hitPoints(Name, Global.diffID);
        defaultState = FORTDOOR;
        setState(FORTDOOR);
    }

    /// <summary>Where enemies come at the gate from: 6 back along its up axis.</summary>
    public Vector3 approachPoint() => Transform.Position - ApproachDist * Transform.Up;

    /// <summary>The standing door whose approach is nearest to pos (plus its lure), within minDist; earlier doors win ties.</summary>
    public static FortDoor? getClosest(Vector3 pos, float minDist)
    {
        FortDoor? best = null;
        float bestScore = minDist;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (d == null || d.IsDestroyed) continue;
            var a = d.approachPoint();
            float score = Vector3.Distance(pos, a) + d.addTargetDist;
            if (score < bestScore && MathF.Abs(a.Y - pos.Y) < HeightRange && d.hp > 0)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    public void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    public void OnTriggerStay(Collider other)
    {
        var p = other.Object?.GetComponentInParent<Player>();
        if (p == null || p.IsDestroyed || !(p.isPlrLocal || p.isOtherPlayer)) return;
        triggerFrame = Common.frameCount + 1;
    }

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        // A peer that came in meanwhile learns the gate as the host has it (an open one it sees opening itself).
        if (Global.isMulti && Global.isHost() && now == Multi.othersJoinFrame && state != FORTDOOROPEN) sendAction();
        if (state == FORTDOOR) locked(now);
        else if (state == FORTDOOROPEN) open(now);
        else if (state == ST_DIE)
        {
            // Out of the blows' reach, as a fallen fighter's body is: a broken gate breaks once.
            invFrame = now + BrokenGuard;
            if (stateFrame == 1) broken();
        }
    }

    void locked(int now)
    {
        if (stateFrame == 1)
        {
            // Its hit points told again: the gate stays as it stands.
            if (prevState != FORTDOOR)
            {
                play(LockedClip);
                showBlock(true);
            }
        }
        if (stateFrame % 100 == 1)
        {
            persueCount = 0;
            addTargetDist = LockedLure;
        }
        if (now < triggerFrame + OpenFor)
        {
            setState(FORTDOOROPEN);
            sendAction();
            return;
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
            setState(FORTDOOR);
            sendAction();
        }
    }

    void open(int now)
    {
        if (stateFrame == 1)
        {
            persueCount = 20;
            addTargetDist = OpenShun;
            play(OpenClip);
            showBlock(false);
            dropPursuers();
        }
        if (now == triggerFrame + CloseAt) play(CloseClip);
        // Each peer locks the gate by its own clock.
        if (now == triggerFrame + LockAt) setState(FORTDOOR);
    }

    void broken()
    {
        play(DieClip);
        showBlock(false);
        // The broken gate opens new ways through the fortress.
        AIPath.clearPathSaved();
        persueCount = 20;
        addTargetDist = OpenShun;
        dropPursuers();
    }

    void play(string clip)
    {
        var anim = getAnimator();
        if (anim == null) return;
        anim.Play(clip, 0f);
        anim.Speed = 1;
    }

    void showBlock(bool on)
    {
        var block = Object.Find(BlockName);
        if (block != null && block.ActiveSelf != on) block.SetActive(on);
    }

    void dropPursuers()
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var a = map.GetAt(i).Value;
            if (a != null && ReferenceEquals(a.targetObj, this)) a.targetObj = null;
        }
    }
}
