using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>Each time its screen is shown, fades it in and lets it settle from a slightly larger scale.</summary>
/// <remarks>Runs on real time so it plays while the game is paused; holds a canvas group on its object.</remarks>
internal sealed class ScreenTransition : Behaviour
{
    internal float duration = 0.28f;
    internal float startScale = 1.06f;

    private static readonly Curve ease = new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
    private CanvasGroup? group;
    private float elapsed;
    private bool running;

    /// <summary>True while the fade-in plays.</summary>
    public bool IsRunning => running;

    protected override void Awake()
    {
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        running = true;
        Apply(0f);
    }

    protected override void OnDisable()
    {
        running = false;
        Apply(1f);
    }

    protected override void Update()
    {
        if (!running)
        {
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        float t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        Apply(ease.Evaluate(t));
        if (t >= 1f)
        {
            running = false;
        }
    }

    private void Apply(float eased)
    {
        if (group is not null)
        {
            group.Alpha = eased;
        }
        float s = startScale + (1f - startScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
