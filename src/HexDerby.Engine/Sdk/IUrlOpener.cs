namespace HexDerby.Engine.Sdk;

/// <summary>Opens a web address in the platform's browser (privacy policy, terms, the store page).</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the platform; false when it is not an absolute http(s) address or no opener exists.</summary>
    bool Open(string url);

    /// <summary>
    /// Hands the address to the platform and tells, once it knows, whether a browser took it: false when the opener
    /// failed or reported that nothing could show the page. Openers that cannot tell report what <see cref="Open"/> does.
    /// </summary>
    Task<bool> OpenAndConfirmAsync(string url) => Task.FromResult(Open(url));

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false where there is none.</summary>
    bool CopyToClipboard(string text) => false;
}
