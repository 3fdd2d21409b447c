namespace Corvath.Items;

// How a pickup moves, by state: coins, gems and flying food hop out and settle, thrown food arcs in from
// above, drops and continue tokens sink to the ground, and collected coins fly off to the counter.
public sealed partial class Pickup
{
    const float Gravity = 0.01f;
    const float RestMargin = 0.2f;
    const float SinkSpeed = 0.05f;
    const int ZoomSteps = 30;
    const int ChuckFlightSteps = 140;

    public void FixedStep()
    {
        if (gone) return;
        int before = stateFrame;
        stateFrame += 1;
        switch (state)
        {
            case PICKUPCOIN1: case PICKUPCOIN3: case PICKUPCOIN5: case PICKUPCOIN10: case PICKUPCOIN20:
            case PICKUPGEM: case PICKUPFLYFOOD:
                hop();
                break;
            case PICKUPCHUCKFOOD:
                arc(before == 0);
                break;
            case PICKUPDROP:
            case PICKUPCONTINUE:
                sink();
                break;
            case PICKUPCOINZOOM:
                flyToCounter();
                break;
        }
    }

    void hop()
    {
        // The first hop's direction is a look only.
        if (stateFrame == 1) vel = new Vector3(Common.RndReal(0.2f) - 0.1f, 0.2f, Common.RndReal(0.2f) - 0.2f);
        var here = Transform.Position;
        groundPos = Common.getGroundPos(here + new Vector3(0, 4, 0), 9) + new Vector3(0, RestMargin, 0);
        // Ground higher than the pickup is a ledge in the way: bounce back from it.
        if (groundPos.Y > here.Y)
        {
            vel.X *= -0.5f;
            vel.Z *= -0.5f;
        }
        pos = here + vel;
        if (CameraBound.current != null && !CameraBound.current.IsDestroyed)
        {
            var b = CameraBound.GetBounds();
            int clip = CameraBound.current.clipZ;
            pos.X = clampInto(pos.X, b.Min.X + 5, b.Max.X - 5);
            pos.Z = clampInto(pos.Z, b.Min.Z + clip + 5, b.Max.Z + clip);
        }
        Transform.Position = pos;
        vel.Y -= Gravity;
        if (pos.Y < groundPos.Y && pos.Y > groundPos.Y - 1) state = 0;
    }

    // Like a clamp, but an area too narrow for the margins keeps the upper bound rather than failing.
    static float clampInto(float v, float min, float max) => v < min ? MathF.Min(min, max) : v > max ? max : v;

    void arc(bool first)
    {
        if (first)
        {
            groundPos = Common.getGroundPos(targetPos + new Vector3(0, 1, 0), 3);
            vel = (targetPos - Transform.Position) / 100f;
            vel.Y += 0.25f;
            gravY = -0.005f;
        }
        var p = Transform.Position + vel;
        vel.Y += gravY;
        if (p.Y < groundPos.Y && vel.Y < 0)
        {
            vel.Y *= -0.2f;
            vel.X *= 0.2f;
            vel.Z *= 0.2f;
            p.Y += 0.1f;
        }
        Transform.Position = pos = p;
        if (stateFrame == ChuckFlightSteps)
        {
            vel = Vector3.Zero;
            gravY = 0;
        }
    }

    // Drops and tokens settle slowly; they stop on the ground rather than sinking through it.
    void sink()
    {
        var here = Transform.Position;
        float ground = Common.getGroundPos(here + new Vector3(0, 1, 0), 12).Y + RestMargin;
        if (here.Y <= ground) return;
        Transform.Position = pos = new Vector3(here.X, MathF.Max(ground, here.Y - SinkSpeed), here.Z);
    }

    void flyToCounter()
    {
        int now = Common.frameCount;
        if (stateFrame == 1)
        {
            if (rb != null && !rb.IsDestroyed) rb.IsKinematic = true;
            // Collected: nothing is to touch it on its way.
            if (volume != null) volume.Enabled = false;
            var cam = FollowCam.instance;
            if (cam != null && !cam.IsDestroyed) Object.SetParent(cam.Object, keepWorldPosition: true);
            var c = FollowCam.camPos;
            float w = FollowCam.getWidth(), h = FollowCam.getHeight();
            var here = Transform.Position;
            vel = new Vector3(c.X - 0.85f * w - here.X, c.Y + 0.85f * h - here.Y, c.Z - here.Z) / ZoomSteps;
            if (endFrame == 0) endFrame = now - 1;
        }
        if (now <= endFrame) return;
        if (now > endFrame + ZoomSteps)
        {
            remove();
            return;
        }
        Transform.Position += vel;
    }
}
