// The component that tells the focus how to treat an object that can be tapped.
using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>How the focus treats an object that can be tapped; on the object or one above it.</summary>
public sealed class FocusHint : Component
{
    /// <summary>Never focused (a handle that only makes sense under a finger).</summary>
    public bool Skip { get; set; }
    /// <summary>A free spot moves over the object with the arrows and a press taps there (something to bite).</summary>
    public bool Area { get; set; }
    /// <summary>Picked up in switch play, the object is stirred in circles by itself until put down.</summary>
    public bool Spin { get; set; }
    /// <summary>Switch play steps through spots of an area this far apart (screen units)…</summary>
    public float SpotSpacing { get; set; } = 170f;
    /// <summary>…those this says are worth a stop (all when unset).</summary>
    public Func<Vector2, bool>? SpotFilter { get; set; }
    /// <summary>An area's box in screen units, narrower than the object; none while it is not to be chosen.</summary>
    public Func<(Vector2 Min, Vector2 Max)?>? Bounds { get; set; }
}
