using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// A text that names the input the player used last: <see cref="PointerText"/> after the mouse or a finger,
/// <see cref="KeysText"/> after a key or a pad button (see <see cref="UiSystem.PointerInUse"/>).
/// </summary>
public sealed class InputHint : Behaviour
{
    private bool? shownPointer;
    private string pointerText = "";
    private string keysText = "";

    /// <summary>The text to change; unless set, the first text on the same object.</summary>
    public Text? Target { get; set; }

    public string PointerText
    {
        get => pointerText;
        set
        {
            pointerText = value ?? throw new ArgumentNullException(nameof(value));
            shownPointer = null;
        }
    }

    public string KeysText
    {
        get => keysText;
        set
        {
            keysText = value ?? throw new ArgumentNullException(nameof(value));
            shownPointer = null;
        }
    }

    /// <summary>The text the last input calls for.</summary>
    public string Current => Engine.UI.PointerInUse ? pointerText : keysText;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool pointer = Engine.UI.PointerInUse;
        if (shownPointer == pointer)
        {
            return;
        }
        Target ??= GameObject.GetComponent<Text>();
        if (Target is not null)
        {
            Target.Value = pointer ? pointerText : keysText;
            shownPointer = pointer;
        }
    }
}
