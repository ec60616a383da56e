namespace SunnyParcels.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    [Content]
    public float Time;
    [Content]
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}
