namespace Corvath.Online;

public sealed partial class Censor
{
    /// <summary>The text with blocked words starred. No word lists exist yet, so the text comes back as it is.</summary>
    public static string CensorText(string? text) => text ?? "";
}
