using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// One cell of a field, worked by standing on it with the tool of its state: once the work reaches the crop's time
/// for the state, the cell moves on (seed, water, harvest, then seed again) and a harvest throws pickups.
/// </summary>
public class FieldCell : Behaviour, IDetectable
{
    /// <summary>The chance of a pickup turning into a rare item.</summary>
    public const float RareDropChance = 1f / 30f;
    public const float HapticInterval = 0.1f;
    public const float ParticlesDuration = 0.4f;

    /// <summary>The soil; its colour shows dry or wet soil, and whether it is drawn decides if a harvest throws pickups.</summary>
    [Content(Required = true)]
    public MeshRenderer? FieldRoot;
    /// <summary>Where crop models, harvest effects and pickups appear.</summary>
    [Content(Required = true)]
    public Transform? PlantRoot;
    [Content(Required = true)]
    public SceneObject? ChangeStateParticles;
    [Content]
    public Color WetColor = new(0.36f, 0.22f, 0.13f, 1f);
    [Content]
    public Color DryColor = new(0.6f, 0.42f, 0.27f, 1f);
    [Content]
    public float DryingDuration = 5f;

    private Field.State _state = Field.State.Seed;
    private Field? _field;
    private SceneObject? _currentCropObject;
    /// <summary>Reach of a crop's bending volume: bodies within it push the plant aside.</summary>
    public const float BendRadius = 0.6f;
    private float _timer;
    private TweenHandle _soilTween;
    private TweenHandle _particlesTween;

    private static float _lastHaptics;
    private static DateTime _lastRareDrop = DateTime.MinValue;

    /// <summary>Forgets when the last buzz and the last rare drop came (a fresh process).</summary>
    internal static void ResetPacing()
    {
        _lastHaptics = 0f;
        _lastRareDrop = DateTime.MinValue;
    }

    public Field.State CurrentState => _state;

    public Field? ParentField => _field;

    /// <summary>Work accumulated in the current state, in seconds.</summary>
    public float Timer => _timer;

    /// <summary>The crop model shown now, if any.</summary>
    public SceneObject? CurrentCropObject => _currentCropObject;

    /// <summary>Back to a fresh cell: no work, state Seed, dry soil.</summary>
    public void Init()
    {
        _timer = 0f;
        _state = Field.State.Seed;
        KillSoilTween();
        SetSoil(DryColor);
    }

    /// <summary>Takes <paramref name="field"/> as owner and joins its cell list; binding to the current owner does nothing.</summary>
    public void BindToField(Field field)
    {
        if (_field == field) return;
        _field = field;
        field.FieldCells.Add(this);
        SceneObject.Name = "FieldCell" + (field.Crop?.cropName ?? "");
    }

    /// <summary>One frame of work: the cell moves on once the work reaches the crop's time for its state.</summary>
    public void Interact(SceneObject sender)
    {
        var crop = _field?.Crop;
        if (_field != null && crop != null && _state == _field.FieldState && _state >= 0 && (int)_state < crop.Timers.Length
            && _timer >= crop.Timers[(int)_state])
            Upgrade(IsHuman(sender) ? sender : null);
        _timer += GameTime.DeltaTime;
    }

    private static bool IsHuman(SceneObject? sender) =>
        sender != null && (sender.GetComponent<PlayerController>() != null || sender.GetComponent<WorkerController>() != null);

    /// <summary>Moves on by one state; a cell no camera sees changes at once and throws nothing.</summary>
    public void Upgrade(SceneObject? entity)
    {
        bool visible = FieldRoot != null && Camera.IsVisibleToAny(FieldRoot);
        bool inMiniGame = GameController.Instance?.IsInMiniGame == true;
        ChangeState(Field.Next(_state), true, visible && !inMiniGame, entity, !visible, false);
    }

