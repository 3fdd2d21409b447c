namespace Corvath.World;

/// <summary>
/// A blob shadow lying on the ground under its owner. It waits hidden under its owner until the owner shows it;
/// shown, it sits beside the owner (so it neither turns nor scales with it) and keeps to the ground point
/// below it every displayed frame, drawn only while the owner is. It goes when its owner does.
/// </summary>
public sealed class ShadowAdvanced : Component, IAwake, IEnableHandler, IStart, IFrame
{
    /// <summary>Reach of the ground probe below the owner.</summary>
    public const float GroundReach = 5f;
    public const float Lift = 0.1f;

    /// <summary>Whose shadow it is; its parent when the template names none.</summary>
    public Transform? follow;
    SpriteRenderer? sprite;

    public void Awake()
    {
        sprite = Object.GetComponent<SpriteRenderer>();
        hideShadow();
    }

    public void OnEnable()
    {
        if (follow == null) follow = Object.Parent?.Transform;
        Transform.Rotation = Transform.FromEuler(90, 0, 0);
        if (follow != null && ReferenceEquals(Object.Parent, follow.Object)) Object.SetParent(follow.Object.Parent, keepWorldPosition: true);
    }

    public void OnDisable() { }

    public void Start()
    {
        if (Object.Parent == null && Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Object.SetParent(Global.rootRoom, keepWorldPosition: true);
    }

    public void Frame()
    {
        var f = follow;
        if (f == null || f.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        bool shown = f.Object.ActiveInHierarchy;
        if (sprite != null && sprite.Enabled != shown) sprite.Enabled = shown;
        if (shown) Transform.Position = Common.getGroundPos(f.Position, GroundReach) + new Vector3(0, Lift, 0);
    }

    /// <summary>Back under its owner, and hidden.</summary>
    public void hideShadow()
    {
        if (Object.IsDestroyed || Object.IsDestroyPending) return;
        if (follow != null && !follow.Object.IsDestroyed && !ReferenceEquals(Object.Parent, follow.Object)) Object.SetParent(follow.Object, keepWorldPosition: true);
        if (Object.ActiveSelf) Object.SetActive(false);
    }

    /// <summary>Shows the shadow of an owner (it moves out beside the owner as it shows).</summary>
    public void showShadow()
    {
        if (Object.IsDestroyed || Object.IsDestroyPending) return;
        if (!Object.ActiveSelf) Object.SetActive(true);
    }
}
