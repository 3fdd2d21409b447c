using static Corvath.Actors.GameObj;

namespace Corvath.Cutscenes;

/// <summary>
/// Stage 5 to stage 21, the side route: the party gathers by the courtyard's grate, the Duke's figure lowers
/// itself and goes down into the sewer ahead of them, the grate is taken away and the members climb down one
/// after another into the sewer of stage 21, where the Duke joins them.
/// </summary>
public sealed class Transition20 : Transition
{
    public new const int CaptionStart = 400, CaptionEnd = 650;
    public const string GrateName = "grate", SewerClip = "sewer";
    public const int SewerStep = 181, KingStep = 60, ClimbSteps = 401;

    public float speedRatio = 1;
    Transform? pos0, pos1, pos2;

    protected override void Begin()
    {
        if (!StartNext(21, CaptionStart, CaptionEnd, out _)) return;
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
        pos2 = Mark("pos2");
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        var old = Global.rootRoom;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    Show(stage, AllyDukeName, false);
                    FollowCam.isBound = false;
                    Show(old?.Transform, Transition4.CollisionName, false);
                    Show(old?.Transform, GrateName, false);
                }
                if (pos0 != null) Gather(pos0, Transition4.DoorFan, 50, Transition4.ToMark, 140, Transition4.Held);
                if (stateFrame >= 141)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (stateFrame == 1)
                {
                    UprightParty();
                    Transition5.PlayOn(old, Transition5.DukeName, Transition5.LowerClip);
                }
                if (stateFrame >= SewerStep)
                {
                    Transition5.PlayOn(old, Transition5.DukeName, SewerClip);
                    setState(2);
                }
                break;
            case 2:
                if (stateFrame == KingStep)
                {
                    var king = old?.Find(Transition5.KingName)?.GetComponent<SortingGroup>();
                    if (king != null) king.sortingOrder = 0;
                }
                if (pos1 != null && pos2 != null) ClimbDown(pos1, pos2);
                if (stateFrame >= ClimbSteps) HandOver(new HandOverPlan { SwitchAreas = true, ShowAfterEnemies = AllyDukeName });
                break;
        }
    }
}

/// <summary>
/// Stage 21 to stage 22: the party gathers before the boss door of the sewer, which opens, and marches out
/// onto the ship of stage 22; the Duke of the sewer is handed on as stage 22's own.
/// </summary>
public sealed class Transition21 : Transition
{
    public new const int CaptionStart = 50, CaptionEnd = 300;
    public const string BossDoorName = "bossDoor";

    public float speedRatio = 1;
    Transform? pos0, pos1;

    protected override void Begin()
    {
        if (!StartNext(22, CaptionStart, CaptionEnd, out _)) return;
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        var old = Global.rootRoom;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    FollowCam.isBound = false;
                    Show(old?.Transform, Transition4.CollisionName, false);
                }
                if (pos0 != null) Gather(pos0, Transition4.DoorFan, 50, Transition4.ToMark, 140, Transition4.Held);
                if (stateFrame == Transition4.DoorStep)
                {
                    var door = old?.Find(BossDoorName)?.GetComponent<Animator>();
                    if (door != null) door.Play(Transition5.OpenClip);
                    else Log.Once("transition21 door", "transition: no " + BossDoorName + " to open");
                }
                if (stateFrame >= 141)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (pos1 != null) March(pos1, Transition4.InsideFan, 0.3f);
                if (stateFrame >= 181) HandOver(new HandOverPlan { SwitchAreas = true, ReplaceDuke = true });
                break;
        }
    }
}

/// <summary>
/// Stage 22 to stage 23: the far coast slides in beside the ship while the party gathers on deck one after
/// another, then the members leap off onto the shore of stage 23. The Duke stays with the ship.
/// </summary>
public sealed class Transition22 : Transition
{
    public new const int CaptionStart = 50, CaptionEnd = 300;
    public const string CoastName = "stage23terrain", ShipBackName = "shipBack";
    public const float TerrainStart = 55f, SlideRatio = 0.05f, SlideMin = 0.1f, SlideMax = 0.3f;
    public static readonly Fan ShoreFan = new(-0.4f, -0.8f, 4f, 2f);
    public static readonly Vector3 LeapLaunch = new(-0.02f, 0.2f, 0.12f);

    public float speedRatio = 1;
    Transform? pos0, pos1;

    protected override void Begin()
    {
        if (!StartNext(23, CaptionStart, CaptionEnd, out _)) return;
        var terrain = Mark(CoastName);
        if (terrain != null) terrain.Position = new Vector3(TerrainStart, 0, 0);
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
    }

    /// <summary>One step of the coast coming in: 5 percent of the way left, never less than 0.1 nor more than 0.3.</summary>
    public static float Slide(float x) => x > 0 ? x - Math.Clamp(SlideRatio * x, SlideMin, SlideMax) : x;

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        var terrain = stage.Object.Find(CoastName)?.Transform;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    FollowCam.isBound = false;
                    var ship = Object.Scene.FindObject(ShipBackName)?.GetComponent<SortingGroup>();
                    if (ship != null) ship.sortingOrder = 0;
                }
                if (terrain != null)
                {
                    var at = terrain.Position;
                    if (at.X > 0) terrain.Position = new Vector3(Slide(at.X), at.Y, at.Z);
                }
                if (pos0 != null) StaggeredGather(pos0);
                if (stateFrame >= 221)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (pos1 != null) Leap(pos1, ShoreFan, LeapLaunch, standOnLanding: true, PartyRule.NotDuke);
                if (stateFrame >= 131)
                    HandOver(new HandOverPlan
                    {
                        SwitchAreas = true, AreaRoot = StagePrefix + "23", SyncBoundID = 0, Members = PartyRule.NotDuke,
                    });
                break;
        }
    }
}
