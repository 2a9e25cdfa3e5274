using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>Loops a tutorial hint: a sideways sway (steering) or a press-and-lift pulse (a tap).</summary>
internal sealed class HintMotion : Behaviour
{
    internal bool sway = true;
    internal float amplitude = 170f;
    internal float period = 1.6f;

    private RectTransform? rect;
    private Vector2 home;
    private float time;

    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>();
        home = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        if (rect is null)
        {
            return;
        }
        time += Time.UnscaledDeltaTime;
        float phase = time / period * MathF.Tau;
        if (sway)
        {
            rect.AnchoredPosition = home + new Vector2(MathF.Sin(phase) * amplitude, 0f);
            return;
        }
        // a quick press down then a slower lift, like a finger tapping
        float t = (time % period) / period;
        float press = t < 0.18f ? t / 0.18f : t < 0.5f ? 1f - (t - 0.18f) / 0.32f : 0f;
        float s = 1f - 0.16f * press;
        Transform.LocalScale = new Vector3(s, s, 1f);
        rect.AnchoredPosition = home + new Vector2(0f, -amplitude * press);
    }
}
