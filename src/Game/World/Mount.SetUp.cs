namespace Corvath.World;

// The mount's one-time set-up: a name, an id from where it stands, its hit points and its waiting state.
public partial class Mount
{
    /// <summary>Every mount set up on the stage, in set-up order.</summary>
    public static List<Mount> mountList;

#pragma warning disable CS8618 // ResetStatics sets every field
    static Mount() => ResetStatics();
#pragma warning restore CS8618

    internal static new void ResetStatics() => mountList = new();

    protected override void OnSetUp()
    {
        Name = cleanName(Name);
        if (Name.StartsWith("mountBeezer", StringComparison.Ordinal)) mountOrder = 9;
        faceCam.Ensure(Object);
        scale = Transform.LocalScale.X;
        pos = Transform.Position;
        if (string.IsNullOrEmpty(objectID)) objectID = idMount(Name, pos);
        hp = maxHP = 40;
        if (Global.stageID > 100) damage = baseDamage = 15;
        // Its rider or its own step places it, never the physics.
        var body = Object.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        addObject();
        if (!mountList.Contains(this)) mountList.Add(this);
        defaultState = MOUNTWAIT;
        setState(MOUNTWAIT);
    }

    protected override void OnActorDestroy() => mountList.Remove(this);
}
