/*
 * Draws one fighter as a sprite from a look and a sampled pose. The constructor turns the pose's
 * angles into joint positions, body radii and colours, all fixed from then on. Render then takes a
 * canvas, finds where the ground lies for this pose, and calls the part methods from the farthest
 * layer to the nearest before cropping the result to a sprite. The part methods return nothing:
 * they read the joints and paint on the one canvas field, so they work only from within Render,
 * and their order decides what hides what. Sizes are fractions of the unit u or of a radius made
 * from it, so a figure scales as a whole.
 */
namespace Corvath.Art;

public static partial class SpriteMaker
{
    /// <summary>One figure being drawn: its joints in the hip frame, then the layers back to front.</summary>
    sealed class Figure
    {
        readonly FighterLook look;
        readonly FighterPose pose;
        readonly float u;          // the figure's size unit: standing height in pixels, a little padded
        /// <summary>
        /// Radii in pixels, not lengths. Look width scales the body and limb radii and head size
        /// scales headR; the bone lengths in the constructor depend on u alone.
        /// </summary>
        readonly float headR, chestR, waistR, legR, shinR, armR, foreR, handR;
        /// <summary>
        /// Positions relative to the middle of the hips, with y up and the figure facing +x. The
        /// pose's whole-body rotation is not in them; the canvas applies it while drawing.
        /// </summary>
        readonly Vector2 up, neck, shoulderF, shoulderB, head, headUp, headFwd;
        readonly Vector2 hipF, hipB, kneeF, kneeB, ankleF, ankleB, toeF, toeB;
        readonly Vector2 elbowF, elbowB, handF, handB;
        readonly ColorF skin, hair, cloth, accent, metal, pants, boots;
        // The weapon's own colours: an equipped item's, or the look's metal and accent.
        readonly ColorF blade, gem;
        /// <summary>
        /// True for bare hands as well as for worn fist weapons and claws, so a test for a worn
        /// item must also rule out WeaponKind.None, as Arm does.
        /// </summary>
        readonly bool fists, armor;
        /// <summary>
        /// Null until Render sets it, so no part method may be called from the constructor.
        /// </summary>
        FigureCanvas canvas = null!;

        /// <summary>
        /// Joints are chained outward from the hips, each from the one before, so the order of
        /// assignments matters: neck before shoulders and head, knee before ankle, elbow before
        /// hand.
        /// </summary>
        public Figure(FighterLook look, in FighterPose pose)
        {
            this.look = look;
            this.pose = pose;
            // The 0.96 matches the proportions below. With straight upright legs and head size 1,
            // sole 0.045, legs 0.45, torso 0.27 and neck with head 0.189 add up to about 0.954 u.
            // A standing height of 96 pixels gives u = 100.
            u = look.StandingHeight * PixelsPerUnit / 0.96f;
            // The clamps keep an extreme look drawable: a width of 0 would otherwise give limbs no
            // thickness, and a huge one would outgrow the canvas, whose size follows u only.
            float w = Math.Clamp(look.Width, 0.4f, 3f);
            float hs = Math.Clamp(look.HeadSize, 0.5f, 2.5f);
            fists = look.Weapon is WeaponKind.Fists or WeaponKind.None or WeaponKind.Claws;
            armor = look.Has(LookFeatures.Armor);
            headR = 0.092f * u * hs;
            chestR = 0.085f * u * w;
            waistR = 0.072f * u * w;
            legR = 0.052f * u * w;
            shinR = 0.045f * u * w;
            armR = 0.042f * u * w;
            foreR = 0.036f * u * w;
            handR = (fists ? 0.056f : 0.044f) * u * w;

            // Bone lengths. The swoosh in Effect repeats the two arm lengths, 0.17 and 0.155, as
            // plain numbers, so change them together.
            float torso = 0.27f * u, thigh = 0.235f * u, shin = 0.215f * u, foot = 0.085f * u;
            float upper = 0.17f * u, fore = 0.155f * u;
            // Lean is in degrees from upright towards the front: 0 gives (0, 1), 90 gives (1, 0).
            up = new Vector2(MathF.Sin(pose.Lean * MathF.PI / 180f), MathF.Cos(pose.Lean * MathF.PI / 180f));
            neck = up * torso;
            shoulderF = up * (torso * 0.86f);
            shoulderB = shoulderF + new Vector2(-0.02f * u, 0.005f * u);
            // Head tilt adds to the lean, so a leaning body carries its head along unless the pose
            // tilts it back.
            float ht = pose.Lean + pose.HeadTilt;
            headUp = new Vector2(MathF.Sin(ht * MathF.PI / 180f), MathF.Cos(ht * MathF.PI / 180f));
            // A quarter turn clockwise from headUp: with the head upright, (0, 1) becomes (1, 0),
            // the way the figure faces.
            headFwd = new Vector2(headUp.Y, -headUp.X);
            // The offset grows with the head's radius, so a big head rises rather than sinking
            // into the chest. At head size 1 its centre is about 0.097 u above the neck, and its
            // lower edge overlaps the rounded top of the torso.
            head = neck + headUp * (headR * 0.92f + 0.012f * u);

            hipF = new Vector2(0.012f * u, 0);
            hipB = new Vector2(-0.012f * u, 0);
            // Angles add up along the limb: with a leg at 20 and a knee at -30, the shin lies at
            // -10 and the foot, at a right angle to it, at 80. The arms work the same way, without
            // a joint at the wrist.
            kneeF = hipF + Dir(pose.LegF) * thigh;
            ankleF = kneeF + Dir(pose.LegF + pose.KneeF) * shin;
            toeF = ankleF + Dir(pose.LegF + pose.KneeF + 90) * foot;
            kneeB = hipB + Dir(pose.LegB) * thigh;
            ankleB = kneeB + Dir(pose.LegB + pose.KneeB) * shin;
            toeB = ankleB + Dir(pose.LegB + pose.KneeB + 90) * foot;
            elbowF = shoulderF + Dir(pose.ArmF) * upper;
            handF = elbowF + Dir(pose.ArmF + pose.ElbowF) * fore;
            elbowB = shoulderB + Dir(pose.ArmB) * upper;
            handB = elbowB + Dir(pose.ArmB + pose.ElbowB) * fore;

            skin = look.Skin;
            hair = look.Hair;
            cloth = look.Cloth;
            accent = look.Accent;
            metal = look.Metal;
            pants = Mix(cloth, new ColorF(0.1f, 0.1f, 0.14f), 0.4f);
            boots = armor ? Tone(metal, 0.8f) : Boots;
            // An equipped item's colours win over the look's own; without one the weapon falls
            // back to the body's metal and accent, so changing those recolours the weapon too.
            blade = look.WeaponMetal ?? metal;
            gem = look.WeaponGem ?? accent;
        }

