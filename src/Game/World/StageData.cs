using System.Globalization;
using System.Text.Json;

namespace Corvath.World;

/// <summary>A box on a stage object: drawn when it has a colour, solid or a trigger volume when asked.</summary>
public sealed class StageBoxData
{
    public Vector3 Size { get; init; } = Vector3.One;
    public Vector3 Center { get; init; }
    /// <summary>Drawn in this colour; none: not drawn.</summary>
    public ColorF? Color { get; init; }
    public bool Solid { get; init; }
    public bool Trigger { get; init; }
    /// <summary>Physics layer of the object; none: the default layer.</summary>
    public int? Layer { get; init; }
}

/// <summary>One object of a stage: a plain node, a box, or a copy of a template, with children.</summary>
public sealed class StageObjectData
{
    public string Name { get; init; } = "";
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public Vector3? Scale { get; init; }
    public bool Active { get; init; } = true;
    public StageBoxData? Box { get; init; }
    /// <summary>Template to place here (a fighter, a prop); the object is then that template's copy.</summary>
    public string? Spawn { get; init; }
    /// <summary>What the object is for the stage systems (camera area, waypoint...); a registered builder gives it its components.</summary>
    public string? Kind { get; init; }
    /// <summary>A named piece (the stage file's own, else a shared one) this object is a copy of.</summary>
    public string? Copy { get; init; }
    /// <summary>The fighter template meant for this place once its kind is built; until then the object holds its stand-in (or nothing).</summary>
    public string? Awaits { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Props { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public IReadOnlyList<StageObjectData> Children { get; init; } = Array.Empty<StageObjectData>();
}

/// <summary>A stage read from its data file, built into a fresh scene tree every time the template is spawned.</summary>
public sealed partial class StageData
{
    public const string StageFolder = "Stages";
    public const string PiecesFile = "pieces.json";
    const int MaxDepth = 32;

    static readonly Dictionary<string, Action<SceneObject, StageObjectData>> kindBuilders = new(StringComparer.Ordinal);

    public string Name { get; init; } = "";
    public Vector3? CameraPosition { get; init; }
    public Vector3 CameraRotation { get; init; }
    public float? CameraFieldOfView { get; init; }
    public IReadOnlyList<StageObjectData> Objects { get; init; } = Array.Empty<StageObjectData>();
    /// <summary>The stage's own named pieces, which its objects copy by name.</summary>
    public IReadOnlyDictionary<string, StageObjectData> Pieces { get; init; } = EmptyPieces;
    /// <summary>Objects this stage creates while it runs (the arena's waves), each a template of its name built with the stage's pieces.</summary>
    public IReadOnlyDictionary<string, StageObjectData> StageTemplates { get; init; } = EmptyPieces;

    static readonly IReadOnlyDictionary<string, StageObjectData> EmptyPieces = new Dictionary<string, StageObjectData>();
    // The pieces many stages share, from the pieces file beside the stages; each is a template of its name too.
    static readonly Dictionary<string, StageObjectData> sharedPieces = new(StringComparer.Ordinal);

    /// <summary>A shared piece by name, or none.</summary>
    public static StageObjectData? SharedPiece(string name) => sharedPieces.GetValueOrDefault(name);
    public static IEnumerable<string> SharedPieceNames => sharedPieces.Keys;

    /// <summary>The piece an object copies: the stage's own first, then a shared one.</summary>
    public StageObjectData? Piece(string name) => Pieces.TryGetValue(name, out var p) ? p : SharedPiece(name);

    /// <summary>Lets a stage system give objects of one kind their components when a stage is built.</summary>
    public static void RegisterKind(string kind, Action<SceneObject, StageObjectData> build) => kindBuilders[kind] = build;

    internal static void ResetStatics() => kindBuilders.Clear();

    /// <summary>The stage number of a template name such as "stage99"; false for anything else.</summary>
    public static bool TryStageNumber(string name, out int id)
    {
        id = 0;
        if (name == null || !name.StartsWith("stage", StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(5);
        if (digits.Length == 0 || digits.Length > 4) return false;
        foreach (var ch in digits) if (ch < '0' || ch > '9') return false;
        if (digits.Length > 1 && digits[0] == '0') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    // The stage files are read once per run and kept across resets; each boot registers their templates
    // again (and logs again what reading them logged), since the engine's template registry starts empty.
    static readonly List<(string name, StageData data)> loaded = new();
    static readonly List<string> loadLog = new();
    static string? loadedFolder;

    /// <summary>Registers a template "stageN" for every Stages/stageN.json in the content folder.</summary>
    public static void RegisterFolder(string folder)
    {
        if (loadedFolder != folder)
        {
            loadedFolder = null;
            loaded.Clear();
            loadLog.Clear();
            Log.Message += loadLog.Add;
            try { ReadFolder(folder); }
            finally { Log.Message -= loadLog.Add; }
            loadedFolder = folder;
        }
        else foreach (var line in loadLog) Log.Dev(line);
        foreach (var (name, data) in loaded)
        {
            Templates.Register(name, data.Build);
            foreach (var (tname, _) in data.StageTemplates) Templates.Register(tname, scene => data.BuildTemplate(scene, tname));
        }
        foreach (var (name, _) in sharedPieces) Templates.Register(name, scene => BuildSharedPiece(scene, name));
    }

    static SceneObject BuildSharedPiece(Scene scene, string name)
    {
        var holder = new StageData { Name = name };
        var root = holder.BuildObject(scene, sharedPieces[name], null, 0);
        return root ?? scene.CreateObject(name);
    }

    SceneObject BuildTemplate(Scene scene, string name)
    {
        var root = BuildObject(scene, StageTemplates[name], null, 0);
        return root ?? scene.CreateObject(name);
    }

    // The shared pieces many stages copy: without them those stages would be built without their parts.
    static void ReadPieces(string folder)
    {
        sharedPieces.Clear();
        var file = Path.Combine(folder, PiecesFile);
        var data = ContentFiles.ReadJson(file, (string text, string _, List<string> _, out StageData? read, out string error) =>
            TryParse(text, "pieces", out read, out error));
        foreach (var (name, piece) in data!.Pieces) sharedPieces[name] = piece;
    }

    /// <summary>
    /// The stages a run from a new record plays through, as far as the story is built: a start without one of
    /// them would end the run where it is missing. A stage that joins the story joins this list.
    /// </summary>
    public static readonly int[] StoryStages = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 21, 22, 23 };

    /// <summary>The yard of the tests and of <c>--stage 99</c>: a flat fight with a shop rack, props and a mount.</summary>
    public const int TestYard = 99;

    /// <summary>Every stage the game ships: the story, the arena, the siege and the two yards. A start without one stops.</summary>
    public static IEnumerable<int> ShippedStages =>
        StoryStages.Concat(new[] { UIGame.ArenaStage, UIGame.SiegeStage, LaunchOptions.AIYardStage, TestYard });

    // Every stage file must read whole, and the story's must be there: a start never goes on with a stage missing.
    static void ReadFolder(string folder)
    {
        ReadPieces(folder);
        var files = new List<string>();
        try
        {
            // Entries of any type: a folder or a pipe of a stage's name is a damaged stage, not none.
            if (Directory.Exists(folder)) files.AddRange(Directory.GetFileSystemEntries(folder, "stage*.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw ContentFiles.Damaged(folder, "cannot be read (" + e.Message + ")");
        }
        foreach (var n in ShippedStages)
        {
            var needed = Path.Combine(folder, "stage" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            if (!files.Contains(needed)) files.Add(needed);
        }
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!TryStageNumber(name, out _)) { Log.Dev("stage file with an odd name skipped: " + Path.GetFileName(file)); continue; }
            var data = ContentFiles.ReadJson(file, (string text, string _, List<string> _, out StageData? read, out string error) =>
                TryParse(text, name, out read, out error));
            loaded.Add((name, data!));
        }
    }

    /// <summary>
    /// Reads a stage; on any fault (fighters whose places would give them one id among them) nothing is returned and
    /// <paramref name="error"/> says what. Never throws.
    /// </summary>
    public static bool TryParse(string json, string name, out StageData? data, out string error)
    {
        data = null;
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", OutsideData.Content);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            Vector3? camPos = null;
            Vector3 camRot = Vector3.Zero;
            float? fov = null;
            if (root.TryGetProperty("camera", out var cam))
            {
                if (cam.ValueKind != JsonValueKind.Object) { error = "camera is not an object"; return false; }
                if (!TryVector(cam, "position", out var p, out error)) return false;
                camPos = p ?? Vector3.Zero;
                if (!TryVector(cam, "rotation", out var r, out error)) return false;
                camRot = r ?? Vector3.Zero;
                if (cam.TryGetProperty("fov", out var f))
                {
                    if (!TryFloat(f, out var fv) || fv <= 1 || fv >= 179) { error = "camera fov must be a number between 1 and 179"; return false; }
                    fov = fv;
                }
            }
            var objects = new List<StageObjectData>();
            if (root.TryGetProperty("objects", out var list) && !TryObjects(list, objects, 0, "objects", out error)) return false;
            var pieces = new Dictionary<string, StageObjectData>(StringComparer.Ordinal);
            if (root.TryGetProperty("pieces", out var pl))
            {
                if (pl.ValueKind != JsonValueKind.Object) { error = "pieces is not an object"; return false; }
                foreach (var pe in pl.EnumerateObject())
                {
                    if (pe.Name.Length == 0) { error = "a piece needs a name"; return false; }
                    if (!TryObject(pe.Value, 0, "pieces." + pe.Name, out var po, out error, pe.Name)) return false;
                    pieces[pe.Name] = po!;
                }
            }
            var templates = new Dictionary<string, StageObjectData>(StringComparer.Ordinal);
            if (root.TryGetProperty("templates", out var tl))
            {
                if (tl.ValueKind != JsonValueKind.Object) { error = "templates is not an object"; return false; }
                foreach (var te in tl.EnumerateObject())
                {
                    if (te.Name.Length == 0) { error = "a template needs a name"; return false; }
                    if (!TryObject(te.Value, 0, "templates." + te.Name, out var to, out error, te.Name)) return false;
                    templates[te.Name] = to!;
                }
            }
            data = new StageData
            {
                Name = name, CameraPosition = camPos, CameraRotation = camRot, CameraFieldOfView = fov, Objects = objects,
                Pieces = pieces.Count > 0 ? pieces : EmptyPieces, StageTemplates = templates.Count > 0 ? templates : EmptyPieces,
            };
            if (data.FighterIdClash() is { } clash)
            {
                data = null;
                error = clash;
                return false;
            }
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
    }

    static bool TryObjects(JsonElement list, List<StageObjectData> into, int depth, string where, out string error)
    {
        error = "";
        if (list.ValueKind != JsonValueKind.Array) { error = where + " is not a list"; return false; }
        if (depth > MaxDepth) { error = where + " nests too deep"; return false; }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (!TryObject(e, depth, where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", out var o, out error)) return false;
            into.Add(o!);
            i++;
        }
        return true;
    }

    static bool TryObject(JsonElement e, int depth, string where, out StageObjectData? o, out string error, string? defaultName = null)
    {
        o = null;
        if (e.ValueKind != JsonValueKind.Object) { error = where + " is not an object"; return false; }
        if (!TryString(e, "spawn", out var spawn, where, out error)) return false;
        if (!TryString(e, "copy", out var copy, where, out error)) return false;
        if (!TryString(e, "awaits", out var awaits, where, out error)) return false;
        if (!TryString(e, "name", out var name, where, out error)) return false;
        if (!string.IsNullOrEmpty(spawn) && !string.IsNullOrEmpty(copy)) { error = where + ": an object spawns a template or copies a piece, not both"; return false; }
        if (string.IsNullOrEmpty(name)) name = defaultName;
        if (string.IsNullOrEmpty(name)) name = spawn;
        if (string.IsNullOrEmpty(name)) name = copy;
        if (string.IsNullOrEmpty(name)) name = awaits;
        if (string.IsNullOrEmpty(name)) { error = where + " needs a name"; return false; }
        where += " (" + name + ")";
        if (!TryString(e, "kind", out var kind, where, out error)) return false;
        if (!TryVector(e, "position", out var pos, out error)) { error = where + ": " + error; return false; }
        if (!TryVector(e, "rotation", out var rot, out error)) { error = where + ": " + error; return false; }
        if (!TryVector(e, "scale", out var scale, out error)) { error = where + ": " + error; return false; }
        bool active = true;
        if (e.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = where + ": active must be true or false"; return false; }
            active = a.GetBoolean();
        }
        StageBoxData? box = null;
        if (e.TryGetProperty("box", out var b) && !TryBox(b, where, out box, out error)) return false;
        var props = new List<KeyValuePair<string, string>>();
        if (e.TryGetProperty("props", out var pr))
        {
            if (pr.ValueKind != JsonValueKind.Object) { error = where + ": props is not an object"; return false; }
            foreach (var p in pr.EnumerateObject())
            {
                string? v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (v == null) { error = where + ": prop " + p.Name + " must be text, a number or true/false"; return false; }
                props.Add(new KeyValuePair<string, string>(p.Name, v));
            }
        }
        var children = new List<StageObjectData>();
        if (e.TryGetProperty("children", out var ch) && !TryObjects(ch, children, depth + 1, where + ".children", out error)) return false;
        o = new StageObjectData
        {
            Name = name, Position = pos ?? Vector3.Zero, Rotation = rot ?? Vector3.Zero, Scale = scale, Active = active,
            Box = box, Spawn = string.IsNullOrEmpty(spawn) ? null : spawn, Kind = string.IsNullOrEmpty(kind) ? null : kind,
            Copy = string.IsNullOrEmpty(copy) ? null : copy, Awaits = string.IsNullOrEmpty(awaits) ? null : awaits,
            Props = props, Children = children,
        };
        return true;
    }

    static bool TryBox(JsonElement b, string where, out StageBoxData? box, out string error)
    {
        box = null;
        if (b.ValueKind != JsonValueKind.Object) { error = where + ": box is not an object"; return false; }
        if (!TryVector(b, "size", out var size, out error)) { error = where + ": " + error; return false; }
        if (size is { } s && (s.X < 0 || s.Y < 0 || s.Z < 0)) { error = where + ": box size must not be negative"; return false; }
        if (!TryVector(b, "center", out var center, out error)) { error = where + ": " + error; return false; }
        ColorF? color = null;
        if (b.TryGetProperty("color", out var c))
        {
            var bad = new ColorF(-1, -1, -1, -1);
            var parsed = c.ValueKind == JsonValueKind.String ? ColorF.FromHex(c.GetString() ?? "", bad) : bad;
            if (parsed == bad) { error = where + ": box color must be \"#rrggbb\" or \"#rrggbbaa\""; return false; }
            color = parsed;
        }
        if (!TryBool(b, "solid", out var solid, where, out error)) return false;
        if (!TryBool(b, "trigger", out var trigger, where, out error)) return false;
        if (solid && trigger) { error = where + ": a box is solid or a trigger, not both"; return false; }
        int? layer = null;
        if (b.TryGetProperty("layer", out var l))
        {
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out var lv) || lv < 0 || lv > 31) { error = where + ": box layer must be 0 to 31"; return false; }
            layer = lv;
        }
        box = new StageBoxData { Size = size ?? Vector3.One, Center = center ?? Vector3.Zero, Color = color, Solid = solid, Trigger = trigger, Layer = layer };
        return true;
    }

    static bool TryString(JsonElement e, string key, out string? value, string where, out string error)
    {
        value = null;
        error = "";
        if (!e.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind != JsonValueKind.String) { error = where + ": " + key + " must be text"; return false; }
        value = v.GetString();
        return true;
    }

    static bool TryBool(JsonElement e, string key, out bool value, string where, out string error)
    {
        value = false;
        error = "";
        if (!e.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = where + ": " + key + " must be true or false"; return false; }
        value = v.GetBoolean();
        return true;
    }

    static bool TryVector(JsonElement e, string key, out Vector3? value, out string error)
    {
        value = null;
        error = "";
        if (!e.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) { error = key + " must be [x, y, z]"; return false; }
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (!TryFloat(n, out f[i])) { error = key + " must hold three finite numbers"; return false; }
            i++;
        }
        value = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    static bool TryFloat(JsonElement n, out float value)
    {
        value = 0;
        return n.ValueKind == JsonValueKind.Number && n.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>Builds a fresh copy of the stage: the root named after the template, then every object.</summary>
    public SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(Name);
        root.AddComponent<StageManager>();
        if (CameraPosition is { } camPos)
        {
            var view = root.AddComponent<StageViewCamera>();
            view.LocalPosition = camPos;
            view.EulerAngles = CameraRotation;
            view.FieldOfView = CameraFieldOfView;
        }
        // Asked for already when the fade began, unless the stage is built again without one (a restart).
        PicturesAhead();
        foreach (var o in Objects) BuildObject(scene, o, root, 0);
        return root;
    }

    /// <summary>
    /// Starts making, on other cores, the pictures the stage of this template shows first, so that they are made
    /// side by side while the fade runs and the stage is built: nothing for a name that is not a stage's.
    /// </summary>
    public static void PicturesAhead(string templateName)
    {
        foreach (var (name, data) in loaded)
            if (string.Equals(name, templateName, StringComparison.Ordinal)) { data.PicturesAhead(); return; }
    }

    void PicturesAhead()
    {
        // In the order they are shown: what each fighter shows as it is built, then what it and the players'
        // characters show as they come on, and last the other characters a screen of the stage may show.
        foreach (var o in Objects) PicturesAhead(o, 0, FighterTemplates.PictureAhead);
        string? last = null;
        foreach (var ch in Global.myCharID)
        {
            if (string.IsNullOrEmpty(ch) || ch == last) continue;
            FighterTemplates.EntryAhead(Global.CharPrefix + ch);
            last = ch;
        }
        foreach (var o in Objects) PicturesAhead(o, 0, FighterTemplates.EntryAhead);
        FighterTemplates.PartyAhead();
    }

    void PicturesAhead(StageObjectData d, int copies, Action<string> ask)
    {
        if (d.Copy != null)
        {
            if (Piece(d.Copy) is { } piece && copies < MaxDepth) PicturesAhead(Merge(piece, d), copies + 1, ask);
            return;
        }
        if (d.Spawn != null) ask(d.Spawn);
        foreach (var c in d.Children) PicturesAhead(c, copies, ask);
    }

    SceneObject? BuildObject(Scene scene, StageObjectData d, SceneObject? parent, int copies)
    {
        // A place kept for a kind not built yet, with no stand-in: nothing to build.
        if (d.Awaits != null && d.Spawn == null && d.Copy == null) return null;
        if (d.Copy != null)
        {
            var piece = Piece(d.Copy);
            if (piece == null || copies >= MaxDepth)
            {
                Log.Dev(Name + ": " + (piece == null ? "no piece " : "pieces copy each other round at ") + d.Copy + " for " + d.Name);
                return null;
            }
            return BuildObject(scene, Merge(piece, d), parent, copies + 1);
        }
        SceneObject o;
        if (d.Spawn != null)
        {
            if (!Templates.Has(d.Spawn))
            {
                Log.Dev(Name + ": no template " + d.Spawn + " for " + d.Name);
                return null;
            }
            var spawned = Templates.Spawn(d.Spawn, Vector3.Zero, Quaternion.Identity, null, scene);
            if (spawned == null) return null;
            o = spawned;
            o.Name = d.Name;
            if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        }
        else o = scene.CreateObject(d.Name, parent);
        o.Transform.LocalPosition = d.Position;
        o.Transform.LocalEulerAngles = d.Rotation;
        if (d.Scale is { } s) o.Transform.LocalScale = s;
        if (d.Box is { } box) AddBox(o, box);
        if (d.Props.Count > 0) o.AddComponent<StageProps>().Values = d.Props;
        if (d.Kind != null)
        {
            if (kindBuilders.TryGetValue(d.Kind, out var build)) build(o, d);
            else Log.Once("stage kind " + d.Kind, "no builder for stage objects of kind " + d.Kind + " (" + d.Name + ")");
        }
        foreach (var c in d.Children) BuildObject(scene, c, o, copies);
        if (!d.Active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A copy of a piece where it is placed: the place's name, position, rotation and activity; its scale, box and
    /// kind where it gives them, else the piece's; its values before the piece's (the first found wins); the
    /// piece's children, then its own.
    /// </summary>
    static StageObjectData Merge(StageObjectData piece, StageObjectData at) => new()
    {
        Name = at.Name, Position = at.Position, Rotation = at.Rotation, Scale = at.Scale ?? piece.Scale, Active = at.Active,
        Box = at.Box ?? piece.Box, Spawn = piece.Spawn, Copy = piece.Copy, Awaits = piece.Awaits, Kind = at.Kind ?? piece.Kind,
        Props = at.Props.Count == 0 ? piece.Props : piece.Props.Count == 0 ? at.Props : at.Props.Concat(piece.Props).ToArray(),
        Children = at.Children.Count == 0 ? piece.Children : piece.Children.Concat(at.Children).ToArray(),
    };

    static void AddBox(SceneObject o, StageBoxData box)
    {
        if (box.Layer is { } layer) o.Layer = layer;
        if (box.Color is { } color)
        {
            var r = o.AddComponent<BoxRenderer>();
            r.Size = box.Size;
            r.Center = box.Center;
            r.Color = color;
            // Scenery: the window merges it into one draw, and lets a box that does move go its own way.
            r.Static = true;
        }
        AddCollider(o, box);
    }

    static void AddCollider(SceneObject o, StageBoxData box)
    {
        if (!box.Solid && !box.Trigger) return;
        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.Center = box.Center;
        c.IsTrigger = box.Trigger;
    }
}

/// <summary>Values a stage file gives an object, for the stage systems that set it up.</summary>
public sealed class StageProps : Component
{
    public IReadOnlyList<KeyValuePair<string, string>> Values { get; set; } = Array.Empty<KeyValuePair<string, string>>();

    public string? Get(string key)
    {
        foreach (var kv in Values) if (kv.Key == key) return kv.Value;
        return null;
    }

    public float GetFloat(string key, float fallback) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    public int GetInt(string key, int fallback) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) => Get(key) switch { "true" => true, "false" => false, _ => fallback };
}

/// <summary>Places the main camera to look at the stage when it is built (until a follow camera takes over).</summary>
public sealed class StageViewCamera : Component, IAwake
{
    public const string MainCameraName = "Main Camera";

    /// <summary>Camera position relative to the stage root.</summary>
    public Vector3 LocalPosition { get; set; }
    public Vector3 EulerAngles { get; set; }
    public float? FieldOfView { get; set; }

    public void Awake()
    {
        var camObj = Object.Scene.FindObject(MainCameraName);
        if (camObj == null) { Log.Dev(Object.Name + ": no \"" + MainCameraName + "\" to place"); return; }
        camObj.Transform.Position = Transform.TransformPoint(LocalPosition);
        camObj.Transform.EulerAngles = EulerAngles;
        var cam = camObj.GetComponent<Engine.Camera>();
        if (cam != null && FieldOfView is { } fov) cam.FieldOfView = fov;
    }
}

[RegistersContent]
internal static class StageContent
{
    internal static void Register()
    {
        StageData.RegisterFolder(Path.Combine(ContentRegistry.ContentDir, StageData.StageFolder));
    }
}
