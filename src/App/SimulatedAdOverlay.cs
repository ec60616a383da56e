using SunnyParcels.Engine;
using SunnyParcels.Engine.Raylib;
using SunnyParcels.Game;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.App;

/// <summary>
/// Draws the simulated advertisement over the whole game picture while one is showing: a title, the countdown and a
/// close button. A press and release on the button closes the ad; a rewarded one only pays once its countdown has run
/// out. The release of the tap that opened the ad (on a game button under the close button) does not close it. Its
/// texts are in the game's font, each shrunk to fit the screen's width.
/// </summary>
public sealed class SimulatedAdOverlay
{
    private const int ButtonWidth = 220, ButtonHeight = 70, Margin = 24;
    private readonly RaylibPlatform? _window;
    private bool _pressedOnButton;
    private object? _pressedAd;

    public SimulatedAdOverlay(RaylibPlatform? window = null) => _window = window;

    public void Draw()
    {
        var ad = SimulatedAdScreen.Current;
        if (ad == null || !ad.IsShowing) return;
        int w = Screen.Width, h = Screen.Height;
        RL.DrawRectangleGradientV(0, 0, w, h, new RColor(40, 44, 90, 255), new RColor(120, 60, 140, 255));
        DrawCentered(ad.Title, h / 3, 34, RColor.White);
        string countdown = ad.SecondsLeft > 0f ? $"{MathF.Ceiling(ad.SecondsLeft):0}" : (ad.Rewarded ? "Reward earned!" : "");
        DrawCentered(countdown, h / 2 - 30, 64, new RColor(255, 220, 90, 255));
        DrawCentered("This stands in for an advertisement on the desktop.", h / 2 + 60, 18, new RColor(220, 220, 240, 255));

        var button = ButtonRect();
        var pointer = Input.MousePosition;
        bool hover = pointer.x >= button.x && pointer.x <= button.x + ButtonWidth
            && h - pointer.y >= button.y && h - pointer.y <= button.y + ButtonHeight;
        RL.DrawRectangleRounded(new Raylib_cs.Rectangle(button.x, button.y, ButtonWidth, ButtonHeight), 0.4f, 8,
            hover ? new RColor(255, 255, 255, 255) : new RColor(235, 235, 245, 255));
        DrawText("Close", button.x, button.y, ButtonWidth, ButtonHeight, 30, new RColor(60, 50, 110, 255));
        if (CloseClicked(ad, hover, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0))) ad.Close();
    }

    /// <summary>
    /// One frame of the close button: true when a press that began on the button while <paramref name="ad"/> showed
    /// is released on it. A release whose press came before the ad (the tap that opened it) is ignored.
    /// </summary>
    public bool CloseClicked(object ad, bool hover, bool down, bool up)
    {
        if (!ReferenceEquals(ad, _pressedAd)) _pressedOnButton = false;
        _pressedAd = ad;
        if (down) _pressedOnButton = hover;
        if (!up) return false;
        bool click = _pressedOnButton && hover;
        _pressedOnButton = false;
        return click;
    }

    private static Vector2 ButtonRect() => new((Screen.Width - ButtonWidth) * 0.5f, Screen.Height * 0.75f);

    /// <summary>A line centred across the screen, its top at <paramref name="y"/>.</summary>
    private void DrawCentered(string text, int y, int size, RColor color) =>
        DrawText(text, Margin, y, Screen.Width - 2 * Margin, size * 1.5f, size, color);

    private void DrawText(string text, float x, float y, float width, float height, int size, RColor color)
    {
        if (text.Length == 0 || _window == null) return;
        _window.DrawOverlayText(text, x, y, width, height, size, new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));
    }
}
