namespace Corvath.World;

/// <summary>A dormant story enemy. Stand-in: only its removal; the dormant fighter's set-up and hiding come with the stage world.</summary>
public partial class AIFarStory : Component
{
    /// <summary>Removes the dormant enemy's scene object.</summary>
    public void Kill() => Object.Destroy();

    /// <summary>Wakes the dormant enemy, as a peer's message about it does. Stand-in: nothing lies dormant yet.</summary>
    public void turnOnObj() { }
}