        /// <summary>
        /// Measures first and paints second: the canvas frame is set once at the origin to find the
        /// lowest point, then again at its real place. Parts painted before the second SetFrame
        /// would land in the wrong spot.
        /// </summary>
        public Sprite Render(string name)
        {
            // Room for a lunging spear or a staff held high; the sprite is cropped to what was drawn.
            int w = (int)MathF.Ceiling(2.6f * u);
            // An even width makes the centre w * 0.5 a whole pixel: 261 becomes 262, with the
            // centre at 131.
            if ((w & 1) == 1) w++;
            int h = (int)MathF.Ceiling(1.75f * u);
            canvas = FigureCanvas.Shared(w, h);
            // Rest the lowest part of the body on the ground line, whatever the pose.
            canvas.SetFrame(Vector2.Zero, pose.Rotation);
            float minY = float.MaxValue;
            // Takes the joint after rotation and subtracts its radius, since a circle's lowest
            // point is straight below its centre however the body is turned.
            void Low(Vector2 p, float r) => minY = MathF.Min(minY, canvas.Turn(p).Y - r);
            // Only body parts count. Weapon, cape, tail and slime are left out, so a lowered blade
            // doesn't lift the figure off the ground; hands, elbows and head are in for crawling
            // and lying poses.
            Low(toeF, shinR * 0.8f); Low(toeB, shinR * 0.8f); Low(ankleF, shinR); Low(ankleB, shinR);
            Low(kneeF, legR); Low(kneeB, legR); Low(Vector2.Zero, waistR); Low(neck, chestR);
            Low(head, headR); Low(handF, handR); Low(handB, handR); Low(elbowF, armR); Low(elbowB, armR);
            // Puts the lowest body edge at y = 1. If it measured -49.5, the hips go to 50.5.
            canvas.SetFrame(new Vector2(w * 0.5f, 1f - minY), pose.Rotation);

            if (look.Has(LookFeatures.Wings)) Wings();
            if (look.Has(LookFeatures.Cape)) Cape();
            if (look.Has(LookFeatures.Tail)) Tail();
            // The "is ... or ..." pattern binds before the &&, so a hood or helmet hides long hair
            // and ponytails alike.
            if (look.HairStyle is HairStyle.Long or HairStyle.Ponytail && !Covered) BackHair();
            Arm(shoulderB, elbowB, handB, BackShade, front: false);
            // Painted between the back arm that holds it and the torso, which covers its inner
            // side. Either the look's feature or an equipped shield is enough.
            if (look.Has(LookFeatures.Shield) || look.ShieldLevel > 0) Shield();
            Leg(hipB, kneeB, ankleB, toeB, BackShade);
            bool robe = look.Has(LookFeatures.Robe);
            // Under a robe the front leg goes down first so that the skirt covers it; without one
            // it is painted after the torso, at the place of the check below.
            if (robe) { Leg(hipF, kneeF, ankleF, toeF, 1f); Robe(); }
            Torso();
            if (!robe) Leg(hipF, kneeF, ankleF, toeF, 1f);
            // Over the legs and torso but before the head, so the jelly swallows the body and
            // leaves the face clear.
            if (look.Has(LookFeatures.Slime)) Slime();
            if (look.Has(LookFeatures.Headless)) Collar();
            else Head();
            // Before the front arm, so the hand closes over the grip.
            Weapon();
            Arm(shoulderF, elbowF, handF, 1f, front: true);
            // The outline is made from what is painted so far. Effects come after it, so sparks
            // and glows get no dark edge.
            canvas.Outline(OutlineColor);
            Effect();
            return canvas.ToSprite(name, PixelsPerUnit);
        }

