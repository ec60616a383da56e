using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// Fishing from a ready spot: the camera swings to the spot behind a white flash and the view goes under water; the
/// farmer walks to his stand and throws the hook; six fish swim below; once the hook has sunk the nearest fish bites,
/// the player taps to win the tug of war, and a taut line hauls the fish up into the farmer's hand. After each catch
/// another throw is offered behind a rewarded video; the game ends on the close button, the back key, or when no fish
/// is left, and the spot throws the whole catch round the farmer.
/// </summary>
public partial class MiniGameFishing : MiniGame, ILeavableMiniGame
{
    /// <summary>How far below the water point the fish swim round.</summary>
    public const float SCHOOL_DEPTH = 2.5f;
    /// <summary>The swim bounds' full size.</summary>
    public static readonly Vector3 SchoolSize = new(3.25f, 5f, 3.25f);
    /// <summary>The template of each fish made, in order: three of template 2, two of template 1, one of template 0.</summary>
    public static readonly IReadOnlyList<int> FishIndexTable = Array.AsReadOnly([2, 2, 2, 1, 1, 0]);
    /// <summary>The chance of taking the rare fish, by the number of fish already caught.</summary>
    public static readonly IReadOnlyList<float> BigFishChanceToLoot = Array.AsReadOnly([0f, 0.25f, 0.3f, 0.5f, 0.75f, 1f]);
    /// <summary>How long no tap may pass on a hooked fish before the tap hint shows.</summary>
    public const float TapHintDelay = 3f;
    /// <summary>Where the sinking hook stops.</summary>
    public const float HookRestHeight = -5f;

    [Content(Required = true)]
    public Fish?[] FishTemplates = [];
    [Content(Required = true)]
    public SceneObject? HookTemplate;
    [Content]
    public SceneObject? WormVisual;
    [Content]
    public ParticleSystem? HookSplash;
    [Content]
    public ParticleSystem? FishSplash;
    [Content]
    public float ThrowingDuration = 4f;
    [Content]
    public float ReleaseTensionSpeed = 0.01f;
    /// <summary>The tension won in the duel; the game never resets it.</summary>
    [Content]
    public float LineTension;
    /// <summary>The tug of war, held within [-1, 0.3].</summary>
    [Content]
    public float Duel;
    /// <summary>The chance that a tap meets a pull of the fish.</summary>
    [Content]
    public float Stamina = 0.2f;
    [Content]
    public float DuelPlayerAddValue = 0.25f;
    [Content]
    public float DuelLoseValue = 0.5f;

    private float _progress;
    private FishingSpot? _spot;
    private bool _isThrowing;
    private bool _playerReady;
    private bool _readyToFish;
    private Fish? _hookedFish;
    private readonly List<Fish> _remainingFish = new();
    private readonly OrderedDictionary<CropData, int> _catch = new();
    // What the catch is worth, per kind: promised the moment a fish is out, so it is the player's from then on.
    private readonly Dictionary<CropData, Credit> _catchCredits = new();
    private SceneObject? _ownFlash;
    private Bounds _bounds;
    private int _nbFishCaught;
    private PlayerController? _player;
    private Transform? _waterPoint;
    private Vector3 _haulStart;
    private Fish? _fishInHand;
    private float _lastTapTime;
    private float _multiplier = 3f;
    private float _yaw;
    private bool _switchedAbove;
    private Image? _flashImage;

    public override string MiniGameSentence => LocalizationManager.Instance?.Localize("MiniGameFishMsg") ?? "MiniGameFishMsg";

    /// <summary>How far the hooked fish has been hauled up.</summary>
    public override float Progress => _progress;

