namespace Corvath.World;

/// <summary>
/// A timed effect: it turns to the camera's heading when it starts and is gone at the first displayed frame
/// after its life (seconds at 60 steps each) has run out, or sooner when its own animation ends it.
/// </summary>
public sealed class FX : Component, IStart, IFrame, IAnimationEventHandler
{
    public const string EndEvent = "destroyFX";
    public const int StepsPerSecond = 60;

    public float lifeSpan = 1f;
    public int endFrame;

    public void Start()
    {
        var cam = Global.GetCurrentCam();
        if (cam != null) Transform.Rotation = Transform.FromEuler(0, cam.Transform.EulerAngles.Y, 0);
        endFrame = Common.frameCount + (int)(lifeSpan * StepsPerSecond);
    }

    public void Frame()
    {
        if (endFrame < Common.frameCount) destroyFX();
    }

    public void destroyFX() => Object.Destroy();

    public void OnAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == EndEvent) destroyFX();
    }
}

/// <summary>Keeps the sprites of a two-frame swap; the swapping itself is done by whoever holds the list.</summary>
public sealed class SpriteSwap : Component, IStart
{
    public SpriteRenderer? sprite;
    public List<Sprite>? spriteList;
    public int frameSpacing;
    public int stateFrame;
    public int frameNo;

    public void Start()
    {
        if (frameSpacing == 0) frameSpacing = 6;
        sprite = Object.GetComponent<SpriteRenderer>();
    }
}

/// <summary>
/// Plays a sound once as its object starts: always, or only near the middle of the screen, or (with
/// <see cref="onlySelf"/>) only for this device's own player near the middle of the screen.
/// </summary>
public sealed class TobAudio : Component, IStart
{
    public string? fileName;
    /// <summary>How near the look-at point the object must be; 0 or less: anywhere (never, with <see cref="onlySelf"/>).</summary>
    public float distance;
    public bool onlySelf;

    public void Start()
    {
        var actor = Object.GetComponentInParent<GameObj>();
        bool near = Vector3.Distance(Transform.Position, FollowCam.camPos) < distance;
        bool play = onlySelf
            ? actor != null && !actor.IsDestroyed && actor.isPlrLocal && distance > 0 && near
            : distance <= 0 || near;
        if (play) Common.PlaySound(fileName);
    }
}