    public void ChangeState(Field.State newState, bool playParticles, bool spawn, SceneObject? entity, bool instant, bool init)
    {
        _state = newState;
        _timer = 0f;
        bool isFarmer = entity != null && entity.GetComponent<PlayerController>() != null;
        if (!init) _field?.OnCellStateChanged(this, isFarmer);
        if (_currentCropObject != null)
        {
            _currentCropObject.SetActive(false);
            _currentCropObject = null;
        }
        if (_shownModel != null)
        {
            CropModels.Keep(_shownModel);
            _shownModel = null;
        }
        ShowParticles(playParticles && !instant);
        var crop = _field?.Crop;
        if (newState is Field.State.Water or Field.State.Harvest)
        {
            if (isFarmer) Haptic(HapticKind.SelectionChange);
            if (newState == Field.State.Harvest)
            {
                KillSoilTween();
                if (instant) SetSoil(WetColor);
                else if (FieldRoot != null) _soilTween = FieldRoot.Material.TweenColor(WetColor, 1f).SetEase(Ease.Linear).SetLink(SceneObject);
            }
            int model = (int)newState - 1;
            var template = crop != null && model < crop.Prefabs.Length ? crop.Prefabs[model] : null;
            if (template != null)
            {
                var shown = ShowCropModel(template);
                shown.Model.Transform.LocalRotation = Quaternion.Euler(0f, Rand.Range(0f, 360f), 0f);
                _currentCropObject = shown.Root;
                _shownModel = shown;
                Grow(shown.Model, shown.Growers, instant);
            }
        }
        else if (newState == Field.State.Seed)
        {
            KillSoilTween();
            if (instant) SetSoil(DryColor);
            else
            {
                if (FieldRoot != null)
                    _soilTween = FieldRoot.Material.TweenColor(DryColor, DryingDuration).SetEase(Ease.Linear).SetDelay(1f).SetLink(SceneObject);
                if (playParticles && crop?.DestroyFX != null) SceneObject.Instantiate(crop.DestroyFX, (PlantRoot ?? Transform).Position, Quaternion.identity);
            }
            if (spawn) SpawnDrops(entity);
            else if (entity?.GetComponent<WorkerController>() is { } worker && crop != null)
            {
                // Unseen, the worker's harvest goes straight into its purse.
                worker.IncreasePurseQuantity(crop.DropAmount.GetRandom());
                worker.OnDropAddedToPurse();
            }
        }
    }

    // The burst is a short effect: shown for a moment, then put away for the next change.
    private void ShowParticles(bool show)
    {
        if (ChangeStateParticles == null) return;
        _particlesTween.Kill();
        _particlesTween = null;
        ChangeStateParticles.SetActive(show);
        if (show)
            _particlesTween = Tweens.DelayedCall(ParticlesDuration, _hideParticles ??= () => ChangeStateParticles?.SetActive(false), ignoreTimeScale: false)
                .SetLink(SceneObject);
    }

    private Action? _hideParticles;

    // The crop model shown now. Hidden, it goes back to the idle models of the game (or of this cell, without a
    // game controller), and a stage shown again takes one of them instead of building a new one.
    private CropModel? _shownModel;
    private IdleCropModels? _ownIdleModels;

    private IdleCropModels CropModels => GameController.Instance?.IdleCropModels ?? (_ownIdleModels ??= new IdleCropModels());

    /// <summary>A model of <paramref name="template"/> shown under this cell: an idle one moved here, else a new copy.</summary>
    private CropModel ShowCropModel(SceneObject template)
    {
        var parent = PlantRoot ?? Transform;
        if (CropModels.Take(template) is { } kept)
        {
            // The root's place under a cell is the template's own, so the move keeps its local placement.
            if (kept.Root.Transform.Parent != parent) kept.Root.Transform.SetParent(parent, worldPositionStays: false);
            kept.Root.SetActive(true);
            kept.Root.GetComponent<CropMover>()?.Straighten();
            return kept;
        }
        var model = SceneObject.Instantiate(template, parent);
        model.Transform.LocalPosition = template.Transform.LocalPosition;
        return new CropModel(template, BendingRoot(model), model);
    }

    /// <summary>The crop model under a root that bends it away from passing bodies; the root is what the cell keeps.</summary>
    private static SceneObject BendingRoot(SceneObject model)
    {
        var mover = CropMover.Wrap(model, 100f);
        var trigger = mover.SceneObject.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = BendRadius;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        return mover.SceneObject;
    }

    /// <summary>
    /// Grows every grower of a new crop model in. A model built without one gets the farm's usual pop: from a fifth of
    /// its size, an elastic overshoot, then its own size.
    /// </summary>
    [ScriptReachable]
    public static void GrowModel(SceneObject model, bool instant) => Grow(model, new List<Grower>(), instant);