    public FishingSpot? Spot => _spot;
    public bool IsThrowing => _isThrowing;
    public bool PlayerReady => _playerReady;
    public bool ReadyToFish => _readyToFish;
    public Fish? HookedFish => _hookedFish != null && _hookedFish.IsAlive ? _hookedFish : null;
    public IReadOnlyList<Fish> RemainingFish => _remainingFish;
    public IReadOnlyDictionary<CropData, int> Catch => _catch;
    public SceneObject? Hook => HookObject != null && HookObject.IsAlive ? HookObject : null;
    public int NbFishCaught => _nbFishCaught;
    public Fish? FishInHand => _fishInHand != null && _fishInHand.IsAlive ? _fishInHand : null;
    public Bounds SwimBounds => _bounds;
    public float DurationMultiplier => _multiplier;
    public float Yaw => _yaw;
    public Vector3 HaulStart => _haulStart;
    /// <summary>The image of the white flash (the set one, or the game's own).</summary>
    public Image? FlashImage => _flashImage;

    /// <summary>The farmer, read once from the game controller.</summary>
    public PlayerController? Player => _player != null && _player.IsAlive ? _player : _player = GameController.Instance?.Player;

    /// <summary>The water point of the school: side 0 when it holds anything (the school), else side 1.</summary>
    public Transform? CurrentWaterPoint
    {
        get
        {
            if (_waterPoint != null && _waterPoint.IsAlive) return _waterPoint;
            var spots = _spot?.Spots;
            if (spots == null || spots.Length == 0) return null;
            var side0 = spots[0];
            _waterPoint = side0 != null && side0.IsAlive && side0.Children.Count > 0 ? side0 : spots.Length > 1 ? spots[1] : side0;
            return _waterPoint;
        }
    }

    /// <summary>The school lies on side 0 of the spot.</summary>
    public bool IsGameOnRight => _spot != null && _spot.Spots.Length > 0 && CurrentWaterPoint == _spot.Spots[0];

    /// <summary>The farmer's yaw for the spot's kind and side.</summary>
    public static float YawFor(bool horizontal, bool onRight) => horizontal ? (onRight ? 180f : 0f) : (onRight ? -90f : 90f);

    /// <summary>The opening's duration multiplier: 4 for a yaw of 180, else 3.</summary>
    public static float MultiplierFor(float yaw) => yaw > 179f ? 4f : 3f;

    // ---- opening ----

