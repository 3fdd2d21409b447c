namespace Corvath.Play;

/// <summary>The stage-clear screen. For now only its presence, which the fighters' clip events test.</summary>
public sealed partial class uiStageClear : Component
{
    public static uiStageClear? instance;

    internal static void ResetStatics() => instance = null;
}
