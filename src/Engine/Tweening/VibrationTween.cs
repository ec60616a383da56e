namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Punch and shake: an offset around the value read at the start, ending back on it. A punch swings towards the punch
/// vector and back <c>vibrato</c> times, shrinking to nothing (elasticity 0..1 scales the swings past the start value).
/// A shake jumps between random offsets about <c>vibrato</c> times a second, each at most <c>randomness</c> degrees off
/// the opposite of the last, optionally fading out.
/// </summary>
internal sealed class VibrationTween : Tween
{
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    private Vector3 _base;
    private Vector3 _strength;
    private bool _punch;
    private int _vibrato;
    private float _elasticity;
    private float _randomness;
    private bool _fadeOut;
    private Vector3[] _points = [];

    private VibrationTween() { }

    internal static VibrationTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = new VibrationTween();
        t.ResetState();
        t._getter = getter;
        t._setter = setter;
        t._strength = punch;
        t._punch = true;
        t._vibrato = Math.Max(1, vibrato);
        t._elasticity = Math.Clamp(elasticity, 0f, 1f);
        t._duration = ClampDuration(duration);
        t._ease = Ease.OutQuad;
        return t;
    }

    internal static VibrationTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var t = new VibrationTween();
        t.ResetState();
        t._getter = getter;
        t._setter = setter;
        t._strength = strength;
        t._vibrato = Math.Max(1, vibrato);
        t._randomness = Math.Clamp(randomness, 0f, 180f);
        t._fadeOut = fadeOut;
        t._duration = ClampDuration(duration);
        t._ease = Ease.Linear;
        return t;
    }

    protected override void OnFirstStart()
    {
        _base = _getter!();
        if (!_punch) BuildShakePoints();
    }

    private void BuildShakePoints()
    {
        int n = Math.Max(2, (int)MathF.Round(_vibrato * MathF.Max(_duration, 0.01f)));
        _points = new Vector3[n + 1];
        Vector3 dir = Rand.OnUnitSphere;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Swing back the other way, off by up to the randomness angle.
                var turn = Quaternion.AngleAxis(Rand.Range(-_randomness, _randomness), Rand.OnUnitSphere);
                dir = (turn * -dir).normalized;
            }
            float fade = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = Vector3.Scale(dir, _strength) * fade;
        }
        _points[n] = Vector3.zero;
    }

    protected override void ApplyLoop(int loopIndex, float position)
    {
        float t = _duration <= 0f ? 1f : Math.Clamp(position / _duration, 0f, 1f);
        if (_loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        _setter!(_base + OffsetAt(t));
    }

    private Vector3 OffsetAt(float t)
    {
        if (t >= 1f) return Vector3.zero;
        if (_punch)
        {
            float decay = 1f - Easing.Evaluate(_ease == Ease.Unset ? Ease.OutQuad : _ease, t);
            float swing = MathF.Sin(MathF.PI * _vibrato * t);
            if (swing < 0f) swing *= _elasticity;
            return _strength * (swing * decay);
        }
        float scaled = t * (_points.Length - 1);
        int i = Math.Min((int)scaled, _points.Length - 2);
        return Vector3.LerpUnclamped(_points[i], _points[i + 1], scaled - i);
    }

    protected override void OnKilled()
    {
        _getter = null;
        _setter = null;
    }
}
