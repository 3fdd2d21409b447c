using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Standing reactions to a hit: the stun, the stun break that shakes off a long chain of stuns, and the dizzy
// spell. The hurt clip is held still and its normalised time moved by hand, so the lean rocks with the hits.
[RegistersActions]
public static class HurtStates
{
    static void Register()
    {
        ActionTable.Register(ST_HURT, 1, stHurt);
        ActionTable.Register(ST_STUNBREAK, 1, stStunBreak);
        ActionTable.Register(ST_DIZZYSPELL, 1, stDizzySpell);
    }

    [PlaysClip] public const string HurtClip = "hurt";
    [PlaysClip(When = nameof(Player.hasStunBreak))] const string StunBreakClip = "block";
    const float StunBreakMeter = 0.34f;
    static readonly float[] dizzySway = { 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.08f, 0.06f, 0.04f, 0.02f };

    internal static void stHurt(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            if (p.isPlrLocal) p.chargeS = MathF.Min(p.chargeS + 0.01f, 1f);
            p.endFrame = p.hurtTime;
            p.animRatio = 0.06f;
            p.hurtCount += 1;
            p.objGrabbed = null;
        }
        if (p.stateFrame == 2) shakeFromAttacker(p);
        if (p.stateFrame == 4)
        {
            p.vel = new Vector3(p.hurtVel.X, 0, p.hurtVel.Z);
            var pos = p.Transform.Position;
            if (!p.isGrounded && pos.Y > p.groundPos.Y + 1)
            {
                // Hit high in the air: popped up a little, and it falls from there.
                p.gravY = -0.01f;
                p.vel.Y += 0.1f;
            }
            else p.Transform.Position = Common.getGroundPos(pos, 3);
        }
        p.doMove();

        if (p.hasStunBreak && now > p.cantBlockFrame && p.isGrounded && now > p.stunCounterFrame + 50 && now < p.stunCounterFrame + 120)
        {
            p.fallPoint = meterShare(p, StunBreakMeter);
            p.invFrame = now + 10;
            p.setState(p.stunBreakState);
            p.sendAndEnd();
            return;
        }

        if (p.isGrounded)
        {
            p.vel.X *= 0.8f;
            p.vel.Z *= 0.8f;
        }

        if (p.stateFrame <= 9)
        {
            // Every second stun leans the other way.
            if ((p.hurtCount & 1) == 1)
            {
                if (p.animRatio < 0.1f) p.animRatio += 0.02f;
            }
            else if (p.animRatio > 0f) p.animRatio -= 0.02f;
        }
        else
        {
            // Settles on 0.02 and never passes below it from above.
            if (p.animRatio > 0.02f) p.animRatio -= 0.01f;
            if (p.animRatio < 0.02f) p.animRatio += 0.01f;
        }
        p.showPose(HurtClip, p.animRatio);

        if (p.stateFrame > p.endFrame) p.setState(p.defaultState);
    }

    internal static void shakeFromAttacker(Player p)
    {
        var a = p.objAttacker;
        if (a != null && !a.IsDestroyed && a.shakeDelay >= 1) p.setShake(a.shakeDelay);
    }

    /// <summary>A share of the full knock-down meter, rounded to the nearest whole point (halves to even).</summary>
    static int meterShare(Player p, float share) => (int)MathF.Round(p.maxFallPoint * share, MidpointRounding.ToEven);

    internal static void stStunBreak(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.fallPoint = meterShare(p, StunBreakMeter);
            // The dice turn for every kind, guard sound or not, so the peers stay in step.
            int d = Common.Rnd(3);
            Common.PlaySound(string.IsNullOrEmpty(p.blockSound) ? "block0" : Player.digitName(p.blockSound, d));
            p.getAnimator()?.Play(StunBreakClip);
        }
        p.invFrame = now + 10;
        if (p.stateFrame >= 41) p.setState(p.defaultState);
    }

    internal static void stDizzySpell(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.blockPercent = 0;
            p.stunPercent = 100;
            p.endFrame = now + (p.isPlrLocal ? 150 : 400);
        }
        // No protection while dizzy: the dark tint goes at the next count-down.
        if (p.blackFrame >= 1) p.blackFrame = 1;
        p.invFrame = 0;

        if (p.stateFrame <= 50)
        {
            p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 6);
            p.Transform.Position = p.groundPos;
            p.placeShadow(p.groundPos + Vector3.UnitY * 0.3f);
        }
        var body = p.rb;
        if (body != null && !body.IsDestroyed) body.Velocity = Vector3.Zero;

        p.animRatio = dizzySway[p.stateFrame % 50 / 5];
        p.showPose(HurtClip, p.animRatio);

        if (now > p.endFrame) p.setState(p.defaultState);
    }
}
