namespace Corvath.Core;

/// <summary>The static game state: record, settings and run-time flags.</summary>
public sealed partial class Global : Component
{
    public static Global? instance;

    internal static void ResetStatics()
    {
        instance = null;
    }
}
