namespace Corvath.Engine;

public interface IAwake { void Awake(); }
public interface IEnableHandler { void OnEnable(); void OnDisable(); }
public interface IStart { void Start(); }
/// <summary>
/// The phases of a fixed step, run in this order. Within a phase, components run in the order they were
/// registered, then the engine systems of that phase.
/// </summary>
public enum StepPhase
{
    /// <summary>The devices' edges since the last step are taken; input readers that must come first.</summary>
    Input,
    /// <summary>Step counters and game clocks.</summary>
    Clock,
    /// <summary>Player and AI controllers that sample input into commands.</summary>
    Controllers,
    /// <summary>Fighters, items, effects and stage scripts (the default).</summary>
    Actors,
    /// <summary>Animators advance and fire their events.</summary>
    Animation,
    /// <summary>Bodies move, movers are pushed out, trigger contacts are told.</summary>
    Physics,
    /// <summary>What follows the settled positions: cameras and followers.</summary>
    Late,
}

/// <summary>Called once per fixed step, in its phase.</summary>
public interface IFixedStep
{
    void FixedStep();
    /// <summary>Read once, when the component is registered.</summary>
    StepPhase Phase => StepPhase.Actors;
}
public interface IFrame { void Frame(); }
public interface ILateFrame { void LateFrame(); }
public interface IDestroyHandler { void OnDestroy(); }
public interface IApplicationPause { void OnApplicationPause(bool paused); }
/// <summary>Told when the window gains or loses the keyboard focus.</summary>
public interface IApplicationFocus { void OnApplicationFocus(bool focused); }
/// <summary>Told once when the run ends normally (the window closes or the game quits), before anything is torn down.</summary>
public interface IApplicationQuit { void OnApplicationQuit(); }

/// <summary>Behaviour attached to a scene object. Lifecycle methods come from the small interfaces above.</summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, destroyed, liveNotified;
    // On the scene's list of components waiting for their start.
    internal bool startQueued;
    internal bool contactsMuted;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name { get => Object.Name; set => Object.Name = value; }

    /// <summary>Own enabled flag; the component runs when it is enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Scene.RefreshLive(this);
        }
    }

    /// <summary>
    /// Whether a trigger handler is told of contacts (on by default). A handler that knows it would do nothing
    /// with them for a while mutes itself: contacts nobody else hears are not kept meanwhile, and those under way
    /// when it hears again are told to it as new ones.
    /// </summary>
    public bool HearsContacts
    {
        get => !contactsMuted;
        set
        {
            if (contactsMuted == !value) return;
            contactsMuted = !value;
            if (this is ITriggerHandler) Object?.HandlerHearingChanged(this);
        }
    }

    public bool IsLive => enabled && !destroyed && Object != null && Object.ActiveInHierarchy && !Object.IsDestroyed;
    public bool IsDestroyed => destroyed;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Object.Scene.Routines.Start(this, routine);
    public void StopAllRoutines() => Object.Scene.Routines.StopAll(this);
}