    // The model's growers are found the first time (an empty list), then kept with the model for the next growth.
    private static void Grow(SceneObject model, List<Grower> growers, bool instant)
    {
        if (growers.Count == 0) model.GetComponentsInChildren(growers);
        if (growers.Count == 0)
        {
            var size = model.Transform.LocalScale;
            var grower = model.AddComponent<Grower>();
            grower.VisualRoot = model.Transform;
            grower.FromZero = false;
            grower.StartScale = size * 0.2f;
            grower.MiddleScale = size * 1.08f;
            grower.EndScale = size;
            grower.StartPhaseTime = 0.45f;
            grower.EndPhaseTime = 0.15f;
            growers.Add(grower);
        }
        foreach (var g in growers) g.Grow(instant);
    }

    /// <summary>The harvest's pickups: the crop's drop amount, some turned into rare items, thrown around the cell.</summary>
    public void SpawnDrops(SceneObject? entity)
    {
        var crop = _field?.Crop;
        var controller = GameController.Instance;
        if (crop == null || controller == null) return;
        int amount = crop.DropAmount.GetRandom();
        var worker = entity?.GetComponent<WorkerController>();
        if (worker == null)
        {
            Haptic(HapticKind.SelectionChange);
            SoundManager.PlayEffect(SoundEffect.Harvest);
        }
        worker?.IncreasePurseQuantity(amount);
        if (amount < 1) return;
        var root = PlantRoot ?? Transform;
        for (int i = 0; i < amount; i++)
        {
            Drop? pickup = null;
            bool rare = false;
            if (worker == null && TutoManager.Instance?.IsInTutorial != true && controller.RareDrops.Count > 0
                && Rand.Value < RareDropChance
                && (WallClock.Now - _lastRareDrop).TotalMinutes > controller.RareDropIntervalMinutes)
            {
                _lastRareDrop = WallClock.Now;
                float v = Rand.Value;
                var template = controller.RareDrops[(int)MathF.Round(v * v * (controller.RareDrops.Count - 1), MidpointRounding.ToEven)];
                if (template != null)
                {
                    pickup = SceneObject.Instantiate(template);
                    pickup.Init(crop);
                    rare = true;
                }
            }
            pickup ??= controller.CreateDrop(crop);
            if (pickup == null) continue;
            pickup.Transform.Position = root.Position;
            var drop = pickup;
            if (rare)
            {
                controller.TriggerHaptics(HapticKind.MediumImpact);
                // The rare item flies out to its landing place and stays there.
                PickupThrow.ThrowTo(drop.Transform, root.Position, RareTarget(root.Position), null);
            }
            else
            {
                // The farmer's harvest is his from the cut: promised now, landed as the pickup is collected.
                if (worker == null) drop.Credit = controller.Promise(crop, 1);
                var landed = worker != null
                    ? drop.AttractOnLanding(worker.CollectRoot ?? worker.Transform, worker.DropAddedToPurse)
                    : drop.CollectOnLanding(1);
                PickupThrow.Throw(drop.Transform, root.Position, 1.75f, 3.25f, 0.25f, landed);
            }
        }
    }

    // A landing spot 3 to 4 units away with ground under it; the 15th try when none has.
    private static Vector3 RareTarget(Vector3 from)
    {
        Vector3 candidate = from;
        int ground = 1 << Layers.NameToLayer("Ground");
        for (int tries = 0; tries < 15; tries++)
        {
            candidate = from + Quaternion.Euler(0f, Rand.Range(0f, 360f), 0f) * Vector3.forward * Rand.Range(3f, 4f) + new Vector3(0f, 0.4f, 0f);
            if (SunnyParcels.Engine.Physics.Physics.Raycast(candidate, Vector3.down, out _, 1000f, ground)) break;
        }
        return candidate;
    }

    // The farmer's tool can work many cells in one frame: one haptic per 0.1 s across all cells.
    private static void Haptic(HapticKind kind)
    {
        if (GameTime.Time - _lastHaptics < HapticInterval && _lastHaptics > 0f) return;
        _lastHaptics = GameTime.Time;
        GameController.Instance?.TriggerHaptics(kind);
    }

    private void KillSoilTween()
    {
        _soilTween.Kill();
        _soilTween = null;
    }

    private void SetSoil(Color colour)
    {
        if (FieldRoot != null) FieldRoot.Material.Color = colour;
    }
}
