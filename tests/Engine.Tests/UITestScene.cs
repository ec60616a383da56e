using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Engine.Tests;

/// <summary>Builds small canvases for UI tests and steps frames with input, as the host does.</summary>
public abstract class UITestScene : EngineFixture
{
    protected UITestScene()
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
    }

    protected Canvas MakeCanvas(float match = 0f)
    {
        var so = new SceneObject("Canvas");
        var canvas = so.AddComponent<Canvas>();
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    protected static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred rectangle of <paramref name="size"/> at <paramref name="position"/> (from the parent's centre).</summary>
    protected static RectTransform Box(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Advance();
            Scene.RunFrame(1f / 60f);
        }
    }

    /// <summary>Press at a screen point, move through the points given, release at the last one; a frame for each.</summary>
    protected void Gesture(params Vector2[] points)
    {
        SimulatedPointer.Press(points[0]);
        Step();
        for (int i = 1; i < points.Length; i++)
        {
            SimulatedPointer.Move(points[i]);
            Step();
        }
        SimulatedPointer.Release();
        Step();
    }

    protected void Tap(Vector2 point) => Gesture(point);
}
