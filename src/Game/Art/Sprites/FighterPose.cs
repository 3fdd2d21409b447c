namespace Corvath.Art;

public enum PoseEyes : byte { Open, Closed, Cross }

public enum PoseEffect : byte { None, Swoosh, Impact, Glow, Stars, Arrow }

/// <summary>
/// A figure's joint angles in degrees, side view facing right. An angle of 0 points down, 90 forward,
/// 180 up; elbows and knees are relative to the upper limb. Lean tilts the torso forward,
/// Rotation turns the whole figure about the hips (positive falls backward).
/// </summary>
public struct FighterPose
{
    public float Lean, HeadTilt;
    public float ArmF, ElbowF, ArmB, ElbowB;
    public float LegF, KneeF, LegB, KneeB;
    /// <summary>Direction the weapon points from the front hand.</summary>
    public float Weapon;
    public float Rotation;
    /// <summary>0 hangs, 1 streams straight back.</summary>
    public float CapeLift;
    public PoseEyes Eyes;
    public bool Mouth;
    public PoseEffect Effect;
    /// <summary>Start angle of a swoosh arc, the phase of turning stars or the size of a glow.</summary>
    public float EffectFrom;
    /// <summary>An impact shows at the front foot rather than the front hand.</summary>
    public bool AtFoot;

    /// <summary>Every value of the pose, for the key a drawn sprite is stored under.</summary>
    internal readonly void AppendKey(System.Text.StringBuilder b)
    {
        foreach (var v in new[] { Lean, HeadTilt, ArmF, ElbowF, ArmB, ElbowB, LegF, KneeF, LegB, KneeB, Weapon, Rotation, CapeLift, EffectFrom })
            SpriteDiskCache.Num(b, v);
        b.Append((int)Eyes).Append(' ').Append(Mouth ? 1 : 0).Append(' ').Append((int)Effect).Append(' ').Append(AtFoot ? 1 : 0);
    }

    public static FighterPose Lerp(in FighterPose a, in FighterPose b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        var near = t < 0.5f ? a : b;
        return new FighterPose
        {
            Lean = L(a.Lean, b.Lean, t), HeadTilt = L(a.HeadTilt, b.HeadTilt, t),
            ArmF = L(a.ArmF, b.ArmF, t), ElbowF = L(a.ElbowF, b.ElbowF, t),
            ArmB = L(a.ArmB, b.ArmB, t), ElbowB = L(a.ElbowB, b.ElbowB, t),
            LegF = L(a.LegF, b.LegF, t), KneeF = L(a.KneeF, b.KneeF, t),
            LegB = L(a.LegB, b.LegB, t), KneeB = L(a.KneeB, b.KneeB, t),
            Weapon = L(a.Weapon, b.Weapon, t), Rotation = L(a.Rotation, b.Rotation, t),
            CapeLift = L(a.CapeLift, b.CapeLift, t),
            Eyes = near.Eyes, Mouth = near.Mouth, Effect = near.Effect, EffectFrom = near.EffectFrom, AtFoot = near.AtFoot,
        };
    }
}
