namespace Corvath.Engine;

/// <summary>
/// Advances every live animator once per fixed step, in the animation phase after the actors, so a
/// script that sets an animator's speed to 0 or plays a clip in a step sees it take effect in that
/// same step, and the events it fires are in step with the state the scripts left.
/// </summary>
public sealed class AnimationSystem : IStepSystem
{
    readonly List<Animator> animators = new();

    public StepPhase Phase => StepPhase.Animation;
    public int Count => animators.Count;

    /// <summary>Adds the system to a scene that does not have one yet.</summary>
    public static AnimationSystem Ensure(Scene scene)
    {
        var s = scene.GetSystem<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem();
        scene.AddSystem(s);
        return s;
    }

    public void OnComponentAdded(Component c)
    {
        if (c is Animator a && !animators.Contains(a)) animators.Add(a);
    }

    public void OnComponentRemoved(Component c)
    {
        if (c is Animator a) animators.Remove(a);
    }

    public void OnComponentRevived(Component c)
    {
        if (c is Animator a) ListMoves.MoveToEnd(animators, a);
    }

    public void Step(Scene scene)
    {
        float dt = GameTime.FixedDelta;
        // Animators made during this pass (spawned by an event) start next step.
        int n = animators.Count;
        for (int i = 0; i < n && i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.started || !a.IsLive) continue;
            a.Step(dt);
        }
    }
}
