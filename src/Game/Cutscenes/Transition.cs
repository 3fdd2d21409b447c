using System.Globalization;

namespace Corvath.Cutscenes;

/// <summary>
/// A stage transition scene: it carries the party from a cleared stage into the next without a screen change.
/// It lies inactive under the cleared stage's root until the stage-clear screen enables it; then its start
/// builds the next stage as a child of the old root, its script walks (or lifts) the living party members to
/// marks of the new stage one fixed step at a time, and its hand-over gives the new stage the party, its
/// camera areas and enemies, and destroys the old root and with it the scene. The base class is also the scene
/// from stage 1 to stage 2 (Transition.Stage1.cs); later scenes are subclasses with a start and a script of
/// their own. The passes the scripts are made of are in Transition.Passes.cs, the poses in Transition.Poses.cs.
/// </summary>
public partial class Transition : Singleton<Transition>, IStart, IFixedStep
{
    public const string StagePrefix = "stage";
    public const string EnemiesName = "enemies";
    public const int CaptionStart = 200, CaptionEnd = 450;

    /// <summary>The scene's phase; 0 when it starts. From 2 up the end hooks treat it as the late part of a scene.</summary>
    public int state;
    /// <summary>Steps in the current phase, raised first thing in every step: the first step of a phase sees 1.</summary>
    public int stateFrame;
    /// <summary>Stagger accumulator of the passes that let members go one after another.</summary>
    public int delay;
    /// <summary>Whether the start shows the caption overlay; the ending scenes clear it.</summary>
    public bool hasUI = true;
    /// <summary>The root of the next stage, set by the start.</summary>
    public Transform? stage;
    /// <summary>The target of the member a pass is working on (scratch, rewritten for every member).</summary>
    public Vector3 targetPos;

    static readonly List<Pickup> pickups = new();

    // The instance is taken when the scene object is first switched on; the start takes it again.
    public void Start() => Begin();

    /// <summary>The scene's start. A subclass runs <see cref="CommonStart"/> first, then its own set-up.</summary>
    protected virtual void Begin() => CommonStart();

    public StepPhase Phase => StepPhase.Actors;

    public void FixedStep()
    {
        stateFrame += 1;
        Script();
    }

    /// <summary>One step of the scene's phases; the base class plays the stage 1 to 2 scene.</summary>
    protected virtual void Script() => Stage1Script();

    public void setState(int s)
    {
        state = s;
        stateFrame = 0;
    }

    /// <summary>What every scene does first: it takes over from the stage-clear screen and the HUD and builds nothing yet.</summary>
    protected void CommonStart()
    {
        instance = this;
        uiStageClear.giveWayToScene();
        if (UIGame.hasHUD()) UIGame.instance!.Object.SetActive(false);
        if (hasUI) Templates.Spawn(uiTransition.TemplateName);
        uiTransition.startFrame = CaptionStart;
        uiTransition.endFrame = CaptionEnd;
        UIGame.joyX = 0;
        UIGame.joyY = 0;
        var root = Global.rootRoom != null && !Global.rootRoom.IsDestroyed ? Global.rootRoom : null;
        if (root == null)
        {
            Log.Dev(Name + ": no stage root for the scene");
            return;
        }
        // Coins and items lying about are lost with the old stage.
        pickups.Clear();
        root.GetComponentsInChildren(pickups);
        for (int i = 0; i < pickups.Count; i++) pickups[i].Object.Destroy();
        pickups.Clear();
        int cut = root.Name.IndexOf('(');
        if (cut >= 0) root.Name = root.Name.Substring(0, cut);
        if (root.Name == StagePrefix + "1") Stage1Start(root);
    }

    /// <summary>
    /// The next stage's root: the active object "stage" + N when one exists, else a new copy of its template
    /// under the old root. <paramref name="created"/> says which.
    /// </summary>
    protected Transform? NextStage(SceneObject oldRoot, int n, out bool created)
    {
        created = false;
        string name = StagePrefix + n.ToString(CultureInfo.InvariantCulture);
        var found = Object.Scene.FindObject(name);
        if (found != null) return found.Transform;
        var o = Templates.Spawn(name, oldRoot.Transform.Position, oldRoot.Transform.Rotation, oldRoot);
        if (o == null)
        {
            Log.Dev(Name + ": no stage template " + name);
            return null;
        }
        o.Name = name;
        created = true;
        return o.Transform;
    }

    /// <summary>
    /// The start the later scenes share: the common start, the caption's window, the stage number and the next
    /// stage's root. False when there is no old root to build it under.
    /// </summary>
    protected bool StartNext(int n, int captionStart, int captionEnd, out bool created)
    {
        created = false;
        CommonStart();
        uiTransition.startFrame = captionStart;
        uiTransition.endFrame = captionEnd;
        Global.stageID = n;
        var root = Global.rootRoom;
        if (root == null || root.IsDestroyed) return false;
        stage = NextStage(root, n, out created);
        return stage != null;
    }

    /// <summary>A mark under the new stage, or null with one log line.</summary>
    protected Transform? Mark(string name)
    {
        var o = stage?.Object.Find(name);
        if (o == null) Log.Once("transition mark " + name, "transition: no " + name + " under " + (stage?.Object.Name ?? "the new stage"));
        return o?.Transform;
    }

    /// <summary>The end hooks: the stage clock restarts; a scene that got to its late part tells the recording and the replay.</summary>
    public override void OnDestroy()
    {
        Global.timeUsedStage = 0;
        if (state >= 2)
        {
            if (Global.isRecord)
            {
                Multi.isFirstJoin = true;
                Multi.sendGameStatus(false, true);
                var area = CameraBound.current;
                if (area != null && !area.IsDestroyed) uiReplay.saveCmd("camBound " + area.boundID.ToString(CultureInfo.InvariantCulture));
                Multi.sendSpawnPlayer(false);
            }
            if (Global.isReplay) BeginNextReplaySegment();
        }
        base.OnDestroy();
    }

    // The replay goes on with the next recorded attempt on the stage the scene has just built, unless a
    // segment was set up only a moment ago (a skip tore this scene down).
    static void BeginNextReplaySegment()
    {
        if (Common.frameCount > uiReplay.setPlayFrame + uiReplay.SetUpSteps) uiReplay.beginPlayList(uiReplay.playListNo + 1);
    }

    protected static void Show(Transform? parent, string path, bool on)
    {
        var o = parent?.Object.Find(path);
        if (o != null) o.SetActive(on);
        else Log.Once("transition " + path, "transition: no " + path + " under " + (parent?.Object.Name ?? "the stage"));
    }

    /// <summary>The stage-clear screen goes when a scene's script says so.</summary>
    protected static void CloseStageClear()
    {
        if (uiStageClear.isOpen) uiStageClear.instance!.Object.Destroy();
    }

    static void SceneSpeed(string name, float speed)
    {
        var a = Scene.Current.FindObject(name)?.GetComponentInChildren<Animator>(includeInactive: true);
        if (a != null) a.Speed = speed;
    }

    internal static void ResetStatics()
    {
        pickups.Clear();
        party.Clear();
        areas.Clear();
        lying.Clear();
        corpses.Clear();
    }
}
