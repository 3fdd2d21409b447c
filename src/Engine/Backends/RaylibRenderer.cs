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
    readonly List<(BoxRenderer box, Vector3 center, Vector3 size)> loose = new();
    readonly StaticBoxes staticBoxes = new();
    Mesh boxMesh;
    bool hasBoxMesh;
    int boxMeshVersion = -1;
    Raylib_cs.Material boxMaterial;
    readonly List<UICanvas> canvases = new();
    readonly List<WorldText> worldTexts = new();
    readonly List<(float depth, WorldText t)> sortedTexts = new();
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
        LoadFont();
        boxMaterial = Raylib.LoadMaterialDefault();
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    // Drawn from a large atlas with mipmaps, so texts stay sharp from small windows to large ones.
    const int FontAtlasSize = 96;
    // ASCII, Latin-1, and the few signs the menus use (bullet, arrows, tick, cross, play marks).
    static readonly int[] fontCodepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2026 });
        return list.ToArray();
    }

    void LoadFont()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        const string dejavuPlain = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // Only a plain file: the native loader would wait for ever on a pipe.
        static bool Plain(string p) => OutsideData.KindOf(p) == OutsideData.PathKind.File;
        string? path = UIFont.FilePath is { } own && Plain(own) ? own
            : Plain(dejavu) ? dejavu : Plain(dejavuPlain) ? dejavuPlain : null;
        if (UIFont.FilePath != null && path != UIFont.FilePath) Log.Dev("font missing: " + UIFont.FilePath + "; using " + (path ?? "the built-in font"));
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, FontAtlasSize, fontCodepoints, fontCodepoints.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            customFont = true;
        }
        else
        {
            font = Raylib.GetFontDefault();
            Log.Dev("no TrueType font found; using the built-in font");
        }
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
        if (cam != null)
        {
            DrawWorld(cam);
            DrawWorldTexts(cam, height);
        }
        DrawUI(new Vector2(width, height));
    }

    /// <summary>One walk over the scene's components for everything the frame draws.</summary>
    void Collect(Scene scene)
    {
        boxes.Clear();
        sprites.Clear();
        canvases.Clear();
        worldTexts.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is SpriteRenderer sr) { if (sr.Sprite != null && sr.IsLive) sprites.Add(sr); }
            else if (c is BoxRenderer br) { if (br.IsLive) boxes.Add(br); }
            else if (c is UICanvas cv) { if (cv.IsLive) canvases.Add(cv); }
            else if (c is WorldText wt && wt.IsLive && !string.IsNullOrEmpty(wt.Text) && wt.Color.A > 0) worldTexts.Add(wt);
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
        // Scenery that stays put is one uploaded mesh, drawn in one call; the other boxes share one batch (same
        // texture, same shader, so nothing flushes between them). Boxes outside the view are only counted for
        // the merge: the card clips its triangles.
        staticBoxes.Begin();
        loose.Clear();
        foreach (var b in boxes)
        {
            var s = b.Transform.LossyScale;
            var size = new Vector3(MathF.Abs(b.Size.X * s.X), MathF.Abs(b.Size.Y * s.Y), MathF.Abs(b.Size.Z * s.Z));
            var world = b.Transform.TransformPoint(b.Center);
            var center = ToGl(world);
            bool merged = staticBoxes.Take(b, center, size);
            if (!view.Sees(world, size.Length() * 0.5f)) { Culled++; continue; }
            if (merged) DrawBoxEdges(b, center, size);
            else loose.Add((b, center, size));
        }
        if (staticBoxes.End() || boxMeshVersion != staticBoxes.Version) UploadStaticBoxes();
        if (hasBoxMesh) { Raylib.DrawMesh(boxMesh, boxMaterial, Matrix4x4.Identity); Batches++; }
        foreach (var (b, center, size) in loose)
        {
            Raylib.DrawCubeV(center, size, ToColor(b.Color));
            DrawBoxEdges(b, center, size);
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
            sorted.Add((r.DrawDepth(pos, fwd), r));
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
            if (r.Billboard) Raylib.DrawBillboardRec(c3, tex, src, ToGl(p), new Vector2(w, h), ToColor(r.Color));
            else DrawFlat(r, tex, w, h, flip);
            SpritesDrawn++;
            Record?.WriteLine($"sprite {F(ToGl(p))} {F(w)} {F(h)} {sp.Width} {sp.Height} {sp.Id}");
        }
        Raylib.EndShaderMode();
        Batches++;
        Raylib.EndMode3D();
    }

    // A sprite that is not a billboard lies in its object's plane (right and up), about its pivot: a picture
    // laid on the ground, a sign on a wall. Seen from either side.
    void DrawFlat(SpriteRenderer r, Texture2D tex, float w, float h, bool flip)
    {
        var t = r.Transform;
        var sp = r.Sprite!;
        var right = t.Right * w;
        var up = t.Up * h;
        var bl = t.Position - right * sp.Pivot.X - up * sp.Pivot.Y;
        var c = ToColor(r.Color);
        float u0 = flip ? 1 : 0, u1 = flip ? 0 : 1;
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Both windings, so the face culling never hides it.
        Corner(bl, u0, 1); Corner(bl + right, u1, 1); Corner(bl + right + up, u1, 0); Corner(bl + up, u0, 0);
        Corner(bl, u0, 1); Corner(bl + up, u0, 0); Corner(bl + right + up, u1, 0); Corner(bl + right, u1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector3 at, float u, float v)
        {
            var g = ToGl(at);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(g.X, g.Y, g.Z);
        }
    }

    void DrawBoxEdges(BoxRenderer b, Vector3 center, Vector3 size)
    {
        var color = ToColor(b.Color);
        if (b.Wires) Raylib.DrawCubeWiresV(center, size, ToColor(ColorF.Lerp(b.Color, ColorF.Black, 0.35f)));
        BoxesDrawn++;
        Record?.WriteLine($"box {F(center)} {F(size)} {color.R} {color.G} {color.B} {(b.Wires ? 1 : 0)}");
    }

    /// <summary>Builds the scenery's mesh anew from the merged boxes and sends it to the card.</summary>
    void UploadStaticBoxes()
    {
        FreeStaticBoxes();
        boxMeshVersion = staticBoxes.Version;
        var members = staticBoxes.Members;
        if (members.Count == 0) return;
        int corners = members.Count * 36;
        var mesh = new Mesh { VertexCount = corners, TriangleCount = corners / 3 };
        // Raylib frees these with the mesh, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(corners * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(corners * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(corners * 4));
        new Span<float>(mesh.TexCoords, corners * 2).Clear();
        var vertices = new Span<float>(mesh.Vertices, corners * 3);
        var colors = new Span<byte>(mesh.Colors, corners * 4);
        for (int i = 0; i < members.Count; i++)
        {
            var b = members[i];
            StaticBoxes.WriteTriangles(vertices.Slice(i * StaticBoxes.FloatsPerBox, StaticBoxes.FloatsPerBox), b.MergedCenter, b.MergedSize);
            var c = ToColor(b.MergedColor);
            for (int k = 0; k < 36; k++)
            {
                int at = (i * 36 + k) * 4;
                colors[at] = c.R; colors[at + 1] = c.G; colors[at + 2] = c.B; colors[at + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        boxMesh = mesh;
        hasBoxMesh = true;
    }

    void FreeStaticBoxes()
    {
        if (!hasBoxMesh) return;
        Raylib.UnloadMesh(boxMesh);
        hasBoxMesh = false;
    }

    /// <summary>Texts placed in the world, far ones first, over the world and under the screens.</summary>
    void DrawWorldTexts(Camera cam, float screenHeight)
    {
        sortedTexts.Clear();
        foreach (var t in worldTexts)
        {
            var sp = cam.WorldToScreenPoint(t.Transform.Position);
            if (sp.Z <= cam.Near) continue;
            sortedTexts.Add((sp.Z - t.SortingOrder * 0.001f, t));
        }
        sortedTexts.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (_, t) in sortedTexts)
        {
            var sp = cam.WorldToScreenPoint(t.Transform.Position);
            float size = t.PixelHeight(sp.Z, cam.FieldOfView, screenHeight);
            if (size <= 0) continue;
            float spacing = customFont ? 0f : size / 10f;
            var m = MeasureCached(t.Text, size, spacing);
            var at = new Vector2(sp.X - m.X * 0.5f, sp.Y - m.Y * 0.5f);
            var o = t.Outline;
            if (o.A > 0)
            {
                // Eight copies round the letters make an outline that reads on light and dark ground alike.
                float w = MathF.Max(1f, size / 14f);
                var oc = ToColor(o.WithAlpha(o.A * t.Color.A));
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawCached(t.Text, at + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), size, spacing, oc);
                }
            }
            DrawCached(t.Text, at, size, spacing, ToColor(t.Color));
        }
    }

    void DrawUI(Vector2 screen)
    {
        // In the order the pointer's hit tests assume.
        UICanvasOrder.Sort(canvases);
        foreach (var c in canvases)
            if (UICanvasOrder.Frame(c, screen, out var frame)) DrawNode(c.Object, frame, c.ScaleFor(screen));
    }

    // Children placed behind (local z above 0, as outline copies are) come first, then the node, then the rest;
    // a child with a canvas of its own is drawn in that canvas's turn.
    void DrawNode(SceneObject o, Vector4 parentRect, float scale)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var ls = o.Transform.LocalScale;
        if (ls.X == 0 || ls.Y == 0) return;
        var rect = parentRect;
        var r = o.GetComponent<UIRect>();
        if (r != null && r.Enabled) rect = r.Compute(parentRect, scale);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform.LocalPosition.Z > 0 && !UICanvasOrder.DrawsOnItsOwn(children[i])) DrawNode(children[i], rect, scale);
        var img = o.GetComponent<UIImage>();
        if (img != null && img.Enabled) DrawImage(img, rect, scale, TurnOf(o.Transform.LocalRotation));
        var txt = o.GetComponent<UIText>();
        if (txt != null && txt.Enabled && !string.IsNullOrEmpty(txt.Text)) DrawText(txt, rect, scale);
        bool clip = o.GetComponent<UIScrollView>() is { Enabled: true };
        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Z), (int)MathF.Ceiling(rect.W));
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform.LocalPosition.Z <= 0 && !UICanvasOrder.DrawsOnItsOwn(children[i])) DrawNode(children[i], rect, scale);
        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    // A UI node turned about the screen's axis (a clock hand): degrees clockwise on screen.
    static float TurnOf(Quaternion q) => q.Z == 0 ? 0 : -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    void DrawImage(UIImage img, Vector4 rect, float scale, float turn = 0)
    {
        var color = img.Color;
        var sprite = img.Sprite;
        if (img.stateSource is { } sel && sel.Object != null && !sel.IsDestroyed)
        {
            if (sel.Transition == SelectionTransition.ColorTint) color *= sel.StateColor;
            else if (sel.Transition == SelectionTransition.SpriteSwap && sel.StateSprite is { } swap) sprite = swap;
        }
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill > 0 && color.A > 0)
        {
            var area = rect;
            if (sprite != null && img.PreserveAspect && sprite.Width > 0 && sprite.Height > 0 && rect.Z > 0 && rect.W > 0)
            {
                float k = MathF.Min(rect.Z / sprite.Width, rect.W / sprite.Height);
                float w = sprite.Width * k, h = sprite.Height * k;
                area = new Vector4(rect.X + (rect.Z - w) * img.Alignment.X, rect.Y + (rect.W - h) * img.Alignment.Y, w, h);
            }
            float fw = area.Z * fill;
            if (sprite != null)
            {
                var tex = TextureOf(sprite);
                var src = new Rectangle(0, 0, sprite.Width * fill, sprite.Height);
                if (turn != 0 && fill >= 1)
                {
                    // Turned about its centre: raylib places the origin point at the destination's corner.
                    var half = new Vector2(area.Z * 0.5f, area.W * 0.5f);
                    Raylib.DrawTexturePro(tex, src, new Rectangle(area.X + half.X, area.Y + half.Y, area.Z, area.W), half, turn, ToColor(color));
                }
                else Raylib.DrawTexturePro(tex, src, new Rectangle(area.X, area.Y, fw, area.W), Vector2.Zero, 0, ToColor(color));
            }
            else Raylib.DrawRectangleRec(new Rectangle(area.X, area.Y, fw, area.W), ToColor(color));
        }
        if (img.BorderWidth > 0 && img.BorderColor.A > 0)
        {
            float bw = MathF.Max(1f, img.BorderWidth * scale);
            Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Z, rect.W), bw, ToColor(img.BorderColor));
        }
    }

    float Measure(string line, float size) => Raylib.MeasureTextEx(font, line, size, customFont ? 0f : size / 10f).X;

    // Texts as the native side reads them, encoded once per text: the binding's string calls encode a copy on
    // every draw. Texts shown every frame are the same few strings (laid-out lines, cached numbers); a clock
    // or a typed name makes new ones, so the table starts over when it grows large.
    readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    const int Utf8Room = 4096;

    byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count >= Utf8Room) utf8.Clear();
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    Vector2 MeasureCached(string text, float size, float spacing)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    void DrawCached(string text, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    // Lines of the text at a size: its own line breaks, and with wrapping, breaks between words to fit the width.
    void Layout(UIText t, float size, float width, List<string> into)
    {
        into.Clear();
        foreach (var para in t.Text.Split('\n'))
        {
            if (!t.Wrap || width <= 0 || Measure(para, size) <= width) { into.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(tryLine, size) > width)
                {
                    into.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            into.Add(line);
        }
    }

    const float LineSpacing = 1.1f;

    // Laid out again only when the text, its size or its box changes.
    void EnsureLayout(UIText t, Vector4 rect, float scale)
    {
        float size = MathF.Max(8f, t.FontSize * scale);
        if (t.layoutText == t.Text && t.layoutSize == size && t.layoutWidth == rect.Z && t.layoutHeight == rect.W) return;
        t.layoutText = t.Text;
        t.layoutSize = size;
        t.layoutWidth = rect.Z;
        t.layoutHeight = rect.W;
        float s = size;
        Layout(t, s, rect.Z, t.layoutLines);
        if (t.ShrinkToFit && rect.Z > 0 && rect.W > 0)
        {
            for (int tries = 0; tries < 8 && s > 8f; tries++)
            {
                float widest = 0;
                foreach (var line in t.layoutLines) widest = MathF.Max(widest, Measure(line, s));
                float tall = t.layoutLines.Count * s * LineSpacing;
                float k = MathF.Min(widest > rect.Z ? rect.Z / widest : 1f, tall > rect.W ? rect.W / tall : 1f);
                if (k >= 0.999f) break;
                s = MathF.Max(8f, s * MathF.Max(0.5f, k * 0.98f));
                Layout(t, s, rect.Z, t.layoutLines);
            }
        }
        t.layoutFinalSize = s;
    }

    void DrawText(UIText t, Vector4 rect, float scale)
    {
        EnsureLayout(t, rect, scale);
        float size = t.layoutFinalSize;
        float spacing = customFont ? 0f : size / 10f;
        var lines = t.layoutLines;
        float lineH = size * LineSpacing;
        float y = rect.Y + (rect.W - lineH * lines.Count) * 0.5f;
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            var m = MeasureCached(line, size, spacing);
            float x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Z - m.X,
                _ => rect.X + (rect.Z - m.X) * 0.5f,
            };
            if (t.Shadow)
                DrawCached(line, new Vector2(x + MathF.Max(1, size / 16), y + MathF.Max(1, size / 16)), size, spacing, new Raylib_cs.Color(0, 0, 0, (int)(200 * t.Color.A)));
            DrawCached(line, new Vector2(x, y), size, spacing, ToColor(t.Color));
            y += lineH;
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        Raylib.UnloadTexture(white);
        FreeStaticBoxes();
        // Leaves raylib's default shader and texture, which the material only borrows.
        Raylib.UnloadMaterial(boxMaterial);
        Raylib.UnloadShader(spriteShader);
        if (customFont) Raylib.UnloadFont(font);
    }
}
