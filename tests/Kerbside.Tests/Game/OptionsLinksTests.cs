/*
 * Runs candidate addresses through SocialLinks while a headless host holds a TestPlatform that
 * records what gets opened. SocialLinks is called statically and is handed no host, so each test
 * creates its host first. The second test reads Var.playStoreLink before and after writing its
 * settings key.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The web addresses the game opens (the store page, the social pages) come from settings: only web addresses get out.</summary>
public sealed class OptionsLinksTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/kerbside", true)]
    [InlineData("http://example.com/path?q=1&r=2#top", true)]
    [InlineData("https://EXAMPLE.com:8443/x", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    [InlineData("/apps/kerbside", false)]
    [InlineData("https://", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("fb://page/kerbsidegame", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com x", false)]
    [InlineData("https://example.com\n--new-window", false)]
    [InlineData("https://example.com\t", false)]
    [InlineData("https://store.example.com@elsewhere.test/", false)]
    [InlineData("--help", false)]
    public void Only_complete_web_addresses_are_opened(string? url, bool opened)
    {
        var platform = new TestPlatform();
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false }, platform);
        Assert.Equal(opened, SocialLinks.IsWebAddress(url));
        Assert.Equal(opened, SocialLinks.Open(url));
        Assert.Equal(opened ? [url!] : [], platform.OpenedUrls);
    }

    [Fact]
    public void The_store_page_is_a_setting_with_a_default()
    {
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        Assert.Equal(Var.DefaultPlayStoreLink, Var.playStoreLink);
        Assert.True(SocialLinks.IsWebAddress(Var.playStoreLink));
        // The link has already been read once above, so the next assertion also proves that a
        // later change to the setting is picked up without a new host.
        host.App.Settings.SetString(Var.PlayStoreLinkKey, "https://apps.example.org/kerbside");
        Assert.Equal("https://apps.example.org/kerbside", Var.playStoreLink);
    }
}
