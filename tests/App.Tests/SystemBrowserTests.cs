using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>How a link reaches the desktop's browser: xdg-open with the link as its one argument, never through a shell.</summary>
public sealed class SystemBrowserTests
{
    [Theory]
    [InlineData("https://sunnyparcels.example/privacy?a=1&b=$(rm -rf ~)", true)]
    [InlineData("file:///opt/game/content/Privacy/policy.html", true)]
    [InlineData("http://127.0.0.1:8443/x y;z", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    public void Only_web_and_file_links_are_handed_on_as_one_argument(string link, bool handed)
    {
        var info = SystemBrowser.StartInfo(new Uri(link));
        Assert.Equal(handed, info != null);
        if (info == null) return;
        Assert.Equal(SystemBrowser.Opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(link).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
    }
}
