namespace Corvath.World;

/// <summary>Marks an object shown only in a stage's introduction: a fighter carrying it keeps its hit-point bar hidden at its entrance.</summary>
public class IntroHide : Component
{
}
