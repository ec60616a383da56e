/*
 * Exercises ScriptEvent, which holds a list of callbacks and passes them the arguments of Call.
 * Recorder stands in for a script function and writes its calls to a shared list, so order and
 * arguments can be compared as text. The last test registers real script functions through
 * ScriptFixture instead.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class ScriptEventTests
{
    /// <summary>
    /// Records the call before running the action, so a callback that throws still leaves its
    /// entry. With no arguments the entry is just the name and a colon.
    /// </summary>
    private sealed class Recorder(List<string> calls, string name, Action? action = null) : ICallable
    {
        public object? Call(ScriptContext context, object?[] paramsValues)
        {
            calls.Add(name + ":" + string.Join(",", paramsValues));
            action?.Invoke();
            return null;
        }
    }

    [Fact]
    public void Callbacks_run_in_registration_order_and_a_failing_one_does_not_stop_the_others()
    {
        using var f = new ScriptFixture();
        var calls = new List<string>();
        var ev = new ScriptEvent();
        ev.Call([1]); // never had a callback
        var a = new Recorder(calls, "a");
        ev.AddCallback(a);
        ev.AddCallback(new Recorder(calls, "boom", () => throw new InvalidOperationException("broken callback")));
        ev.AddCallback(a);
        ev.Call(["x"]);
        Assert.Equal(["a:x", "boom:x", "a:x"], calls);
        // The exception doesn't reach the caller of Call; it ends up as an error line in the log,
        // which the fixture collects.
        Assert.Contains(f.Errors, l => l.Contains("broken callback"));

        // The same callback was registered twice, and removal takes out only the first entry: "a"
        // now runs after "boom".
        ev.RemoveCallback(a);
        calls.Clear();
        ev.Call(["y"]);
        Assert.Equal(["boom:y", "a:y"], calls);

        // SetCallback replaces the whole list, so "boom" is gone too.
        ev.SetCallback(a);
        calls.Clear();
        ev.Call(["z"]);
        Assert.Equal(["a:z"], calls);
    }

    [Fact]
    public void A_callback_that_changes_the_list_fails_the_walk_for_the_caller()
    {
        var calls = new List<string>();
        var ev = new ScriptEvent();
        ev.AddCallback(new Recorder(calls, "adder", () => ev.AddCallback(new Recorder(calls, "late"))));
        ev.AddCallback(new Recorder(calls, "second"));
        // The adder itself returns normally; it is the walk over the changed list that fails. That
        // failure is wrapped and thrown to the caller, unlike an exception from inside a callback,
        // and neither "second" nor "late" runs.
        var e = Assert.Throws<ScriptRuntimeException>(() => ev.Call([]));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal(["adder:"], calls);
    }

    [Fact]
    public void Script_functions_registered_from_a_script_run_in_the_global_context_when_raised_from_code()
    {
        using var f = new ScriptFixture();
        var ev = new ScriptEvent();
        // The event must be declared before Exec, as the script refers to it by name.
        f.Context.Context.DeclareVariable(new LocalVariable("ev", typeof(ScriptEvent), ev));
        f.Exec("void OnApplied(string what, int count = 2) { $applied = what + count; } ev.AddCallback(OnApplied); ev.AddCallback((string w) => $second = w);");
        ev.Call(["remote"]);
        // One argument was passed, so count takes its default and "remote" + 2 gives "remote2".
        // Both results are read from GlobalContext, not from the fixture's own context.
        Assert.Equal("remote2", ScriptContext.GlobalContext.Context.GetVariable("$applied")!.currentValue);
        Assert.Equal("remote", ScriptContext.GlobalContext.Context.GetVariable("$second")!.currentValue);
    }
}
