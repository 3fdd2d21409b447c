namespace Corvath.World;

/// <summary>
/// A barrel, crate, glass pane, wooden barrier or metal door of a stage. It stands on the enemies' side, so
/// the players' blows wear down its hit points through the common hit resolution; a fighter thrown into it
/// or a thrown body's volume breaks it at once. Broken, it leaves its debris ("objDie") and a breaking sound.
/// </summary>
public partial class Breakable : GameObj, IFixedStep, ITriggerHandler
{
    public const string DebrisName = "objDie";
    public const int Team = 2;
    public const float HitPoints = 30;
    public const float HitPointsStage9 = 10;
    /// <summary>What a thrown enemy loses on the barrel it breaks.</summary>
    public const float ThrownLoss = 40;
    /// <summary>Steps after a break by a throw or a thrown body during which no other breaks that way.</summary>
    public const int BreakBlock = 50;
    public const int ShakeSteps = 20;
    /// <summary>A break farther than this from the camera focus makes no sound.</summary>
    public const float SoundRange = 15;

    /// <summary>No breakable breaks by a thrown fighter or a thrown body's volume before this step (all breakables).</summary>
    public static int blockBreakFrame;
    /// <summary>No breaking sound before this step (all breakables).</summary>
    public static int soundFrame;

    /// <summary>Its local scale as built, put back when it breaks (a shake may have left it off).</summary>
    public Vector3 startScale;

    static readonly (string prefix, float hp, string sound)[] kinds =
    {
        ("breakWoodBarrier", 1, "breakwood"),
        ("breakGlass", 0, "breakglass"),
        ("breakMetal", 0, "breakmetal"),
        ("breakMetalDoor", 1, "breakmetal"),
    };

    static Breakable() => ResetStatics();

    internal static new void ResetStatics()
    {
        blockBreakFrame = 0;
        soundFrame = 0;
    }

    protected override void OnSetUp()
    {
        startScale = Transform.LocalScale;
        scale = startScale.Y;
        stunPercent = 0;
        teamID = Team;
        attackTeamID = Team;
        hp = Global.stageID == 9 ? HitPointsStage9 : HitPoints;
        addObject(idBreakable(Transform.Position));
        dieSound = "breakwood";
        string name = Name;
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            if (!name.StartsWith(k.prefix, StringComparison.Ordinal)) continue;
            if (k.hp > 0) hp = k.hp;
            dieSound = k.sound;
        }
        dieState = ST_DIE;
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (hurtFrame == now && hp > 0) setShake(ShakeSteps);
        if (shakeFrame > 0)
        {
            updateShake();
            return;
        }
        stateFrame += 1;
        if (state == ST_DIE) breakApart(now);
    }

    void breakApart(int now)
    {
        Transform.LocalScale = startScale;
        if (Vector3.Distance(Transform.Position, FollowCam.camPos) < SoundRange && soundFrame < now)
        {
            soundFrame = now + 10;
            Common.PlaySound(dieSound);
        }
        var debris = Object.Find(DebrisName);
        if (debris != null)
        {
            debris.SetActive(true);
            debris.SetParent(Object.Parent, keepWorldPosition: true);
        }
        Object.Destroy();
    }

    public void OnTriggerEnter(Collider other)
    {
        int now = Common.frameCount;
        if (now < blockBreakFrame || state == ST_DIE || other?.Object == null) return;
        var fighter = other.Object.GetComponentInParent<Player>();
        if (fighter != null && !fighter.IsDestroyed && (fighter.state == ST_FALL || fighter.state == ST_VICTIMFLY))
        {
            blockBreakFrame = now + BreakBlock;
            if (fighter.teamID == 2) fighter.deductHP(ThrownLoss);
            if (fighter.hp <= 0)
            {
                fighter.setState(fighter.dieState);
                fighter.sendAction();
                return;
            }
            breakNow();
            return;
        }
        var special = other.Object.GetComponent<hitboxSpecial>();
        if (special != null && !special.IsDestroyed && special.damage >= 1)
        {
            special.damage -= 1;
            blockBreakFrame = now + BreakBlock;
            breakNow();
        }
    }

    void breakNow()
    {
        setState(ST_DIE);
        sendAction();
    }
}
