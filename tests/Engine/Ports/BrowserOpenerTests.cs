/*
 * Checks which addresses DesktopBrowserOpener accepts and how it builds the process start for each
 * platform. No browser is launched: Opener passes _started.Add as the launcher, so a start that
 * would have happened is just recorded in the list. A refusal must therefore leave the list empty
 * and log one error.
 */
using System.Diagnostics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class BrowserOpenerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<ProcessStartInfo> _started = [];

    public void Dispose() => _t.Dispose();

    private DesktopBrowserOpener Opener(DesktopPlatform platform = DesktopPlatform.Linux) =>
        new(_started.Add, platform, _t.Engine.Log);

    [Theory]
    [InlineData("")]
    [InlineData("example.com/rate")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/game")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("--help https://example.com")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_with_one_error(string address)
    {
        Assert.False(Opener().Open(address));

        Assert.Empty(_started);
        Assert.StartsWith("[BrowserOpener]: refused to open ", Assert.Single(_t.Errors));
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux, "xdg-open")]
    [InlineData(DesktopPlatform.MacOS, "open")]
    public void The_address_is_one_argument_of_the_platform_opener_however_shell_like_it_looks(DesktopPlatform platform, string opener)
    {
        const string address = "https://example.com/rate?id=1&x=$(reboot);echo'hi'&&rm";

        Assert.True(Opener(platform).Open(address));

        var info = Assert.Single(_started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The address must be a single entry of ArgumentList, with Arguments empty and no shell in
        // between, so characters such as & and $( ) reach the opener as plain text.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        _t.AssertNoErrors();
    }

    [Fact]
    public void Windows_shell_executes_the_address_itself()
    {
        Assert.True(Opener(DesktopPlatform.Windows).Open("https://example.com/rate?id=1&x=2"));

        var info = Assert.Single(_started);
        // A web address is not an executable, so it can be started as a file name only through
        // shell execution.
        Assert.Equal("https://example.com/rate?id=1&x=2", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_logs_one_error_and_returns_false()
    {
        // Process.Start throws this exception type when it can't start the program.
        var opener = new DesktopBrowserOpener(static _ => throw new System.ComponentModel.Win32Exception(2), DesktopPlatform.Linux, _t.Engine.Log);

        Assert.False(opener.Open("https://example.com"));
        // The input had no trailing slash, so the message shows the normalised address.
        Assert.StartsWith("[BrowserOpener]: couldn't open \"https://example.com/\": ", Assert.Single(_t.Errors));
    }
}
