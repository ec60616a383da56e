using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Boxed forms of the small integers that scripts count with, made once: counters and indices then cost no
/// allocation. A boxed number is never changed in place, so sharing one is safe.
/// </summary>
internal static class SmallBoxes
{
    private const int Low = -128;
    private const int High = 1023;

    private static readonly object[] _longs = Make(i => (long)i);
    private static readonly object[] _ints = Make(i => i);

    private static object[] Make(Func<int, object> box)
    {
        var boxes = new object[High - Low + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = box(i + Low);
        return boxes;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object Of(long value) => (ulong)(value - Low) <= High - Low ? _longs[value - Low] : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object Of(int value) => (uint)(value - Low) <= High - Low ? _ints[value - Low] : value;
}
