namespace Corvath.Items;

// Stand-in body of a corpse: it keeps the dead fighter's look, flies off with the blow, drops to the
// ground, lies there a moment and fades away.
public partial class Corpse : IFixedStep
{
    public const string TemplateName = "corpse";
    /// <summary>Fall speed gained per step, in units per step.</summary>
    public const float Gravity = 0.02f;
    /// <summary>Steps the corpse lies still before it starts to fade.</summary>
    public const int LieSteps = 60;
    /// <summary>Steps the fade takes; the corpse is gone after it.</summary>
    public const int FadeSteps = 40;
    const float GroundReach = 20f;

    /// <summary>Steps since the corpse landed; -1 while it still flies.</summary>
    public int landedFor = -1;
    ColorF tint = ColorF.White;

    static readonly List<SpriteRenderer> spriteScratch = new();

    internal static void ResetStatics() => spriteScratch.Clear();

    /// <summary>Shows the dead actor's sprite on a corpse whose own renderer has none.</summary>
    public void takeLook(GameObj dead)
    {
        var sr = Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr == null || dead == null) return;
        if (sr.Sprite == null)
        {
            var from = dead.sprites != null && dead.sprites.Count > 0 ? dead.sprites[0] : dead.Object.GetComponentInChildren<SpriteRenderer>();
            if (from != null)
            {
                sr.Sprite = from.Sprite;
                sr.Color = from.Color;
            }
        }
        sr.FlipX = isFlip;
        tint = sr.Color;
    }

    public void FixedStep()
    {
        if (landedFor < 0)
        {
            var p = Transform.Position + hurtVel;
            hurtVel.Y -= Gravity;
            float ground = Common.getGroundHeight(Transform.Position + Vector3.UnitY, GroundReach);
            if (hurtVel.Y <= 0 && p.Y <= ground)
            {
                p.Y = ground;
                hurtVel = Vector3.Zero;
                landedFor = 0;
            }
            Transform.Position = p;
            return;
        }

        landedFor++;
        if (landedFor <= LieSteps) return;
        int fading = landedFor - LieSteps;
        if (fading >= FadeSteps)
        {
            Object.Destroy();
            return;
        }
        float a = 1f - fading / (float)FadeSteps;
        var sprites = spriteScratch;
        sprites.Clear();
        Object.GetComponentsInChildren(sprites, includeInactive: true);
        for (int i = 0; i < sprites.Count; i++) sprites[i].Color = new ColorF(tint.R, tint.G, tint.B, tint.A * a);
        sprites.Clear();
    }
}

// Registered last and only when no real corpse of that name exists.
[RegistersContent(Order = 1000)]
internal static class CorpseContent
{
    internal static void Register()
    {
        if (Templates.Has(Corpse.TemplateName)) return;
        Templates.Register(Corpse.TemplateName, scene =>
        {
            var root = scene.CreateObject(Corpse.TemplateName);
            root.AddComponent<SpriteRenderer>();
            root.AddComponent<Corpse>();
            return root;
        });
    }
}
