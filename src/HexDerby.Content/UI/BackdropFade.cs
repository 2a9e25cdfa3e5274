/*
 * Scales the backdrop image's starting alpha, captured once in Awake, by the animator's progress
 * on each LateUpdate.
 */
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>Fades a popup's dimming backdrop in and out with the popup's card animation.</summary>
internal sealed class BackdropFade : Behaviour
{
    internal ViewAnimator? animator;
    internal float maxAlpha = 1f;

    private Image? image;

    protected override void Awake()
    {
        image = GameObject.GetComponent<Image>();
        if (image is not null)
        {
            // Must be read before the first Apply, which overwrites the image's alpha.
            maxAlpha = image.Color.A;
        }
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (image is null || animator is null)
        {
            return;
        }
        // With maxAlpha 0.6, progress 0.5 gives 0.3, and progress 1.1 is held at 0.6.
        image.Alpha = maxAlpha * Math.Clamp(animator.Progress, 0f, 1f);
    }
}
