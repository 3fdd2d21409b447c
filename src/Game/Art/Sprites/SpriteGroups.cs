namespace Corvath.Art;

/// <summary>
/// Sprites by group name ("spriteAtlas/spriteChars" ...), in the order they were added. A sprite may also be
/// promised by name: its maker runs the first time the sprite is looked for, so pictures that only some
/// screens show are drawn only when one of them opens.
/// </summary>
public static class SpriteGroups
{
    static readonly Dictionary<string, List<Sprite>> groups = new(StringComparer.Ordinal);
    static readonly Dictionary<(string group, string name), Func<Sprite?>> makers = new();

    public static void Add(string groupName, Sprite sprite)
    {
        if (string.IsNullOrEmpty(groupName) || sprite == null) return;
        if (!groups.TryGetValue(groupName, out var list))
        {
            list = new List<Sprite>();
            groups[groupName] = list;
        }
        list.Add(sprite);
    }

    /// <summary>Promises a sprite of this name in the group; <paramref name="make"/> draws it when it is first looked for.</summary>
    public static void Provide(string groupName, string name, Func<Sprite?> make)
    {
        if (string.IsNullOrEmpty(groupName) || string.IsNullOrEmpty(name) || make == null) return;
        makers[(groupName, name)] = make;
        if (!groups.ContainsKey(groupName)) groups[groupName] = new List<Sprite>();
    }

    public static bool HasGroup(string groupName) => groupName != null && groups.ContainsKey(groupName);

    /// <summary>The first sprite of the group whose name equals <paramref name="name"/> (case-sensitive); none otherwise.</summary>
    public static Sprite? Find(string groupName, string name)
    {
        if (groupName == null || name == null || !groups.TryGetValue(groupName, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal)) return list[i];
        if (!makers.Remove((groupName, name), out var make)) return null;
        var made = make();
        if (made == null) return null;
        list.Add(made);
        return made;
    }

    internal static void ResetStatics()
    {
        groups.Clear();
        makers.Clear();
    }
}
