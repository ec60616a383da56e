namespace Zorvex;

/// <summary>
/// A context in which scripts run: it owns a root scope. The process-wide global context is where every script
/// of the game runs; its top-level variables and functions persist for the process.
/// </summary>
public partial class ScriptContext
{
    private static readonly HashSet<ICleanable> _cleanupList;
    private static ScriptContext _globalContext;

    private readonly ExecutionContext _context;

    static ScriptContext()
    {
        // Order matters: the global context exists before the using table is filled.
        _cleanupList = new HashSet<ICleanable>();
        _globalContext = new ScriptContext();
        InitUsings();
    }

    public ScriptContext()
    {
        _context = new ExecutionContext(this);
    }

    public static ScriptContext GlobalContext => _globalContext;

    /// <summary>A new, empty global context: the top-level variables and functions of earlier scripts are forgotten.</summary>
    public static void ResetGlobalContext() => _globalContext = new ScriptContext();

    /// <summary>The root scope.</summary>
    public ExecutionContext Context => _context;

    public static void AddToCLeanupList(ICleanable cleanable) => _cleanupList.Add(cleanable);

    /// <summary>Cleans every registered object, then empties the list.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void CleanupReferences()
    {
        if (_cleanupList.Count != 0) CleanAll();
    }

    private static void CleanAll()
    {
        foreach (ICleanable c in _cleanupList) c.Cleanup();
        _cleanupList.Clear();
    }

    public void ResetFlowControl() => _context.ResetFlowControl();
}
