namespace HexDerby.Engine.Hosting;

/// <summary>What one line of an input script does.</summary>
public enum ScriptCommandKind
{
    /// <summary><c>wait SECONDS</c>: let real seconds pass.</summary>
    Wait,

    /// <summary><c>tap NAME</c>: press and release the active, visible button of that scene-object name.</summary>
    Tap,

    /// <summary><c>drag X1 Y1 X2 Y2 SECONDS</c>: press at one window pixel, move to another over the time, release.</summary>
    Drag,

    /// <summary><c>key NAME</c>: press and release a key for one frame.</summary>
    Key,

    /// <summary><c>screenshot PATH</c>: write the current frame to a PNG (windowed runs only).</summary>
    Screenshot,

    /// <summary><c>quit</c>: end the run.</summary>
    Quit,
}
