namespace Corvath.Art;

/// <summary>
/// Places one fighter template on the stage once it is built, and again whenever that stage is built anew: a
/// way to look at a template on its own, or (taking the place of a group of the stage's own fighters) to fight it.
/// </summary>
public sealed class FighterShowcase : Component, IFixedStep
{
    /// <summary>The AI yard's group of enemies, which a fighter placed to fight there replaces.</summary>
    public const string YardEnemies = "enemies";
    /// <summary>
    /// Where that fighter stands in the yard: where the group stood, across the crates from the players, but on
    /// the open side of them, so that a fighter without a way round walls does not walk into the crates for ever.
    /// </summary>
    public static readonly Vector3 YardOpponentPlace = new(9, 0, 3);

    /// <summary>The family whose fighters skip their waiting start when placed to fight.</summary>
    public const string EnemyFamily = "enemies";
    /// <summary>The family whose fighters, shown on their own, join the players at once.</summary>
    public const string AllyFamily = "allies";
    /// <summary>
    /// Bosses' starts that wait for a cue the yard never gives: the Envoy's wait for stage 22's sixth wave, and
    /// the hidden start Sifu borrows, which waits for the camera to come near (the yard's camera stands still).
    /// </summary>
    static readonly int[] YardlessCues = { GameObj.BOSSENVOY + 1, GameObj.ENEMYWU + 1 };

    public string Template { get; set; } = "";
    /// <summary>Where the fighter stands, relative to the stage root.</summary>
    public Vector3 LocalPosition { get; set; }
    /// <summary>A child of the stage root that goes when the fighter comes; empty: none.</summary>
    public string Replaces { get; set; } = "";

    /// <summary>Shows the fighter on the next stage that is built; false when no fighter template has that name.</summary>
    public static bool Show(string template, Vector3 localPosition = default, string replaces = "")
    {
        if (!FighterTemplates.TryGet(template, out _)) return false;
        var host = Scene.Current.FindObject(Boot.StartObjectName);
        if (host == null) return false;
        var show = host.AddComponent<FighterShowcase>();
        show.Template = template;
        show.LocalPosition = localPosition;
        show.Replaces = replaces;
        return true;
    }

    // The stage root the fighter was last placed on, and the stage it was shown for.
    SceneObject? placedOn;
    int stage;

    // Placed on the stage once it is built, and again each time the same stage is built anew (a restart after a
    // game over); another stage ends the showing.
    public void FixedStep()
    {
        var root = Global.rootRoom;
        if (root == null || root.IsDestroyed || ReferenceEquals(root, placedOn)) return;
        if (placedOn == null) stage = Global.stageID;
        else if (Global.stageID != stage)
        {
            Scene.Current.Destroy(this);
            return;
        }
        placedOn = root;
        if (Replaces.Length > 0) root.Find(Replaces)?.Destroy();
        var o = Templates.Spawn(Template, root.Transform.TransformPoint(LocalPosition), Quaternion.Identity, root);
        if (o == null) Log.Dev("fighter showcase: could not build " + Template);
        else SkipWaitingStart(o, toFight: Replaces.Length > 0);
    }

    // An enemy placed to fight comes straight into its fighting state: its waiting start (a hole, the water, a
    // boat, a wait for the camera) belongs to the stages built for it and could keep it out of the yard for long.
    // So does a boss that waits hidden for the camera or for its stage's waves (the other bosses' entrances are
    // part of their fight), and an ally shown on its own, whose entrance may wait for a view that moves on along
    // a stage.
    // The short generic entrance stays: it is what shows a fighter that starts hidden.
    void SkipWaitingStart(SceneObject o, bool toFight)
    {
        if (!FighterTemplates.TryGet(Template, out var entry)) return;
        if (!toFight && entry.Family != AllyFamily) return;
        var p = o.GetComponent<Player>();
        if (p == null) return;
        p.initFighter();
        bool skips = entry.Family == AllyFamily || entry.Family == EnemyFamily || Actions.AraknisDamienStates.IsHiddenStart(p.introState)
            || Array.IndexOf(YardlessCues, p.introState) >= 0;
        if (!skips) return;
        if (p.introState > 0 && p.introState != GameObj.ST_INTRO && p.state == p.introState) p.setState(p.defaultState);
    }
}
