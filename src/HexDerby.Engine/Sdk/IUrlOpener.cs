namespace HexDerby.Engine.Sdk;

/// <summary>Opens a web address in the platform's browser (privacy policy, terms, the store page).</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the platform; false when it is not an absolute http(s) address or no opener exists.</summary>
    bool Open(string url);
}
