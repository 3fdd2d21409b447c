using System.Globalization;

namespace Corvath.Cutscenes;

/// <summary>
/// The receiver of the animation events of the stage templates, the stage-1 opening and the ending screens:
/// each public method is the target of an event placed in a clip, so that the clip can act on the game. It can
/// also start its object's clip at a random point, so that copies of one animated prop do not move in step.
/// </summary>
public sealed class TimelineEvents : Component, IStart, IAnimationEventHandler
{
    public const string ScenePrefix = "scene";
    /// <summary>The camera must be closer than this for <see cref="playSoundInArea"/> to sound.</summary>
    public const float HearingRange = 20f;

    /// <summary>Above 0 the object's clip starts at a random point up to this share of it.</summary>
    public float animationRndRatio;
    /// <summary>Templates the clip can spawn by index.</summary>
    public readonly List<string> objSpawn = new();

    public void Start()
    {
        if (!(animationRndRatio > 0)) return;
        var a = Object.GetComponent<Animator>();
        if (a == null || a.CurrentClip == null) return;
        // Looks only: the draw is not one the peers share.
        a.Play(a.CurrentClipName, Common.RndReal(animationRndRatio));
    }

    public void Stage1IntroEnd() => Stage1Intro.ResumeGame();

    public void startHouseAnim() => Stage1Intro.StartHouseAnim();

    public void doSpawn(int i)
    {
        if (i < 0 || i >= objSpawn.Count)
        {
            Log.Once("timeline spawn " + Object.Name, Object.Name + ": no spawn entry " + i.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var root = Global.RootRoom()?.Object;
        Templates.Spawn(objSpawn[i], Transform.Position, Transform.Rotation, root);
    }

    /// <summary>The picture scenes beside this object: "scene" + id goes, "scene" + (id + 1) comes, each where there is one.</summary>
    public void NextScene(int sceneID)
    {
        var parent = Object.Parent;
        if (parent == null) return;
        parent.Find(ScenePrefix + sceneID.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        parent.Find(ScenePrefix + (sceneID + 1).ToString(CultureInfo.InvariantCulture))?.SetActive(true);
    }

    public void Disable() => Object.SetActive(false);

    public void remove() => Object.Destroy();

    /// <summary>Brings back what an intro hid at this level, where its own start hid it.</summary>
    public void ShowHidden(int hideLevel)
    {
        var root = Global.RootRoom()?.Object;
        if (root == null) return;
        foreach (var h in root.GetComponentsInChildren<IntroHide>(includeInactive: true))
            if (h.wasActive && h.hideLevel == hideLevel && !h.IsDestroyed) h.Object.SetActive(true);
    }

    public void playSound(string s) => Common.PlaySound(s);

    public void playSoundInArea(string s)
    {
        if (Vector3.Distance(FollowCam.camPos, Transform.Position) < HearingRange) Common.PlaySound(s);
    }

    /// <summary>On to the ending of player 1's character; on an ending screen, that screen goes instead of a stage.</summary>
    public void LoadCharEnding()
    {
        var screen = Object.GetComponentInParent<UIEnding>();
        if (screen != null)
        {
            screen.LoadCharEnding();
            return;
        }
        uiFade.showLoad(uiFade.uiFadeBasic, UIEnding.TemplatePrefix + Global.myCharID[0], null);
        var root = Global.RootRoom()?.Object;
        if (root != null) uiFade.destroyList.Add(root);
        uiFade.destroyList.Add(Object);
    }

    /// <summary>The run's ending animation is over: the ending of the difficulty played follows, unless a replay is playing.</summary>
    public void onEndEcomplete()
    {
        if (Global.isReplay) return;
        uiFade.showLoad(uiFade.uiFadeBasic, UIEnding.TemplatePrefix + Global.diffID.ToString(CultureInfo.InvariantCulture), null);
        if (uiStageClear.isOpen) uiFade.destroyList.Add(uiStageClear.instance!.Object);
    }

    public void OnAnimationEvent(string name, in AnimEventArg arg)
    {
        switch (name)
        {
            case nameof(Stage1IntroEnd): Stage1IntroEnd(); break;
            case nameof(startHouseAnim): startHouseAnim(); break;
            case nameof(doSpawn): doSpawn(arg.Int); break;
            case nameof(NextScene): NextScene(arg.Int); break;
            case nameof(Disable): Disable(); break;
            case nameof(remove): remove(); break;
            case nameof(ShowHidden): ShowHidden(arg.Int); break;
            case nameof(playSound): playSound(arg.String ?? ""); break;
            case nameof(playSoundInArea): playSoundInArea(arg.String ?? ""); break;
            case nameof(LoadCharEnding): LoadCharEnding(); break;
            case nameof(onEndEcomplete): onEndEcomplete(); break;
        }
    }
}