        bool Covered => look.Has(LookFeatures.Hood) || look.Has(LookFeatures.Helmet);

        // ---- body ----

        void Leg(Vector2 hip, Vector2 knee, Vector2 ankle, Vector2 toe, float shade)
        {
            var p = Tone(pants, shade);
            canvas.Capsule(hip, knee, legR, legR * 0.92f, p);
            canvas.Capsule(knee, ankle, legR * 0.9f, shinR, p);
            var b = Tone(boots, shade);
            // The boot starts 45% of the way down the shin and is slightly thicker than the
            // trouser leg, so it covers the cloth below that point.
            canvas.Capsule(Vector2.Lerp(knee, ankle, 0.45f), ankle, shinR * 1.05f, shinR * 1.05f, b);
            canvas.Capsule(ankle, toe, shinR, shinR * 0.8f, b);
        }

        void Arm(Vector2 shoulder, Vector2 elbow, Vector2 hand, float shade, bool front)
        {
            canvas.Capsule(shoulder, elbow, armR, foreR * 1.05f, Tone(cloth, shade));
            // Armour wins over a robe's sleeve, and bare skin shows only when there is neither.
            var forearm = armor ? metal : look.Has(LookFeatures.Robe) ? cloth : skin;
            canvas.Capsule(elbow, hand, foreR, foreR * 0.95f, Tone(forearm, shade));
            // Fists and claws are worn: an equipped glove or claw colours the hands.
            var handCol = fists && look.Weapon != WeaponKind.None ? look.WeaponMetal ?? accent : skin;
            // Claws count as fists and already have this colour from the line above; it is toned
            // down here so the hand differs from the blades, which are painted in the look's
            // metal.
            if (look.Weapon == WeaponKind.Claws) handCol = Tone(look.WeaponMetal ?? accent, 0.8f);
            canvas.Circle(hand, handR, Tone(handCol, shade));
            if (armor) canvas.Circle(shoulder, armR * 1.35f, Tone(metal, shade));
            if (front && look.Weapon == WeaponKind.Claws)
            {
                var d = Dir(pose.ArmF + pose.ElbowF);
                // Three blades fan out from the forearm's direction at -14, 0 and 14 degrees. They
                // start inside the hand's circle, so no gap shows.
                for (int i = -1; i <= 1; i++)
                {
                    var dd = Dir(pose.ArmF + pose.ElbowF + i * 14f);
                    canvas.Capsule(hand + d * handR * 0.6f, hand + dd * (0.1f * u), 0.014f * u, 0.006f * u, metal);
                }
            }
        }

        void Torso()
        {
            canvas.Capsule(Vector2.Zero, neck, waistR, chestR, cloth);
            // Shirt front in the accent colour reads as a tunic over the body.
            canvas.Capsule(up * (0.085f * u), up * (0.1f * u), waistR * 1.04f, waistR * 1.05f, Tone(accent, 0.85f), shade: false);
            // The plate stops at 0.15 u above the hips, so the accent band around 0.09 u stays
            // partly visible below it. Its upper end is a little wider than the torso there and
            // hides the cloth.
            if (armor) canvas.Capsule(up * (0.15f * u), up * (0.24f * u), chestR * 0.98f, chestR * 1.04f, metal);
        }

        // A mass of jelly from the feet to the chest, with a puddle under it and bubbles caught inside.
        void Slime()
        {
            // The puddle sits at the lower ankle and midway between the feet, so it follows a wide
            // or uneven stance.
            float low = MathF.Min(ankleF.Y, ankleB.Y);
            var feet = new Vector2((ankleF.X + ankleB.X) * 0.5f, low);
            canvas.Capsule(canvas.AboveGround(feet + new Vector2(-0.14f * u, 0)), canvas.AboveGround(feet + new Vector2(0.14f * u, 0)), shinR * 1.2f, shinR * 1.2f, Tone(skin, 0.75f));
            // The blob starts 45% of the way from feet to hips: in a straight stance with ankles
            // at -0.45 u, that is about -0.25 u.
            canvas.Capsule(Vector2.Lerp(feet, Vector2.Zero, 0.45f), up * (0.13f * u), waistR * 1.9f, chestR * 1.55f, Tone(skin, 0.92f));
            var shine = Mix(skin, new ColorF(1f, 1f, 1f), 0.6f);
            canvas.Circle(up * (0.17f * u) + new Vector2(0.06f * u, 0), 0.026f * u, shine, shade: false);
            canvas.Circle(new Vector2(-0.07f * u, -0.04f * u), 0.018f * u, shine, shade: false);
            canvas.Circle(new Vector2(0.03f * u, -0.15f * u), 0.014f * u, Mix(skin, accent, 0.5f), shade: false);
        }

