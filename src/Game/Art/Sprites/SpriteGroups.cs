namespace Corvath.Art;

/// <summary>Sprites by group name ("spriteAtlas/spriteChars" ...), in the order they were added.</summary>
public static class SpriteGroups
{
    static readonly Dictionary<string, List<Sprite>> groups = new(StringComparer.Ordinal);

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

    public static bool HasGroup(string groupName) => groupName != null && groups.ContainsKey(groupName);

    /// <summary>The first sprite of the group whose name equals <paramref name="name"/> (case-sensitive); none otherwise.</summary>
    public static Sprite? Find(string groupName, string name)
    {
        if (groupName == null || name == null || !groups.TryGetValue(groupName, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal)) return list[i];
        return null;
    }

    internal static void ResetStatics() => groups.Clear();
}
