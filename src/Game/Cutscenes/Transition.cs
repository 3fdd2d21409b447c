namespace Corvath.Cutscenes;

/// <summary>A running stage transition scene. For now only its presence: while one runs, fighters are not held in the camera area.</summary>
public partial class Transition : Singleton<Transition>
{
}
