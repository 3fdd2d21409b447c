/*
 * Measures how fast plain Raylib draws a scene of boxes and alpha-tested billboards, as a
 * yardstick for the game's own renderer. Main reads the options, opens the window, then fills the
 * camera, box and sprite lists either from a scene file or from a seeded random generator. The
 * loop draws the boxes first, then the sprites from far to near, and stores the time between frame
 * starts. Afterwards the first tenth is dropped and the average rate, the 1% low and the processor
 * time per frame are printed. Figure uploads textures, so it may be called only while the window
 * is open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// Draws billboard sprites with an alpha-discard shader and solid boxes with wires in a 1280x720 window with
// 4x MSAA and no frame cap, and prints the frame rate the same way the game's window benchmark does (the
// first tenth of the frames left out). With --scene it draws the very camera, boxes and sprites of the last
// frame of a game benchmark (the file the game's window benchmark writes); else N of each, placed at random.
//   dotnet run -c Release --project tools/RawBillboards -- [--scene FILE | --sprites N --boxes N] [--frames N] [--no-msaa]

static class RawBillboards
{
    /// <summary>
    /// Texels with alpha under 0.5 are discarded, so the empty surroundings of a figure write
    /// neither colour nor depth and cannot hide what is drawn behind them later. mulColor scales
    /// the colour and emission adds to it, before clamping to 0..1.
    /// </summary>
    const string Fragment = @"#version 330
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

    /// <summary>
    /// Takes the value after the first occurrence of the name. NumberStyles.None admits digits
    /// only, so "-5", "1.5", "0" and a missing value all give the fallback: "--frames 0" runs 1500
    /// frames.
    /// </summary>
    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// The parts scale with the size. For 48x64 the body is 16x32 at (16,20), the head has radius 8
    /// around (24,12), and the legs are 8x12 at x 13 and 27, starting at y 52 and so ending on the
    /// lower edge. The caller must unload the returned texture.
    /// </summary>
    static unsafe Texture2D Figure(int seed, int w = 48, int h = 64)
    {
        // A figure-sized cut-out: a filled body with transparent surroundings, like a fighter frame.
        var img = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
        var rnd = new Random(seed);
        var body = new Color(rnd.Next(60, 230), rnd.Next(60, 230), rnd.Next(60, 230), 255);
        Raylib.ImageDrawRectangle(ref img, w / 3, h * 5 / 16, w / 3, h / 2, body);
        Raylib.ImageDrawCircle(ref img, w / 2, h * 3 / 16, Math.Max(1, w / 6), new Color(230, 190, 150, 255));
        Raylib.ImageDrawRectangle(ref img, w * 2 / 7, h * 13 / 16, w / 6, h / 5, body);
        Raylib.ImageDrawRectangle(ref img, w * 4 / 7, h * 13 / 16, w / 6, h / 5, body);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    static int Main(string[] args)
    {
        int spriteCount = Arg(args, "--sprites", 30), boxCount = Arg(args, "--boxes", 50), frames = Arg(args, "--frames", 1500);
        // The flag takes effect only when set before InitWindow creates the window.
        if (!args.Contains("--no-msaa")) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "raw billboards");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 2; }
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(null, Fragment);
        int mulLoc = Raylib.GetShaderLocation(shader, "mulColor"), emLoc = Raylib.GetShaderLocation(shader, "emission");
        var textures = new Texture2D[8];
        for (int i = 0; i < textures.Length; i++) textures[i] = Figure(i);
        // The fixed seed gives the same random scene on each run, so that results can be compared.
        var rnd = new Random(1);
        // The game's stage view: 20 units wide street, seen from above and in front.
        var cam = new Camera3D(new Vector3(0, 6, 22), new Vector3(0, 1.5f, 0), Vector3.UnitY, 40, CameraProjection.Perspective);
        var sprites = new List<(Vector3 pos, Vector2 size, int tex)>();
        var boxes = new List<(Vector3 pos, Vector3 size, Color color, bool wires)>();
        int si = Array.IndexOf(args, "--scene");
        // A "--scene" given last, with no file after it, falls back to the random scene.
        bool fromScene = si >= 0 && si + 1 < args.Length;
        if (fromScene)
        {
            // Maps the texture key in a sprite line to an index in the list. Sprites with the same
            // key share one texture, whose size comes from the first line that names it.
            var texOf = new Dictionary<string, int>();
            var list = new List<Texture2D>();
            static float P(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            foreach (var line in File.ReadAllLines(args[si + 1]))
            {
                // Fields are parted by single spaces. Lines with another first word or too few
                // fields are passed over, but a malformed number in an accepted line throws.
                var f = line.Split(' ');
                if (f[0] == "camera" && f.Length >= 11)
                    cam = new Camera3D(new Vector3(P(f[1]), P(f[2]), P(f[3])), new Vector3(P(f[4]), P(f[5]), P(f[6])),
                        new Vector3(P(f[7]), P(f[8]), P(f[9])), P(f[10]), CameraProjection.Perspective);
                else if (f[0] == "box" && f.Length >= 11)
                    boxes.Add((new Vector3(P(f[1]), P(f[2]), P(f[3])), new Vector3(P(f[4]), P(f[5]), P(f[6])),
                        new Color(int.Parse(f[7], CultureInfo.InvariantCulture), int.Parse(f[8], CultureInfo.InvariantCulture), int.Parse(f[9], CultureInfo.InvariantCulture), 255), f[10] == "1"));
                else if (f[0] == "sprite" && f.Length >= 9)
                {
                    if (!texOf.TryGetValue(f[8], out int t))
                    {
                        // The next free index also serves as the figure's seed, so textures differ
                        // in colour by order of first appearance.
                        t = list.Count;
                        texOf[f[8]] = t;
                        list.Add(Figure(t, int.Parse(f[6], CultureInfo.InvariantCulture), int.Parse(f[7], CultureInfo.InvariantCulture)));
                    }
                    sprites.Add((new Vector3(P(f[1]), P(f[2]), P(f[3])), new Vector2(P(f[4]), P(f[5])), t));
                }
            }
            // The eight default figures are released here, because the clean-up at the end sees
            // only the array that replaces them.
            foreach (var t in textures) Raylib.UnloadTexture(t);
            textures = list.ToArray();
        }
        else
        {
            // Sprites are 2 high and centred at y 1, so their feet are at 0. Textures are dealt
            // out in turn: sprite 9 uses texture 1.
            for (int i = 0; i < spriteCount; i++) sprites.Add((new Vector3(rnd.NextSingle() * 18 - 9, 1, rnd.NextSingle() * 6 - 3), new Vector2(1.5f, 2f), i % textures.Length));
            // The ground counts as the first box, so the loop below starts at 1. Centred at -0.5
            // with height 1, its top lies at y 0, under the sprites' feet.
            boxes.Add((new Vector3(0, -0.5f, 0), new Vector3(60, 1, 12), new Color(80, 80, 85, 255), true));
            for (int i = 1; i < boxCount; i++)
                boxes.Add((new Vector3(rnd.NextSingle() * 24 - 12, rnd.NextSingle() * 5, -6 - rnd.NextSingle() * 2),
                    new Vector3(0.5f + rnd.NextSingle() * 3, 0.5f + rnd.NextSingle() * 3, 0.5f + rnd.NextSingle()),
                    new Color(rnd.Next(60, 200), rnd.Next(60, 200), rnd.Next(60, 200), 255), true));
        }
        // From here on the counts are those of the scene really built; with a scene file the
        // numbers asked for on the command line do not matter.
        spriteCount = sprites.Count;
        boxCount = boxes.Count;
        var order = new int[spriteCount];
        var dist = new float[spriteCount];
        // Entry i holds the time from the start of frame i to the start of the next. 1500 frames
        // thus give 1499 intervals, and the last entry stays unused.
        var times = new long[frames];
        long last = 0;
        // One and zero leave the colours as they are; the shader still does the full arithmetic.
        var mul = Vector4.One;
        var em = Vector4.Zero;
        TimeSpan cpuAtSkip = default;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long now = Stopwatch.GetTimestamp();
            // The same index as skip below, so processor time and frame times start at the same
            // frame: 149 for 1500 frames.
            if (f == (frames - 1) / 10) cpuAtSkip = Process.GetCurrentProcess().TotalProcessorTime;
            if (last != 0) times[f - 1] = now - last;
            last = now;
            // The sort by distance every frame, as a renderer of moving sprites must.
            for (int i = 0; i < spriteCount; i++)
            {
                // Refilled each frame because the sort below rearranges both arrays; distances
                // must line up with sprite indices again before it.
                order[i] = i;
                dist[i] = Vector3.Distance(sprites[i].pos, cam.Position);
            }
            // Sorts the distances ascending and moves the indices along, so order[0] is the
            // nearest sprite. The drawing loop runs backwards to start with the farthest.
            Array.Sort(dist, order);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(46, 51, 66, 255));
            Raylib.BeginMode3D(cam);
            foreach (var (pos, size, color, wires) in boxes)
            {
                Raylib.DrawCubeV(pos, size, color);
                if (wires) Raylib.DrawCubeWiresV(pos, size, Color.Black);
            }
            Raylib.BeginShaderMode(shader);
            Raylib.SetShaderValue(shader, mulLoc, mul, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, emLoc, em, ShaderUniformDataType.Vec4);
            for (int k = spriteCount - 1; k >= 0; k--)
            {
                var (pos, size, tex) = sprites[order[k]];
                var t = textures[tex];
                Raylib.DrawBillboardRec(cam, t, new Rectangle(0, 0, t.Width, t.Height), pos, size, Color.White);
            }
            Raylib.EndShaderMode();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtSkip;
        // With 1500 frames n is 1499 and skip is 149, which leaves 1350 intervals to evaluate.
        int n = frames - 1, skip = n / 10;
        var span = times.AsSpan(skip, n - skip).ToArray();
        double total = 0;
        foreach (var t in span) total += t;
        Array.Sort(span);
        // One hundredth of the intervals, rounded down but at least one: 13 of 1350. After the
        // ascending sort these slowest ones stand at the end.
        int worst = Math.Max(1, span.Length / 100);
        double slow = 0;
        for (int i = span.Length - worst; i < span.Length; i++) slow += span[i];
        double freq = Stopwatch.Frequency;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"raw billboards 1280x720{(args.Contains("--no-msaa") ? "" : " 4x MSAA")}{(fromScene ? ", the game's scene" : "")}: {spriteCount} sprites, {boxCount} boxes, {span.Length} frames");
        // Frames divided by total time, not a mean of single rates: frames of 10 ms and 30 ms give
        // 50 fps, where averaging 100 and 33.3 would give 66.7.
        Console.WriteLine("frames per second: " + (span.Length * freq / total).ToString("F1", c));
        Console.WriteLine("1% low: " + (worst * freq / slow).ToString("F1", c) + " fps");
        // Processor time adds up over all threads, so it can exceed the time a frame takes on the
        // clock.
        Console.WriteLine("processor time: " + (cpu.TotalMilliseconds / span.Length).ToString("F2", c) + " ms per frame (every thread, the software renderer's included)");
        // Textures and shader belong to the graphics context, so they are released before
        // CloseWindow ends it.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}
