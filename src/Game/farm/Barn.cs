using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A section's barn: the stock its hired workers fill, one entry per worker crop, each up to the capacity.</summary>
public class Barn : Behaviour, IDetectable
{
    /// <summary>The three worker slots.</summary>
    [Content(Required = true)]
    public List<WorkerController> Workers = new();

    [Content]
    public int Capacity = 100;

    private readonly Dictionary<CropData, int> _stock = new();

    public IReadOnlyDictionary<CropData, int> Stock => _stock;

    protected override void Awake()
    {
        foreach (var worker in Workers)
            if (worker != null && worker.Crop != null) _stock.TryAdd(worker.Crop, 0);
    }

    /// <summary>Whether a hired worker (level other than −1) works that crop.</summary>
    public bool IsWorkerOfCropTypeUnlocked(CropData crop) =>
        Workers.Any(w => w != null && w.Level != -1 && ReferenceEquals(w.Crop, crop));

    /// <summary>Adds to a crop's stock, up to the capacity; nothing for a crop without entry or without a hired worker.</summary>
    public void AddToBarn(CropData crop, int amount)
    {
        if (!_stock.TryGetValue(crop, out int held)) return;
        if (amount <= 0 || !IsWorkerOfCropTypeUnlocked(crop)) return;
        _stock[crop] = Math.Min(held + amount, Capacity);
    }

    public int GetStock(CropData crop) => _stock.GetValueOrDefault(crop);

    public void Interact(SceneObject sender) { }
}
