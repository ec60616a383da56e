using System.Collections;

namespace SunnyParcels.Engine.Scenes;

/// <summary>The scene's running routines, resumed after updates and at the end of each frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();
    // Calls for the end of the frame (see Behaviour.AtEndOfFrame): the ones asked for before the end of this frame
    // begins, and those asked for while it runs, which wait for the next frame's end as a routine started then would.
    private List<(Behaviour Owner, Action? Call)> _endCalls = new(), _endCallsRunning = new();

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (routine.Step()) _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
        DropEndCalls(owner, null);
    }

    internal void StopFor(SceneObject sceneObject)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == sceneObject) r.Stop();
        DropEndCalls(null, sceneObject);
    }

    internal void AtEndOfFrame(Behaviour owner, Action call) => _endCalls.Add((owner, call));

    private void DropEndCalls(Behaviour? owner, SceneObject? sceneObject)
    {
        Drop(_endCalls);
        Drop(_endCallsRunning);

        void Drop(List<(Behaviour Owner, Action? Call)> list)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].Call != null && (list[i].Owner == owner || list[i].Owner.SceneObject == sceneObject)) list[i] = (list[i].Owner, null);
        }
    }

    // Runs the end-of-frame calls asked for so far, each as the routine it stands for would: only while its behaviour
    // lives on an active object.
    private void RunEndCalls()
    {
        if (_endCalls.Count == 0) return;
        (_endCalls, _endCallsRunning) = (_endCallsRunning, _endCalls);
        try
        {
            for (int i = 0; i < _endCallsRunning.Count; i++)
            {
                var (owner, call) = _endCallsRunning[i];
                if (call == null || !owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) continue;
                _endCallsRunning[i] = (owner, null);
                try { call(); }
                catch (Exception e) { Log.Error($"End-of-frame call of {owner} failed: {e}"); }
            }
        }
        finally { _endCallsRunning.Clear(); }
    }

    /// <summary>Resumes every routine that is ready in this phase.</summary>
    internal void Resume(bool endOfFrame)
    {
        if (endOfFrame) RunEndCalls();
        if (_routines.Count == 0) return;
        _buffer.Clear();
        _buffer.AddRange(_routines);
        foreach (var routine in _buffer)
        {
            if (!routine.IsRunning) continue;
            if (!routine.Owner.IsAlive || !routine.Owner.SceneObject.ActiveInHierarchy)
            {
                routine.Stop();
                continue;
            }
            if (routine.Ready(endOfFrame)) routine.Step();
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }
}
