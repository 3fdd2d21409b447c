namespace Corvath.Actors;

/// <summary>Which fighter templates need a clip the code plays.</summary>
public enum ClipUsers
{
    /// <summary>Every fighter.</summary>
    Every,
    /// <summary>The player characters: on their team, not driven by the AI.</summary>
    Players,
    /// <summary>The mounts (the code plays it on the ridden mount's animator).</summary>
    Mounts,
}

/// <summary>
/// Marks a constant that names a clip the code beside it plays on a fighter or a mount. The content check
/// gathers every such constant and wants each template that can reach the code to have the clip, so a
/// script that plays a new clip declares it here and the check follows. Several marks on one constant
/// stand for the several places that play it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class PlaysClipAttribute : Attribute
{
    public ClipUsers Users { get; init; } = ClipUsers.Every;
    /// <summary>A bool field of <see cref="Player"/>: only fighters with it set play the clip.</summary>
    public string? When { get; init; }
    /// <summary>A kind number: only fighters of that kind (their resting state) play the clip.</summary>
    public int Kind { get; init; }
    /// <summary>
    /// An int field of <see cref="Player"/> choosing a numbered variant: the clip's name followed by that
    /// number (the name alone for 0, unless <see cref="LeastVariant"/> raises it).
    /// </summary>
    public string? Variant { get; init; }
    public int LeastVariant { get; init; }
}
