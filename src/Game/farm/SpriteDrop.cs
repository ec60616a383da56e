using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The flat crop pickup, owned by the game controller's "SpriteDrop" pool: it shows the crop's picture turned to the
/// camera, and goes back to the pool instead of being destroyed.
/// </summary>
public class SpriteDrop : Drop
{
    /// <summary>The flat renderer that shows the crop's picture.</summary>
    [Content]
    public SpriteRenderer? Sprite;
    [Content(Required = true)]
    public CameraFacing? CameraFacing;

    /// <summary>The picture shown now, as a sprite path.</summary>
    public string? ShownIcon { get; private set; }

    public override void Init(CropData crop)
    {
        ShownIcon = crop.Icon;
        if (Sprite != null)
        {
            Sprite.Sprite = string.IsNullOrEmpty(crop.Icon) ? null : Resources.Load<Sprite>(crop.Icon);
            if (Sprite.Sprite == null) Log.Warning($"The pickup of {crop.cropName} has no picture (\"{crop.Icon}\")");
        }
        CameraFacing?.Reset();
        base.Init(crop);
    }

    public override void Destroy()
    {
        var pool = GameController.Instance?.SpriteDropsPool;
        if (pool == null)
        {
            base.Destroy();
            return;
        }
        PutAway();
        pool.Drop(this);
    }
}
