namespace Corvath.Play;

/// <summary>A character's pictures for screens outside a stage: its fighter template's own clips, drawn as they are first shown.</summary>
public static class CharacterArt
{
    /// <summary>The clips of a fighter template (shared with the fighters of that template); none for a name that is no fighter.</summary>
    public static AnimationClipSet? Clips(string template)
    {
        if (!FighterTemplates.TryGet(template, out var e)) return null;
        return FighterClips.Build(e.ResolveLook(), e.Clips);
    }

    /// <summary>The first standing frame of a fighter template; none when it has none.</summary>
    public static Sprite? Stand(string template)
    {
        var stand = Clips(template)?.Get("stand");
        return stand != null && stand.FrameCount > 0 ? stand.Frames[0].Sprite : null;
    }

    /// <summary>The seven playable characters' fighter templates, their looks included ("charJulius", "charJuliusSkin1", ...), in file order.</summary>
    public static IEnumerable<string> PlayableTemplates()
    {
        foreach (var e in FighterTemplates.Entries)
        {
            int c = Global.getCharNo(e.Name);
            if (c <= 0) continue;
            string own = Global.CharPrefix + Global.getCharName(c);
            if (e.Name == own || e.Name.StartsWith(own + "Skin", StringComparison.Ordinal)) yield return e.Name;
        }
    }
}
