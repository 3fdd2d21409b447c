namespace Corvath.World;

/// <summary>
/// Marks an object that stays hidden during a stage's opening scene until the scene shows it again; after a
/// checkpoint restart nothing is hidden. A fighter carrying it keeps its hit-point bar hidden at its entrance.
/// </summary>
public class IntroHide : Component, IAwake, IEnableHandler
{
    /// <summary>The group a scene event names to show the object again.</summary>
    public int hideLevel;
    /// <summary>This marker hid the object; only such objects are shown again.</summary>
    public bool wasActive;

    public void Awake()
    {
        if (Checkpoint.checkpointPos != Vector3.Zero) return;
        wasActive = true;
        var anim = Object.GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        Object.SetActive(false);
    }

    public void OnEnable()
    {
        var anim = Object.GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
    }

    public void OnDisable() { }

    /// <summary>Shows every object under <paramref name="root"/> (inactive ones included) that a marker hid.</summary>
    public static void ShowAll(SceneObject? root)
    {
        if (root == null || root.IsDestroyed) return;
        foreach (var h in root.GetComponentsInChildren<IntroHide>(includeInactive: true))
            if (h.wasActive && !h.IsDestroyed) h.Object.SetActive(true);
    }
}
