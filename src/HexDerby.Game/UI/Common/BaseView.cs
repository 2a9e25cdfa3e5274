using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.UI.Common;

/// <summary>The base of every screen and popup: button handlers that are attached only while the view is shown.</summary>
/// <remarks>
/// Views register their handlers once, when created, with <see cref="AddOnEnableSubscription"/>; every show attaches
/// them in registration order and every hide detaches them, so a hidden view reacts to none of its controls.
/// </remarks>
public abstract class BaseView : Behaviour
{
    private readonly OrderedDictionary<UiEvent, Action> subscriptions = new();
    private RectTransform? rectTransform;

    /// <summary>The handlers attached while the view is enabled, in registration order.</summary>
    public IReadOnlyDictionary<UiEvent, Action> Subscriptions => subscriptions;

    /// <summary>The view's own UI rectangle.</summary>
    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Registers <paramref name="action"/> to be attached to <paramref name="e"/> while the view is shown.</summary>
    /// <exception cref="ArgumentException">The event already has a handler registered: each control gets one.</exception>
    protected void AddOnEnableSubscription(UiEvent e, Action action)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(action);
        if (!subscriptions.TryAdd(e, action))
        {
            throw new ArgumentException($"{GetType().Name} registers a second handler for the same control.", nameof(e));
        }
        if (IsActiveAndEnabled)
        {
            // registered while already shown (a late set-up): attach now so it holds until the next hide
            e.AddListener(action);
        }
    }

    /// <summary>The pause key (a gamepad's Start) reached the view; true when it acted on it.</summary>
    internal virtual bool OnPauseKey() => false;

    protected override void OnEnable()
    {
        foreach (var pair in subscriptions)
        {
            pair.Key.AddListener(pair.Value);
        }
    }

    protected override void OnDisable()
    {
        foreach (var pair in subscriptions)
        {
            pair.Key.RemoveListener(pair.Value);
        }
    }
}
