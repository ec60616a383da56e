namespace SunnyParcels.Engine.UI;

/// <summary>
/// Scales a canvas so a layout made for <see cref="ReferenceResolution"/> fits the screen: the scale is taken from the
/// width (match 0), the height (match 1) or between the two on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080f, 1920f);
    private float _match;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => _mode; set { _mode = value; RectTransform.MarkLayoutChanged(); } }
    [Content]
    public Vector2 ReferenceResolution { get => _reference; set { _reference = value; RectTransform.MarkLayoutChanged(); } }
    [Content]
    public float MatchWidthOrHeight { get => _match; set { _match = Maths.Clamp01(value); RectTransform.MarkLayoutChanged(); } }
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0f ? value : 1f; RectTransform.MarkLayoutChanged(); } }

    public float ComputeScaleFactor()
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize || _reference.x <= 0f || _reference.y <= 0f) return _scaleFactor;
        float logW = MathF.Log2(Math.Max(1, Screen.Width) / _reference.x);
        float logH = MathF.Log2(Math.Max(1, Screen.Height) / _reference.y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