        void Robe()
        {
            // The hem ends above the lower ankle so that the boots show: an ankle at -0.45 u with
            // width 1 puts it near -0.4 u.
            float low = MathF.Min(ankleF.Y, ankleB.Y) + shinR * 1.2f;
            // The hem reaches at least the waist's width plus 0.05 u on each side, and a foot
            // placed farther out widens it.
            float left = MathF.Min(MathF.Min(ankleF.X, ankleB.X), -waistR) - 0.05f * u;
            float right = MathF.Max(MathF.Max(ankleF.X, ankleB.X), waistR) + 0.05f * u;
            var pts = new Vector2[]
            {
                new(-waistR, 0.06f * u), new(waistR, 0.06f * u), new(right, low), new(left, low),
            };
            canvas.Polygon(pts, Tone(cloth, 0.88f));
            canvas.Capsule(new Vector2(left + 0.01f * u, low), new Vector2(right - 0.01f * u, low), 0.014f * u, 0.014f * u, accent, shade: false);
        }

        void Cape()
        {
            float lift = Math.Clamp(pose.CapeLift, 0f, 1f);
            var top = neck + new Vector2(0.2f * chestR, 0.005f * u);
            var back = neck + new Vector2(-chestR * 1.05f, -0.01f * u);
            // Lift swings the hem back and up: at width 1 this corner goes from (-0.155 u, -0.3 u)
            // at lift 0 to (-0.435 u, 0.02 u) at lift 1. The clamp above keeps it in that range.
            var tail = new Vector2(-chestR - 0.07f * u - lift * 0.28f * u, -0.3f * u + lift * 0.32f * u);
            var front = new Vector2(-0.2f * chestR - lift * 0.12f * u, -0.33f * u + lift * 0.22f * u);
            // A seated or kneeling figure would push the hem through the floor; it lies on the ground instead.
            var pts = new Vector2[] { top, back, canvas.AboveGround(tail), canvas.AboveGround(front) };
            canvas.Polygon(pts, Tone(accent, 0.78f));
        }

        void Tail()
        {
            var col = Tone(skin, 0.7f);
            var a = new Vector2(-waistR * 0.8f, 0.02f * u);
            var b = new Vector2(-0.17f * u, -0.12f * u);
            var c = canvas.AboveGround(new Vector2(-0.34f * u, -0.1f * u));
            var d = new Vector2(-0.42f * u, 0.02f * u);
            // Each piece begins with the radius the last one ended on, so the joints don't show as
            // steps.
            canvas.Capsule(a, b, legR * 0.55f, legR * 0.4f, col);
            canvas.Capsule(b, c, legR * 0.4f, legR * 0.3f, col);
            canvas.Capsule(c, d, legR * 0.3f, legR * 0.15f, col);
            var tip = new Vector2[] { d + new Vector2(-0.04f * u, 0.01f * u), d + new Vector2(0.02f * u, 0.05f * u), d + new Vector2(0.03f * u, -0.03f * u) };
            canvas.Polygon(tip, col);
        }

        void Wings()
        {
            var col = Tone(Mix(cloth, hair, 0.5f), 0.6f);
            // The full-size wing is painted first, in the darker tone; the second, at 85% and set
            // farther back, partly covers it.
            for (int k = 0; k < 2; k++)
            {
                var root = shoulderB + new Vector2(-0.03f * u - k * 0.04f * u, 0.01f * u);
                float s = k == 0 ? 1f : 0.85f;
                var pts = new Vector2[]
                {
                    root, root + new Vector2(-0.2f * u, 0.28f * u) * s, root + new Vector2(-0.46f * u, 0.22f * u) * s,
                    root + new Vector2(-0.36f * u, 0.05f * u) * s, root + new Vector2(-0.4f * u, -0.12f * u) * s,
                    root + new Vector2(-0.16f * u, -0.14f * u) * s,
                };
                canvas.Polygon(pts, k == 0 ? Tone(col, 0.8f) : col);
            }
        }

