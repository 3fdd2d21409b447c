/*
 * Turns a pose name, a frame number, a frame count and a weapon into the joint angles of one
 * frame. Sample is the way in: it reduces the weapon to a Style and the name to one in Names, then
 * takes one of two paths. Cycles such as Walk compute the pose from a phase that runs from 0 to
 * just under 1, while other poses come from Keys as an array of key poses that Sample blends in
 * pairs. Poses are built anew on each call, so callers may change what they get. A new pose needs
 * its name in Names and a case in Sample or Keys.
 */
namespace Corvath.Art;

/// <summary>
/// The pose library: named poses as key poses (played through over the frames of a clip) or as
/// cycles (walks, idles). Unknown names fall back to "stand".
/// </summary>
public static class FighterPoses
{
    /// <summary>Every pose the library draws.</summary>
    public static readonly string[] Names =
    {
        "stand", "walk", "run", "jump", "fall", "land", "attack", "attack2", "attack3", "kick", "uppercut",
        "jumpattack", "block", "hurt", "knockdown", "lie", "held", "getup", "die", "grab", "throw", "carry",
        "skill", "victory", "laugh", "dizzy", "climb", "mount", "spin", "evade",
    };

    /// <summary>
    /// Groups weapons by how the arms move, so that poses are written per group and not per weapon.
    /// </summary>
    enum Style { Melee, Fists, Bow }

    /// <summary>
    /// A weapon kind not listed here swings as Melee.
    /// </summary>
    static Style StyleOf(WeaponKind w) => w switch
    {
        WeaponKind.None or WeaponKind.Fists or WeaponKind.Claws => Style.Fists,
        WeaponKind.Bow => Style.Bow,
        _ => Style.Melee,
    };

