namespace Corvath.Items;

/// <summary>
/// A group of explosions placed in a template: at creation four go off at once and leave the group, then one
/// more every 7 steps until the group is empty.
/// </summary>
public sealed class ExplodeGroup : Component, IStart, IFixedStep
{
    public const int AtOnce = 4;
    public const int Period = 7;

    // Once the template's tree is built.
    public void Start()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++) children[i].SetActive(false);
        for (int i = 0; i < AtOnce; i++) releaseNext();
    }

    public void FixedStep()
    {
        if (Common.frameCount % Period == 1) releaseNext();
    }

    // The first child left goes off and moves out to the group's own parent.
    void releaseNext()
    {
        var children = Object.Children;
        if (children.Count == 0) return;
        var c = children[0];
        c.SetActive(true);
        c.SetParent(Object.Parent, keepWorldPosition: true);
    }
}

/// <summary>Rubble that scatters once at creation; the physics takes it from there.</summary>
public sealed class ExplodingRubble : Component, IStart
{
    public void Start()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var body = children[i].GetComponent<Rigidbody>();
            if (body == null) continue;
            // Looks only: each peer scatters its own way.
            float r1 = Common.RndReal(60f), r2 = Common.RndReal(60f);
            body.Velocity = new Vector3(r1 - 30, r2 - 30, 0);
            body.AngularVelocity = new Vector3(0, 0, -3 * (r1 - 30));
        }
    }
}
