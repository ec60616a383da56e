using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Bounds how deep evaluation may nest, so that a deep or recursive script fails with the library's error
/// instead of overflowing the stack (which would end the process), and how many steps a run may take, so that an
/// endless script fails instead of freezing the game.
/// <para>
/// Both are paid where evaluation can repeat or nest without end, not at every node: a tree's height and size are
/// fixed when it is built, so a run or a function call adds the height of its tree to the depth (and probes the
/// stack once), and a run, a call or a loop turn takes as many steps as its part of the tree has nodes. A step is
/// therefore still about one node evaluated; a branch not taken is counted as if it had run.
/// </para>
/// </summary>
internal static class EvaluationGuard
{
    public const int MaxDepth = 2000;

    /// <summary>
    /// The longest string, array or collection, counted in characters or elements, that a script operation (a string
    /// concatenation, an array creation, a framework call) may make; large integers are counted in bytes.
    /// </summary>
    public const int MaxValueLength = 1 << 22;

    /// <summary>The largest integer (<see cref="BigInteger"/>), in bytes, a script operation may make: larger ones cost seconds to multiply.</summary>
    public const int MaxIntegerBytes = 1 << 16;

    /// <summary>How many charges pass between two readings of the clock and of the thread's allocations.</summary>
    private const int CheckEvery = 16;

    /// <summary>The guard's counters of one thread; loops read it once and charge their turns on it.</summary>
    internal sealed class State
    {
        public int Depth;
        // The budget in force (0: none) and the steps it still allows; below zero once it is spent, so that every
        // later step of the same run fails too, even after a callback swallowed the first failure.
        public long Budget;
        public long StepsLeft;
        // Charges left before the next look at the clock and the allocations (only counted down while either is limited).
        public int ChecksLeft = int.MaxValue;
        // The wall-clock limit (a Stopwatch timestamp; 0: none) and the budget it came from.
        public long Deadline;
        public TimeSpan Time;
        // The thread's allocated bytes past which the run fails (0: none) and the budget it came from.
        public long AllocationLimit;
        public long Memory;
        // What the script-visible logging may still write (below 0: no limit), and the budget it came from.
        public long LogLeft = -1;
        public long LogBudget;

        public bool Watches => Deadline != 0 || AllocationLimit != 0;

        // The scopes of Limit open on this thread, their outer limits in Saved[0 .. Limits - 1].
        public readonly List<Outer> Saved = new();
        public int Limits;
    }

    [ThreadStatic] private static State? _state;

    public static State Current => _state ??= new State();

    /// <summary>Takes <paramref name="steps"/> steps from the budget in force.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Charge(State s, int steps)
    {
        if (s.Budget > 0 && (s.StepsLeft -= steps) < 0) Spent(s);
        if (--s.ChecksLeft < 0) Check(s);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Spent(State s)
    {
        s.StepsLeft = -1;
        throw new ScriptBudgetException(s.Budget);
    }

    /// <summary>
    /// Looks at the clock and at the thread's allocations. Both only grow, so once a run passed a limit every later
    /// check of it fails too.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Check(State s)
    {
        if (!s.Watches)
        {
            s.ChecksLeft = int.MaxValue;
            return;
        }
        // once past a limit, the very next charge looks again (and fails), as a spent step budget does
        s.ChecksLeft = 0;
        if (s.Deadline != 0 && Stopwatch.GetTimestamp() > s.Deadline) throw new ScriptTimeBudgetException(s.Time);
        if (s.AllocationLimit != 0 && GC.GetAllocatedBytesForCurrentThread() > s.AllocationLimit)
            throw new ScriptMemoryBudgetException("Script stopped: it allocated more than " + s.Memory + " bytes", s.Memory);
        s.ChecksLeft = CheckEvery;
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> from what the script-visible logging may still write; fails once the log
    /// budget is spent (the line is not written).
    /// </summary>
    public static void ChargeLog(long bytes)
    {
        State s = Current;
        if (s.LogLeft < 0) return;
        if (bytes > s.LogLeft)
        {
            s.LogLeft = 0;
            throw new ScriptLogBudgetException(s.LogBudget);
        }
        s.LogLeft -= bytes;
    }

    /// <summary>Fails when a value of <paramref name="length"/> characters or elements would pass <see cref="MaxValueLength"/>.</summary>
    public static void CheckLength(long length, string what)
    {
        if (length > MaxValueLength)
            throw new ScriptMemoryBudgetException("Script stopped: " + what + " of " + length + " would pass the limit of " + MaxValueLength, MaxValueLength);
    }

    /// <summary>Fails when an integer of <paramref name="bits"/> would pass <see cref="MaxIntegerBytes"/>.</summary>
    public static void CheckIntegerBits(long bits)
    {
        if (bits > MaxIntegerBytes * 8L)
            throw new ScriptMemoryBudgetException("Script stopped: an integer of " + bits + " bits would pass the limit of " + MaxIntegerBytes * 8L, MaxIntegerBytes);
    }

    /// <summary>Fails when a value a script operation made (the result of a framework call, a creation) is larger than a script may make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? CheckValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                if (text.Length > MaxValueLength) CheckLength(text.Length, "a string");
                return value;
            case Array array:
                if (array.LongLength > MaxValueLength) CheckLength(array.LongLength, "an array");
                return value;
            case BigInteger big:
                if (big.GetBitLength() > MaxIntegerBytes * 8L) CheckIntegerBits(big.GetBitLength());
                return value;
            case System.Text.StringBuilder builder:
                if (builder.Length > MaxValueLength) CheckLength(builder.Length, "a string builder");
                return value;
        }
        return value;
    }

