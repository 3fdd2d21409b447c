/*
 * Awake trims the root's name, derives the stage number from it and puts that stage's scenery into
 * its starting state. FixedStep then advances stateFrame, reads the current camera area and picks
 * the rule for Global.stageID, so Awake must have run first for the own-stage comparison to work.
 * Stage 7 is a small state machine: Stage7 moves state forward and Move7 runs a timeline measured
 * in stateFrame, while stages 22 and 23 schedule one switch through phaseFrame. The scenery
 * changes go through small helpers that look children up by path at each call and tolerate missing
 * ones.
 */
using System.Globalization;

namespace Corvath.World;

/// <summary>
/// The scenery keeper on a story stage's root: it hides and shows background pieces by the current camera
/// area, slows or speeds background animations, and runs stage 7's moving ground. A stage built as the preview
/// of the next one while the previous stage is still played stays quiet: its areas and enemies are off until
/// the cut-scene hands it over, and its own-stage rules wait until it is the stage being played.
/// </summary>
public sealed class StageManager : Component, IAwake, IFixedStep
{
    /// <summary>
    /// Stage 7 steps through these in order, except that an open stage-clear screen jumps straight
    /// to Moving.
    /// </summary>
    public const int Waiting = 0, GoShown = 1, Moving = 2;
    const string Terrain7 = "stage7terrain";
    const string Background7 = "stage7terrain/stage7BG";
    const string Wing7 = "stage7terrainOwl/wing";
    const string Owl7 = "stage7terrainOwl";
    const string Fly7 = "stage7fly";
    static readonly string[] Backgrounds7 =
    {
        "stage7terrain/stage7BG/bgstatic", "stage7terrain/stage7BG/bg1", "stage7terrain/stage7BG/bg2",
        "stage7terrain/stage7BG/bg3", "stage7terrain/stage7BG/bg4", "stage7terrain/stage7BG/bg5",
    };
    static readonly string[] GuidePaths23 = { "guidePath1", "guidePath2", "guidePath3" };
    static readonly string[] TurtleStill4 =
    {
        "turtleBG/stage3watertree", "turtleBG/stage3watertree2", "turtleBG/stage3watertree3",
        "turtleBG/stage3waterrocks", "turtleBG/stage3waterbg", "turtleBG/stage3bosssky/stage3bosssky",
    };

    public int stageID;
    /// <summary>Where stage 7's moving ground stands; its start is the template's.</summary>
    public Vector3 terrainPos;
    public int state;
    /// <summary>
    /// Steps counted since the last stage 7 state change. A change sets it to 0 and FixedStep
    /// increments it before any rule runs, so the first full step in a new state sees 1.
    /// </summary>
    public int stateFrame;
    /// <summary>The step at which the stage-22 or stage-23 scenery switches; 0 until scheduled.</summary>
    public int phaseFrame;

