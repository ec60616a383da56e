namespace SunnyParcels.Engine.Hosting;

/// <summary>The clipboard of headless runs and tests: it keeps the last text put in.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string text) => Text = text ?? "";
}
