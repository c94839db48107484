/*
 * Checks the engine's services for opening web addresses and for quitting. A recording opener
 * takes the place of the real one, so the tests can count what gets through without starting a
 * browser.
 */
using DigHaul.Platform;

namespace DigHaul.Platform.Tests.Core;

public sealed class ServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recording : IAddressOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org/page?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? address, bool opened)
    {
        var opener = new Recording();
        host.Engine.Services.Opener = opener;
        Assert.Equal(opened, host.Engine.Services.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // A refusal must leave a log line as well as return false, and that includes empty and
        // null addresses.
        if (!opened)
            Assert.True(host.Engine.Log.Contains("Refused to open"));
    }

    [Fact]
    public void Quit_ends_the_headless_run()
    {
        host.Load(_ => { });
        host.Engine.Services.Quit();
        host.RunFrames(10);
        Assert.True(host.Engine.QuitRequested);
        // Quit was requested before the first frame, so none of the ten requested frames runs.
        Assert.Equal(0, host.Engine.Clock.FrameCount);
    }
}
