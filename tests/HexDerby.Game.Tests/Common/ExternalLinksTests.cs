/*
 * Checks what becomes of a tapped link in ExternalLinks: it goes to an IUrlOpener, is refused with
 * a log entry, or is reported to the player through Noticed. RecordingOpener answers at once and
 * lists what it was asked, while ConfirmingOpener accepts at once and leaves the real answer to a
 * task that the test completes. The tests compare the return value of Open with the log, the
 * notices, the openers' lists and the Opened history.
 */
using HexDerby.Engine.Sdk;
using HexDerby.Game.Common;
using HexDerby.Game.Tests.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.Common;

public sealed class ExternalLinksTests
{
    /// <summary>
    /// Only Open is implemented, so the interface's own defaults serve for confirming and for the
    /// clipboard.
    /// </summary>
    private sealed class RecordingOpener(bool succeeds) : IUrlOpener
    {
        public List<string> Asked { get; } = new();

        public bool Open(string url)
        {
            // Recorded before the answer is given, so a failing opener also shows that the address
            // reached it.
            Asked.Add(url);
            return succeeds;
        }
    }

    [Theory]
    // address, opener (none, failing, working), opened, reaches the opener, the warning
    [InlineData("", "working", false, false, "A link was tapped but its address is not set.")]
    [InlineData("  ", "none", false, false, "A link was tapped but its address is not set.")]
    [InlineData("https://example.test/terms", "none", false, false, "No browser is available to open https://example.test/terms; further links are not opened either (debug level names them).")]
    [InlineData("https://example.test/terms", "failing", false, true, "Could not open https://example.test/terms.")]
    [InlineData("https://example.test/terms", "working", true, true, null)]
    public void A_link_reaches_the_opener_or_says_why_not(string url, string opener, bool opened, bool reached, string? warning)
    {
        var log = new ListLogger();
        // With "none" there is no recorder at all, and the later comparison falls back to an empty
        // list.
        var recorder = opener == "none" ? null : new RecordingOpener(opener == "working");
        var links = new ExternalLinks(recorder, log: log);

        Assert.Equal(opened, links.Open(url));

        Assert.Equal(reached ? [url] : [], recorder?.Asked ?? []);
        Assert.Equal(warning is null ? [] : [(LogLevel.Warning, warning)], log.Entries);
    }

    // an opener that answers later whether a browser took the page, with a clipboard of its own
    private sealed class ConfirmingOpener(TaskCompletionSource<bool> answer, bool hasClipboard) : IUrlOpener
    {
        public List<string> Copied { get; } = new();

        public bool Open(string url) => true;

        /// <summary>
        /// Stays pending until the test sets a result, which lets it look at the notices before and
        /// after the browser's answer.
        /// </summary>
        public Task<bool> OpenAndConfirmAsync(string url) => answer.Task;

        public bool CopyToClipboard(string text)
        {
            if (hasClipboard)
            {
                Copied.Add(text);
            }
            // False tells the caller that nothing was copied, and the notice then shows the
            // address without claiming a copy.
            return hasClipboard;
        }
    }

    [Theory]
    // the browser took it; none did and the address went to the clipboard; none did and there is no clipboard
    [InlineData(true, true, "", false)]
    [InlineData(false, true, "No browser opened. The address is copied to the clipboard:\nhttps://example.test/terms", true)]
    [InlineData(false, false, "No browser opened. The address is:\nhttps://example.test/terms", false)]
    public void A_link_says_on_screen_that_the_page_opens_and_when_no_browser_took_it_copies_the_address(bool browser, bool clipboard, string later, bool copied)
    {
        var answer = new TaskCompletionSource<bool>();
        var opener = new ConfirmingOpener(answer, clipboard);
        var links = new ExternalLinks(opener);
        var said = new List<string>();
        // Subscribed before Open, because the opening notice is raised during that call and would
        // otherwise be missed.
        links.Noticed += said.Add;

        Assert.True(links.Open("https://example.test/terms"));
        Assert.Equal([ExternalLinks.OPENING_NOTICE], said);

        // The next assertion does not wait, so the follow-up notice must be raised before
        // SetResult returns. Continuations that are forced to run asynchronously would break this.
        answer.SetResult(browser);
        Assert.Equal(later == "" ? [ExternalLinks.OPENING_NOTICE] : [ExternalLinks.OPENING_NOTICE, later], said);
        Assert.Equal(copied ? ["https://example.test/terms"] : [], opener.Copied);
    }

    [Fact]
    public void Without_a_browser_only_the_first_link_warns_and_the_later_ones_go_to_debug()
    {
        var log = new ListLogger();
        var links = new ExternalLinks(log: log);
        for (int i = 0; i < 5; i++)
        {
            Assert.False(links.Open("https://example.test/" + i));
        }
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        // The history counts links that were asked for, not those that opened: all five calls
        // returned false and are still listed.
        Assert.Equal(5, links.Opened.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level > LogLevel.Warning);
    }

    [Fact]
    public void The_store_page_is_the_address_it_was_made_with_and_unset_it_only_logs()
    {
        var opener = new RecordingOpener(succeeds: true);
        Assert.True(new ExternalLinks(opener, "https://store.example/hexderby").OpenStorePage());
        Assert.Equal(["https://store.example/hexderby"], opener.Asked);

        var log = new ListLogger();
        // This instance has no store address. The opener is shared with the first one, so its
        // single entry proves that the second call never reached it.
        Assert.False(new ExternalLinks(opener, log: log).OpenStorePage());
        Assert.Single(opener.Asked);
        Assert.Contains(log.Entries, e => e.Message == "A link was tapped but its address is not set.");
    }

    [Fact]
    public void The_history_keeps_the_newest_sixteen_addresses()
    {
        var links = new ExternalLinks();
        for (int i = 0; i < 20; i++)
        {
            links.Open("https://example.test/" + i);
        }
        // Of 20 addresses numbered 0 to 19 the oldest four are dropped, which leaves 4 at the
        // front and 19 at the end.
        Assert.Equal(16, links.Opened.Count);
        Assert.Equal("https://example.test/4", links.Opened[0]);
        Assert.Equal("https://example.test/19", links.Opened[^1]);
    }
}