    public void Awake()
    {
        var root = Object;
        int cut = root.Name.IndexOf('(');
        // The switch below matches whole names, so a suffix such as "(Clone)" has to go first:
        // "stage7(Clone)" becomes "stage7".
        if (cut >= 0) root.Name = root.Name.Substring(0, cut);
        // Takes what follows the five letters of "stage": "stage22" gives 22. NumberStyles.None
        // accepts digits alone, so a name with anything else there, or nothing, gives 0.
        stageID = root.Name.Length > 5 && int.TryParse(root.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
        var terrain = root.Find(Terrain7);
        if (terrain != null) terrainPos = terrain.Transform.Position;
        // A root on its way out (a fade builds the next stage before the old one goes) is not the one played.
        var current = Global.RootRoom()?.Object;
        // An empty name matches no previous stage, so with no live played root the preview
        // branches below are skipped.
        string played = current != null && !current.IsDestroyPending ? current.Name : "";
        switch (root.Name)
        {
            case "stage2":
                Show("terrain", false);
                if (Previewed(played, "stage1"))
                {
                    SwitchOffPreview();
                    SceneSpeed("stage2trainShake", 0);
                    SceneSpeed("bgTunnel", 0);
                }
                break;
            case "stage3":
                if (Previewed(played, "stage2")) SwitchOffPreview();
                break;
            case "stage4":
                if (Previewed(played, "stage3")) SwitchOffPreview();
                foreach (var path in TurtleStill4) Speed(path, 0);
                Speed("turtleBG/stage3water", 0.5f);
                break;
            case "stage6":
                if (Previewed(played, "stage5")) Show("allyDuke", false);
                break;
            case "stage7":
                if (Previewed(played, "stage6")) Show("allyDuke", false);
                break;
            case "stage8":
                if (!CutScene())
                {
                    var anim = Anim("landingAnim");
                    if (anim != null)
                    {
                        // Speed zero holds the landing animation at the position given to Play
                        // instead of letting it run. During a cut-scene it is left alone.
                        anim.Speed = 0;
                        anim.Play("landingAnim", 1f);
                    }
                }
                break;
            case "stage22":
                if (Previewed(played, "stage21"))
                {
                    Show("allyDuke", false);
                    Log.Dev("hide stage 22 duke");
                }
                break;
            case "stage23":
                foreach (var g in GuidePaths23) Show(g, false);
                break;
        }
    }

    // While a cut-scene builds this stage the previous one is still the played root.
    bool Previewed(string played, string previous) =>
        !ReferenceEquals(Global.rootRoom, Object) && played.StartsWith(previous, StringComparison.Ordinal);

    /// <summary>The preview's camera areas and enemies stay off until the cut-scene hands the stage over.</summary>
    void SwitchOffPreview()
    {
        foreach (var area in Object.GetComponentsInChildren<CameraBound>(includeInactive: true)) area.Object.SetActive(false);
        Show("enemies", false);
    }

    public void FixedStep()
    {
        // Counts before the early return, so the timeline advances even on steps with no camera
        // area.
        stateFrame += 1;
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed) return;
        int n = area.boundID;
        int stage = Global.stageID;
        bool own = stageID == stage;
        bool noCut = !CutScene();
        int now = Common.frameCount;
        switch (stage)
        {
            case 2 when own && n > 6:
                var tunnel = Anim("bgTunnel");
                // Eases the tunnel down rather than stopping it at once: from speed 1 this takes
                // about a hundred steps.
                if (tunnel != null && tunnel.Speed > 0) tunnel.Speed -= 0.01f;
                Show("stage2trainShake", false);
                break;
            case 3 when n == 4:
                Show("stage3gate", false);
                break;
            case 4 when FollowCam.camPos.Y > -41 && n > 1 && noCut && !uiStageClear.isOpen:
                Show("turtleBG", false);
                Show("turtleBG2", true);
                break;
            case 7 when own && noCut:
                Stage7(area, now);
                break;
            case 10 when own && noCut:
                // Nothing is remembered here: the pieces are hidden again each step while the area
                // number is high enough, and going back to a lower area does not show them again.
                if (n > 3) Show("owlHide", false);
                if (n > 9)
                {
                    Show("stage10clouds", false);
                    Show("stage10sky", false);
                }
                break;
            case 22 when own && noCut && n > 0:
                // Zero means not yet scheduled, so the target is set once. If the first qualifying
                // step is 500, the swap happens at step 600, and the equality test keeps it to
                // that single step.
                if (phaseFrame == 0) phaseFrame = now + 100;
                if (now == phaseFrame)
                {
                    Show("hideGroup", false);
                    Show("showGroup", true);
                }
                break;
            case 23 when own && noCut && n > 0:
                // Same scheme with a delay of two steps; it brings back the guide paths that Awake
                // hid.
                if (phaseFrame == 0) phaseFrame = now + 2;
                if (now == phaseFrame)
                {
                    foreach (var g in GuidePaths23) Show(g, true);
                    Show("stage23bg", false);
                }
                break;
        }
    }

    // The go sign once area 3 is reached, then the ground starts to slide when a player is 12 into the area.
    void Stage7(CameraBound area, int now)
    {
        int n = area.boundID;
        if (n <= 2)
        {
            Speed(Background7, 0);
            Speed(Wing7, 0);
        }
        if (uiStageClear.isOpen) state = Moving;
        else if (state == Waiting && n == 3)
        {
            state = GoShown;
            stateFrame = 0;
        }
        else if (state == GoShown)
        {
            // True on the step after GoShown is entered, so the sign is started once.
            if (stateFrame == 1) ShowGoSign();
            // With the area's left edge at X 100, a local player must be beyond 112.
            if (LocalPlayerPast(area.bounds.Min.X + 12))
            {
                state = Moving;
                stateFrame = 0;
            }
        }
        // Tested apart from the chain above, so Move7 already runs in the step that enters Moving.
        if (state == Moving) Move7();
    }