    /// <summary>
    /// Enters a tree (a run's root or a function's body) of the given height, taking its straight-line steps.
    /// Fails when the nesting would pass <see cref="MaxDepth"/> or the stack is running out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static State Enter(int height, int steps)
    {
        State s = Current;
        if (s.Depth + height > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack()) TooDeep();
        Charge(s, steps);
        s.Depth += height;
        return s;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TooDeep() => throw new ScriptDepthException("Script nests too deep: more than " + MaxDepth + " levels of evaluation");

    public static void Exit(State s, int height) => s.Depth -= height;

    /// <summary>
    /// Limits what runs until the scope is disposed to <paramref name="steps"/> more steps (none when 0 or less).
    /// Inside a run that already has a budget the smaller allowance wins, and the steps taken count for both.
    /// </summary>
    public static BudgetScope Limit(long steps) => Limit(new ScriptBudget(steps));

    /// <summary>
    /// Limits what runs until the scope is disposed to the budget's steps, time, allocations and log bytes. Inside a
    /// run that already has limits the tighter of each wins, and what is spent counts for both.
    /// </summary>
    public static BudgetScope Limit(ScriptBudget budget)
    {
        if (!budget.IsLimited) return default;
        State s = Current;
        // the limits in force before, put back when the scope ends (kept per thread for reuse)
        if (s.Saved.Count == s.Limits) s.Saved.Add(new Outer());
        Outer outer = s.Saved[s.Limits++];
        outer.Save(s);
        long steps = budget.Steps;
        if (steps > 0 && !(s.Budget > 0 && s.StepsLeft <= steps))
        {
            outer.StepsAllowed = steps;
            s.Budget = steps;
            s.StepsLeft = steps;
        }
        if (budget.Time > TimeSpan.Zero)
        {
            long deadline = Stopwatch.GetTimestamp() + (long)Math.Min(budget.Time.TotalSeconds * Stopwatch.Frequency, long.MaxValue / 4);
            if (s.Deadline == 0 || deadline < s.Deadline)
            {
                s.Deadline = deadline;
                s.Time = budget.Time;
            }
        }
        if (budget.MemoryBytes > 0)
        {
            long limit = GC.GetAllocatedBytesForCurrentThread() + budget.MemoryBytes;
            if (s.AllocationLimit == 0 || limit < s.AllocationLimit)
            {
                s.AllocationLimit = limit;
                s.Memory = budget.MemoryBytes;
            }
        }
        if (budget.LogBytes > 0 && (s.LogLeft < 0 || budget.LogBytes < s.LogLeft))
        {
            outer.LogAllowed = budget.LogBytes;
            s.LogLeft = budget.LogBytes;
            s.LogBudget = budget.LogBytes;
        }
        if (s.Watches) s.ChecksLeft = Math.Min(s.ChecksLeft, CheckEvery);
        return new BudgetScope(s);
    }

    /// <summary>The limits in force before a <see cref="Limit(ScriptBudget)"/> scope, and what the scope allowed.</summary>
    internal sealed class Outer
    {
        private long _budget;
        private long _stepsLeft;
        private long _deadline;
        private TimeSpan _time;
        private long _allocationLimit;
        private long _memory;
        private long _logLeft;
        private long _logBudget;
        // what the scope allowed of its own (below 0: it kept the outer allowance)
        public long StepsAllowed;
        public long LogAllowed;

        public void Save(State s)
        {
            _budget = s.Budget;
            _stepsLeft = s.StepsLeft;
            _deadline = s.Deadline;
            _time = s.Time;
            _allocationLimit = s.AllocationLimit;
            _memory = s.Memory;
            _logLeft = s.LogLeft;
            _logBudget = s.LogBudget;
            StepsAllowed = -1;
            LogAllowed = -1;
        }

        /// <summary>Puts the outer limits back; what the scope spent of its own allowances is taken from them.</summary>
        public void Restore(State s)
        {
            if (StepsAllowed >= 0)
            {
                long taken = StepsAllowed - Math.Max(s.StepsLeft, -1);
                s.Budget = _budget;
                s.StepsLeft = _budget > 0 ? _stepsLeft - taken : 0;
            }
            if (LogAllowed >= 0)
            {
                long logged = LogAllowed - s.LogLeft;
                s.LogLeft = _logLeft < 0 ? -1 : Math.Max(0, _logLeft - logged);
                s.LogBudget = _logBudget;
            }
            s.Deadline = _deadline;
            s.Time = _time;
            s.AllocationLimit = _allocationLimit;
            s.Memory = _memory;
            if (!s.Watches) s.ChecksLeft = int.MaxValue;
        }
    }

    internal readonly struct BudgetScope(State? state) : IDisposable
    {
        public void Dispose()
        {
            if (state == null) return;
            state.Saved[--state.Limits].Restore(state);
        }
    }
}
