namespace HexDerby.Engine.UI;

/// <summary>A UI notification carrying a value (a toggle's new state); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>? listeners;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners += listener;
    }

    public void RemoveListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners -= listener;
    }

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value) => listeners?.Invoke(value);
}