        void Shield()
        {
            // The shield is strapped to the back forearm, 60% of the way from elbow to hand, and
            // moves with that arm.
            var c = Vector2.Lerp(elbowB, handB, 0.6f);
            if (look.ShieldLevel >= 2)
            {
                // A kite shield: taller, steel face with a gilded rim and boss.
                var rim = new Vector2[] { c + new Vector2(-0.1f * u, 0.13f * u), c + new Vector2(0.1f * u, 0.13f * u), c + new Vector2(0.09f * u, -0.04f * u), c + new Vector2(0, -0.19f * u), c + new Vector2(-0.09f * u, -0.04f * u) };
                canvas.Polygon(rim, Tone(Gold, BackShade + 0.2f));
                var face = new Vector2[] { c + new Vector2(-0.075f * u, 0.105f * u), c + new Vector2(0.075f * u, 0.105f * u), c + new Vector2(0.066f * u, -0.035f * u), c + new Vector2(0, -0.155f * u), c + new Vector2(-0.066f * u, -0.035f * u) };
                canvas.Polygon(face, Tone(new ColorF(0.78f, 0.82f, 0.9f), BackShade + 0.25f));
                canvas.Circle(c + new Vector2(0, 0.02f * u), 0.025f * u, Gold, shade: false);
                return;
            }
            // Reached for level 1, a round steel shield, and for level 0, when the look alone has
            // a shield and lends it its accent and metal.
            var edge = look.ShieldLevel == 1 ? new ColorF(0.62f, 0.64f, 0.7f) : accent;
            var body = look.ShieldLevel == 1 ? new ColorF(0.8f, 0.83f, 0.88f) : metal;
            canvas.Circle(c, 0.115f * u, Tone(edge, BackShade + 0.1f));
            canvas.Circle(c, 0.085f * u, Tone(body, BackShade + 0.15f));
            canvas.Circle(c, 0.02f * u, Tone(edge, 0.9f), shade: false);
        }

        // ---- head ----

        Vector2 H(float fx, float fy) => head + headFwd * (fx * headR) + headUp * (fy * headR);

        /// <summary>
        /// The same centre, axes and radius that H uses, so the masked shapes turn and scale with
        /// points placed by H. There (0, 0) is the head's centre and (1, 0) the edge of the face.
        /// </summary>
        FigureCanvas.HeadFrame HeadAt => new(head, headFwd, headUp, headR);

        void BackHair()
        {
            var col = Tone(hair, 0.85f);
            if (look.HairStyle == HairStyle.Long)
                canvas.Capsule(H(-0.45f, 0.2f), H(-0.65f, -1.7f), headR * 0.62f, headR * 0.45f, col);
            else
                canvas.Capsule(H(-0.9f, 0.35f), H(-1.55f, -0.55f), headR * 0.32f, headR * 0.2f, col);
        }

        /// <summary>
        /// Order matters here too: the skull hides the far horn's root, hair and mask go under the
        /// face so the eyes stay visible, and the hood or helmet goes over it. The near horn comes
        /// last, on top of any headgear.
        /// </summary>
        void Head()
        {
            if (look.Has(LookFeatures.Horns)) Horn(far: true);
            canvas.Circle(head, headR, skin);
            bool hood = look.Has(LookFeatures.Hood), helmet = look.Has(LookFeatures.Helmet);
            if (!hood && !helmet && look.HairStyle != HairStyle.Bald)
            {
                canvas.MaskedCircle(head, headR * 1.06f, hair, HeadAt, FigureCanvas.HeadPart.HairCap);
                if (look.HairStyle == HairStyle.Spiky)
                    for (int i = 0; i < 3; i++)
                    {
                        // Spike centres lie at -0.6, -0.1 and 0.4 head radii. Each tip is set 0.35
                        // behind its centre, so the hair sweeps back.
                        float bx = -0.6f + i * 0.5f;
                        var spike = new Vector2[] { H(bx - 0.3f, 0.7f), H(bx + 0.3f, 0.75f), H(bx - 0.35f, 1.45f) };
                        canvas.Polygon(spike, hair);
                    }
            }
            if (look.Has(LookFeatures.Beard))
                canvas.MaskedCircle(head + headUp * (-0.12f * headR), headR * 1.02f, Tone(hair, 0.95f), HeadAt, FigureCanvas.HeadPart.Beard);
            if (look.Has(LookFeatures.Mask))
                canvas.MaskedCircle(head, headR * 1.03f, Tone(cloth, 0.6f), HeadAt, FigureCanvas.HeadPart.FaceMask);
            Face();
            if (hood)
                canvas.MaskedCircle(head, headR * 1.2f, Tone(cloth, 0.72f), HeadAt, FigureCanvas.HeadPart.Hood);
            if (helmet)
            {
                canvas.MaskedCircle(head, headR * 1.12f, metal, HeadAt, FigureCanvas.HeadPart.Helmet);
                canvas.Capsule(H(0.9f, 0.2f), H(0.95f, -0.35f), 0.018f * u, 0.014f * u, Tone(metal, 0.85f), shade: false);
            }
            if (look.Has(LookFeatures.Hat)) Hat();
            if (look.Has(LookFeatures.Crown)) Crown();
            if (look.Has(LookFeatures.Horns)) Horn(far: false);
        }

        // Where a head came off: the armour's rim round an empty neck.
        void Collar()
        {
            var rim = look.Has(LookFeatures.Armor) ? metal : cloth;
            // The smaller dark circle on top turns this one into a ring.
            canvas.Circle(neck, headR * 0.62f, Tone(rim, 0.9f));
            canvas.Circle(neck, headR * 0.34f, new ColorF(0.12f, 0.06f, 0.08f));
        }

