using System.Globalization;

namespace Corvath.Cutscenes;

/// <summary>
/// The caption overlay of a transition scene: from its own creation at the scene's start it counts steps,
/// shows the scene's title (the text of "transition" + the number of the stage left) from <see cref="startFrame"/>
/// and destroys itself after <see cref="endFrame"/>. Scenes may slide its cinema borders in and out.
/// While it exists the HUD's pause button refuses to pause.
/// </summary>
public sealed class uiTransition : Singleton<uiTransition>, IStart, IFixedStep
{
    public const string TemplateName = "uiTransition";
    public const string TextPath = UIGame.SafeArea + "/TransitionText";
    public const string LabelPath = TextPath + "/txt";
    public const string TermPrefix = "transition";
    public const string BorderInClip = "borderIn", BorderOutClip = "borderOut";
    public const int SortOrder = 25;

    /// <summary>The step at which the caption is shown.</summary>
    public static int startFrame;
    /// <summary>The overlay destroys itself once its count exceeds this.</summary>
    public static int endFrame;
    /// <summary>The stage id read when the overlay started: the next stage's.</summary>
    public static int stageID;

    /// <summary>Steps since the overlay started.</summary>
    public int stateFrame;

    static uiTransition() => ResetStatics();

    internal static void ResetStatics()
    {
        startFrame = Transition.CaptionStart;
        endFrame = Transition.CaptionEnd;
        stageID = 0;
    }

    // The instance is taken when the overlay starts.
    public override void Awake() { }

    public void Start()
    {
        instance = this;
        // The scene's start has set the next stage's number; the stage root is still the old one, so it is read as it stands.
        stageID = Global.stageID;
        if (Global.isHideClutter) HudKit.Show(Object, UIGame.SafeArea, false);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (stateFrame == startFrame)
        {
            var caption = Object.Find(TextPath);
            if (caption != null) caption.SetActive(true);
            HudKit.SetText(Object, LabelPath, TextDB.Translate(TermPrefix + (stageID - 1).ToString(CultureInfo.InvariantCulture)));
        }
        if (stateFrame > endFrame) Object.Destroy();
    }

    /// <summary>Whether an overlay is up.</summary>
    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    /// <summary>Plays a border animation on the overlay, when there is one.</summary>
    public static void PlayBorder(string clip)
    {
        if (!isOpen) return;
        instance!.Object.GetComponent<Animator>()?.Play(clip, 0f);
    }
}
