using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A barn worker: harvests the fields it serves and fills its barn.</summary>
public class WorkerController : Behaviour
{
    /// <summary>The fields served; the first one's crop is the worker's crop.</summary>
    [Content(Required = true)]
    public List<Field> Fields = new();

    /// <summary>The worker's level; −1 while not hired.</summary>
    [Content]
    public int Level;

    public CropData? Crop => Fields.Count > 0 && Fields[0] != null ? Fields[0].Crop : null;

    /// <summary>Units per minute: from the slowest to the fastest fill speed over 20 levels.</summary>
    public float GetFillPerMinute()
    {
        var controller = GameController.Instance;
        float min = controller?.WorkerFillSpeedMin ?? 20f, max = controller?.WorkerFillSpeedMax ?? 50f;
        return Maths.LerpUnclamped(min, max, Level / 20f);
    }
}