        void Face()
        {
            var eye = H(0.5f, 0.1f);
            // The features' size in whole dots, at least 1 so that a tiny head keeps its eyes: a
            // radius of 9.2 gives 2, a radius of 2 would round to 0 and gives 1.
            float px = MathF.Max(1f, MathF.Round(headR / 5f));
            var e = EyeColor;
            switch (pose.Eyes)
            {
                // The open eye is px wide and twice as tall: for px = 2 the rows run from -1 to 2,
                // a little above the eye point. An eye value without a case here draws no eye.
                case PoseEyes.Open:
                    for (int i = 0; i < px; i++)
                        for (int j = 0; j < px * 2; j++) canvas.Dot(eye + headFwd * i + headUp * (j - px + 1), e);
                    break;
                case PoseEyes.Closed:
                    for (int i = -(int)px; i <= px; i++) canvas.Dot(eye + headFwd * i, e);
                    break;
                case PoseEyes.Cross:
                    for (int i = -(int)px; i <= px; i++)
                    {
                        canvas.Dot(eye + headFwd * i + headUp * i, e);
                        canvas.Dot(eye + headFwd * i - headUp * i, e);
                    }
                    break;
            }
            if (pose.Mouth)
            {
                var m = H(0.62f, -0.42f);
                // One dot wider than tall and centred on the mouth point: for px = 2, columns -1
                // to 1 and two rows going down.
                for (int i = 0; i < px + 1; i++)
                    for (int j = 0; j < px; j++) canvas.Dot(m + headFwd * (i - px * 0.5f) - headUp * j, new ColorF(0.45f, 0.1f, 0.12f));
            }
        }

        void Horn(bool far)
        {
            var col = far ? Tone(Bone, 0.72f) : Bone;
            // The far horn sits behind the head's centre and the near one ahead of it, so both
            // show from the side.
            float side = far ? -0.35f : 0.2f;
            var a = H(side, 0.7f);
            var b = H(side + 0.35f, 1.35f);
            var c = H(side + 0.1f, 1.85f);
            canvas.Capsule(a, b, headR * 0.28f, headR * 0.18f, col);
            canvas.Capsule(b, c, headR * 0.18f, headR * 0.06f, col);
        }

        void Hat()
        {
            var cone = new Vector2[] { H(-0.95f, 0.45f), H(0.85f, 0.5f), H(-0.2f, 1.6f), H(-1.1f, 2.1f), H(-0.55f, 1.3f) };
            canvas.Polygon(cone, accent);
            // The brim is painted after the cone to cover its lower edge, and sticks out past the
            // head on both sides.
            canvas.Capsule(H(-1.35f, 0.45f), H(1.3f, 0.5f), headR * 0.16f, headR * 0.16f, Tone(accent, 0.8f), shade: false);
        }

        void Crown()
        {
            var col = Gold;
            canvas.Capsule(H(-0.75f, 0.72f), H(0.75f, 0.78f), headR * 0.18f, headR * 0.18f, col, shade: false);
            for (int i = 0; i < 3; i++)
            {
                // Points at -0.6, 0 and 0.6. Their bases at about 0.8 lie inside the band, which
                // reaches to about 0.9, so they join it without a gap.
                float x = -0.6f + i * 0.6f;
                var pt = new Vector2[] { H(x - 0.2f, 0.8f), H(x + 0.2f, 0.82f), H(x, 1.25f) };
                canvas.Polygon(pt, col);
            }
        }

        // ---- weapon and effects ----

