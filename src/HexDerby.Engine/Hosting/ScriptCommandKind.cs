namespace HexDerby.Engine.Hosting;

/// <summary>What one line of an input script does.</summary>
public enum ScriptCommandKind
{
    /// <summary><c>wait SECONDS</c>: let real seconds pass.</summary>
    Wait,

    /// <summary><c>await NAME [SECONDS]</c>: wait until a button of that name can be tapped; fail after the seconds (real ones).</summary>
    Await,

    /// <summary><c>tap NAME</c>: press and release the active, visible button of that scene-object name.</summary>
    Tap,

    /// <summary><c>drag X1 Y1 X2 Y2 SECONDS</c>: press at one window pixel, move to another over the time, release.</summary>
    Drag,

    /// <summary><c>key NAME [SECONDS]</c>: press a key for one frame, or hold it for the seconds, then release it.</summary>
    Key,

    /// <summary><c>pad NAME [SECONDS]</c>: press a gamepad button for one frame, or hold it for the seconds.</summary>
    Pad,

    /// <summary><c>stick X Y SECONDS</c>: hold the gamepad's left stick at (X, Y), x right and y up, each −1..1, then centre it.</summary>
    Stick,

    /// <summary><c>screenshot PATH</c>: write the current frame to a PNG (windowed runs only).</summary>
    Screenshot,

    /// <summary><c>quit</c>: end the run.</summary>
    Quit,
}
