using System.Numerics;

namespace Corvath.Engine;

/// <summary>How a sprite is shaded: colour multiplied with the image, then an emission added (may be negative).</summary>
public sealed class Material
{
    public Material(string name) { Name = name; }
    public string Name { get; }
    public ColorF Multiply { get; set; } = ColorF.White;
    public ColorF Emission { get; set; } = new(0, 0, 0, 0);
    public static readonly Material Default = new("spriteDefault");
}

/// <summary>A flat sprite in the world, turned toward the camera when it is a billboard.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    public Material Material { get; set; } = Material.Default;
    public int SortingOrder { get; set; }
    /// <summary>Turned toward the camera; when false the sprite lies in its object's plane (its right and up), as a picture laid on the ground.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>
    /// Where the sprite falls in the back-to-front order of a camera at <paramref name="camPos"/> looking along
    /// <paramref name="camForward"/>: larger is drawn first. Its pivot's depth, less 0.001 for each step of order.
    /// </summary>
    public float DrawDepth(Vector3 camPos, Vector3 camForward) => Vector3.Dot(Transform.Position - camPos, camForward) - SortingOrder * 0.001f;
}
