namespace HexDerby.Engine.Hosting;

/// <summary>A script line that cannot be read, named by file and line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message)
        : base(message)
    {
    }
}
