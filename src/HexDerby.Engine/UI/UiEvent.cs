namespace HexDerby.Engine.UI;

/// <summary>
/// A UI notification with listeners that can be added, removed and cleared by whoever holds the control
/// (a button's click, a pointer going down).
/// </summary>
/// <remarks>
/// Listeners run in the order they were added. A listener added or removed while the event runs takes effect from
/// the next invocation. A listener that throws stops those after it (the UI reports the error and goes on).
/// Invoking allocates nothing; keep the delegate you add if you mean to remove it.
/// </remarks>
public sealed class UiEvent
{
    private Action? listeners;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners += listener;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; a listener not added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners -= listener;
    }

    public void RemoveAllListeners() => listeners = null;

    public void Invoke() => listeners?.Invoke();
}
