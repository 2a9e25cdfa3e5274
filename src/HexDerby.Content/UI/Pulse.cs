using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.UI;

/// <summary>A gentle endless breathing of scale, to make a picture or hint feel alive.</summary>
internal sealed class Pulse : Behaviour
{
    internal float amount = 0.06f;
    internal float period = 1.8f;

    private float time;

    protected override void Update()
    {
        time += Time.UnscaledDeltaTime;
        float s = 1f + amount * MathF.Sin(time / period * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
