namespace Corvath.Play;

/// <summary>
/// The arena's wave-clear screen. For now only its presence, which stops AI target choice. Its results offer
/// the run's replay as the stage-clear screen does: <c>uiReplay.OfferButton</c>, shown while <c>uiReplay.offered()</c>,
/// pressed into <c>uiReplay.watch</c>; the replay lines "arenaClear" and "end" are the recorder's.
/// </summary>
public sealed partial class UIArenaClear : Singleton<UIArenaClear>
{
}
