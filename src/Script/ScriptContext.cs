/*
 * Fills the process-wide using table before the class is first used.
 */
namespace Zorvex;

public partial class ScriptContext
{
    static ScriptContext()
    {
        InitUsings();
    }
}
