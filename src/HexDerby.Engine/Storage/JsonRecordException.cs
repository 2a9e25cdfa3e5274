namespace HexDerby.Engine.Storage;

/// <summary>A JSON text that does not fit the record it is read into; the message names the field.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