        void Weapon()
        {
            var d = Dir(pose.Weapon);
            // A quarter turn anticlockwise from the weapon's direction: for a weapon held upright,
            // n points behind the figure and -n ahead. That is why the axe and scythe blades lie
            // on the -n side.
            var n = new Vector2(-d.Y, d.X);
            var h = handF;
            float U = u;
            // Fists, claws and no weapon have no case: Arm colours the hands and draws the claws.
            switch (look.Weapon)
            {
                case WeaponKind.Sword:
                case WeaponKind.Dagger:
                {
                    // The same lengths stand in WeaponReach, which places the swoosh at the
                    // blade's tip.
                    float len = look.Weapon == WeaponKind.Sword ? 0.36f : 0.18f;
                    canvas.Circle(h - d * (0.05f * U), 0.016f * U, gem, shade: false);
                    canvas.Capsule(h - d * (0.04f * U), h + d * (0.03f * U), 0.014f * U, 0.014f * U, DarkWood, shade: false);
                    canvas.Capsule(h + d * (0.04f * U) - n * (0.055f * U), h + d * (0.04f * U) + n * (0.055f * U), 0.014f * U, 0.014f * U, gem, shade: false);
                    canvas.Capsule(h + d * (0.05f * U), h + d * (len * U), 0.021f * U, 0.009f * U, blade);
                    break;
                }
                case WeaponKind.Axe:
                {
                    canvas.Capsule(h - d * (0.08f * U), h + d * (0.34f * U), 0.015f * U, 0.015f * U, Wood);
                    var e = h + d * (0.29f * U);
                    var shape = new Vector2[]
                    {
                        e + d * (0.05f * U), e - n * (0.11f * U) + d * (0.1f * U), e - n * (0.13f * U) - d * (0.09f * U),
                        e - d * (0.06f * U), e + n * (0.04f * U),
                    };
                    canvas.Polygon(shape, blade);
                    break;
                }
                case WeaponKind.Hammer:
                {
                    canvas.Capsule(h - d * (0.08f * U), h + d * (0.3f * U), 0.015f * U, 0.015f * U, Wood);
                    var e = h + d * (0.31f * U);
                    var block = new Vector2[]
                    {
                        e + n * (0.09f * U) - d * (0.055f * U), e + n * (0.09f * U) + d * (0.055f * U),
                        e - n * (0.09f * U) + d * (0.055f * U), e - n * (0.09f * U) - d * (0.055f * U),
                    };
                    canvas.Polygon(block, blade);
                    break;
                }
                case WeaponKind.Spear:
                {
                    // The shaft runs to 0.5 u and the head starts at 0.48 u, so the two overlap
                    // instead of leaving a seam.
                    canvas.Capsule(h - d * (0.22f * U), h + d * (0.5f * U), 0.013f * U, 0.013f * U, Wood);
                    var tip = new Vector2[]
                    {
                        h + d * (0.48f * U) + n * (0.035f * U), h + d * (0.64f * U), h + d * (0.48f * U) - n * (0.035f * U),
                    };
                    canvas.Polygon(tip, blade);
                    break;
                }
                case WeaponKind.Staff:
                    canvas.Capsule(h - d * (0.24f * U), h + d * (0.42f * U), 0.016f * U, 0.014f * U, Wood);
                    // The glow in Effect is centred on the same 0.46 u, and for the wand's tip on
                    // 0.19 u; move an orb and its glow together.
                    canvas.Circle(h + d * (0.46f * U), 0.04f * U, Mix(gem, ColorF.White, 0.35f));
                    break;
                case WeaponKind.Wand:
                    canvas.Capsule(h, h + d * (0.17f * U), 0.01f * U, 0.008f * U, DarkWood, shade: false);
                    canvas.Circle(h + d * (0.19f * U), 0.026f * U, Mix(gem, ColorF.White, 0.4f), shade: false);
                    break;
                case WeaponKind.Scythe:
                {
                    canvas.Capsule(h - d * (0.2f * U), h + d * (0.52f * U), 0.014f * U, 0.014f * U, DarkWood);
                    var e = h + d * (0.5f * U);
                    var shape = new Vector2[]
                    {
                        e + d * (0.03f * U), e - n * (0.12f * U) + d * (0.02f * U), e - n * (0.27f * U) - d * (0.1f * U),
                        e - n * (0.12f * U) - d * (0.035f * U), e - d * (0.04f * U),
                    };
                    canvas.Polygon(shape, blade);
                    break;
                }
                case WeaponKind.Bow:
                    Bow(h, d);
                    break;
            }
        }

        void Bow(Vector2 h, Vector2 axis)
        {
            // The arrow flies to the clockwise side of the bow's axis: forward when the bow stands upright.
            var fwd = new Vector2(axis.Y, -axis.X);
            float half = 0.25f * u;
            // An equipped bow's limbs take the item's colour through the wood.
            var limb = look.WeaponMetal is { } worn ? Mix(Wood, worn, 0.6f) : Wood;
            Vector2 prev = h - axis * half;
            for (int i = 1; i <= 8; i++)
            {
                // Walks from the lower tip (t = -1, held in prev) to the upper one (t = 1) in
                // steps of 0.25. The bulge 1 - t * t is 0 at the tips and full at the grip, where
                // t = 0, which gives the limbs their curve.
                float t = -1f + i * 0.25f;
                var p = h + axis * (half * t) + fwd * (0.075f * u * (1 - t * t));
                canvas.Capsule(prev, p, 0.016f * u, 0.016f * u, limb);
                prev = p;
            }
            var top = h + axis * half; var bottom = h - axis * half;
            var str = new ColorF(0.92f, 0.9f, 0.84f);
            // The string bends to the back hand only when that hand is near the grip and on the
            // archer's side of the bow; a hand held elsewhere leaves the string straight.
            bool drawn = Vector2.Distance(handB, h) < 0.32f * u && Vector2.Dot(handB - h, fwd) < 0;
            // The floor of 0.5 keeps the string from vanishing on small figures: at u = 50 the
            // plain value would be 0.3.
            float sr = MathF.Max(0.5f, 0.006f * u);
            if (drawn)
            {
                canvas.Capsule(top, handB, sr, sr, str, shade: false);
                canvas.Capsule(bottom, handB, sr, sr, str, shade: false);
            }
            else canvas.Capsule(top, bottom, sr, sr, str, shade: false);
        }

