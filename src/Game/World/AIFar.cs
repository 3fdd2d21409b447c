namespace Corvath.World;

/// <summary>
/// A distant enemy: a flat two-picture sprite marching across the background that turns into a real
/// fighter once few enough enemies are left, or once a named enemy is gone. Its counts are the background's
/// frames at 30 per second, taken from the fixed steps (0.6 of a frame per step), so it runs the same at
/// any drawing rate.
/// </summary>
public sealed class AIFar : Component, IAwake, IFixedStep
{
    public const int Marching = 0, Waiting = 1;
    public const float FramesPerSecond = 30f;
    public const float MarchStep = 0.07f;
    public const int MarchFrames = 500;
    /// <summary>Background frames per fixed step: 30 per second over 50 steps.</summary>
    public const float FramesPerStep = FramesPerSecond * 0.02f;
    static readonly string[] PartNames = { "body", "legL", "legR" };

    public int waitNumber;
    public int waitSec;
    public GameObj? waitObjDestroy;
    /// <summary>The enemy to wait for, by name under the same parent (from the stage file).</summary>
    public string? waitObjName;

    public GameObj? gameObj;
    public bool hasWaitObj;
    public int state;
    public int stateFrame;
    public int waitFrame;
    public float scale;
    public Vector3 dir;
    Rigidbody? rb;
    float frameClock;

    public void Awake()
    {
        if (waitObjDestroy == null && !string.IsNullOrEmpty(waitObjName))
            waitObjDestroy = Object.Parent?.Find(waitObjName)?.GetComponent<GameObj>();
        waitFrame = waitSec * (int)FramesPerSecond;
        hasWaitObj = waitObjDestroy != null;
        dir = Transform.Forward;
        if (waitSec > 0) waitNumber = 9999;
        rb = Object.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        gameObj = Object.GetComponent<GameObj>();
        faceCam.Ensure(Object);
    }

    /// <summary>State and frame count start again (reachable by name, as from an animation event).</summary>
    public void setState(int s)
    {
        state = s;
        stateFrame = 0;
    }

    public void FixedStep()
    {
        frameClock += FramesPerStep;
        while (frameClock >= 1f && !IsDestroyed)
        {
            frameClock -= 1f;
            BackgroundFrame();
        }
    }

    void BackgroundFrame()
    {
        int old = stateFrame;
        stateFrame += 1;
        if (state == Marching) March(old);
        else Wait();
    }

    void March(int old)
    {
        if (old == 1)
        {
            turnOffObj();
            turnOffAnim();
            var anim = Animator();
            if (anim != null) anim.Speed = 1;
            stateFrame += Common.Rnd(30);
        }
        if (stateFrame < waitFrame) return;
        if (stateFrame % 30 == 1)
        {
            var cam = Global.GetCurrentCam();
            if (cam != null) Transform.EulerAngles = new Vector3(0, cam.Transform.EulerAngles.Y, 0);
            FacePlayer();
        }
        var flats = gameObj?.spriteFlat;
        var flat = FlatSprite();
        if (stateFrame % 15 == 1 && flats != null && flats.Count > 0 && flat != null)
            flat.Sprite = flats[stateFrame % 30 == 1 && flats.Count > 1 ? 1 : 0];
        Transform.Position += dir * MarchStep;
        if (stateFrame >= MarchFrames)
        {
            turnOffAnim();
            setState(Waiting);
        }
    }

    void Wait()
    {
        if (stateFrame % 30 != 1) return;
        if (Global.GetCurrentCam() != null) FacePlayer();
        if (waitNumber > 0 && GameObj.enemyList.Count < waitNumber)
        {
            SwitchOn();
            return;
        }
        if (hasWaitObj && (waitObjDestroy == null || waitObjDestroy.IsDestroyed || waitObjDestroy.hp <= 0)) SwitchOn();
    }

    void SwitchOn()
    {
        turnOnObj();
        Object.Scene.Destroy(this);
    }

    // Looks toward the first local player: turned round when that player is on its left.
    void FacePlayer()
    {
        var p = Player.plrLocal[0];
        if (p == null || p.IsDestroyed) return;
        if (Transform.InverseTransformPoint(p.Transform.Position).X < 0)
            Transform.LocalScale = new Vector3(-Transform.LocalScale.X, 1.1f * scale, scale);
    }

    /// <summary>The real body off: no shadow, no collisions, no hits, no steps; the flat sprite shows.</summary>
    public void turnOffObj()
    {
        Show("shadow", false);
        Show("movebox", false);
        Show("hurtBox", false);
        var g = gameObj;
        if (g != null)
        {
            g.Enabled = false;
            ShowMount(g, false);
            scale = g.scale;
        }
        var flat = FlatSprite();
        if (flat != null) flat.Enabled = true;
    }

    /// <summary>The drawn parts off and the animator stopped.</summary>
    public void turnOffAnim()
    {
        var anim = Animator();
        foreach (var n in PartNames) Show(n, false);
        if (anim != null) anim.Enabled = false;
    }

    /// <summary>The real fighter back: parts, collisions and hits on, the flat sprite hidden (its shadow stays off).</summary>
    public void turnOnObj()
    {
        foreach (var n in PartNames) Show(n, true);
        Show("movebox", true);
        Show("hurtBox", true);
        var anim = Animator();
        if (anim != null) anim.Enabled = true;
        if (rb != null && !rb.IsDestroyed) rb.IsKinematic = false;
        var g = gameObj;
        if (g != null)
        {
            g.Enabled = true;
            ShowMount(g, true);
        }
        var flat = FlatSprite();
        if (flat != null) flat.Enabled = false;
    }

    void Show(string child, bool on) => Object.Find(child)?.SetActive(on);

    SpriteRenderer? FlatSprite() => Object.GetComponent<SpriteRenderer>();

    Animator? Animator() => gameObj?.getAnimator();

    static void ShowMount(GameObj g, bool on)
    {
        if (g is Player p && p.mount is { IsDestroyed: false } m) m.Object.SetActive(on);
    }
}
