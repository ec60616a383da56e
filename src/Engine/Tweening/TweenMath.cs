/*
 * Supplies the arithmetic a Tweener<T> needs for its value type, with one stateless instance per
 * T. When a tween first starts, Add turns a relative end into an absolute one and Difference
 * stores the change; Lerp then gives the values between the ends. An incremental loop adds that
 * change to the end again: 2 to 5 is followed by 5 to 8.
 */
namespace SunnyParcels.Engine.Tweening;

/// <summary>Interpolation and offsets of one tweenable value type.</summary>
internal abstract class TweenMath<T> where T : struct
{
    /// <summary>
    /// t is an eased fraction and may leave 0..1 when an ease overshoots, so implementations must
    /// not clamp it: 0 to 10 at 1.1 gives 11.
    /// </summary>
    public abstract T Lerp(T from, T to, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Difference(T from, T to);
    /// <summary><paramref name="value"/> moved on by <paramref name="change"/>.</summary>
    public abstract T Add(T value, T change);

    /// <summary>
    /// Built once per T on first use, which for a tweener is its start, not its creation; an
    /// unsupported T therefore fails only then. The cast holds because Create matches on T itself.
    /// </summary>
    public static readonly TweenMath<T> Instance = (TweenMath<T>)Create();

    private static object Create()
    {
        if (typeof(T) == typeof(float)) return new FloatMath();
        if (typeof(T) == typeof(int)) return new IntMath();
        if (typeof(T) == typeof(Vector2)) return new Vector2Math();
        if (typeof(T) == typeof(Vector3)) return new Vector3Math();
        if (typeof(T) == typeof(Vector4)) return new Vector4Math();
        if (typeof(T) == typeof(Quaternion)) return new QuaternionMath();
        if (typeof(T) == typeof(Color)) return new ColorMath();
        throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
    }

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Difference(float a, float b) => b - a;
        public override float Add(float v, float c) => v + c;
    }

    private sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Halves round away from zero: 0 to 5 at 0.5 gives 3, where the default rounding to even
        /// would give 2.
        /// </summary>
        public override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
        public override int Difference(int a, int b) => b - a;
        public override int Add(int v, int c) => v + c;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.LerpUnclamped(a, b, t);
        public override Vector2 Difference(Vector2 a, Vector2 b) => b - a;
        public override Vector2 Add(Vector2 v, Vector2 c) => v + c;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.LerpUnclamped(a, b, t);
        public override Vector3 Difference(Vector3 a, Vector3 b) => b - a;
        public override Vector3 Add(Vector3 v, Vector3 c) => v + c;
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Difference(Vector4 a, Vector4 b) => b - a;
        public override Vector4 Add(Vector4 v, Vector4 c) => v + c;
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.SlerpUnclamped(a, b, t);
        /// <summary>
        /// The turn in a's own frame, so Add must multiply it on the right: a * (Inverse(a) * b) =
        /// b.
        /// </summary>
        public override Quaternion Difference(Quaternion a, Quaternion b) => Quaternion.Inverse(a) * b;
        /// <summary>
        /// Normalising stops rounding errors from building up over repeated incremental loops.
        /// </summary>
        public override Quaternion Add(Quaternion v, Quaternion c) => (v * c).normalized;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => a + (b - a) * t;
        public override Color Difference(Color a, Color b) => b - a;
        public override Color Add(Color v, Color c) => v + c;
    }
}
