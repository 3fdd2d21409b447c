namespace Corvath.Actors;

// Standing reactions to a hit: the stun, the stun break that shakes off a long chain of stuns, and the dizzy
// spell. The hurt clip is held still and its normalised time moved by hand, so the lean rocks with the hits.
public partial class Player
{
    public const string HurtClip = "hurt";
    const float StunBreakMeter = 0.34f;
    static readonly float[] dizzySway = { 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.08f, 0.06f, 0.04f, 0.02f };

    internal void stHurt()
    {
        int now = Common.frameCount;
        if (entering)
        {
            if (isPlrLocal) chargeS = MathF.Min(chargeS + 0.01f, 1f);
            endFrame = hurtTime;
            animRatio = 0.06f;
            hurtCount += 1;
            objGrabbed = null;
        }
        if (stateFrame == 2) shakeFromAttacker();
        if (stateFrame == 4)
        {
            vel = new Vector3(hurtVel.X, 0, hurtVel.Z);
            var p = Transform.Position;
            if (!isGrounded && p.Y > groundPos.Y + 1)
            {
                // Hit high in the air: popped up a little, and it falls from there.
                gravY = -0.01f;
                vel.Y += 0.1f;
            }
            else Transform.Position = Common.getGroundPos(p, 3);
        }
        doMove();

        if (hasStunBreak && now > cantBlockFrame && isGrounded && now > stunCounterFrame + 50 && now < stunCounterFrame + 120)
        {
            fallPoint = meterShare(StunBreakMeter);
            invFrame = now + 10;
            setState(stunBreakState);
            sendAndEnd();
            return;
        }

        if (isGrounded)
        {
            vel.X *= 0.8f;
            vel.Z *= 0.8f;
        }

        if (stateFrame <= 9)
        {
            // Every second stun leans the other way.
            if ((hurtCount & 1) == 1)
            {
                if (animRatio < 0.1f) animRatio += 0.02f;
            }
            else if (animRatio > 0f) animRatio -= 0.02f;
        }
        else
        {
            // Settles on 0.02 and never passes below it from above.
            if (animRatio > 0.02f) animRatio -= 0.01f;
            if (animRatio < 0.02f) animRatio += 0.01f;
        }
        showPose(HurtClip, animRatio);

        if (stateFrame > endFrame) setState(defaultState);
    }

    void shakeFromAttacker()
    {
        var a = objAttacker;
        if (a != null && !a.IsDestroyed && a.shakeDelay >= 1) setShake(a.shakeDelay);
    }

    /// <summary>A share of the full knock-down meter, rounded to the nearest whole point (halves to even).</summary>
    int meterShare(float share) => (int)MathF.Round(maxFallPoint * share, MidpointRounding.ToEven);

    internal void stStunBreak()
    {
        int now = Common.frameCount;
        if (entering)
        {
            fallPoint = meterShare(StunBreakMeter);
            // The dice turn for every kind, guard sound or not, so the peers stay in step.
            int d = Common.Rnd(3);
            Common.PlaySound(string.IsNullOrEmpty(blockSound) ? "block0" : digitName(blockSound, d));
            getAnimator()?.Play("block");
        }
        invFrame = now + 10;
        if (stateFrame >= 41) setState(defaultState);
    }

    internal void stDizzySpell()
    {
        int now = Common.frameCount;
        if (entering)
        {
            blockPercent = 0;
            stunPercent = 100;
            endFrame = now + (isPlrLocal ? 150 : 400);
        }
        // No protection while dizzy: the dark tint goes at the next count-down.
        if (blackFrame >= 1) blackFrame = 1;
        invFrame = 0;

        if (stateFrame <= 50)
        {
            groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 6);
            Transform.Position = groundPos;
            placeShadow(groundPos + Vector3.UnitY * 0.3f);
        }
        var body = rb;
        if (body != null && !body.IsDestroyed) body.Velocity = Vector3.Zero;

        animRatio = dizzySway[stateFrame % 50 / 5];
        showPose(HurtClip, animRatio);

        if (now > endFrame) setState(defaultState);
    }
}

[RegistersActions]
static class HurtActions
{
    static void Register()
    {
        ActionTable.Register(GameObj.ST_HURT, 1, static p => p.stHurt());
        ActionTable.Register(GameObj.ST_STUNBREAK, 1, static p => p.stStunBreak());
        ActionTable.Register(GameObj.ST_DIZZYSPELL, 1, static p => p.stDizzySpell());
    }
}
