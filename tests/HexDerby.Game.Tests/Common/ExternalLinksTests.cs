using HexDerby.Engine.Sdk;
using HexDerby.Game.Common;
using HexDerby.Game.Tests.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.Common;

public sealed class ExternalLinksTests
{
    private sealed class RecordingOpener(bool succeeds) : IUrlOpener
    {
        public List<string> Asked { get; } = new();

        public bool Open(string url)
        {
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
        var recorder = opener == "none" ? null : new RecordingOpener(opener == "working");
        var links = new ExternalLinks(recorder, log: log);

        Assert.Equal(opened, links.Open(url));

        Assert.Equal(reached ? [url] : [], recorder?.Asked ?? []);
        Assert.Equal(warning is null ? [] : [(LogLevel.Warning, warning)], log.Entries);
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
        Assert.Equal(16, links.Opened.Count);
        Assert.Equal("https://example.test/4", links.Opened[0]);
        Assert.Equal("https://example.test/19", links.Opened[^1]);
    }
}
