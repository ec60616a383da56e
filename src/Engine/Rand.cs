namespace SunnyParcels.Engine;

/// <summary>
/// The one shared random source of the game; seed it for repeatable runs. A seeded <see cref="System.Random"/> is not
/// safe across threads (two draws at once can wreck its state for good, after which it returns zeros), so every draw
/// takes a lock: a draw from a worker thread is safe, and the main thread's draws stay the seeded sequence as long as
/// no worker draws.
/// </summary>
public static class Rand
{
    private static readonly object _gate = new();
    private static System.Random _random = new();

    [ScriptHidden]
    public static void Seed(int seed)
    {
        lock (_gate) _random = new System.Random(seed);
    }

    /// <summary>Forgets any seed: a fresh, unseeded source as in a new process.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        lock (_gate) _random = new System.Random();
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(Next(0, 16777217) / 16777216.0);

    /// <summary>An int in [min, max): the maximum is excluded (returns min when max &lt;= min).</summary>
    public static int Range(int min, int max) => max <= min ? min : Next(min, max);

    private static int Next(int min, int max)
    {
        lock (_gate) return _random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    public static double NextDouble()
    {
        lock (_gate) return _random.NextDouble();
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                if (v.sqrMagnitude > 1e-6f) return v.normalized;
            }
        }
    }

    public static Quaternion Rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
