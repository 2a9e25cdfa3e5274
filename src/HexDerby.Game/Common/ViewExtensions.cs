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
        while (true)
        {
            // read on every step, as an authored curve may be edited while it plays
            float end = curve.EndTime;
            if (!(elapsed <= end))
            {
                break;
            }
            float s = curve.Evaluate(elapsed);
            self.LocalScale = new Vector3(s, s, s);
            elapsed += self.GameObject.Scene?.Engine.Time.DeltaTime ?? 0f;
            yield return null;
        }
        float last = curve.Keys[^1].Value;
        self.LocalScale = new Vector3(last, last, last);
    }

    /// <summary>Anchors <paramref name="rect"/> to the device's safe area (its parent should cover the screen); offsets stay.</summary>
    public static void ApplySafeArea(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.FitToSafeArea(rect.Engine.Input);
    }
}
