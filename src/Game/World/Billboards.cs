namespace Corvath.World;

/// <summary>
/// A flat sprite that turns only about the vertical axis to the camera's heading. It is turned once as it
/// starts; after that the current camera zone re-faces the registered ones in batches while it turns the camera.
/// </summary>
public sealed class faceCam : Component, IStart, IDestroyHandler
{
    /// <summary>The living billboards, in the order they started.</summary>
    public static readonly List<Transform> list = new();
    /// <summary>The last one turned.</summary>
    public static int listID;

    bool listed;

    internal static void ResetStatics()
    {
        list.Clear();
        listID = 0;
    }

    public void Start()
    {
        if (!listed)
        {
            list.Add(Transform);
            listed = true;
        }
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) Transform.Rotation = Heading(cam.Transform);
    }

    public void OnDestroy()
    {
        if (!listed) return;
        listed = false;
        list.Remove(Transform);
    }

    static Quaternion Heading(Transform cam) => Transform.FromEuler(0, cam.EulerAngles.Y, 0);

    /// <summary>Turns up to <paramref name="count"/> billboards, going on from the one after the last turned.</summary>
    public static void updateAll(int count)
    {
        int n = list.Count;
        if (count > n) count = n;
        if (count <= 0) return;
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return;
        var heading = Heading(cam.Transform);
        for (int i = 0; i < count; i++)
        {
            listID = (listID + 1) % n;
            list[listID].Rotation = heading;
        }
    }

    /// <summary>Turns every billboard.</summary>
    public static void updateAll() => updateAll(list.Count);

    /// <summary>Gives an object a billboard when it has none.</summary>
    public static void Ensure(SceneObject o)
    {
        if (o != null && !o.IsDestroyed && o.GetComponent<faceCam>() == null) o.AddComponent<faceCam>();
    }
}

/// <summary>
/// A part of a corpse or body that may fly under physics and still faces the camera. On the side-on stages
/// it stays in the plane of the stage: no depth speed, spin only about the depth axis.
/// </summary>
public partial class FaceCamAdvanced : Component, IAwake, IFrame
{
    /// <summary>True mirrors the part.</summary>
    public bool isFlip;
    public Rigidbody? rigidbody;

    public void Awake()
    {
        rigidbody = Object.GetComponent<Rigidbody>();
        // The siege stages let their parts move every way; this engine's bodies carry no movement locks to lift.
    }

    public void Frame()
    {
        if (Global.stageID < 100 && rigidbody != null && !rigidbody.IsDestroyed)
        {
            var v = rigidbody.Velocity;
            if (v.Z != 0) rigidbody.Velocity = new Vector3(v.X, v.Y, 0);
            var w = rigidbody.AngularVelocity;
            if (w.X != 0 || w.Y != 0) rigidbody.AngularVelocity = new Vector3(0, 0, w.Z);
        }
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return;
        var fwd = cam.Transform.Forward;
        Transform.LookRotation(isFlip ? -fwd : fwd, Transform.Up);
    }
}
