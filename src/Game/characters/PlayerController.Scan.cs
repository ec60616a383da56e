/*
 * Steps the farmer through a frame: movement, a ground check, then four physics queries that turn
 * nearby colliders into contacts, selections and tool work. The order matters. The tool's volume
 * is gathered first but worked last, after the selection has settled which field is current and
 * UpdateWorkState has kept the tool or put it away. These steps pass their results on through the
 * Current… fields, FieldTool and the query buffers. The frame ends by matching the tool models and
 * tool buttons to that state.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The farmer's per-frame scan: every contact between the farmer and the farm goes through it.</summary>
public partial class PlayerController
{
    public const float ContactRadius = 1.25f;
    public const float SelectionRadius = 1.5f;
    /// <summary>
    /// Measured from a point 1 unit above the farmer's position, so at the height of that position
    /// it reaches about 1.44 units (the root of 1.75² − 1²).
    /// </summary>
    public const float HarvestReach = 1.75f;

    /// <summary>Where the farmer is put back after falling through the ground.</summary>
    public static readonly Vector3 RescuePoint = new(3f, 3f, -8f);

    // The game controller's tool volumes, for a farmer without one.
    private static readonly Vector3 DefaultSeedBox = new(1.2f, 2f, 1.2f);
    /// <summary>
    /// Not used as a box: x is the distance ahead of the can, y the capsule's half length to each
    /// side, z its radius. The default spans 1.7 units left and right, 1.25 ahead.
    /// </summary>
    private static readonly Vector3 DefaultWaterBox = new(1.25f, 1.7f, 1.25f);
    private static readonly Vector3 DefaultHarvestBox = new(0.5f, 1.5f, 0.5f);

    /// <summary>The tool volume's colliders of the last frame (for tests and the debug view): a copy.</summary>
    public IReadOnlyList<Collider> LastToolVolume => _toolVolume.Hits.ToArray();

    // The scan's query results, kept from frame to frame. One buffer per query: the contacts of one may run another.
    private readonly OverlapBuffer _toolVolume = new(HumanController.QueryCapacity), _proximityHits = new(HumanController.QueryCapacity), _selectionHits = new(HumanController.QueryCapacity), _harvestHits = new(HumanController.QueryCapacity);

    // The layer names of the scan's masks, read each frame (the layer table can change) without a new array each time.
    private readonly string[] _groundLayer = ["Ground"];
    private readonly string[] _contactLayers = ["Interaction", "Animal", "LockedParcel"];
    private readonly string[] _detectionLayer = ["Detection"];

    protected override void FrameStep()
    {
        // Nothing is scanned on these frames, so the current field, the tool and the speed factor
        // stay as the last full frame left them.
        if (CreativeCameraManager.IsEnabled || IsFreeze || GameController.Instance?.IsInMiniGame == true) return;
        MovementStep();
        if (!GroundCheck()) return;
        ProximityContacts();
        // The returned span is dropped here; WorkToolVolume reads the same hits from the buffer
        // later in the frame.
        QueryToolVolume();
        var seen = SelectionScan();
        ApplySelectionChanges(seen);
        bool harvestContact = UpdateWorkState();
        WorkToolVolume(harvestContact);
        // Read again because a contact or an offer above may have frozen the farmer; the tool
        // models and buttons are then left as they are.
        if (IsFreeze) return;
        for (int i = 0; i < Tools.Length; i++)
        {
            if (Tools[i] == null) continue;
            // A tool's place in Tools equals its state's number, so a state with no matching slot
            // hides all the models.
            foreach (var o in Tools[i]!.Objs) o?.SetActive(i == (int)FieldTool);
        }
        // Offered on every frame until the farmer holds the tool the field's stage needs. The
        // count is checked because the first cell stands for the field.
        if (CurrentField != null && CurrentField.IsAlive && FieldTool != CurrentField.FieldState && CurrentField.FieldCells.Count > 0)
            ToolBox.Instance?.ShowTools(CurrentField.FieldCells[0], (int)CurrentField.FieldState);
        // A tree regrowing its fruit has nothing to shake yet.
        if (CurrentTree != null && CurrentTree.IsAlive && !CurrentTree.IsInGrowingAnimation) ToolBox.Instance?.ShowTools(CurrentTree, -1);
        if (ClampPlayerY)
        {
            var p = Transform.Position;
            float y = Maths.Clamp(p.y, -0.1f, 0.7f);
            if (y != p.y) Transform.Position = new Vector3(p.x, y, p.z);
        }
        if (IsSuperFarmer) SuperFarmerManager.CheckForSuperFarmer(this);
    }

    /// <summary>False when the farmer fell through the ground and was put back this frame.</summary>
    private bool GroundCheck()
    {
        // A countdown spaces the raycasts 2 to 5 seconds apart; the frames between count as
        // grounded.
        _nextBoundCheck -= GameTime.DeltaTime;
        if (_nextBoundCheck >= 0f) return true;
        _nextBoundCheck = Rand.Range(2f, 5f);
        // The ray starts 10 units up, so a farmer sunk 3 units below the surface still finds
        // ground and gets no strike.
        if (Physics.Raycast(Transform.Position + Vector3.up * 10f, Vector3.down, out _, 1000f, Layers.GetMask(_groundLayer)))
        {
            _nbBoundStrikes = 0;
            return true;
        }
        if (Rigidbody == null || !Rigidbody.IsAlive) return true;
        // Only the third miss in a row rescues, since any hit resets the count. With 2 to 5
        // seconds between checks, that is roughly 4 to 10 seconds after the first miss.
        if (++_nbBoundStrikes < 3) return true;
        _nbBoundStrikes = 0;
        Rigidbody.Position = RescuePoint;
        Transform.TweenMoveY(0f, 0.25f).SetEase(Ease.OutBounce);
        return false;
    }

    private void ProximityContacts()
    {
        var hits = _proximityHits.Sphere(Transform.Position, ContactRadius, Layers.GetMask(_contactLayers));
        int count = hits.Length;
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            // An earlier contact in this loop may have destroyed this collider's object.
            if (!hit.IsAlive) continue;
            // Searches the parents too, so a collider on a child object reaches its owner. An
            // owner with two colliders in range is touched twice.
            hit.SceneObject.GetComponentInParent<IDetectable>()?.Interact(SceneObject);
        }
    }

    private ReadOnlySpan<Collider> QueryToolVolume()
    {
        var settings = GameController.Instance;
        int mask = Layers.GetMask(_detectionLayer);
        var forward = Model.Forward;
        var position = Transform.Position;
        switch (FieldTool)
        {
            case Field.State.Water:
                {
                    var can = WateringCanRoot != null && WateringCanRoot.IsAlive ? WateringCanRoot : Model;
                    if (IsSuperFarmer)
                        return _toolVolume.Box(position + forward * 2f, SuperFarmerMode.BoundWater, can.Rotation, mask);
                    var bounds = settings?.WaterBoundingBox ?? DefaultWaterBox;
                    var centre = can.Position + can.Forward * bounds.x;
                    return _toolVolume.Capsule(centre - can.Right * bounds.y, centre + can.Right * bounds.y, bounds.z, mask);
                }
            case Field.State.Harvest:
                {
                    var scythe = ToolObject(2, 0);
                    // Inactive renderers count because the scythe's model may be hidden at this
                    // point. Without a renderer, the super farmer falls back to the ordinary
                    // harvest box.
                    var body = scythe != null && scythe.IsAlive ? scythe.GetComponentInChildren<Renderer>(includeInactive: true) : null;
                    if (IsSuperFarmer && body != null)
                    {
                        var b = body.WorldBounds;
                        return _toolVolume.Box(b.Center, b.Extents, scythe!.Transform.Rotation, mask);
                    }
                    var half = settings?.HarvestBoundingBox ?? DefaultHarvestBox;
                    return _toolVolume.Box(position + forward, half, Transform.Rotation, mask);
                }
            // Covers the seed bag and also empty hands, so things ahead are still touched when no
            // tool is held.
            default:
                {
                    if (IsSuperFarmer) return _toolVolume.Sphere(position + forward * 2f, SuperFarmerMode.BoundSeed.x, mask);
                    // Only x is used, as the sphere's radius; y and z have no effect here.
                    float radius = (settings?.SeedBoundingBox ?? DefaultSeedBox).x;
                    return _toolVolume.Sphere(position + forward * 1.2f, radius, mask);
                }
        }
    }

    /// <summary>What the selection scan saw this frame: at most one of its kinds.</summary>
    private readonly record struct Seen(FieldCell? Cell, Tree? Tree, SpecialPNJ? Pnj = null, bool PnjProposed = false);

    /// <summary>
    /// The first hit of a known kind wins, in the order the query returns them, and ends the scan.
    /// Current objects are set here, but letting go of old ones is left to ApplySelectionChanges.
    /// </summary>
    private Seen SelectionScan()
    {
        var hits = _selectionHits.Sphere(Transform.Position, SelectionRadius, Layers.GetMask(_detectionLayer));
        int count = hits.Length;
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (!hit.IsAlive) continue;
            var detectable = hit.SceneObject.GetComponent<IDetectable>();
            if (detectable is FieldCell cell)
            {
                var field = cell.GetComponentInParent<Field>();
                if (field == null) continue;
                CurrentField = field;
                return new Seen(cell, null);
            }
            if (detectable is Tree tree)
            {
                CurrentTree = tree;
                return new Seen(null, tree);
            }
            if (detectable is SpecialPNJ pnj)
            {
                // True only on the frame a character becomes current, so the button is offered
                // once per visit rather than every frame.
                bool proposed = !ReferenceEquals(pnj, CurrentPNJ);
                if (proposed)
                {
                    CurrentPNJ = pnj;
                    UIController.Instance?.TryProposePNJButton(pnj);
                }
                return new Seen(null, null, pnj, proposed);
            }
            if (detectable is FishingSpot spot)
            {
                SeeFishingSpot(spot);
                // An empty result makes ApplySelectionChanges let go of any field, tree or
                // character; the spot itself is remembered by SeeFishingSpot.
                return default;
            }
        }
        return default;
    }

    private void ApplySelectionChanges(Seen seen)
    {
        var crop = seen.Cell != null ? CurrentField?.Crop : null;
        bool hidden = false;
        // Two cases end a field: no cell was seen, or the crop changed between frames. Stepping
        // from crop A to crop B clears even the new field for this frame, which resets the
        // buttons; the next scan selects it again, as _prevCrop is B by then.
        if ((crop != null && _prevCrop != null && crop != _prevCrop) || (seen.Cell == null && CurrentField != null))
        {
            CurrentField = null;
            ToolBox.Instance?.HideTools();
            GameController.Instance?.CheckAdEvents();
            hidden = true;
        }
        _prevCrop = crop;
        if (seen.Tree == null && CurrentTree != null)
        {
            CurrentTree = null;
            ToolBox.Instance?.HideTools();
            hidden = true;
        }
        // Stepping from a field or a tree straight to a character: the hide above took the offer made this frame.
        if (hidden && seen.PnjProposed && seen.Pnj != null) UIController.Instance?.TryProposePNJButton(seen.Pnj);
        if (seen.Pnj == null && CurrentPNJ != null)
        {
            CurrentPNJ = null;
            ToolBox.Instance?.HideTools();
        }
        ApplyFishingSpotSelection();
    }

    /// <summary>Drops the tool off the field, or keeps the harvest going; true when ripe cells are within reach.</summary>
    private bool UpdateWorkState()
    {
        // IsWorking also turns false when the field moves to its next stage, so a finished job
        // puts the tool away. Shaking a tree holds this off.
        if (!IsWorking && !_isShaking)
        {
            PutToolAway();
            return false;
        }
        if (FieldTool != Field.State.Harvest) return false;
        var hits = _harvestHits.Sphere(Transform.Position + Vector3.up, HarvestReach, Layers.GetMask(_detectionLayer));
        int count = hits.Length;
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (!hit.IsAlive || hit.SceneObject.GetComponent<IDetectable>() is not FieldCell { CurrentState: Field.State.Harvest }) continue;
            // Cheap to call each frame: it returns at once while the harvest animation is already
            // the current task.
            PlayAnimationForTask(Field.State.Harvest);
            isInHarvestAnimation = true;
            _lastHarvestTime = GameTime.Time;
            return true;
        }
        // Gives one second of grace, so a short gap between ripe cells doesn't stop the slashing.
        if (isInHarvestAnimation && GameTime.Time - _lastHarvestTime > 1f)
        {
            // Without this reset, PlayAnimationForTask would take the harvest as still playing and
            // not start it at the next ripe cell.
            _taskInt = NoTask;
            isInHarvestAnimation = false;
            _TopAvatarTween.Kill();
            // The slash effects are hidden only once the layer has blended out.
            _TopAvatarTween = BlendLayer(2, 0f, 0.2f).OnComplete(HideSlashCall);
        }
        return false;
    }

    private void WorkToolVolume(bool harvestContact)
    {
        float factor = 1f;
        // These hits were gathered before the selection, so the volume has the shape of the tool
        // held then, while WorkContact compares cells with the tool held now.
        var volume = _toolVolume.Hits;
        for (int i = 0; i < volume.Length; i++)
        {
            var hit = volume[i];
            if (!hit.IsAlive) continue;
            var detectable = hit.SceneObject.GetComponent<IDetectable>();
            if (detectable == null)
            {
                Log.Warning("huh");
                continue;
            }
            // The slowest contact sets the pace: factors 0.8 and 0.6 give 0.6. Starting from 1
            // means a contact can't speed the farmer up.
            factor = Maths.Min(factor, WorkContact(detectable, harvestContact));
        }
        _speedMultiplier = factor;
    }
}
