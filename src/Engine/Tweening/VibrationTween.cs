namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Punch and shake: an offset around the value read at the start, ending back on it. A punch swings towards the punch
/// vector and back <c>vibrato</c> times, shrinking to nothing (elasticity 0..1 scales the swings past the start value).
/// A shake jumps between random offsets about <c>vibrato</c> times a second, each at most <c>randomness</c> degrees off
/// the opposite of the last, optionally fading out.
/// </summary>
internal sealed class VibrationTween : Tween
{
    /// <summary>What the tween moves of its transform.</summary>
    internal enum Part { LocalPosition, LocalScale, LocalRotation }

    private static readonly Stack<VibrationTween> _pool = new();
    // The transform and the part of it moved, read and written with no closure; a rotation is an offset in Euler
    // degrees of the rotation it had at the start.
    private Transform? _transform;
    private Part _part;
    private Quaternion _rest;
    private Vector3 _base;
    private Vector3 _strength;
    private bool _punch;
    private int _vibrato;
    private float _elasticity;
    private float _randomness;
    private bool _fadeOut;
    private Vector3[] _points = [];

    private VibrationTween() { }

    private static VibrationTween Create()
    {
        var t = Tweens.Recycle && _pool.Count > 0 ? _pool.Pop() : new VibrationTween();
        t.ResetState();
        return t;
    }

    internal override void ReturnToPool()
    {
        if (_pool.Count < Tweens.PoolLimit) _pool.Push(this);
    }

    internal static VibrationTween Punch(Transform transform, Part part, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = Punch(punch, duration, vibrato, elasticity);
        t._transform = transform;
        t._part = part;
        return t;
    }

    private static VibrationTween Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = Create();
        t._strength = punch;
        t._punch = true;
        t._vibrato = Math.Max(1, vibrato);
        t._elasticity = Math.Clamp(elasticity, 0f, 1f);
        t._duration = ClampDuration(duration);
        t._ease = Ease.OutQuad;
        return t;
    }

    internal static VibrationTween Shake(Transform transform, Part part, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var t = Shake(strength, duration, vibrato, randomness, fadeOut);
        t._transform = transform;
        t._part = part;
        return t;
    }

    private static VibrationTween Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var t = Create();
        t._strength = strength;
        t._punch = false;
        t._elasticity = 0f;
        t._vibrato = Math.Max(1, vibrato);
        t._randomness = Math.Clamp(randomness, 0f, 180f);
        t._fadeOut = fadeOut;
        t._duration = ClampDuration(duration);
        t._ease = Ease.Linear;
        return t;
    }

    private Vector3 Read()
    {
        if (_transform == null) return Vector3.zero;
        switch (_part)
        {
            case Part.LocalPosition: return _transform.LocalPosition;
            case Part.LocalScale: return _transform.LocalScale;
            default:
                _rest = _transform.LocalRotation;
                return Vector3.zero;
        }
    }

    private void Write(Vector3 value)
    {
        if (_transform == null) return;
        switch (_part)
        {
            case Part.LocalPosition: _transform.LocalPosition = value; break;
            case Part.LocalScale: _transform.LocalScale = value; break;
            default: _transform.LocalRotation = _rest * Quaternion.Euler(value); break;
        }
    }

    protected override void OnFirstStart()
    {
        _base = Read();
        if (!_punch) BuildShakePoints();
    }

    private void BuildShakePoints()
    {
        int n = Math.Max(2, (int)MathF.Round(_vibrato * MathF.Max(_duration, 0.01f)));
        if (_points.Length != n + 1) _points = new Vector3[n + 1];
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
        Write(_base + OffsetAt(t));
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
        _transform = null;
    }
}
