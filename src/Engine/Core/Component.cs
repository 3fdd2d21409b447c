namespace Corvath.Engine;

public interface IAwake { void Awake(); }
public interface IEnableHandler { void OnEnable(); void OnDisable(); }
public interface IStart { void Start(); }
public interface IFixedStep { void FixedStep(); }
public interface IFrame { void Frame(); }
public interface ILateFrame { void LateFrame(); }
public interface IDestroyHandler { void OnDestroy(); }
public interface IApplicationPause { void OnApplicationPause(bool paused); }

/// <summary>Behaviour attached to a scene object. Lifecycle methods come from the small interfaces above.</summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, destroyed, liveNotified;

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

    public bool IsLive => enabled && !destroyed && Object != null && Object.ActiveInHierarchy && !Object.IsDestroyed;
    public bool IsDestroyed => destroyed;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Object.Scene.Routines.Start(this, routine);
    public void StopAllRoutines() => Object.Scene.Routines.StopAll(this);
}
