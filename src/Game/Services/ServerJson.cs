using System.Text.Json;

namespace Corvath.Services;

/// <summary>
/// Strict reading of what the game server sends: one JSON object, no comments, no trailing commas, no repeated
/// members, no broken strings. Anything else is refused whole, so a half-read answer never acts.
/// </summary>
public static class ServerJson
{
    const int MaxDepth = 32;
    static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = MaxDepth, AllowDuplicateProperties = false };

    /// <summary>Parses a JSON object; false (with a reason) for anything else.</summary>
    public static bool TryParseObject(string? text, out JsonElement root, out string error)
    {
        root = default;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty body"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (!StringsReadable(doc.RootElement)) { error = "unreadable string"; return false; }
            root = doc.RootElement.Clone();
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e)) { error = e.Message; }
        return false;
    }

    /// <summary>Parses a JSON array into an editable tree, refusing what <see cref="TryParseObject"/> refuses.</summary>
    public static bool TryParseArray(string text, out System.Text.Json.Nodes.JsonArray list)
    {
        list = new System.Text.Json.Nodes.JsonArray();
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            if (doc.RootElement.ValueKind != JsonValueKind.Array || !StringsReadable(doc.RootElement)) return false;
            list = System.Text.Json.Nodes.JsonArray.Create(doc.RootElement.Clone()) ?? list;
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e)) { return false; }
    }

    // A lone surrogate parses but throws when read: find it now rather than in a caller.
    static bool StringsReadable(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        if (!StringsReadable(p.Value)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) if (!StringsReadable(item)) return false;
                    return true;
                case JsonValueKind.String:
                    _ = e.GetString();
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The member at a dotted path ("user.id"); false when a step is missing, not an object, or null.</summary>
    public static bool TryGet(JsonElement root, string path, out JsonElement value)
    {
        value = root;
        int start = 0;
        while (true)
        {
            if (value.ValueKind != JsonValueKind.Object) return false;
            int dot = path.IndexOf('.', start);
            var name = dot < 0 ? path.AsSpan(start) : path.AsSpan(start, dot - start);
            if (!value.TryGetProperty(name, out value)) return false;
            if (dot < 0) break;
            start = dot + 1;
        }
        return value.ValueKind != JsonValueKind.Null && value.ValueKind != JsonValueKind.Undefined;
    }

    /// <summary>
    /// A value as text: strings as they are, numbers by their JSON text, booleans "true"/"false". Missing, null,
    /// objects and arrays read as empty text.
    /// </summary>
    public static string Text(JsonElement root, string path) => TryText(root, path, out var text) ? text : "";

    /// <summary>A value as text when it is a string, number or boolean.</summary>
    public static bool TryText(JsonElement root, string path, out string text)
    {
        text = "";
        if (root.ValueKind != JsonValueKind.Object || !TryGet(root, path, out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.String: text = v.GetString() ?? ""; return true;
            case JsonValueKind.Number: text = v.GetRawText(); return true;
            case JsonValueKind.True: text = "true"; return true;
            case JsonValueKind.False: text = "false"; return true;
            default: return false;
        }
    }

    /// <summary>A whole number at the path, or false.</summary>
    public static bool TryInt64(JsonElement root, string path, out long n)
    {
        n = 0;
        return TryGet(root, path, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out n);
    }

    static readonly HashSet<string> secretNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "token", "user_password", "user_token",
    };

    const int LoggedTextLimit = 120;

    /// <summary>
    /// The answer text for a diagnostic log line: the values of password and token members left out, long texts
    /// (an uploaded record) shortened to their length.
    /// </summary>
    public static string Redacted(JsonElement root)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
            WriteRedacted(w, root);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteRedacted(Utf8JsonWriter w, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in e.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    if (secretNames.Contains(p.Name)) w.WriteStringValue("(left out)");
                    else if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > LoggedTextLimit)
                        w.WriteStringValue("(" + p.Value.GetString()!.Length + " characters)");
                    else WriteRedacted(w, p.Value);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in e.EnumerateArray()) WriteRedacted(w, item);
                w.WriteEndArray();
                break;
            default:
                e.WriteTo(w);
                break;
        }
    }
}
