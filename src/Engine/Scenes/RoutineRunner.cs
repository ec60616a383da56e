using System.Collections;

namespace SunnyParcels.Engine.Scenes;

/// <summary>The scene's running routines, resumed after updates and at the end of each frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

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
    }

    internal void StopFor(SceneObject sceneObject)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == sceneObject) r.Stop();
    }

    /// <summary>Resumes every routine that is ready in this phase.</summary>
    internal void Resume(bool endOfFrame)
    {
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