    public override void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        if (HasStarted) return;
        if (host is not FishingSpot spot)
        {
            Log.Warning($"The fishing game {SceneObject.Name} needs a fishing spot as its host");
            return;
        }
        base.StartMiniGame(host, activeHUD);
        if (!HasStarted) return;
        var ui = UIController.Instance;
        _spot = spot;
        // The look reads the hooked fish's line point and the spot's water points through these.
        HookedFishLinePoint = () => HookedFish?.GetHookVisualPos();
        HostSpots = () => _spot?.Spots;
        if (ui?.MinigameFillBar != null) ui.MinigameFillBar.FillAmount = 0f;
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, 25f, 1.5f).SetTarget(typeof(RenderSettings));
        _nbFishCaught = 0;
        bool onRight = IsGameOnRight;
        _yaw = YawFor(spot.Horizontal, onRight);
        Transform.LocalRotation = Quaternion.Euler(0f, onRight ? 180f : 0f, 0f);
        _multiplier = MultiplierFor(_yaw);
        var controller = GameController.Instance;
        var rig = CameraRig.Instance;
        if (rig != null && controller != null)
        {
            var preset = controller.FishingPreset;
            preset.HorrizontalRotation = new CameraMovementFloat(180f - _yaw, 0.5f);
            rig.SetCameraPreset(preset, _multiplier, Ease.InOutQuad, ignoreTimeScale: true);
        }
        SceneRoot?.SetActive(false);
        SuperBubbleBurst?.SetActive(false);
        Flash();
        Tweens.DelayedCall(0.15f * _multiplier, ChangeSchoolLook, ignoreTimeScale: true).SetLink(SceneObject);
        Tweens.DelayedCall(0.7f * _multiplier, () =>
        {
            // A game left before the switch never goes under water.
            if (HasEnded) return;
            SwitchUnderWater();
            SpawnFishes();
        }, ignoreTimeScale: true).SetLink(SceneObject);
        PlacePlayer(_yaw);
        // The close button (and so the back key) can end the game from its very start, before the first catch.
        ActiveHUD();
        ShowCloseButton();
    }

    /// <summary>
    /// The white flash that hides the change of view, on the mini-map's travel fade (a full-screen image of the game's
    /// own when there is no mini-map): white from 0.6 × multiplier s, clear again 0.2 s after 0.7 × multiplier s.
    /// </summary>
    private void Flash()
    {
        var image = MiniMapController.Instance?.TravelTransitionImage ?? OwnFlashImage();
        _flashImage = image;
        if (image == null) return;
        // A travel's fade kills whatever targets the image; the steps still to come die with the game.
        Tweens.Kill(image);
        image.Color = new Color(1f, 1f, 1f, 0f);
        Tweens.DelayedCall(0.6f * _multiplier, () => FadeFlash(image, 0f, 1f), ignoreTimeScale: true).SetTarget(image).SetLink(SceneObject);
        Tweens.DelayedCall(0.7f * _multiplier, () => FadeFlash(image, 1f, 0f), ignoreTimeScale: true).SetTarget(image).SetLink(SceneObject);
    }

    private static void FadeFlash(Image image, float from, float to) =>
        Tweens.Value(from, to, 0.2f, a => image.Color = new Color(1f, 1f, 1f, a)).SetEase(Ease.Linear).SetUpdate(true)
            .SetTarget(image).SetLink(image.SceneObject);

    /// <summary>
    /// A game left during its flash leaves no white screen: what is still to come of the flash is dropped and a white
    /// already showing fades out.
    /// </summary>
    private void StopFlash()
    {
        var image = _flashImage;
        if (image == null || !image.IsAlive) return;
        Tweens.Kill(image);
        float alpha = image.Color.a;
        if (alpha > 0f) FadeFlash(image, alpha, 0f);
    }

    /// <summary>A full-screen image on a canvas of the game's own, gone with the game.</summary>
    private Image? OwnFlashImage()
    {
        _ownFlash = new SceneObject("Fishing Flash");
        _ownFlash.AddComponent<RectTransform>();
        _ownFlash.AddComponent<Canvas>().SortingOrder = 300;
        _ownFlash.AddComponent<CanvasScaler>();
        var fade = new SceneObject("Fade");
        fade.Transform.SetParent(_ownFlash.Transform, false);
        var rect = fade.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.OffsetMin = Vector2.zero;
        rect.OffsetMax = Vector2.zero;
        var image = fade.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, 0f);
        return image;
    }

    /// <summary>Each fish of the school swaps its surface look for its fishing look, one after the other.</summary>
    private void ChangeSchoolLook()
    {
        var school = _spot?.School;
        if (school == null || HasEnded) return;
        foreach (var child in school.Transform.Children.ToList())
        {
            var fish = child.SceneObject;
            Tweens.DelayedCall(child.GetSiblingIndex() * 0.15f, () =>
            {
                var looks = fish.Transform.Children;
                if (looks.Count > 1) looks[1].SceneObject.SetActive(true);
                if (looks.Count > 0) looks[0].SceneObject.SetActive(false);
            }, ignoreTimeScale: true).SetLink(fish);
        }
    }

    /// <summary>The farmer walks to the stand of the school's side, facing the water; he is ready when he arrives.</summary>
    public void PlacePlayer(float yaw)
    {
        var farmer = Player;
        var stands = _spot?.PlayerSpots ?? [];
        int side = IsGameOnRight ? 0 : 1;
        var stand = side < stands.Length ? stands[side] : null;
        if (farmer == null || stand == null || !stand.IsAlive)
        {
            Log.Warning("The fishing game has no farmer or no stand: the farmer fishes from where he is");
            _playerReady = true;
            return;
        }
        farmer.StartFishing(stand.Position, yaw, () =>
        {
            if (!HasEnded) _playerReady = true;
        });
    }

    /// <summary>Six fish swim round a point 2.5 below the water point.</summary>
    public void SpawnFishes()
    {
        var water = CurrentWaterPoint;
        var centre = (water != null ? water.Position : Transform.Position) - new Vector3(0f, SCHOOL_DEPTH, 0f);
        _bounds = new Bounds(centre, SchoolSize);
        foreach (int index in FishIndexTable)
        {
            var template = index < FishTemplates.Length ? FishTemplates[index] : null;
            if (template == null)
            {
                Log.Warning($"The fishing game has no fish template {index}");
                continue;
            }
            var fish = SceneObject.Instantiate(template, Transform);
            fish.SceneObject.SetActive(true);
            fish.Transform.Position = centre;
            fish.Init(_bounds);
            _remainingFish.Add(fish);
        }
    }

    // ---- each frame ----

    protected override void Update()
    {
        if (!HasStarted || HasEnded) return;
        var hooked = HookedFish;
        if (hooked != null && GameTime.Time - _lastTapTime > TapHintDelay && TutoManager.Instance is { } tuto && tuto.CurrentTutoState != TutoState.TapTap)
            tuto.ShowTutoHand(TutoState.TapTap);
        if (_playerReady && !_isThrowing)
        {
            ThrowBait();
            ActiveHUD();
        }
        if (hooked != null) DuelStep(GameTime.DeltaTime, Input.GetMouseButtonDown(0));
        if (hooked != null && _progress > 0.99f)
        {
            _progress = 1f;
            if (FishSplash != null)
            {
                FishSplash.Transform.Position = hooked.Transform.Position;
                FishSplash.Play();
            }
            OnFishHauledUp();
        }
        AnimateCaustics();
        if (_readyToFish)
        {
            if (HookedFish is { } fish) fish.LineTension = 0.8f * LineTension;
            RefreshFishingLine();
        }
        base.Update();
    }

    /// <summary>
    /// One frame of the tug of war: a tap pushes the balance up, unless the fish pulls (then it drops to -0.5 and the
    /// fish tires); the balance sinks with time and moves the line's tension; a tension above 0.5 hauls the fish up,
    /// else it slips back down. A frame without a hooked fish does nothing.
    /// </summary>
    public void DuelStep(float dt, bool tapped)
    {
        if (HookedFish == null) return;
        var controller = GameController.Instance;
        if (tapped)
        {
            _lastTapTime = GameTime.Time;
            TutoManager.Instance?.HideTutoHand();
            Duel += DuelPlayerAddValue;
            if (Rand.Value < Stamina)
            {
                controller?.TriggerHaptics(HapticKind.MediumImpact);
                Duel = -0.5f;
                Stamina *= 0.8f;
            }
            else controller?.TriggerHaptics(HapticKind.SelectionChange);
        }
        Duel = Math.Clamp(Duel - dt * DuelLoseValue, -1f, 0.3f);
        LineTension = Maths.Clamp01(LineTension + Duel * dt * ReleaseTensionSpeed);
        _progress = Math.Clamp(LineTension > 0.5f ? _progress + 0.25f * dt : _progress - 0.5f * dt, 0f, 1f);
        HaulUp();
    }

    /// <summary>The hook rises from its haul start towards the surface under the rod tip as the haul goes on.</summary>
    private void HaulUp()
    {
        var hook = Hook;
        var tip = Player?.RodTip;
        if (hook != null && tip != null && tip.IsAlive)
        {
            var surface = new Vector3(tip.Position.x, WaterLevel, tip.Position.z);
            hook.Transform.Position = Vector3.Lerp(_haulStart, surface, _progress);
        }
        Player?.Animator?.SetTrigger("Duel");
    }

    // ---- a throw ----

    /// <summary>
    /// The throw: the fish still in hand goes, the rod comes out, the hook leaves the rod tip after a second and flies
    /// to the water point, staying high and dropping late; then it sinks while the line slackens, and a fish bites.
    /// </summary>
    public void ThrowBait()
    {
        if (FishInHand is { } held)
        {
            var heldObject = held.SceneObject;
            held.Transform.TweenMoveY(0.5f, 0.2f).SetLink(heldObject).OnComplete(() => SceneObject.Destroy(heldObject));
        }
        _fishInHand = null;
        _isThrowing = true;
        var farmer = Player;
        farmer?.FishingRod?.SetActive(true);
        if (farmer?.Animator is { } animator)
        {
            animator.Rebind();
            animator.CrossFade("Fishing", 0.15f, 0, 0f);
        }
        var tip = farmer?.RodTip;
        if (HookTemplate != null)
        {
            HookObject = SceneObject.Instantiate(HookTemplate, tip != null && tip.IsAlive ? tip : Transform);
            HookObject.SetActive(true);
            HookObject.Transform.LocalPosition = Vector3.zero;
        }
        var water = CurrentWaterPoint;
        var target = water != null ? water.Position : Transform.Position;
        _haulStart = target - new Vector3(0f, 2f * SCHOOL_DEPTH, 0f);
        bool splashed = false;
        Tweens.DelayedCall(1f, () =>
        {
            if (HasEnded) return;
            Tweens.Value(0f, 1f, ThrowingDuration, f =>
            {
                var hook = Hook;
                if (hook == null) return;
                // The hook belongs to the game once thrown: it goes with it, wherever the game ends.
                if (hook.Transform.Parent != Transform) hook.Transform.SetParent(Transform, true);
                WormVisual?.SetActive(true);
                HookVisual?.SetActive(true);
                var r = tip != null && tip.IsAlive ? tip.Position : Transform.Position;
                var flat = Vector3.Lerp(new Vector3(r.x, 0f, r.z), new Vector3(target.x, 0f, target.z), f);
                float height = Maths.Lerp(r.y, target.y, MathF.Pow(f, 7.5f));
                hook.Transform.Position = new Vector3(flat.x, height, flat.z);
                if (!splashed && height < WaterLevel)
                {
                    splashed = true;
                    var at = new Vector3(flat.x, WaterLevel - 0.2f, flat.z);
                    if (HookSplash != null)
                    {
                        HookSplash.Transform.Position = at;
                        HookSplash.Play();
                    }
                    if (WaterWaves != null)
                    {
                        WaterWaves.Transform.Position = at;
                        WaterWaves.Play();
                    }
                }
                RefreshThrowingLine(f);
            }).SetEase(Ease.Linear).SetLink(SceneObject).OnComplete(Sink);
        }, ignoreTimeScale: true).SetLink(SceneObject);
    }

    /// <summary>The hook is in: the line slackens while the hook sinks, and a fish bites when it arrives.</summary>
    private void Sink()
    {
        if (HasEnded) return;
        _readyToFish = true;
        Tweens.Value(1f, 0f, ThrowingDuration, t => Tension = t).SetEase(Ease.Linear).SetLink(SceneObject);
        var hook = Hook;
        if (hook == null)
        {
            CallFish();
            return;
        }
        hook.Transform.TweenMoveY(HookRestHeight, ThrowingDuration).SetEase(Ease.Linear).SetLink(SceneObject).OnComplete(CallFish);
    }

    /// <summary>
    /// The fish that bites: the nearest to the hook, scanned in order; the rare fish is taken only on a draw within its
    /// chance for the number of fish caught. When no fish passes (more than one rare fish left), the nearest is taken.
    /// </summary>
    public Fish? ChooseFish(Vector3 hook)
    {
        Fish? best = null, nearest = null;
        float bestDistance = float.MaxValue, nearestDistance = float.MaxValue;
        int caught = FishIndexTable.Count - _remainingFish.Count;
        float chance = BigFishChanceToLoot[Math.Clamp(caught, 0, BigFishChanceToLoot.Count - 1)];
        foreach (var fish in _remainingFish)
        {
            if (fish == null || !fish.IsAlive) continue;
            float distance = (fish.Transform.Position - hook).sqrMagnitude;
            if (distance < nearestDistance)
            {
                nearest = fish;
                nearestDistance = distance;
            }
            if (distance >= bestDistance) continue;
            if (fish.IsRare && Rand.Value > chance) continue;
            best = fish;
            bestDistance = distance;
        }
        return best ?? nearest;
    }

    /// <summary>The bite: the chosen fish takes the hook, the worm goes a second later and the line goes taut.</summary>
    public void CallFish()
    {
        if (HasEnded) return;
        var hook = Hook;
        var fish = ChooseFish(hook != null ? hook.Transform.Position : Transform.Position);
        if (fish == null)
        {
            // The school is gone (or never came): nothing can bite, so the game ends with what it caught.
            EndMiniGame();
            return;
        }
        Tweens.DelayedCall(1f, () => WormVisual?.SetActive(false), ignoreTimeScale: true).SetLink(SceneObject);
        _hookedFish = fish;
        if (hook != null) fish.Hook(hook.Transform);
        float from = Tension;
        Tweens.Value(from, 1f, 0.5f, t => Tension = t).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    // ---- a catch ----

    /// <summary>The fish is out: it is counted and jumps into the farmer's left hand; then another throw is offered.</summary>
    public void OnFishHauledUp()
    {
        var fish = HookedFish;
        if (fish == null) return;
        var crop = fish.Data;
        if (crop != null)
        {
            _catch[crop] = _catch.TryGetValue(crop, out int n) ? n + 1 : 1;
            if (GameController.Instance is { } controller)
            {
                _catchCredits[crop] = controller.Promise(crop, crop.DropAmount.GetRandom(), _catchCredits.GetValueOrDefault(crop));
                controller.SaveGame();
            }
        }
        _fishInHand = fish;
        fish.IsCaugth = true;
        _remainingFish.Remove(fish);
        var start = fish.Transform.Position;
        if (float.IsNaN(start.y)) start.y = 0f;
        OstrelLumbo.Instance.TrackDesignEvent("Fishing:Catch:" + (crop?.TrackingName ?? ""), 0f);
        _hookedFish = null;
        _nbFishCaught++;
        var farmer = Player;
        farmer?.Animator?.SetTrigger("Catch");
        GameController.Instance?.TriggerHaptics(HapticKind.Success);
        var fishObject = fish.SceneObject;
        Tweens.Value(0f, 1f, 1.5f, f =>
        {
            if (Hook is { } hook) SceneObject.Destroy(hook);
            HookObject = null;
            if (FishingLineRenderer != null) FishingLineRenderer.PositionCount = 0;
            HookVisual?.SetActive(false);
            var hand = farmer?.LeftHand;
            var end = (hand != null && hand.IsAlive ? hand.Position : start) - new Vector3(0f, 0.2f, 0f);
            fish.Transform.Position = Vector3.Lerp(start, end, f) + new Vector3(0f, 3f * Maths.Clamp01(MathF.Sin(MathF.PI * f)), 0f);
            fish.Transform.LocalRotation = Quaternion.Euler(850f * f, 0f, 0f);
        }).SetEase(Ease.Linear).SetLink(fishObject).OnComplete(() => Landed(fish));
    }

    private void Landed(Fish fish)
    {
        GameController.Instance?.TriggerHaptics(HapticKind.MediumImpact);
        var farmer = Player;
        var hand = farmer?.LeftHand;
        if (hand != null && hand.IsAlive) fish.Transform.SetParent(hand, true);
        farmer?.Animator?.Play("Store");
        var fishObject = fish.SceneObject;
        Tweens.DelayedCall(1f, () =>
            fish.Transform.TweenScale(0.05f, 0.5f).SetLink(fishObject).OnComplete(() => fishObject.SetActive(false)),
            ignoreTimeScale: true).SetLink(fishObject);
        Tweens.DelayedCall(1f, TryToProposeNewThrow, ignoreTimeScale: true).SetLink(SceneObject);
    }

    /// <summary>With no fish left the game ends; else another throw is offered.</summary>
    public void TryToProposeNewThrow()
    {
        if (HasEnded) return;
        if (_remainingFish.Count == 0) EndMiniGame();
        else ProposeNewThrow();
    }

    /// <summary>The close button and the fish-again offer (a rewarded video; after one watched to the end, the next throw).</summary>
    public void ProposeNewThrow()
    {
        var ui = UIController.Instance;
        if (ui == null || _spot == null) return;
        ui.CloseMiniGameButton?.SceneObject.SetActive(true);
        ui.TryProposeFishAgain(_spot, FishAgain);
    }

    /// <summary>The fish-again reward: the next throw, and the offer goes.</summary>
    public void FishAgain()
    {
        if (HasEnded) return;
        Reset();
        UIController.Instance?.MiniGameButtonsRoot?.SetActive(false);
    }

    /// <summary>
    /// Ready for the next throw: the haul starts again and the fish is fresh. The close button stays, so the game can be
    /// left during any throw; the tension and the balance won carry over.
    /// </summary>
    public void Reset()
    {
        _progress = 0f;
        _readyToFish = false;
        _isThrowing = false;
        Stamina = 0.2f;
    }

    // ---- the end ----

    /// <summary>
    /// The end, once: the number of fish caught is reported, the game counts as completed (the spot's school goes), the
    /// farmer is let go, the view comes back above water, and 1.5 s later the spot throws the catch and the game goes.
    /// </summary>
    public override void EndMiniGame()
    {
        if (HasEnded || !HasStarted) return;
        OstrelLumbo.Instance.TrackDesignEvent("Fishing:NbTries", _nbFishCaught);
        _completed = true;
        base.EndMiniGame();
        var ui = UIController.Instance;
        ui?.SignRoot?.SetActive(false);
        var spot = _spot;
        if (spot != null)
            foreach (var side in spot.Spots)
                if (side != null && side.IsAlive) side.SceneObject.SetActive(true);
        HideCloseButton();
        ui?.MiniGameButtonsRoot?.SetActive(false);
        TutoManager.Instance?.HideTutoHand();
        var farmer = Player;
        if (farmer != null)
        {
            farmer.StopFishing();
            farmer.FishingRod?.SetActive(false);
            farmer.UnFreeze();
            farmer.Animator?.Rebind();
        }
        StopFlash();
        // The fish in hand is not a child of the game: it goes now.
        if (FishInHand is { } held) SceneObject.Destroy(held.SceneObject);
        _fishInHand = null;
        _hookedFish = null;
        var game = SceneObject;
        Tweens.Value(0f, 1f, 1f, v =>
        {
            if (v < 0.6f || _switchedAbove) return;
            _switchedAbove = true;
            SwitchAboveWater();
            if (game.IsAlive) game.SetActive(false);
        }).SetEase(Ease.Linear).SetLink(game);
        var water = CurrentWaterPoint;
        var caught = _catch.ToList();
        var credits = new Dictionary<CropData, Credit>(_catchCredits);
        var host = spot != null && spot.IsAlive ? spot.SceneObject : game;
        Tweens.DelayedCall(1.5f, () =>
        {
            if (water != null && water.IsAlive)
                foreach (var child in water.Children.ToList()) SceneObject.Destroy(child.SceneObject);
            UIController.Instance?.SignRoot?.SetActive(true);
            if (spot != null && spot.IsAlive) spot.SpawnLoot(caught, credits);
            else foreach (var credit in credits.Values) GameController.Instance?.LandAll(credit);
            if (_ownFlash != null) SceneObject.Destroy(_ownFlash);
            SceneObject.Destroy(game);
        }, ignoreTimeScale: true).SetLink(host);
        var controller = GameController.Instance;
        if (controller == null) return;
        controller.CleanLastFishingSpot();
        if (controller.Save != null) controller.Save.GameSave.LastFishingDT = WallClock.Now;
        controller.SaveGame();
    }

    protected override void OnDestroy()
    {
        if (_ownFlash != null && _ownFlash.IsAlive) SceneObject.Destroy(_ownFlash);
    }
}
