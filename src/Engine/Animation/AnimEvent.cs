using System.Globalization;

namespace Corvath.Engine;

public enum AnimArgKind : byte { None, Int, Float, String }

/// <summary>The one optional argument of an animation event: nothing, an int, a float or a text. A plain struct so firing never boxes.</summary>
public readonly struct AnimEventArg : IEquatable<AnimEventArg>
{
    AnimEventArg(AnimArgKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public AnimArgKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static AnimEventArg None => default;
    public static AnimEventArg Of(int value) => new(AnimArgKind.Int, value, 0f, null);
    public static AnimEventArg Of(float value) => new(AnimArgKind.Float, 0, value, null);
    public static AnimEventArg Of(string value) => new(AnimArgKind.String, 0, 0f, value ?? "");

    /// <summary>The number as a float; an int argument converts, anything else gives the fallback.</summary>
    public float AsFloat(float fallback = 0f) => Kind switch
    {
        AnimArgKind.Float => Float,
        AnimArgKind.Int => Int,
        _ => fallback,
    };

    /// <summary>The number as an int; a float argument rounds half to even, anything else gives the fallback.</summary>
    public int AsInt(int fallback = 0) => Kind switch
    {
        AnimArgKind.Int => Int,
        AnimArgKind.Float => (int)MathF.Round(Float, MidpointRounding.ToEven),
        _ => fallback,
    };

    public string AsString(string fallback = "") => Kind == AnimArgKind.String ? String ?? fallback : fallback;

    public bool Equals(AnimEventArg o) => Kind == o.Kind && Int == o.Int && Float.Equals(o.Float) && string.Equals(String, o.String, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is AnimEventArg o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, String);
    public static bool operator ==(AnimEventArg a, AnimEventArg b) => a.Equals(b);
    public static bool operator !=(AnimEventArg a, AnimEventArg b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        AnimArgKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        AnimArgKind.Float => Float.ToString("G7", CultureInfo.InvariantCulture),
        AnimArgKind.String => "\"" + String + "\"",
        _ => "",
    };
}

/// <summary>A named call at a time of a clip, in seconds from its start.</summary>
public readonly struct AnimEvent
{
    public AnimEvent(float time, string function, AnimEventArg arg = default)
    {
        Time = time;
        Function = function ?? "";
        Arg = arg;
    }

    public readonly float Time;
    public readonly string Function;
    public readonly AnimEventArg Arg;

    public override string ToString() => Function + "(" + Arg + ") @" + Time.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>
/// Receives the animation of its object: the events of the clips, and the animator's own
/// clip-end and loop-wrap notices. Every live component of the object that implements it is called.
/// </summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string name, in AnimEventArg arg);
    /// <summary>A clip that does not loop reached its end (it stays on its last frame).</summary>
    void OnClipEnd(string clip) { }
    /// <summary>A looping clip wrapped from its end to its start.</summary>
    void OnClipCycle(string clip) { }
}