    /// <summary>
    /// Runs each step while Moving. Counted from a reset stateFrame, the campfire goes at 1, the
    /// background speeds up from 41, and the ground slides from 51 to 399.
    /// </summary>
    void Move7()
    {
        if (stateFrame == 1) Show("campfire", false);
        var bg = Anim(Background7);
        if (stateFrame > 40 && bg != null && bg.Speed < 1)
        {
            // The wing gains speed in step with the background and stops gaining when the
            // background reaches 1. From zero that is about a hundred steps.
            bg.Speed += 0.01f;
            var wing = Anim(Wing7);
            if (wing != null) wing.Speed += 0.01f;
            EnableAnimators(Backgrounds7);
            var owl = Object.Find(Owl7);
            if (owl != null) foreach (var a in owl.GetComponentsInChildren<Animator>(includeInactive: true)) a.Enabled = true;
        }
        if (uiStageClear.isOpen || GameObj.bossList.Count > 0)
        {
            EnableAnimators(Backgrounds7);
            Show(Fly7, true);
            foreach (var path in Backgrounds7) Speed(path, 40);
            Speed(Fly7 + "/stage7sun", 40);
        }
        // The slow slide lasts 149 steps and moves 4.47; the fast one lasts 199 steps and moves
        // 11.94. Together the ground shifts about 16.41 left and the same down. Step 200 belongs
        // to neither range and does not move it.
        float slide = stateFrame >= 51 && stateFrame <= 199 ? 0.03f : stateFrame >= 201 && stateFrame <= 399 ? 0.06f : 0f;
        if (slide == 0) return;
        terrainPos.X -= slide;
        terrainPos.Y -= slide;
        var terrain = Object.Find(Terrain7);
        // The position is accumulated in terrainPos and never read back from the transform, so
        // anything else that moves the terrain during the slide is overwritten.
        if (terrain != null) terrain.Transform.Position = terrainPos;
        if (stateFrame >= 201) Show(Fly7, true);
    }

    /// <summary>
    /// One live local player strictly beyond x is enough. Null and destroyed entries are skipped,
    /// and an empty list gives false, which keeps stage 7 in GoShown.
    /// </summary>
    static bool LocalPlayerPast(float x)
    {
        foreach (var p in Player.plrLocal)
            if (p != null && !p.IsDestroyed && p.Transform.Position.X > x) return true;
        return false;
    }

    static void ShowGoSign()
    {
        // This check comes before the instance is dereferenced. Without a HUD, or without the sign
        // in it, the call does nothing and stage 7 carries on.
        if (!UIGame.hasHUD()) return;
        var sign = UIGame.instance!.Object.Find(UIGame.SafeArea + "/uiGo");
        if (sign == null) return;
        sign.SetActive(true);
        var anim = sign.GetComponent<Animator>();
        if (anim == null) return;
        anim.Play("uiGo", 0f);
        anim.Speed = 1;
    }

    /// <summary>
    /// A destroyed transition may still be referenced by the static field, so it counts as no
    /// cut-scene.
    /// </summary>
    static bool CutScene() => Transition.instance != null && !Transition.instance.IsDestroyed;

    void Show(string path, bool on)
    {
        var o = Object.Find(path);
        // A missing child is reported rather than thrown. The key joins root name and path because
        // FixedStep can ask for the same child on every step.
        if (o != null) o.SetActive(on);
        else Log.Once("stage manager " + Object.Name + " " + path, Object.Name + ": no child " + path + " for the stage manager");
    }

    /// <summary>
    /// Gives null when the path or the animator is missing, so callers must check. Inactive objects
    /// are searched too, which lets a hidden piece have its speed set.
    /// </summary>
    Animator? Anim(string path) => Object.Find(path)?.GetComponentInChildren<Animator>(includeInactive: true);

    void Speed(string path, float speed)
    {
        var a = Anim(path);
        if (a != null) a.Speed = speed;
    }

    void EnableAnimators(string[] paths)
    {
        foreach (var path in paths)
        {
            var a = Anim(path);
            if (a != null) a.Enabled = true;
        }
    }

    /// <summary>
    /// Searches the current scene by object name instead of below this root, unlike Speed. A
    /// missing object or animator is ignored silently.
    /// </summary>
    static void SceneSpeed(string name, float speed)
    {
        var a = Scene.Current.FindObject(name)?.GetComponentInChildren<Animator>(includeInactive: true);
        if (a != null) a.Speed = speed;
    }
}