        void Effect()
        {
            // EffectFrom means something else in each case: a start angle in degrees for the
            // swoosh, a strength from 0 to 1 for the glow, and a share of a full turn for the
            // stars.
            switch (pose.Effect)
            {
                case PoseEffect.Swoosh:
                {
                    // Distance from the shoulder to the weapon's tip with the arm stretched: for a
                    // sword 0.325 u + 0.36 u = 0.685 u.
                    float reach = 0.17f * u + 0.155f * u + WeaponReach();
                    float a0 = pose.EffectFrom, a1 = pose.Weapon;
                    // About one dot for each 5 degrees, so 120 degrees make 24 steps and 25 dots.
                    // The minimum of 2 keeps the division by steps valid when both angles are
                    // equal.
                    int steps = Math.Max(2, (int)(MathF.Abs(a1 - a0) / 5f));
                    for (int i = 0; i <= steps; i++)
                    {
                        float t = i / (float)steps;
                        var p = shoulderF + Dir(a0 + (a1 - a0) * t) * reach;
                        // Dots grow from 0.008 u at the start angle to 0.022 u at the weapon's
                        // present angle, so the trail thickens towards the blade.
                        canvas.Circle(p, (0.008f + 0.014f * t) * u, Spark, shade: false);
                    }
                    break;
                }
                case PoseEffect.Impact:
                {
                    var at = pose.AtFoot ? toeF : handF;
                    var c = at + new Vector2(0.05f * u, 0);
                    // Each stroke passes through the centre, so four of them 45 degrees apart make
                    // eight rays.
                    for (int k = 0; k < 4; k++)
                    {
                        var d = Dir(k * 45f);
                        canvas.Capsule(c - d * (0.07f * u), c + d * (0.07f * u), 0.012f * u, 0.004f * u, Spark, shade: false);
                    }
                    break;
                }
                case PoseEffect.Glow:
                {
                    var at = look.Weapon is WeaponKind.Staff or WeaponKind.Wand
                        ? handF + Dir(pose.Weapon) * (look.Weapon == WeaponKind.Staff ? 0.46f * u : 0.19f * u)
                        : handF + Dir(pose.ArmF + pose.ElbowF) * (0.05f * u);
                    // The radius grows from 0.035 u to 0.09 u as the strength goes from 0 to 1;
                    // the white core stays half as wide.
                    float r = (0.035f + 0.055f * Math.Clamp(pose.EffectFrom, 0f, 1f)) * u;
                    canvas.Circle(at, r, Mix(gem, ColorF.White, 0.45f), shade: false);
                    canvas.Circle(at, r * 0.5f, ColorF.White, shade: false);
                    break;
                }
                case PoseEffect.Stars:
                    for (int k = 0; k < 3; k++)
                    {
                        // Three stars a third of a turn apart on a flattened ring above the head.
                        // EffectFrom 0 and 1 give the same picture, so the circling can loop
                        // without a jump.
                        float a = (pose.EffectFrom + k / 3f) * MathF.Tau;
                        var c = head + headUp * (headR * 1.35f) + headFwd * (MathF.Cos(a) * headR * 1.3f) + headUp * (MathF.Sin(a) * headR * 0.3f);
                        float s = MathF.Max(1f, 0.018f * u);
                        canvas.Capsule(c - new Vector2(s * 1.5f, 0), c + new Vector2(s * 1.5f, 0), s * 0.6f, s * 0.6f, StarColor, shade: false);
                        canvas.Capsule(c - new Vector2(0, s * 1.5f), c + new Vector2(0, s * 1.5f), s * 0.6f, s * 0.6f, StarColor, shade: false);
                    }
                    break;
                case PoseEffect.Arrow:
                {
                    var axis = Dir(pose.Weapon);
                    // Same forward side as in Bow, so the arrow leaves at a right angle to the
                    // bow's axis.
                    var fwd = new Vector2(axis.Y, -axis.X);
                    var a = handF + fwd * (0.1f * u);
                    var b = handF + fwd * (0.45f * u);
                    canvas.Capsule(a, b, 0.008f * u, 0.008f * u, Wood, shade: false);
                    var tip = new Vector2[] { b + axis * (0.025f * u), b + fwd * (0.06f * u), b - axis * (0.025f * u) };
                    canvas.Polygon(tip, blade);
                    canvas.Capsule(a - axis * (0.02f * u), a + axis * (0.02f * u), 0.01f * u, 0.01f * u, gem, shade: false);
                    break;
                }
            }
        }

        /// <summary>
        /// Reach past the hand, used for the swoosh only, and near the lengths drawn in Weapon; a
        /// longer blade needs its value raised here too. Fists, claws, bow and empty hands share
        /// the last value.
        /// </summary>
        float WeaponReach() => look.Weapon switch
        {
            WeaponKind.Sword => 0.36f * u,
            WeaponKind.Dagger => 0.18f * u,
            WeaponKind.Axe or WeaponKind.Hammer => 0.32f * u,
            WeaponKind.Spear => 0.62f * u,
            WeaponKind.Staff => 0.44f * u,
            WeaponKind.Scythe => 0.5f * u,
            WeaponKind.Wand => 0.18f * u,
            _ => 0.05f * u,
        };
    }
}
