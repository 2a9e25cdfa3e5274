using System.Collections;
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.Common;

/// <summary>Small helpers shared by the views: the scale bounce and the safe-area fit.</summary>
public static class ViewExtensions
{
    /// <summary>
    /// A frame routine that scales <paramref name="self"/> uniformly along <paramref name="curve"/> (seconds to scale)
    /// and ends on the value of its last key; start it on one of the caller's behaviours.
    /// </summary>
    /// <remarks>The first scale is set in the frame the routine starts. The scale is absolute, not relative to the authored one.</remarks>
    public static IEnumerator Bounce(this Transform self, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(curve);
        return BounceRoutine(self, curve);
    }

    private static IEnumerator BounceRoutine(Transform self, Curve curve)
    {
        float elapsed = 0f;
        while (self.BounceStep(curve, ref elapsed))
        {
            yield return null;
        }
    }

    /// <summary>
    /// One frame of <see cref="Bounce"/>, for a routine that bounces again and again without making a new routine each
    /// time: scales <paramref name="self"/> for <paramref name="elapsed"/> seconds and advances it by the frame time;
    /// past the curve's end it sets the last key's scale and returns false.
    /// </summary>
    public static bool BounceStep(this Transform self, Curve curve, ref float elapsed)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(curve);
        // read on every step, as an authored curve may be edited while it plays
        if (!(elapsed <= curve.EndTime))
        {
            float last = curve.Keys[^1].Value;
            self.LocalScale = new Vector3(last, last, last);
            return false;
        }
        float s = curve.Evaluate(elapsed);
        self.LocalScale = new Vector3(s, s, s);
        elapsed += self.GameObject.Scene?.Engine.Time.DeltaTime ?? 0f;
        return true;
    }

    /// <summary>Anchors <paramref name="rect"/> to the device's safe area (its parent should cover the screen); offsets stay.</summary>
    public static void ApplySafeArea(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.FitToSafeArea(rect.Engine.Input);
    }
}
