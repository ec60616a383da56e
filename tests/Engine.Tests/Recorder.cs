/*
 * Turns lifecycle callbacks into "Id.Call" strings in one static list, so the order of calls can
 * be compared across several objects; entries stay there until the list is cleared.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Engine.Tests;

/// <summary>Writes each lifecycle call it gets into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public static List<string> Journal { get; } = new();
    public string Id = "R";
    public Action<Recorder>? OnUpdate;
    public bool DestroySelfInUpdate;

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The note comes first, so anything that OnUpdate sets off is journaled after it. The hook
    /// also runs before the destroy request, and can therefore still set DestroySelfInUpdate for
    /// this same frame.
    /// </summary>
    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
        if (DestroySelfInUpdate) SceneObject.Destroy(SceneObject);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
