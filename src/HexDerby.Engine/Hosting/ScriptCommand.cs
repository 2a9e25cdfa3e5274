using System.Numerics;
using HexDerby.Engine.Input;

namespace HexDerby.Engine.Hosting;

/// <summary>One parsed script line; only the fields its kind uses are set.</summary>
public readonly record struct ScriptCommand(ScriptCommandKind Kind, int Line, float Seconds = 0f, string? Text = null, Vector2 From = default, Vector2 To = default, Key Key = Key.None,
    GamepadButton Pad = GamepadButton.A, int Slot = 0);
