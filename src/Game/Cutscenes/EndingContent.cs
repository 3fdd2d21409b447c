/*
 * Registers the ending walk-outs and ending screens as templates, plus transition kinds 6 to 9.
 * Both sorts of ending are driven by one non-looping clip whose timed events do the work: a
 * walk-out's events go to its TransitionEnd component, a screen's to the TimelineEvents beside its
 * pictures. A difficulty screen steps through its pictures and then asks for the character's
 * ending, while a character screen has one picture and no events.
 */
using System.Globalization;

namespace Corvath.Cutscenes;

/// <summary>
/// The ending walk-outs "ending0" to "ending2" (each its scene, its mark "pos0" and its own clip, whose events
/// switch on the scene's extra phases and end it), and the ending screens: "uiEnding" + difficulty, whose
/// picture scenes step on by themselves and lead to the character's ending, and "uiEnding" + character.
/// </summary>
[RegistersContent]
internal static class EndingContent
{
    public const string ClipName = "ending", TimelineName = "timeline", SkipName = "btnSkip";
    public const string TermPrefix = "ending";
    /// <summary>Seconds each picture scene of a difficulty's ending stays.</summary>
    public const float SceneSeconds = 5f;
    /// <summary>
    /// Used twice: as the number of difficulty screens registered and as the number of pictures on
    /// each, so changing it alters both.
    /// </summary>
    public const int DifficultyScenes = 3;

    internal static void Register()
    {
        StageData.RegisterKind(CutsceneContent.SceneKind + "6", (o, _) => o.AddComponent<Transition6>());
        StageData.RegisterKind(CutsceneContent.SceneKind + "7", (o, _) => o.AddComponent<Transition7>());
        StageData.RegisterKind(CutsceneContent.SceneKind + "8", (o, _) => o.AddComponent<Transition8>());
        StageData.RegisterKind(CutsceneContent.SceneKind + "9", (o, _) => o.AddComponent<Transition9>());

        // Normal: the party walks off; Hard: it is knocked down; Gamer: the emperor goes, then the party walks off.
        Templates.Register(Endings.Shadow, s => WalkOut<TransitionEnd0>(s, Endings.Shadow, 7f, (1f, 2)));
        Templates.Register(Endings.Emperor, s => WalkOut<TransitionEnd1>(s, Endings.Emperor, 5f, (1f, 2)));
        // The clip lasts 12 seconds; its events set state 2 at 5 seconds and state 3 at 7, and
        // completion comes at 12.
        Templates.Register(Endings.Final, s => WalkOut<TransitionEnd2>(s, Endings.Final, 12f, (5f, 2), (7f, 3)));

        for (int d = 0; d < DifficultyScenes; d++)
        {
            // Declared inside the loop so that each lambda captures its own id; capturing d would
            // give every template the loop's final value.
            string id = d.ToString(CultureInfo.InvariantCulture);
            Templates.Register(UIEnding.TemplatePrefix + id, s => Screen(s, id, DifficultyScenes, toCharacter: true));
        }
        foreach (var name in uiCharSelect.CharacterNames)
            Templates.Register(UIEnding.TemplatePrefix + name, s => Screen(s, name, 1, toCharacter: false));
    }

    /// <summary>
    /// Builds a root with its mark as a child and a clip carrying one set-state event per phase.
    /// Phases should be given in time order and lie before the clip's end, since they are added as
    /// passed and the completion event follows them.
    /// </summary>
    static SceneObject WalkOut<T>(Scene scene, string name, float seconds, params (float At, int State)[] phases) where T : TransitionEnd, new()
    {
        var root = scene.CreateObject(name);
        scene.CreateObject(TransitionEnd.MarkName, root);
        var events = new List<AnimEvent>();
        foreach (var (at, s) in phases) events.Add(new AnimEvent(at, TransitionEnd.SetStateEvent, AnimEventArg.Of(s)));
        events.Add(new AnimEvent(seconds, TransitionEnd.CompleteEvent));
        var anim = root.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(ClipName, new[] { new AnimFrame(null, seconds) }, loop: false, events));
        // Nothing here calls Play, so the clip's start depends on it being the default.
        anim.DefaultClip = ClipName;
        root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// Builds one ending screen; its id goes into both the template name and the text keys, and
    /// toCharacter decides whether the clip ends by leading on to the character's ending.
    /// </summary>
    static SceneObject Screen(Scene scene, string id, int scenes, bool toCharacter)
    {
        var root = MenuKit.Screen(scene, UIEnding.TemplatePrefix + id, uiStageClear.SortOrder + 10, out var area);
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        var screen = root.AddComponent<UIEnding>();
        for (int n = 1; n <= scenes; n++)
        {
            string num = n.ToString(CultureInfo.InvariantCulture);
            var picture = MenuKit.Fill(area, TimelineEvents.ScenePrefix + num);
            // The key joins prefix, id and picture number: id "0" and picture 1 give "ending0_1".
            // The text is looked up when the screen is built.
            MenuKit.Label(picture, "txt", TextDB.Translate(TermPrefix + id + "_" + num), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(1000, 300), 38, MenuKit.TextColor);
            picture.SetActive(n == 1);
        }
        // Must be a sibling of the pictures, because NextScene searches this object's parent for
        // them by name.
        var timeline = MenuKit.Fill(area, TimelineName);
        timeline.AddComponent<TimelineEvents>();
        var events = new List<AnimEvent>();
        // With three pictures, events at 5 and 10 seconds pass 1 and 2, each hiding that picture
        // and showing the next; a single picture gets none.
        for (int n = 1; n < scenes; n++) events.Add(new AnimEvent(n * SceneSeconds, nameof(TimelineEvents.NextScene), AnimEventArg.Of(n)));
        if (toCharacter) events.Add(new AnimEvent(scenes * SceneSeconds, nameof(TimelineEvents.LoadCharEnding)));
        var anim = timeline.AddComponent<Animator>();
        // The extra 0.1 second keeps the last event inside the clip: it falls at 15 seconds of
        // 15.1.
        anim.AddClip(new AnimationClip(ClipName, new[] { new AnimFrame(null, scenes * SceneSeconds + 0.1f) }, loop: false, events));
        anim.DefaultClip = ClipName;
        var skip = MenuKit.Button(area, SkipName, "Skip", new Vector2(1, 1), new Vector2(-130, -60), new Vector2(200, 56), screen.btnSkip);
        MenuKit.Hotkey(skip, "B", b: true, esc: true);
        root.Find(MenuKit.CanvasName)?.SetActive(false);
        return root;
    }
}
