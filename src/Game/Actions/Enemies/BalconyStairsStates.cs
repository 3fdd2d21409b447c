using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The prince's entrance: he waits on the balcony until few enemies are left, then walks down the stairs, a
// scripted walk driven by a ratio that scrubs his "balcony" clip. Halfway down he steps in front of the scenery
// and wakes the first wave; near the bottom the stage gate opens; at the foot he starts fighting.
[RegistersActions]
public static class BalconyStairsStates
{
    /// <summary>He waits at least this long, then looks every 20 steps.</summary>
    public const int BalconyWaitSteps = 400;
    public const int BalconyCheckSteps = 20;
    /// <summary>Counted as an active enemy from this step of the walk on.</summary>
    public const int CountedStep = 20;
    public const float RatioPerStep = 0.002f;
    public const float WaveRatio = 0.45f;
    public const float GateOpenFrom = 0.82f, GateOpenUntil = 0.87f;
    public const int FrontSortOrder = -2;
    public const string GateObject = "stage5gate";
    public const string WaveObject = "enemies/wave1";
    public const string FootChild = "dummy";
    const string GateIdleClip = "idle";
    const string GateOpenClip = "open";
    [PlaysClip(Kind = BOSSBALOR)] const string IntroClip = "intro";
    [PlaysClip(Kind = BOSSBALOR)] const string BalconyClip = "balcony";

    static void Register()
    {
        ActionTable.Register(BOSSBALOR + AIINTRO, 5, stBalcony);
        ActionTable.Register(AI_INTROBALCONYSTAIRS, 5, stStairs);
    }

    // BOSSBALOR + 1: on the balcony, out of reach of dizziness and of a nuke.
    internal static void stBalcony(Player p)
    {
        int now = Common.frameCount;
        p.Transform.Position = p.spawnPos;
        p.setKinematic(true);
        p.playAnim(IntroClip);
        p.blockDizzyFrame = now + 10;
        p.blockNukeFrame = now + 5;
        if (p.stateFrame <= BalconyWaitSteps || p.stateFrame % BalconyCheckSteps != 1 || getEnemyActive() > 2) return;
        p.introState = AI_INTROBALCONYSTAIRS;
        p.changeAndSend(AI_INTROBALCONYSTAIRS);
    }

    // AI_INTROBALCONYSTAIRS: 500 steps down the stairs.
    internal static void stStairs(Player p)
    {
        if (p.entering)
        {
            PlayOn(GateObject, GateIdleClip);
            p.animRatio = 0;
        }
        p.blockDizzyFrame = Common.frameCount + 10;
        p.Transform.Position = p.spawnPos;
        p.setKinematic(true);
        if (p.stateFrame == CountedStep) p.introState = 0;
        p.animRatio += RatioPerStep;
        if (p.animRatio >= WaveRatio)
        {
            p.sortGroupOrder(FrontSortOrder);
            StageObject(WaveObject)?.SetActive(true);
        }
        if (p.animRatio >= 1)
        {
            p.animRatio = 1;
            var foot = p.Object.Find(FootChild);
            if (foot != null) p.groundPos = foot.Transform.Position;
            p.Transform.Position = p.groundPos;
            p.endWith(p.defaultState);
            return;
        }
        if (p.animRatio >= GateOpenFrom && p.animRatio <= GateOpenUntil) PlayOn(GateObject, GateOpenClip);
        p.setAnimSpeed(0);
        p.showPose(BalconyClip, p.animRatio);
    }

    static SceneObject? StageObject(string path) => Global.RootRoom()?.Object.Find(path);

    // The stage's own object plays a clip when the stage has it.
    internal static void PlayOn(string path, string clip)
    {
        var anim = StageObject(path)?.GetComponentInChildren<Animator>();
        if (anim == null) return;
        anim.Play(clip);
        anim.Speed = 1;
    }
}
