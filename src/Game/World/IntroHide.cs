namespace Corvath.World;

/// <summary>
/// Marks an object kept out of a stage's opening scene: without a checkpoint it starts hidden (its animator
/// stopped) until the scene shows it again; after a restart at a checkpoint the scene is over and it stays as
/// placed. A fighter carrying it also keeps its hit-point bar hidden at its entrance.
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
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        Object.SetActive(false);
    }

    public void OnEnable()
    {
        var anim = GetComponent<Animator>();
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
