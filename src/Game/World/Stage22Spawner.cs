using System.Globalization;
using Corvath.Actors.Kinds;
using Corvath.Cutscenes;
using Corvath.Play;

namespace Corvath.World;

/// <summary>
/// The wave spawner of stage 22. It holds its waves as inactive children "wave1", "wave2" ...; the first is let
/// go 250 steps after the party first stands in a camera area past the first, each later one as soon as the
/// last is beaten (but not within 501 steps of it) and at the latest 1351 steps after it. The host decides and
/// sends the state; every peer releases the wave 100 steps into it, its fighters taking ids from the wave
/// number so that they match everywhere. Stage 22 is always played at the highest difficulty; the one chosen
/// comes back when the stage is left, and a clear counts on it. <c>spawnID</c> (with <see cref="waveNo"/>) counts the waves let go;
/// the Envoy waits for the sixth.
/// </summary>
public sealed class Stage22Spawner : GameObj, IFixedStep
{
    public const string ObjectID = ID_STAGE22SPAWNER;
    public const string WavePrefix = "wave";
    public const int DecideDelay = 150, ReleaseStep = 100, MinGap = 500, MaxWait = 1250, CheckEvery = 10;

    /// <summary>The spawner of the stage being played; none off stage 22.</summary>
    public static Stage22Spawner? instance;
    /// <summary>The number of the last wave released.</summary>
    public static int waveNo;

    int chosenDiffID = -1;
    static readonly List<SceneObject> waveFighters = new();

    static Stage22Spawner() => ResetStatics();

    internal static new void ResetStatics()
    {
        instance = null;
        waveNo = 0;
        waveFighters.Clear();
    }

    protected override void OnSetUp()
    {
        recordSetUp();
        // A stage built again over a live one (a restart) keeps the difficulty the party came with.
        chosenDiffID = instance != null && !instance.IsDestroyed && instance.chosenDiffID >= 0 ? instance.chosenDiffID : Global.diffID;
        instance = this;
        Global.diffID = KindRules.Gamer;
        addObject(ObjectID);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        if (state == 0)
        {
            if (stateFrame == 1) endFrame = -1;
            var area = CameraBound.current;
            if (endFrame == -1 && area != null && !area.IsDestroyed && area.boundID > 0 && !SceneRuns()) endFrame = now + DecideDelay;
            if (endFrame == now && Global.isHost()) Next(1);
            return;
        }
        if (state != 1) return;
        if (stateFrame == ReleaseStep) doWave();
        if (Global.isHost() && stateFrame > MinGap && stateFrame % CheckEvery == 1 && (getEnemyActive() <= 0 || endFrame < now))
            Next(spawnID + 1);
    }

    void Next(int wave)
    {
        spawnID = wave;
        waveNo = wave;
        setState(1);
        sendAction();
    }

    /// <summary>Lets the wave numbered <c>spawnID</c> into the stage: its fighters go under the stage root, last first.</summary>
    public void doWave()
    {
        if (SceneRuns() || uiStageClear.isOpen) return;
        int n = spawnID;
        waveNo = n;
        endFrame = Common.frameCount + MaxWait;
        string number = n.ToString(CultureInfo.InvariantCulture);
        Log.Dev(WavePrefix + number);
        var wave = Object.Find(WavePrefix + number);
        if (wave == null) return;
        var root = Global.rootRoom != null && !Global.rootRoom.IsDestroyed ? Global.rootRoom : Object.Root;
        waveFighters.Clear();
        var children = wave.Children;
        for (int i = 0; i < children.Count; i++) waveFighters.Add(children[i]);
        for (int i = waveFighters.Count - 1; i >= 0; i--)
        {
            var o = waveFighters[i];
            var p = o.GetComponent<Player>();
            if (p != null) p.objectID = "wv" + number + "_" + i.ToString(CultureInfo.InvariantCulture);
            o.SetParent(root, keepWorldPosition: true);
            o.GetComponent<ExtraSpawner>()?.OnTurnOn();
        }
        waveFighters.Clear();
        wave.Destroy();
    }

    /// <summary>
    /// The difficulty a clear is recorded on: while stage 22 is played, the one the party came with, so that the
    /// world map of that difficulty counts the stage cleared; otherwise the one played.
    /// </summary>
    public static int RecordDiffID => instance is { IsDestroyed: false, chosenDiffID: >= 0 } s ? s.chosenDiffID : Global.diffID;

    static bool SceneRuns() => Transition.instance != null && !Transition.instance.IsDestroyed;

    protected override void OnActorDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        if (chosenDiffID >= 0 && Global.diffID == KindRules.Gamer) Global.diffID = chosenDiffID;
    }
}

/// <summary>
/// The ship of stage 22 sailing past: it drifts left 0.1 a step and is gone once it is 20 past the left edge
/// of the current camera area.
/// </summary>
public sealed class Stage22Ship : GameObj, IFixedStep
{
    public const float Drift = 0.1f, Margin = 20f;

    public static Stage22Ship? instance;

    static Stage22Ship() => ResetStatics();

    internal static new void ResetStatics() => instance = null;

    protected override void OnSetUp()
    {
        recordSetUp();
        instance = this;
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state != 0) return;
        Transform.Position -= new Vector3(Drift, 0, 0);
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed && Transform.Position.X < area.bounds.Min.X - Margin) Object.Destroy();
    }

    protected override void OnActorDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
