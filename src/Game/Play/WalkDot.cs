namespace Corvath.Play;

/// <summary>
/// The ground dot of drag control: the finger drags it in front of the fighter, who walks toward it.
/// It lies under its fighter whenever the finger is up. Its mark on the screen is the HUD's "walkDot".
/// </summary>
public sealed class WalkDot : Singleton<WalkDot>, IFixedStep
{
    public const string TemplateName = "walkDot";
    public const string MarkerPath = UIGame.SafeArea + "/walkDot";

    /// <summary>The fighter the dot belongs to.</summary>
    public static Player? player;
    /// <summary>The HUD mark of the dot.</summary>
    public static SceneObject? uiDot;

    public static bool Exists => instance != null && !instance.IsDestroyed && !instance.Object.IsDestroyed;

    static Vector3 Anchor(Player p) =>
        p.objGhost != null && !p.objGhost.IsDestroyed ? p.objGhost.Transform.Position : p.groundPos;

    public override void Awake()
    {
        if (Exists && !ReferenceEquals(instance, this)) instance!.Object.Destroy();
        base.Awake();
        if (player == null || player.IsDestroyed) player = Player.getFirstPlrLocal();
        if (player != null) Transform.Position = Anchor(player);
        uiDot = UIGame.hasHUD() ? UIGame.instance!.Object.Find(MarkerPath) : null;
    }

    public void FixedStep()
    {
        if (player == null || player.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        if (UIGame.isDragCtrl && uiDot != null && !uiDot.IsDestroyed) HudKit.Show(uiDot, UIGame.isPressMove);
        if (!UIGame.isDragCtrl || !UIGame.isPressMove) Transform.Position = Anchor(player);
    }

    /// <summary>Puts the dot back under its fighter (or the fighter's ghost).</summary>
    public static void ResetToPlayer()
    {
        if (!Exists || player == null || player.IsDestroyed) return;
        instance!.Transform.Position = player.objGhost != null && !player.objGhost.IsDestroyed
            ? player.objGhost.Transform.Position : player.Transform.Position;
    }

    /// <summary>Puts the HUD mark where the game camera sees the dot.</summary>
    public static void PlaceMarker()
    {
        if (!Exists || uiDot == null || uiDot.IsDestroyed) return;
        var cam = FollowCam.instance?.GetComponent<Engine.Camera>();
        var rect = uiDot.GetComponent<UIRect>();
        if (cam == null || rect == null) return;
        var screen = Engine.Camera.ScreenSize;
        var p = cam.WorldToScreenPoint(instance!.Transform.Position);
        float s = HudLayout.Scale(screen);
        rect.Position = new Vector2(p.X / s, p.Y / s);
    }

    internal static void ResetStatics()
    {
        player = null;
        uiDot = null;
    }
}

[RegistersContent]
internal static class WalkDotContent
{
    internal static void Register() => Templates.Register(WalkDot.TemplateName, static scene =>
    {
        var o = scene.CreateObject(WalkDot.TemplateName);
        o.AddComponent<WalkDot>();
        return o;
    });
}
