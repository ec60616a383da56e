namespace SunnyParcels.Engine.Hosting;

/// <summary>No window and no GPU: every frame lasts exactly <see cref="FrameDelta"/> and runs as fast as it can.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public float FrameDelta { get; set; } = 1f / 60f;
    public bool IsHeadless => true;
    public bool CloseRequested { get; set; }
    public bool IsForeground { get; set; } = true;
    public float BeginFrame() => FrameDelta;
    public void Render(Scene scene) { }
    public void EndFrame() { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
