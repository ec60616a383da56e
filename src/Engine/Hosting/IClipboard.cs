namespace SunnyParcels.Engine.Hosting;

/// <summary>
/// Where copied text goes: the system clipboard in a window, a plain value headless. The game only ever puts text in;
/// nothing reads what the player copied elsewhere.
/// </summary>
public interface IClipboard
{
    void SetText(string text);
}
