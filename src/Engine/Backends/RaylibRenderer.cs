using System.Numerics;
using Raylib_cs;

namespace Corvath.Engine.Backends;

/// <summary>Draws the world (boxes, billboard sprites back to front) and then the UI canvases.</summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 mulColor;
uniform vec4 emission;
out vec4 finalColor;
void main()
{
    vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (t.a < 0.5) discard;
    finalColor = vec4(clamp(t.rgb * mulColor.rgb + emission.rgb, 0.0, 1.0), t.a);
}";

    readonly Dictionary<int, (Texture2D tex, int version)> textures = new();
    readonly List<SpriteRenderer> sprites = new();
    readonly List<(float dist, SpriteRenderer r)> sorted = new();
    readonly List<BoxRenderer> boxes = new();
    readonly List<UICanvas> canvases = new();
    Shader spriteShader;
    int mulLoc, emissionLoc;
    Font font;
    bool customFont;
    Texture2D white;

    public RaylibRenderer()
    {
        spriteShader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        mulLoc = Raylib.GetShaderLocation(spriteShader, "mulColor");
        emissionLoc = Raylib.GetShaderLocation(spriteShader, "emission");
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        const string dejavuPlain = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var path = File.Exists(dejavu) ? dejavu : File.Exists(dejavuPlain) ? dejavuPlain : null;
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, 48, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            customFont = true;
        }
        else
        {
            font = Raylib.GetFontDefault();
            Log.Dev("no TrueType font found; using the built-in font");
        }
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);
    static Raylib_cs.Color ToColor(ColorF c) => new(
        (byte)Math.Clamp((int)(c.R * 255f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f), 0, 255));

    Texture2D TextureOf(Sprite s)
    {
        if (textures.TryGetValue(s.Id, out var t))
        {
            if (t.version == s.Version) return t.tex;
            fixed (byte* p = s.Pixels) Raylib.UpdateTexture(t.tex, p);
            textures[s.Id] = (t.tex, s.Version);
            return t.tex;
        }
        Texture2D tex;
        fixed (byte* p = s.Pixels)
        {
            var img = new Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        textures[s.Id] = (tex, s.Version);
        return tex;
    }

    /// <summary>What the last frame drew: sprites and boxes inside the view, and those culled.</summary>
    public int SpritesDrawn { get; private set; }
    public int BoxesDrawn { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Draw calls the last frame's world pass sent (the batch flushes).</summary>
    public int Batches { get; private set; }
    /// <summary>When set, the world pass writes what it draws: the camera, then one line per box and per sprite.</summary>
    public TextWriter? Record { get; set; }

    static string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    static string F(Vector3 v) => F(v.X) + " " + F(v.Y) + " " + F(v.Z);

    public void Draw(Scene scene, int width, int height)
    {
        var cam = Camera.Main;
        Raylib.ClearBackground(ToColor(cam?.Background ?? new ColorF(0.1f, 0.1f, 0.14f)));
        Collect(scene);
        SpritesDrawn = BoxesDrawn = Culled = Batches = 0;
        if (cam != null) DrawWorld(cam);
        DrawUI(new Vector2(width, height));
    }

    /// <summary>One walk over the scene's components for everything the frame draws.</summary>
    void Collect(Scene scene)
    {
        boxes.Clear();
        sprites.Clear();
        canvases.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is SpriteRenderer sr) { if (sr.Sprite != null && sr.IsLive) sprites.Add(sr); }
            else if (c is BoxRenderer br) { if (br.IsLive) boxes.Add(br); }
            else if (c is UICanvas cv && cv.IsLive) canvases.Add(cv);
        }
    }

    /// <summary>The camera's view volume, for culling: a sphere is drawn when it reaches inside.</summary>
    readonly struct View
    {
        readonly Matrix4x4 view;
        readonly float tanY, tanX, near, far, secY, secX;

        public View(Camera cam)
        {
            view = cam.View;
            tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            tanX = tanY * Camera.Aspect;
            secY = MathF.Sqrt(1 + tanY * tanY);
            secX = MathF.Sqrt(1 + tanX * tanX);
            near = cam.Near;
            far = cam.Far;
        }

        public bool Sees(Vector3 center, float radius)
        {
            var v = Vector3.Transform(center, view);
            if (v.Z + radius < near || v.Z - radius > far) return false;
            // Distance past each side plane, measured across it.
            if (MathF.Abs(v.X) - v.Z * tanX > radius * secX) return false;
            return MathF.Abs(v.Y) - v.Z * tanY <= radius * secY;
        }
    }

    void DrawWorld(Camera cam)
    {
        var pos = cam.Transform.Position;
        var c3 = new Camera3D
        {
            Position = ToGl(pos),
            Target = ToGl(pos + cam.Transform.Forward),
            Up = ToGl(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var view = new View(cam);
        Record?.WriteLine("camera " + F(c3.Position) + " " + F(c3.Target) + " " + F(c3.Up) + " " + F(c3.FovY));
        Raylib.BeginMode3D(c3);
        // Boxes share one batch: same texture, same shader, so nothing flushes between them.
        foreach (var b in boxes)
        {
            var s = b.Transform.LossyScale;
            var size = new Vector3(MathF.Abs(b.Size.X * s.X), MathF.Abs(b.Size.Y * s.Y), MathF.Abs(b.Size.Z * s.Z));
            var world = b.Transform.TransformPoint(b.Center);
            if (!view.Sees(world, size.Length() * 0.5f)) { Culled++; continue; }
            var center = ToGl(world);
            var color = ToColor(b.Color);
            Raylib.DrawCubeV(center, size, color);
            if (b.Wires) Raylib.DrawCubeWiresV(center, size, ToColor(ColorF.Lerp(b.Color, ColorF.Black, 0.35f)));
            BoxesDrawn++;
            Record?.WriteLine($"box {F(center)} {F(size)} {color.R} {color.G} {color.B} {(b.Wires ? 1 : 0)}");
        }
        Rlgl.DrawRenderBatchActive();
        Batches++;

        sorted.Clear();
        var fwd = cam.Transform.Forward;
        foreach (var r in sprites)
        {
            var sp = r.Sprite!;
            var scale = r.Transform.LossyScale;
            float w = sp.Width / sp.PixelsPerUnit * MathF.Abs(scale.X);
            float h = sp.Height / sp.PixelsPerUnit * MathF.Abs(scale.Y);
            if (w <= 0 || h <= 0) continue;
            var p = r.Transform.Position;
            // The billboard turns about its pivot; a sphere round the pivot of radius w + h holds it whichever way.
            if (!view.Sees(p, w + h)) { Culled++; continue; }
            sorted.Add((Vector3.Dot(p - pos, fwd) - r.SortingOrder * 0.001f, r));
        }
        sorted.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        var right = cam.Transform.Right;
        Raylib.BeginShaderMode(spriteShader);
        // Sprites go back to front; consecutive sprites of one material share a batch, so the batch is
        // flushed only where the material's colours change.
        bool first = true;
        Vector4 mul = default, emission = default;
        foreach (var (_, r) in sorted)
        {
            var sp = r.Sprite!;
            var tex = TextureOf(sp);
            var scale = r.Transform.LossyScale;
            float w = sp.Width / sp.PixelsPerUnit * MathF.Abs(scale.X);
            float h = sp.Height / sp.PixelsPerUnit * MathF.Abs(scale.Y);
            bool flip = r.FlipX ^ (scale.X < 0);
            var up = Vector3.UnitY;
            var p = r.Transform.Position + up * ((0.5f - sp.Pivot.Y) * h) + right * ((0.5f - sp.Pivot.X) * w * (flip ? -1 : 1));
            var src = new Rectangle(0, 0, flip ? -sp.Width : sp.Width, sp.Height);
            var m = r.Material.Multiply;
            var e = r.Material.Emission;
            var mv = new Vector4(m.R, m.G, m.B, m.A);
            var ev = new Vector4(e.R, e.G, e.B, e.A);
            if (first || mv != mul || ev != emission)
            {
                if (!first) { Rlgl.DrawRenderBatchActive(); Batches++; }
                first = false;
                mul = mv;
                emission = ev;
                Raylib.SetShaderValue(spriteShader, mulLoc, mul, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(spriteShader, emissionLoc, emission, ShaderUniformDataType.Vec4);
            }
            Raylib.DrawBillboardRec(c3, tex, src, ToGl(p), new Vector2(w, h), ToColor(r.Color));
            SpritesDrawn++;
            Record?.WriteLine($"sprite {F(ToGl(p))} {F(w)} {F(h)} {sp.Width} {sp.Height} {sp.Id}");
        }
        Raylib.EndShaderMode();
        Batches++;
        Raylib.EndMode3D();
    }

    void DrawUI(Vector2 screen)
    {
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in canvases) DrawNode(c.Object, new Vector4(0, 0, screen.X, screen.Y), c.ScaleFor(screen));
    }

    void DrawNode(SceneObject o, Vector4 parentRect, float scale)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = parentRect;
        var r = o.GetComponent<UIRect>();
        if (r != null && r.Enabled) rect = r.Compute(parentRect, scale);
        var img = o.GetComponent<UIImage>();
        if (img != null && img.Enabled && img.FillAmount > 0)
        {
            float fw = rect.Z * Math.Clamp(img.FillAmount, 0, 1);
            if (img.Sprite != null)
            {
                var tex = TextureOf(img.Sprite);
                var src = new Rectangle(0, 0, img.Sprite.Width * Math.Clamp(img.FillAmount, 0, 1), img.Sprite.Height);
                Raylib.DrawTexturePro(tex, src, new Rectangle(rect.X, rect.Y, fw, rect.W), Vector2.Zero, 0, ToColor(img.Color));
            }
            else Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, fw, rect.W), ToColor(img.Color));
        }
        var txt = o.GetComponent<UIText>();
        if (txt != null && txt.Enabled && !string.IsNullOrEmpty(txt.Text)) DrawText(txt, rect, scale);
        foreach (var ch in o.Children) DrawNode(ch, rect, scale);
    }

    void DrawText(UIText t, Vector4 rect, float scale)
    {
        float size = MathF.Max(8f, t.FontSize * scale);
        float spacing = customFont ? 0f : size / 10f;
        var text = t.Text;
        int lineCount = 1;
        foreach (char ch in text) if (ch == '\n') lineCount++;
        float lineH = size * 1.1f;
        float y = rect.Y + (rect.W - lineH * lineCount) * 0.5f;
        // Most texts are one line: drawn as they are, with no split made every frame.
        int start = 0;
        for (int k = 0; k < lineCount; k++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = start == 0 && end == text.Length ? text : text[start..end];
            start = end + 1;
            var m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Z - m.X,
                _ => rect.X + (rect.Z - m.X) * 0.5f,
            };
            if (t.Shadow)
                Raylib.DrawTextEx(font, line, new Vector2(x + MathF.Max(1, size / 16), y + MathF.Max(1, size / 16)), size, spacing, new Raylib_cs.Color(0, 0, 0, (int)(200 * t.Color.A)));
            Raylib.DrawTextEx(font, line, new Vector2(x, y), size, spacing, ToColor(t.Color));
            y += lineH;
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(spriteShader);
        if (customFont) Raylib.UnloadFont(font);
    }
}