    /// <summary>
    /// The match is exact, including case.
    /// </summary>
    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The library pose for a clip or pose name; numbered and kind-specific names map onto the nearest pose.</summary>
    public static string Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return "stand";
        // Must come before the prefix rules below, which would turn "jump" into "jumpattack".
        if (IsKnown(name)) return name;
        // Aliases also go before the prefixes: "attackB" is meant to give "attack3", but the
        // prefix rule would find no number in it and give "attack".
        switch (name)
        {
            case "idle": case "intro": case "introB": case "ground": return "stand";
            case "walkB": case "walkLadder": case "tread": return "walk";
            case "upper": return "uppercut";
            case "cast": case "super": case "clearing": return "skill";
            case "wake": case "revive": case "rise": return "getup";
            case "fly": case "launch": case "victimFly": return "knockdown";
            case "crouch": return "land";
            case "chuck": case "back": return "throw";
            case "rebound": case "attackB": return "attack3";
            case "volley": return "jumpattack";
            case "climbB": return "climb";
            case "flip": return "jump";
            case "mountAttack": return "attack";
            case "carryGuy0": case "carryGuy1": case "carryGuy2": return "carry";
        }
        // The text after the six letters must be digits only. "attack4" gives 4 % 3 = 1 and so
        // "attack", "attack5" gives "attack2", "attack6" gives "attack3". Any other ending, or a
        // number too large for an int, gives "attack".
        if (name.StartsWith("attack", StringComparison.Ordinal))
        {
            // attack1, attack2, ...: the numbered hits of a combo take turns over the three swings.
            return int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                ? (n % 3) switch { 1 => "attack", 2 => "attack2", _ => "attack3" }
                : "attack";
        }
        if (name.StartsWith("upper", StringComparison.Ordinal)) return "uppercut";
        if (name.StartsWith("skill", StringComparison.Ordinal) || name.StartsWith("special", StringComparison.Ordinal) || name.StartsWith("super", StringComparison.Ordinal)) return "skill";
        // Plain "jump" has already returned, so only longer names get here, and they are taken as
        // attacks made in the air.
        if (name.StartsWith("jump", StringComparison.Ordinal)) return "jumpattack";
        if (name.StartsWith("laugh", StringComparison.Ordinal)) return "laugh";
        if (name.StartsWith("intro", StringComparison.Ordinal)) return "stand";
        // Reached only when no rule fits. The name is part of the log key, so each unknown name is
        // reported once.
        Log.Once("pose:" + name, "no pose named '" + name + "'; drawing 'stand'");
        return "stand";
    }

    /// <summary>
    /// Shorthand for the ten values that key poses set. The rest stay at zero: open eyes, no
    /// effect, no rotation, cape hanging. Knees are written negative to fold the shin back: a leg
    /// of 70 with a knee of -110 puts the shin at -40, behind the vertical.
    /// </summary>
    static FighterPose P(float lean, float armF, float elbowF, float armB, float elbowB,
        float legF, float kneeF, float legB, float kneeB, float weapon) => new()
    {
        Lean = lean, ArmF = armF, ElbowF = elbowF, ArmB = armB, ElbowB = elbowB,
        LegF = legF, KneeF = kneeF, LegB = legB, KneeB = kneeB, Weapon = weapon,
    };

    /// <summary>The pose for frame <paramref name="frame"/> of <paramref name="count"/>.</summary>
    public static FighterPose Sample(string pose, int frame, int count, WeaponKind weapon)
    {
        // A count of zero or less is treated as 1, which keeps the division for the phase and the
        // clamp below valid.
        count = Math.Max(1, count);
        // Frames past the end hold the last one and do not wrap: frame 8 of 8 gives frame 7. A
        // looping caller has to wrap the number itself.
        frame = Math.Clamp(frame, 0, count - 1);
        var style = StyleOf(weapon);
        var name = Resolve(pose);
        // Divides by count, not count - 1, so that a loop does not show its first pose twice.
        // Eight frames give 0, 0.125 and so on up to 0.875.
        float phase = frame / (float)count;
        switch (name)
        {
            case "stand": return Stand(phase, style);
            case "walk": return Walk(phase, style);
            case "run": return Run(phase, style);
            case "dizzy": return Dizzy(phase);
            case "laugh": return Laugh(phase);
            case "climb": return Climb(phase);
            case "spin": return Spin(phase);
        }
        var keys = Keys(name, style, out int main);
        // A single frame shows the main key, the one that best tells the pose, since the first is
        // often just a wind-up. This return also keeps count - 1 from being zero below, and
        // keys.Length - 2 from being negative.
        if (count == 1 || keys.Length == 1) return keys[Math.Clamp(main, 0, keys.Length - 1)];
        // Spreads the frames evenly from the first key to the last, both included. Three keys over
        // five frames give t = 0, 0.5, 1, 1.5 and 2.
        float t = frame / (float)(count - 1) * (keys.Length - 1);
        // The cap matters on the last frame: with three keys t is 2, i stays 1 and the blend
        // factor is 1, which is the last key. Lerp takes eyes and effects from the nearer key, so
        // in that example an effect on the middle key shows on frames 1 and 2.
        int i = Math.Min((int)t, keys.Length - 2);
        return FighterPose.Lerp(keys[i], keys[i + 1], t - i);
    }

    /// <summary>
    /// Phase is counted in whole turns, so 0.25 gives 1 and 1 is back at the start.
    /// </summary>
    static float Sin(float phase) => MathF.Sin(phase * MathF.Tau);
    static float Cos(float phase) => MathF.Cos(phase * MathF.Tau);

    /// <summary>
    /// A gentle sway about a rest pose. At phase 0 the sine is 0 and the rest pose comes out
    /// unchanged, which Keys relies on when it calls Stand(0, s).
    /// </summary>
    static FighterPose Stand(float p, Style s)
    {
        float b = Sin(p);
        var pose = s switch
        {
            Style.Fists => P(4, 50, 105, 38, 110, 16, -10, -14, -6, 90),
            Style.Bow => P(2, 18, 20, 12, 35, 14, -6, -12, -4, 172),
            _ => P(3, 32, 58, 20, 52, 15, -8, -12, -5, 122),
        };
        pose.Lean += b * 1.5f;
        pose.ArmF += b * 3f;
        pose.ArmB += b * 3f;
        // The weapon swings by the same 3 degrees as the front arm, so it stays steady in the
        // hand. The legs are left alone, so the feet do not slide.
        pose.Weapon += b * 3f;
        return pose;
    }

    static FighterPose Walk(float p, Style s)
    {
        // The sine swings the limbs, and the cosine tells which leg is moving forward.
        float sn = Sin(p), cs = Cos(p);
        // The legs swing in opposition, and each arm goes against the leg of its own side. A knee
        // bends further only while its leg moves forward: the front knee is at -44 at phase 0, as
        // the leg passes under the body, and at -6 at phase 0.25, when the leg is fully forward at
        // 30.
        var pose = P(5, 25 - 16 * sn, 55, 15 + 26 * sn, 45,
            30 * sn, -6 - 38 * MathF.Max(0, cs), -30 * sn, -6 - 38 * MathF.Max(0, -cs), 115 - 8 * sn);
        // Fists keep the elbows high in a guard; the back arm still swings as set above.
        if (s == Style.Fists) { pose.ArmF = 40 - 14 * sn; pose.ElbowF = 95; pose.ElbowB = 90; }
        if (s == Style.Bow) { pose.ElbowF = 20; pose.Weapon = 170; }
        pose.CapeLift = 0.25f;
        return pose;
    }

    static FighterPose Run(float p, Style s)
    {
        float sn = Sin(p), cs = Cos(p);
        // The same pattern as Walk with a wider stride: legs reach 48 either way, and the lifted
        // knee folds to -83.
        var pose = P(15, 45 - 35 * sn, 85, 25 + 45 * sn, 90,
            48 * sn, -18 - 65 * MathF.Max(0, cs), -48 * sn, -18 - 65 * MathF.Max(0, -cs), 100);
        if (s == Style.Bow) pose.Weapon = 150;
        pose.CapeLift = 0.9f;
        return pose;
    }

    static FighterPose Dizzy(float p)
    {
        float sn = Sin(p);
        var pose = P(6 * sn, 8 + 10 * sn, 15, 2 - 8 * sn, 15, 12, -18, -10, -16, 40);
        pose.HeadTilt = 12 * sn;
        pose.Eyes = PoseEyes.Cross;
        pose.Effect = PoseEffect.Stars;
        // The stars take their phase from the clip, so they come round once per loop.
        pose.EffectFrom = p;
        return pose;
    }

    static FighterPose Laugh(float p)
    {
        float sn = Sin(p);
        // The negative lean tips the torso back, rocking between -15 and -9.
        var pose = P(-12 + 3 * sn, 32, 100, 26, 100, 14, -8, -12, -5, 60);
        pose.HeadTilt = -14 + 4 * sn;
        pose.Eyes = PoseEyes.Closed;
        pose.Mouth = true;
        return pose;
    }

    static FighterPose Climb(float p)
    {
        float sn = Sin(p);
        // The front arm and front leg rise together while the back pair sinks, and half a loop
        // later they change over.
        return P(0, 160 + 15 * sn, 25, 160 - 15 * sn, 25, 45 + 20 * sn, -75, 45 - 20 * sn, -75, 170);
    }

    static FighterPose Spin(float p)
    {
        // Arms and weapon sweep round; with the cape swinging it reads as a turn.
        float a = 90 - 360 * p;
        // The front arm and weapon turn from 90 down to -270 over the loop, which is the same
        // direction again, so the loop closes. The back arm stays opposite.
        var pose = P(0, a, 0, a + 180, 0, 18, -8, -16, -6, a);
        pose.CapeLift = 0.7f;
        pose.Effect = PoseEffect.Swoosh;
        // The angle falls as the figure spins, so 120 more is where the arm was a third of a turn
        // ago, and the arc trails behind it.
        pose.EffectFrom = a + 120;
        return pose;
    }

    /// <summary>
    /// Returns the keys in play order, at least one, and the index of the key for a one-frame clip.
    /// Angles are blended as plain numbers, so their values choose the way round: a weapon going
    /// from 200 to 95 passes 180, overhead, whereas -160 in place of 200 would bring it up from
    /// below.
    /// </summary>
    static FighterPose[] Keys(string name, Style s, out int main)
    {
        main = 0;
        switch (name)
        {
            case "jump":
            {
                var rise = P(5, 110, 30, 140, 20, 55, -85, 10, -60, 140);
                var top = P(8, 120, 40, 150, 30, 75, -110, 40, -100, 140);
                rise.CapeLift = 0.5f; top.CapeLift = 0.7f;
                // Ends at the top of the jump; coming down is left to "fall" and "land".
                return new[] { rise, top };
            }
            case "fall":
            {
                var f = P(-5, 120, 10, 150, 10, 25, -30, -10, -25, 150);
                f.CapeLift = 0.9f;
                return new[] { f };
            }
            case "land":
                return new[] { P(20, 40, 50, 30, 60, 65, -120, 30, -120, 100) };
            // The attack helpers return wind-up, strike and follow-through, so index 1 must remain
            // the strike.
            case "attack": main = 1; return Attack(s);
            case "attack2": main = 1; return Attack2(s);
            case "attack3": main = 1; return s == Style.Fists ? PalmThrust() : Thrust(s);
            case "kick": main = 1; return Kick();
            case "uppercut":
            {
                main = 1;
                var crouch = P(20, 10, 100, 20, 90, 50, -80, -10, -70, 100);
                var rise = P(-5, 150, s == Style.Fists ? 40 : 20, 30, 60, 25, -10, -10, -5, 170);
                var top = P(-10, 175, s == Style.Fists ? 20 : 5, 30, 50, 80, -90, -5, -10, 185);
                // Only the middle key has the effect, so it is gone again once the arm is at the
                // top.
                rise.Effect = s == Style.Fists ? PoseEffect.Impact : PoseEffect.Swoosh;
                rise.EffectFrom = 90;
                return new[] { crouch, rise, top };
            }
            case "jumpattack":
            {
                main = 1;
                // Fists get a flying kick, with the knee opening from -110 to 0. The other styles,
                // Bow included, share the overhead slash below.
                if (s == Style.Fists)
                {
                    var chamber = P(-5, 70, 80, 120, 40, 70, -110, 10, -90, 90);
                    var kick = P(-15, 60, 80, 120, 40, 88, 0, 10, -90, 90);
                    kick.Effect = PoseEffect.Impact;
                    kick.AtFoot = true;
                    return new[] { chamber, kick };
                }
                var wind = P(-5, 170, 25, 130, 30, 60, -100, 30, -90, 205);
                var slash = P(25, 60, 0, 120, 30, 60, -100, 30, -90, 40);
                slash.Effect = PoseEffect.Swoosh;
                slash.EffectFrom = 200;
                wind.CapeLift = slash.CapeLift = 0.7f;
                return new[] { wind, slash };
            }
            case "block":
            {
                var b = s == Style.Fists
                    ? P(-4, 70, 115, 62, 120, 28, -18, -25, -10, 90)
                    : P(-4, 75, 95, 70, 100, 28, -18, -25, -10, 176);
                return new[] { b };
            }
            case "hurt":
            {
                var a = P(-16, -15, 30, -25, 30, 18, -25, -12, -15, 60);
                var b = P(-26, -25, 35, -35, 30, 22, -30, -14, -18, 50);
                a.HeadTilt = -12; b.HeadTilt = -18;
                // Set on both keys, since Lerp takes the eyes from one key or the other and a gap
                // would make them blink open.
                a.Eyes = b.Eyes = PoseEyes.Closed;
                return new[] { a, b };
            }
            case "knockdown":
            {
                var a = P(-10, 150, 20, 120, 20, 60, -40, 35, -50, 160);
                a.Rotation = 25;
                // The pose is a struct, so this is a copy. Values set on only one of the two
                // afterwards do not reach the other, which is why the eyes and cape are set on
                // both.
                var b = a;
                b.Rotation = 65;
                a.Eyes = b.Eyes = PoseEyes.Closed;
                a.CapeLift = b.CapeLift = 0.8f;
                return new[] { a, b };
            }
            case "lie":
            {
                var l = P(0, 15, 10, 10, 5, 10, -8, 4, -4, 40);
                // A quarter turn backward lays the figure on its back.
                l.Rotation = 90;
                l.Eyes = PoseEyes.Closed;
                return new[] { l };
            }
            case "held":
            {
                var h = P(-10, 140, 20, 125, 25, 6, -12, -6, -8, 150);
                h.HeadTilt = -10;
                h.Eyes = PoseEyes.Closed;
                return new[] { h };
            }
            case "getup":
            {
                main = 1;
                var sit = P(35, -10, 20, -20, 10, 110, -70, 95, -100, 70);
                var kneel = P(15, 40, 30, 20, 40, 85, -90, -20, -110, 100);
                // Ends on the rest pose of the same style, so that the first frame of "stand" can
                // follow without a jump.
                var up = Stand(0, s);
                return new[] { sit, kneel, up };
            }
            case "die":
            {
                // A one-frame clip shows the body on the ground. Its angles are close to those of
                // "lie", so going on to that pose hardly moves it.
                main = 2;
                var a = P(-25, -25, 35, -35, 30, 22, -30, -14, -18, 50);
                var b = P(-15, 120, 20, 100, 20, 40, -60, 20, -70, 150);
                b.Rotation = 45;
                var c = P(0, 20, 10, 10, 5, 10, -8, 4, -4, 40);
                c.Rotation = 90;
                a.HeadTilt = -20;
                a.Eyes = b.Eyes = c.Eyes = PoseEyes.Cross;
                return new[] { a, b, c };
            }
            case "grab":
            {
                main = 1;
                var reach = P(12, 85, 10, 80, 15, 30, -15, -25, -8, 30);
                var hold = P(6, 70, 60, 65, 65, 22, -12, -20, -6, 30);
                return new[] { reach, hold };
            }
            case "throw":
            {
                main = 1;
                var heave = P(-20, 175, 30, 170, 30, 20, -10, -20, -8, 200);
                // The arms come down from overhead to in front while the torso goes from leaning
                // back to leaning forward.
                var toss = P(25, 75, 0, 70, 5, 40, -20, -35, -5, 80);
                toss.Effect = PoseEffect.Swoosh;
                toss.EffectFrom = 190;
                return new[] { heave, toss };
            }
            case "carry":
                return new[] { P(0, 170, 40, 165, 45, 14, -8, -12, -5, 180) };
            case "skill":
            {
                main = 1;
                var gather = P(-5, 40, 70, 35, 75, 15, -8, -12, -5, s == Style.Melee ? 150 : 160);
                var release = P(10, 92, 0, 60, 30, 30, -15, -25, -5, s == Style.Melee ? 95 : 170);
                gather.Effect = release.Effect = PoseEffect.Glow;
                // For a glow this value is its size. Lerp does not blend it, so the glow steps
                // from 0.5 to 1 halfway through the clip.
                gather.EffectFrom = 0.5f;
                release.EffectFrom = 1f;
                return new[] { gather, release };
            }
            case "victory":
            {
                var v = P(-3, 170, 10, 20, 60, 14, -6, -12, -4, 180);
                v.Mouth = true;
                return new[] { v };
            }
            case "mount":
                return new[] { P(5, 60, 40, 55, 45, 70, -80, 60, -80, 110) };
            case "evade":
                return new[] { P(-15, 50, 90, 40, 95, 30, -20, -35, -15, 120) };
        }
        // A name without a case gets the rest pose as its one key, so Sample still has something
        // to return.
        return new[] { Stand(0, s) };
    }

    /// <summary>
    /// An overhead cut for Melee, a straight jab for Fists. Each branch gives three keys with the
    /// blow in the middle, as Keys expects.
    /// </summary>
    static FighterPose[] Attack(Style s)
    {
        if (s == Style.Fists)
        {
            var wind = P(-3, 40, 110, 40, 100, 16, -10, -14, -6, 90);
            var jab = P(12, 90, 0, 35, 110, 30, -15, -25, -5, 90);
            var back = P(10, 80, 25, 35, 105, 28, -15, -22, -5, 90);
            jab.Effect = PoseEffect.Impact;
            return new[] { wind, jab, back };
        }
        if (s == Style.Bow) return Shoot();
        var w = P(-8, 170, 25, 40, 70, 15, -10, -15, -8, 200);
        var strike = P(16, 90, 0, 20, 40, 38, -20, -30, -5, 95);
        var follow = P(20, 45, 10, 10, 40, 40, -25, -32, -5, 45);
        strike.Effect = PoseEffect.Swoosh;
        // Equal to the weapon angle of the wind-up, so the arc begins where the blade started.
        // Attack2 pairs its values in the same way.
        strike.EffectFrom = 200;
        return new[] { w, strike, follow };
    }

    static FighterPose[] Attack2(Style s)
    {
        if (s == Style.Fists)
        {
            var wind = P(5, 20, 100, 40, 100, 18, -12, -16, -6, 90);
            var hook = P(8, 115, 45, 30, 100, 26, -14, -22, -5, 90);
            var back = P(4, 95, 60, 35, 100, 22, -12, -18, -5, 90);
            hook.Effect = PoseEffect.Impact;
            return new[] { wind, hook, back };
        }
        if (s == Style.Bow) return Shoot();
        // A rising cut: the weapon starts low behind at -60 and climbs through the front to 190,
        // just past upright.
        var w = P(10, -20, 10, 30, 60, 30, -15, -25, -5, -60);
        var strike = P(0, 120, 0, 25, 50, 32, -15, -25, -5, 150);
        var follow = P(-6, 165, 10, 20, 50, 25, -12, -20, -5, 190);
        strike.Effect = PoseEffect.Swoosh;
        strike.EffectFrom = -60;
        return new[] { w, strike, follow };
    }

    /// <summary>
    /// Keys sends Fists to PalmThrust, so only Bow needs telling apart here.
    /// </summary>
    static FighterPose[] Thrust(Style s)
    {
        if (s == Style.Bow) return Shoot();
        var w = P(-5, 30, 100, 30, 70, 20, -12, -18, -6, 90);
        // The force comes from the arm and torso: the elbow opens from 100 to 0 and the lean goes
        // from -5 to 22, while the weapon stays level at 90.
        var strike = P(22, 90, 0, 15, 40, 45, -20, -40, -5, 90);
        var follow = P(18, 88, 10, 15, 45, 42, -20, -36, -5, 88);
        strike.Effect = PoseEffect.Swoosh;
        strike.EffectFrom = 90;
        return new[] { w, strike, follow };
    }

    static FighterPose[] PalmThrust()
    {
        var wind = P(-5, 60, 110, 60, 115, 18, -10, -16, -6, 90);
        // Both arms reach forward nearly straight, unlike the one-handed blows of the other Fists
        // attacks.
        var strike = P(24, 85, 5, 80, 10, 45, -20, -40, -5, 90);
        var follow = P(18, 80, 20, 75, 25, 40, -20, -35, -5, 90);
        strike.Effect = PoseEffect.Impact;
        return new[] { wind, strike, follow };
    }

    static FighterPose[] Kick()
    {
        var chamber = P(-10, 40, 90, 20, 90, 70, -110, -5, -8, 90);
        // The knee snaps from -110 to 0 with the leg near level, and AtFoot moves the impact from
        // the hand to the foot. The arms hold still throughout, whatever the weapon.
        var kick = P(-18, 40, 90, 20, 90, 95, 0, -5, -5, 90);
        var back = P(-8, 40, 90, 20, 90, 60, -60, -8, -6, 90);
        kick.Effect = PoseEffect.Impact;
        kick.AtFoot = true;
        return new[] { chamber, kick, back };
    }

    /// <summary>
    /// Used for all three attack names with a bow. The front arm stays stretched out holding the
    /// bow upright, while the back elbow opens from 150 to 90 as the string is let go. The arrow
    /// belongs to the middle key alone, which is also the one a single frame shows.
    /// </summary>
    static FighterPose[] Shoot()
    {
        var draw = P(0, 90, 0, 85, 150, 18, -8, -16, -6, 180);
        var loose = P(-3, 90, 0, 70, 120, 18, -8, -16, -6, 180);
        var after = P(-2, 85, 5, 40, 90, 18, -8, -16, -6, 178);
        loose.Effect = PoseEffect.Arrow;
        return new[] { draw, loose, after };
    }
}
