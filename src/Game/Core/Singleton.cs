namespace Corvath.Core;

/// <summary>
/// A component the game reaches through one static <c>instance</c>: the one awoken last, until it is
/// destroyed. A component that needs more on waking or on its end overrides and calls the base.
/// </summary>
public abstract class Singleton<T> : Component, IAwake, IDestroyHandler where T : Singleton<T>
{
    public static T? instance;

    public virtual void Awake() => instance = (T)this;

    public virtual void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the instance; the test fixture calls it for every kind of singleton.</summary>
    internal static void ResetInstance() => instance = null;
}
