using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

public static partial class LayerMasks
{
    /// <summary>True when no collider on a line-of-sight layer lies on the segment between the two points.</summary>
    public static bool isLineClear(Vector3 from, Vector3 to) => !Physics.Linecast(from, to, LINE_MASK);
}
