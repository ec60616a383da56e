using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>The simulated advertisement's close button: only its own press and release close the ad.</summary>
public sealed class SimulatedAdOverlayTests
{
    [Fact]
    public void The_release_of_the_tap_that_opened_the_ad_does_not_close_it()
    {
        var overlay = new SimulatedAdOverlay();
        var ad = new object();
        // The game's button opened the ad on the release of a press made before the ad showed, right where the close
        // button now lies: that same release reaches the overlay's first frame.
        Assert.False(overlay.CloseClicked(ad, hover: true, down: false, up: true));
        Assert.False(overlay.CloseClicked(ad, hover: true, down: false, up: false));
        // A tap of its own on the close button closes it.
        Assert.False(overlay.CloseClicked(ad, hover: true, down: true, up: false));
        Assert.True(overlay.CloseClicked(ad, hover: true, down: false, up: true));
    }

    [Theory]
    [InlineData(true, false)]   // pressed on the button, released off it
    [InlineData(false, true)]   // pressed off the button, released on it
    public void A_press_and_release_not_both_on_the_button_do_not_close(bool pressOn, bool releaseOn)
    {
        var overlay = new SimulatedAdOverlay();
        var ad = new object();
        Assert.False(overlay.CloseClicked(ad, pressOn, down: true, up: false));
        Assert.False(overlay.CloseClicked(ad, releaseOn, down: false, up: true));
    }

    [Fact]
    public void A_press_made_on_one_ad_does_not_close_the_next()
    {
        var overlay = new SimulatedAdOverlay();
        var first = new object();
        Assert.False(overlay.CloseClicked(first, hover: true, down: true, up: false));
        Assert.False(overlay.CloseClicked(new object(), hover: true, down: false, up: true));
    }
}
