using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Everything the engine's input model held after one frame's poll: the screen, the pixel density, the safe area, the
/// focus, the keys held, the touches and every gamepad. A recording keeps one per frame in which it changed; a replay puts it back.
/// </summary>
/// <remarks>
/// What a frame holds when nothing happened is <see cref="CarryForward"/>: the same screen, focus and keys, and every
/// finger still down standing still where it was (lifted and cancelled fingers gone), as touch screens report them,
/// and every pad as it was (a pad reports what is held, not what changed).
/// </remarks>
internal sealed class ReplayInputFrame
{
    public const int MAX_TOUCHES = 10;

    /// <summary>Pads a frame line may hold; more than any desk has plugged in.</summary>
    public const int MAX_PADS = 8;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    public Vector2 ScreenSize;
    public float Dpi;
    public Rect SafeArea;
    public bool HasFocus = true;

    /// <summary>A bit per <see cref="Key"/> value that is held.</summary>
    public ulong KeysHeld;

    public readonly List<Touch> Touches = new(MAX_TOUCHES);

    /// <summary>Each gamepad of the input model, in its order.</summary>
    public readonly List<ReplayPad> Pads = new(MAX_PADS);

    /// <summary>The keys the input model knows, in the order their names are written.</summary>
    public static IReadOnlyList<Key> AllKeys => allKeys;

    public static ulong KeyBit(Key key) => 1UL << (int)key;

    public void CaptureFrom(InputState input)
    {
        ScreenSize = input.ScreenSize;
        Dpi = input.Dpi;
        SafeArea = input.SafeArea;
        HasFocus = input.HasFocus;
        KeysHeld = 0;
        foreach (Key key in allKeys)
        {
            if (key != Key.None && input.GetKey(key))
            {
                KeysHeld |= KeyBit(key);
            }
        }
        Touches.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touches.Add(input.GetTouch(i));
        }
        Pads.Clear();
        foreach (var pad in PadsOf(input))
        {
            Pads.Add(ReplayPad.CaptureFrom(pad));
        }
    }

    // every pad the input model holds, in order: the menus' pad, then each slot's (a party's seats); the list a frame
    // line writes and a replay puts back
    private static IEnumerable<GamepadState> PadsOf(InputState input)
    {
        yield return input.Gamepad;
        for (int slot = 0; slot < InputState.GAMEPAD_SLOTS; slot++)
        {
            yield return input.GetGamepad(slot);
        }
    }

    /// <summary>
    /// How many of <see cref="Pads"/> a line writes: the menus' pad always, the slots up to the last one in use (a
    /// pad left out reads as unplugged), so a run that never plugs a party's pad in writes its lines as before slots were kept.
    /// </summary>
    public int PadsToWrite()
    {
        int count = Pads.Count;
        while (count > 1 && Pads[count - 1] == default)
        {
            count--;
        }
        return count;
    }

    /// <summary>Puts this frame into the input model, which <see cref="InputState.BeginFrame"/> has just cleared.</summary>
    public void ApplyTo(InputState input)
    {
        input.ScreenSize = ScreenSize;
        input.Dpi = Dpi;
        input.SafeArea = SafeArea;
        input.HasFocus = HasFocus;
        foreach (Key key in allKeys)
        {
            if (key != Key.None)
            {
                input.SetKey(key, (KeysHeld & KeyBit(key)) != 0);
            }
        }
        for (int i = 0; i < Touches.Count; i++)
        {
            input.AddTouch(Touches[i]);
        }
        int p = 0;
        foreach (var pad in PadsOf(input))
        {
            // a pad the recording does not name was not plugged in
            (p < Pads.Count ? Pads[p] : default).ApplyTo(pad);
            p++;
        }
    }

    /// <summary>Makes this the frame after <paramref name="previous"/> when nothing new happens.</summary>
    public void CarryForward(ReplayInputFrame previous)
    {
        CopyScreenFrom(previous);
        KeysHeld = previous.KeysHeld;
        Pads.Clear();
        Pads.AddRange(previous.Pads);
        Touches.Clear();
        foreach (var t in previous.Touches)
        {
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                Touches.Add(new Touch(t.FingerId, TouchPhase.Stationary, t.Position, Vector2.Zero));
            }
        }
    }

    public void CopyFrom(ReplayInputFrame other)
    {
        CopyScreenFrom(other);
        KeysHeld = other.KeysHeld;
        Pads.Clear();
        Pads.AddRange(other.Pads);
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }

    private void CopyScreenFrom(ReplayInputFrame other)
    {
        ScreenSize = other.ScreenSize;
        Dpi = other.Dpi;
        SafeArea = other.SafeArea;
        HasFocus = other.HasFocus;
    }

    public bool SamePads(ReplayInputFrame other)
    {
        if (Pads.Count != other.Pads.Count)
        {
            return false;
        }
        for (int i = 0; i < Pads.Count; i++)
        {
            if (!Pads[i].Equals(other.Pads[i]))
            {
                return false;
            }
        }
        return true;
    }

    public bool SameTouches(ReplayInputFrame other)
    {
        if (Touches.Count != other.Touches.Count)
        {
            return false;
        }
        for (int i = 0; i < Touches.Count; i++)
        {
            if (!Touches[i].Equals(other.Touches[i]))
            {
                return false;
            }
        }
        return true;
    }
}
