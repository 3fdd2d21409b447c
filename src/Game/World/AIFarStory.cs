namespace Corvath.World;

/// <summary>
/// A story enemy placed ahead of the party: it lies dormant (hidden or frozen, not counted, not hittable)
/// until the camera's look-at point comes near it, then wakes after a short countdown during which the
/// camera areas cannot advance. Two steps after waking it removes itself and the fighter is an ordinary one.
/// </summary>
public sealed class AIFarStory : Component, IAwake, IFixedStep, IDestroyHandler
{
    public const int Dormant = 0, CountingDown = 1, Woken = 2;
    public const int DefaultWaitFrame = 20;
    public const float DefaultOffsetX = 15f;
    /// <summary>Stages 9 and 10 wake their enemies a little farther ahead.</summary>
    public const float WideOffsetX = 18f;
    /// <summary>Steps in the dormant state before the camera is looked at.</summary>
    public const int SettleSteps = 25;
    /// <summary>The camera must come this close (x, or height for a vertical enemy) to the wake point.</summary>
    public const float WakeWindow = 3f, VerticalWindow = 8f;
    static readonly string[] PartNames = { "body", "legL", "legR" };
    const string ShadowName = "shadow";
    const string HurtBoxName = "hurtBox";

    // What the stage data sets before the component wakes.
    public float offsetX;
    public int waitFrame;
    public int rangeY;
    public bool isVertical;
    public bool towardRight;

    public int state;
    public int stateFrame;
    public Player? plr;
    public float scale;
    public bool isKin;
    public Vector3 startScale;
    Rigidbody? rb;
    bool created;

    public void Awake()
    {
        if (waitFrame == 0) waitFrame = DefaultWaitFrame;
        if (offsetX == 0 && !isVertical) offsetX = Global.stageID is 9 or 10 ? WideOffsetX : DefaultOffsetX;
        if (Transform.LocalScale.X == 0 && Object.GetComponentsInChildren<AIFarStory>(includeInactive: true).Count > 1)
        {
            Log.Dev("remove double aiFarStory");
            Object.Scene.Destroy(this);
            return;
        }
        var cp = Checkpoint.checkpointPos;
        if (towardRight && cp != Vector3.Zero && cp.X > Transform.Position.X - offsetX) towardRight = false;
        plr = Object.GetComponent<Player>();
        rb = Object.GetComponent<Rigidbody>();
        plr?.runSetUp();
        startScale = Transform.LocalScale;
        created = true;
        turnOffObj();
    }

    /// <summary>Puts the enemy to sleep: parts and shadow hidden, pose frozen, no hits, no steps, no weight.</summary>
    public void turnOffObj()
    {
        ShowParts(false);
        var p = plr;
        var anim = p?.getAnimator();
        if (anim != null) anim.Speed = 0;
        SetHurtBox(false);
        if (p == null || p.IsDestroyed) return;
        p.Enabled = false;
        scale = p.scale;
        if (rb != null && !rb.IsDestroyed)
        {
            isKin = rb.IsKinematic;
            rb.IsKinematic = true;
        }
        ShowMount(p, false);
        if (p.startHidden) Transform.LocalScale = new Vector3(0, 1.1f * scale, scale);
        if (Object.Name.StartsWith("enemyOver", StringComparison.Ordinal)) Log.Dev(Object.Name + " turnOffObj ");
    }

    /// <summary>Wakes the enemy now: seen, hittable after 50 steps, its intro clip playing; the party's copies join it.</summary>
    public void turnOnObj()
    {
        if (!created) return;
        state = Woken;
        stateFrame = 0;
        ShowParts(true);
        SetHurtBox(true);
        int now = Common.frameCount;
        var p = plr;
        if (p != null && !p.IsDestroyed)
        {
            p.Enabled = true;
            p.spawnFrame = now + 1;
            p.invFrame = now + 50;
        }
        if (rb != null && !rb.IsDestroyed) rb.IsKinematic = isKin;
        if (p != null && !p.IsDestroyed) ShowMount(p, true);
        Object.GetComponent<ExtraSpawner>()?.OnTurnOn();
        if (p != null && !p.IsDestroyed && !string.IsNullOrEmpty(p.introAnim)) p.getAnimator()?.Play(p.introAnim);
    }

    /// <summary>Removes the whole enemy, dormant or not (screen-clearing attacks end enemies that never woke).</summary>
    public void Kill() => Object.Destroy();

    public void FixedStep()
    {
        int old = stateFrame;
        stateFrame += 1;
        if (state == Woken)
        {
            if (old == 1) Object.Scene.Destroy(this);
            return;
        }
        if (!PartyUp() && !Global.isReplay) return;
        int now = Common.frameCount;
        if (state == Dormant && stateFrame > SettleSteps) WakeTest(now);
        if (state != CountingDown) return;
        CameraBound.blockBoundFrame = now + 10;
        waitFrame -= 1;
        if (waitFrame > 0) return;
        if (Global.isStandalone && uiStageClear.isOpen) Object.Destroy();
        else turnOnObj();
    }

    void WakeTest(int now)
    {
        var c = FollowCam.camPos;
        var pos = Transform.Position;
        bool cameraFree = FollowCam.ignoreFrame < now;
        if (isVertical)
        {
            if (MathF.Abs(c.Y - (pos.Y - offsetX)) < VerticalWindow && cameraFree) state = CountingDown;
            return;
        }
        bool reached = towardRight ? c.X + WakeWindow > pos.X - offsetX : MathF.Abs(c.X - (pos.X - offsetX)) < WakeWindow;
        if (!reached || !cameraFree) return;
        if (rangeY == 0 || MathF.Abs(c.Y - FollowCam.offsetY - pos.Y) < rangeY) state = CountingDown;
    }

    // Dormant enemies neither wake nor count down while the whole party is down.
    static bool PartyUp()
    {
        var list = Player.plrLocal;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            if (p != null && !p.IsDestroyed && p.hp > 0) return true;
        }
        return false;
    }

    void ShowParts(bool on)
    {
        for (int i = 0; i < PartNames.Length; i++) Object.Find(PartNames[i])?.SetActive(on);
        Object.Find(ShadowName)?.SetActive(on);
    }

    void SetHurtBox(bool on)
    {
        var box = Object.Find(HurtBoxName)?.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
    }

    static void ShowMount(Player p, bool on)
    {
        var m = p.mount;
        if (m != null && !m.IsDestroyed) m.Object.SetActive(on);
    }

    public void OnDestroy()
    {
        if (created && !Object.IsDestroyed) Transform.LocalScale = startScale;
    }
}
