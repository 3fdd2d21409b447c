namespace Corvath.Play;

/// <summary>
/// Player 1's character walking over the world map. It walks at one height, with the stick (or the keys)
/// or toward the target of drag steering; the map camera follows it, and the place it stands is remembered
/// per difficulty and character for the next map. Stepping onto a stage's dot selects that stage; leaving
/// the selected dot fades the banner out.
/// </summary>
public sealed partial class MapPlayer : Component, IStart, IFixedStep, ITriggerHandler
{
    public const int Difficulties = 3;
    public const string TemplateSuffix = "Map";
    public const string FallbackTemplate = "charJuliusMap";
    public const float DefaultWalkSpeed = 0.13f;
    public const string WalkClip = "walk", StandClip = "stand";

    /// <summary>The avatar's last place by [difficulty, character]; zero: none. Kept for the run, never saved.</summary>
    public static Vector3[,] mapPlayerPos;

    /// <summary>Map units per step at full stick, and while steered by drag.</summary>
    public float walkSpeed = DefaultWalkSpeed;
    /// <summary>The avatar's size; the sign of its x scale is its facing.</summary>
    public float scale;
    public TobCtrl? ctrl;
    /// <summary>The map camera's offset from the avatar; its x is 0, so the camera stays over it.</summary>
    public Vector3 camOffset;
    /// <summary>Where the avatar started; its y is the height it walks at.</summary>
    public Vector3 startPos;
    public Engine.Camera? cam;

    Animator? anim;
    bool begun;

#pragma warning disable CS8618 // ResetStatics sets every field
    static MapPlayer() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => mapPlayerPos = new Vector3[Difficulties, Global.MAX_CHAR_ID];

    static bool Slot(out int d, out int c)
    {
        d = Global.diffID;
        c = Global.getCharNo(Global.myCharID[0]);
        return (uint)d < (uint)mapPlayerPos.GetLength(0) && (uint)c < (uint)mapPlayerPos.GetLength(1);
    }

    /// <summary>The remembered place of player 1's character on this difficulty; zero for none.</summary>
    public static Vector3 RememberedPosition() => Slot(out var d, out var c) ? mapPlayerPos[d, c] : Vector3.Zero;

    static void Remember(Vector3 p)
    {
        if (Slot(out var d, out var c)) mapPlayerPos[d, c] = p;
    }

    public void Start() => begin();

    /// <summary>The avatar's start: its height, the camera, its input source and its place. The map runs it as it makes the avatar, so the avatar never stands anywhere else first.</summary>
    public void begin()
    {
        if (begun) return;
        begun = true;
        startPos = Transform.Position;
        cam = uiWorldMap.instance?.Object.GetComponentInChildren<Engine.Camera>();
        if (cam != null)
        {
            var c = cam.Transform.Position;
            camOffset = new Vector3(0, c.Y - startPos.Y, c.Z - startPos.Z);
        }
        ctrl = Object.AddComponent<TobCtrl>();
        // Nobody has picked an input yet (a map opened straight from a stage started on its own): the keyboard.
        ctrl.type = Global.myControl[0] > 0 ? Global.myControl[0] : TobCtrl.KEYS0;
        ctrl.controllerID = 0;
        scale = MathF.Abs(Transform.LocalScale.X);
        anim = Object.GetComponentInChildren<Animator>();
        var remembered = RememberedPosition();
        if (remembered != Vector3.Zero) Transform.Position = remembered;
        var onDot = Object.Parent?.Find(uiWorldMap.DotPrefix + uiWorldMap.selectStageID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (onDot != null) Transform.Position = onDot.Transform.Position;
        // At the walking height from the first frame drawn.
        Transform.Position = Transform.Position with { Y = startPos.Y };
    }

    public void FixedStep()
    {
        var at = Transform.Position;
        var remembered = new Vector3(at.X, startPos.Y, at.Z);
        float mx = 0, mz = 0;
        bool steering = uiWorldMap.isDragCtrl || uiWorldMap.isPressMove;
        if (steering)
        {
            var to = uiWorldMap.dotPos - remembered;
            to.Y = 0;
            if (uiWorldMap.isPressMove && to.Length() > 2 * walkSpeed)
            {
                var step = Vector3.Normalize(to) * walkSpeed;
                mx = step.X;
                mz = step.Z;
            }
        }
        else
        {
            var stick = Stick();
            if (stick.X != 0 || stick.Y != 0)
            {
                mx = stick.X * walkSpeed;
                mz = stick.Y * walkSpeed;
            }
        }
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        if (mx > 0) Transform.LocalScale = new Vector3(scale, scale, scale);
        else if (mx < 0) Transform.LocalScale = new Vector3(-scale, scale, scale);
        anim?.Play(mx != 0 || mz != 0 ? WalkClip : StandClip);
        // The avatar walks at one height; the map's gates and edges stop it, so it is always remembered somewhere it can stand.
        Transform.Position = new Vector3(at.X, startPos.Y, at.Z);
        Physics.MoveAndSlide(Object, new Vector3(mx, 0, mz));
        var next = Transform.Position;
        Remember(next);
        Follow();
    }

    /// <summary>The camera moves over the avatar, and the walk target of drag steering moves with it, so it keeps its place on the screen.</summary>
    public void Follow()
    {
        if (cam == null || cam.IsDestroyed) return;
        var before = cam.Transform.Position;
        cam.Transform.Position = Transform.Position + camOffset;
        uiWorldMap.dotPos += cam.Transform.Position - before;
    }

    // Player 1's input source; the arrow keys and the first pad walk the avatar too, as on any menu.
    Vector2 Stick()
    {
        var s = ctrl != null && !ctrl.IsDestroyed ? new Vector2(ctrl.GetJoyX(), ctrl.GetJoyY()) : Vector2.Zero;
        if (s != Vector2.Zero) return s;
        if (Input.GetKey(Key.Left)) s.X = -1;
        if (Input.GetKey(Key.Right)) s.X = 1;
        if (Input.GetKey(Key.Down)) s.Y = -1;
        if (Input.GetKey(Key.Up)) s.Y = 1;
        if (s != Vector2.Zero || ctrl?.type == TobCtrl.CONTROLLER0) return s;
        if (PadInput.GetButton(0, "LEFT")) s.X = -1;
        if (PadInput.GetButton(0, "RIGHT")) s.X = 1;
        if (PadInput.GetButton(0, "DOWN")) s.Y = -1;
        if (PadInput.GetButton(0, "UP")) s.Y = 1;
        if (s != Vector2.Zero) return s;
        return new Vector2(PadInput.GetAxis(0, "Move Vertical"), PadInput.GetAxis(0, "Move Horizontal"));
    }

    static bool TryDot(Collider? other, out int stage)
    {
        stage = 0;
        var name = other?.Object?.Name;
        return name != null && name.StartsWith(uiWorldMap.DotPrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(uiWorldMap.DotPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out stage);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (TryDot(other, out int s) && uiWorldMap.isOpen) uiWorldMap.instance!.selectStage(s);
    }

    // Leaving a dot fades the banner only when that dot's stage is the one selected: stepping from one dot
    // straight into an overlapping one keeps the new selection on show.
    public void OnTriggerExit(Collider other)
    {
        if (TryDot(other, out int s) && s == uiWorldMap.selectStageID && uiWorldMap.isOpen) uiWorldMap.instance!.hideStage();
    }
}
