namespace HexDerby.App;

/// <summary>A run could not be set up for a reason the user can mend (a file that cannot be written): one line, exit 2.</summary>
internal sealed class RunSetupException(string message, Exception? inner = null) : Exception(message, inner);
