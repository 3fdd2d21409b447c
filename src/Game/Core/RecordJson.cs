/*
 * Turns the record's object values into compact JSON text and back, keeping no state between
 * calls. Supports guards both directions: a type added there also needs a case in Write and a
 * branch in TryRead. TryRead parses the text, picks a reader by the requested type and gets back a
 * complete value, or null with the reason set through Fail. The array readers share small element
 * readers, so a grid of ints, texts or vectors goes through the same shape checks.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvath.Core;

/// <summary>
/// The JSON of the values the record keeps as objects: int arrays of one to three dimensions
/// (nested arrays, first index outermost), string arrays (an absent entry as null), int-to-int
/// dictionaries (decimal member names, in the dictionary's order) and vectors. Reading checks the
/// shape fully; a read may give other dimensions than the caller's default.
/// </summary>
public static class RecordJson
{
    /// <summary>Whether the record can keep values of this type.</summary>
    public static bool Supports(Type t) =>
        t == typeof(int[]) || t == typeof(int[,]) || t == typeof(int[,,]) || t == typeof(string[]) || t == typeof(string[,])
        || t == typeof(Dictionary<int, int>) || t == typeof(Vector3) || t == typeof(Vector3[,]);

    /// <summary>The compact JSON of a value, or null for a type the record does not keep.</summary>
    public static string? Write(object? obj)
    {
        // A null value gives the four-letter text "null", while a null return means the type is
        // not kept. TryRead refuses that text for each supported type, as it wants an array or
        // object at the root.
        if (obj == null) return "null";
        // Compares the exact runtime type. This also keeps out a uint[], which the runtime would
        // let match the int[] case below.
        if (!Supports(obj.GetType())) return null;
        using var ms = new MemoryStream();
        // The inner block disposes the writer before the stream is read, because its last bytes
        // reach the stream only when it is flushed.
        using (var w = new Utf8JsonWriter(ms, RecordVaultSaveFileModel.WriterOptions))
        {
            switch (obj)
            {
                case int[] a:
                    w.WriteStartArray();
                    foreach (var v in a) w.WriteNumberValue(v);
                    w.WriteEndArray();
                    break;
                // {{1,2},{3,4}} becomes [[1,2],[3,4]]. Lengths are not stored, so a 0 by 3 array
                // becomes [] and reads back as 0 by 0, while 2 by 0 becomes [[],[]] and keeps its
                // shape.
                case int[,] a:
                    w.WriteStartArray();
                    for (int i = 0; i < a.GetLength(0); i++)
                    {
                        w.WriteStartArray();
                        for (int j = 0; j < a.GetLength(1); j++) w.WriteNumberValue(a[i, j]);
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                    break;
                case int[,,] a:
                    w.WriteStartArray();
                    for (int i = 0; i < a.GetLength(0); i++)
                    {
                        w.WriteStartArray();
                        for (int j = 0; j < a.GetLength(1); j++)
                        {
                            w.WriteStartArray();
                            for (int k = 0; k < a.GetLength(2); k++) w.WriteNumberValue(a[i, j, k]);
                            w.WriteEndArray();
                        }
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                    break;
                case string?[] a:
                    w.WriteStartArray();
                    foreach (var v in a) WriteText(w, v);
                    w.WriteEndArray();
                    break;
                case string?[,] a:
                    w.WriteStartArray();
                    for (int i = 0; i < a.GetLength(0); i++)
                    {
                        w.WriteStartArray();
                        for (int j = 0; j < a.GetLength(1); j++) WriteText(w, a[i, j]);
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                    break;
                // The invariant culture keeps digits and minus sign in the form ReadLedger parses.
                case Dictionary<int, int> d:
                    w.WriteStartObject();
                    foreach (var kv in d) w.WriteNumber(kv.Key.ToString(CultureInfo.InvariantCulture), kv.Value);
                    w.WriteEndObject();
                    break;
                case Vector3 v:
                    WriteVector(w, v);
                    break;
                case Vector3[,] a:
                    w.WriteStartArray();
                    for (int i = 0; i < a.GetLength(0); i++)
                    {
                        w.WriteStartArray();
                        for (int j = 0; j < a.GetLength(1); j++) WriteVector(w, a[i, j]);
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                    break;
            }
        }
        return EncDec.StrictUtf8.GetString(ms.ToArray());
    }

    static void WriteText(Utf8JsonWriter w, string? s)
    {
        // An absent entry stays distinct from an empty text, and ReadText gives the difference
        // back.
        if (s == null) w.WriteNullValue();
        else w.WriteStringValue(s);
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartObject();
        w.WritePropertyName("x"); RecordVaultSaveFileModel.WriteFloat(w, v.X);
        w.WritePropertyName("y"); RecordVaultSaveFileModel.WriteFloat(w, v.Y);
        w.WritePropertyName("z"); RecordVaultSaveFileModel.WriteFloat(w, v.Z);
        w.WriteEndObject();
    }

    /// <summary>Reads a value of the caller's type; false with the reason when the text is not JSON of that shape. Never throws.</summary>
    public static bool TryRead<T>(string text, out T value, out string error)
    {
        // On a false return the caller holds the type's default, which is null for the arrays and
        // the dictionary.
        value = default!;
        if (!Supports(typeof(T))) { error = "the record keeps no " + typeof(T).Name; return false; }
        try
        {
            // The document is disposed on leaving the try, so the readers copy everything into
            // arrays, strings and vectors of their own.
            using var doc = JsonDocument.Parse(text ?? "", OutsideData.Strict);
            var root = doc.RootElement;
            object? result = null;
            error = "";
            if (typeof(T) == typeof(int[])) result = ReadInts1(root, ref error);
            else if (typeof(T) == typeof(int[,])) result = ReadGrid<int>(root, ref error, ReadInt);
            else if (typeof(T) == typeof(int[,,])) result = ReadInts3(root, ref error);
            else if (typeof(T) == typeof(string[])) result = ReadTexts1(root, ref error);
            else if (typeof(T) == typeof(string[,])) result = ReadGrid<string?>(root, ref error, ReadText);
            else if (typeof(T) == typeof(Dictionary<int, int>)) result = ReadLedger(root, ref error);
            else if (typeof(T) == typeof(Vector3)) result = TryVector(root, out var v) ? v : Fail(ref error, "not a vector");
            else if (typeof(T) == typeof(Vector3[,])) result = ReadGrid(root, ref error, (JsonElement e, out Vector3 v) => TryVector(e, out v));
            // Null alone means failure; an empty array or dictionary is a valid result. The
            // general message below serves when no reader has given a reason, as for a supported
            // type without a branch above.
            if (result == null)
            {
                if (error.Length == 0) error = "not a " + typeof(T).Name;
                return false;
            }
            value = (T)result;
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Returns null as object so that each reader can set the reason and leave in one expression,
    /// cast to its own return type.
    /// </summary>
    static object? Fail(ref string error, string why)
    {
        error = why;
        return null;
    }

    /// <summary>
    /// Lets ReadGrid take its element test as a parameter; the out value is why a plain Func would
    /// not fit.
    /// </summary>
    delegate bool ElementReader<TE>(JsonElement e, out TE value);

    static bool ReadInt(JsonElement e, out int v)
    {
        v = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. 1.5 and
        // 3000000000 are numbers but still give false.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    static bool ReadText(JsonElement e, out string? v)
    {
        v = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String) return false;
        v = e.GetString();
        return true;
    }

    static bool TryVector(JsonElement e, out Vector3 v)
    {
        // All three members must be present and valid, in any order; on failure the vector stays
        // zero.
        v = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!Coord(e, "x", out float x) || !Coord(e, "y", out float y) || !Coord(e, "z", out float z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    static bool Coord(JsonElement e, string name, out float f)
    {
        f = 0;
        // 1e39 is a valid JSON number but too large for a float, so it is refused rather than kept
        // as infinity.
        return e.TryGetProperty(name, out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetSingle(out f) && float.IsFinite(f);
    }

    static int[]? ReadInts1(JsonElement root, ref string error)
    {
        if (root.ValueKind != JsonValueKind.Array) return (int[]?)Fail(ref error, "not an array");
        var a = new int[root.GetArrayLength()];
        int i = 0;
        // The index has already moved on when an entry fails, hence i - 1 in the message: [1,"a"]
        // reports entry 1.
        foreach (var e in root.EnumerateArray())
            if (!ReadInt(e, out a[i++])) return (int[]?)Fail(ref error, "entry " + (i - 1).ToString(CultureInfo.InvariantCulture) + " is not an int");
        return a;
    }

    static string?[]? ReadTexts1(JsonElement root, ref string error)
    {
        if (root.ValueKind != JsonValueKind.Array) return (string?[]?)Fail(ref error, "not an array");
        var a = new string?[root.GetArrayLength()];
        int i = 0;
        foreach (var e in root.EnumerateArray())
            if (!ReadText(e, out a[i++])) return (string?[]?)Fail(ref error, "entry " + (i - 1).ToString(CultureInfo.InvariantCulture) + " is not a string");
        return a;
    }

    // Nested arrays must be rectangular: every row as long as the first.
    static TE[,]? ReadGrid<TE>(JsonElement root, ref string error, ElementReader<TE> read)
    {
        if (root.ValueKind != JsonValueKind.Array) return (TE[,]?)Fail(ref error, "not an array");
        int rows = root.GetArrayLength();
        // -1 means no row seen yet, so a first row of length 0 still fixes the width at 0.
        int cols = -1;
        // This first pass only checks the shape, since the width must be settled before the array
        // is made; [[1,2],[3]] stops here.
        foreach (var row in root.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array) return (TE[,]?)Fail(ref error, "a row is not an array");
            if (cols < 0) cols = row.GetArrayLength();
            else if (row.GetArrayLength() != cols) return (TE[,]?)Fail(ref error, "rows of unequal length");
        }
        // Without rows cols is still -1, which is raised to 0 to give a 0 by 0 array.
        var a = new TE[rows, Math.Max(cols, 0)];
        int i = 0;
        foreach (var row in root.EnumerateArray())
        {
            int j = 0;
            // Entries are read straight into the array, and a failure drops the whole of it:
            // [[1,2],[3,"x"]] reports entry 1,1.
            foreach (var e in row.EnumerateArray())
                if (!read(e, out a[i, j++])) return (TE[,]?)Fail(ref error, "entry " + i.ToString(CultureInfo.InvariantCulture) + "," + (j - 1).ToString(CultureInfo.InvariantCulture) + " has the wrong type");
            i++;
        }
        return a;
    }

    static int[,,]? ReadInts3(JsonElement root, ref string error)
    {
        if (root.ValueKind != JsonValueKind.Array) return (int[,,]?)Fail(ref error, "not an array");
        var planes = new List<int[,]>();
        foreach (var plane in root.EnumerateArray())
        {
            // On failure ReadGrid has already set the reason, so it is passed on; an entry named
            // in it is counted within its plane.
            var grid = ReadGrid<int>(plane, ref error, ReadInt);
            if (grid == null) return null;
            // Each plane is measured against the first, which keeps the copy below within bounds.
            if (planes.Count > 0 && (grid.GetLength(0) != planes[0].GetLength(0) || grid.GetLength(1) != planes[0].GetLength(1)))
                return (int[,,]?)Fail(ref error, "planes of unequal size");
            planes.Add(grid);
        }
        // [[[1,2]],[[3,4]]] has two planes of 1 by 2, so the 4 lands at a[1,0,1]. No planes give 0
        // by 0 by 0.
        int n1 = planes.Count > 0 ? planes[0].GetLength(0) : 0, n2 = planes.Count > 0 ? planes[0].GetLength(1) : 0;
        var a = new int[planes.Count, n1, n2];
        for (int i = 0; i < planes.Count; i++)
            for (int j = 0; j < n1; j++)
                for (int k = 0; k < n2; k++) a[i, j, k] = planes[i][j, k];
        return a;
    }

    static Dictionary<int, int>? ReadLedger(JsonElement root, ref string error)
    {
        if (root.ValueKind != JsonValueKind.Object) return (Dictionary<int, int>?)Fail(ref error, "not an object");
        var d = new Dictionary<int, int>();
        foreach (var p in root.EnumerateObject())
        {
            // Only digits with an optional leading sign pass: "-5" is a key, while " 5", "1,000"
            // and numbers beyond the int range are refused.
            if (!int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
                return (Dictionary<int, int>?)Fail(ref error, "member name is not an int");
            if (!ReadInt(p.Value, out int v)) return (Dictionary<int, int>?)Fail(ref error, "member value is not an int");
            // "1" and "01" name the same entry.
            if (!d.TryAdd(key, v)) return (Dictionary<int, int>?)Fail(ref error, "an entry appears twice");
        }
        return d;
    }
}
