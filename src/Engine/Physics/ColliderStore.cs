using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvath.Engine;

/// <summary>
/// Stores into the physics' own collider arrays. Every store into an array of a class that is not sealed is
/// checked against the array's real element type, a slow test for a box in an array of colliders; these
/// arrays are all made as Collider[], so the test can never fail and is left out of the hot loops.
/// </summary>
internal static class ColliderStore
{
    public static void Put(Collider[] a, int i, Collider c)
    {
        if ((uint)i >= (uint)a.Length) throw new IndexOutOfRangeException();
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(a), i) = c;
    }
}
