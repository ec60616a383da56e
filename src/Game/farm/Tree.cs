using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A fruit tree on a parcel. It refills by wall-clock time, also while the game is closed: from the ratio left at its
/// last check-in up to full over its crop's generic time, and shows that share of its fruit slots. The farmer harvests
/// it by shaking (its mini-game calls <see cref="Shake"/> each frame with the swipe speed); the fallen fruit is
/// collected when the game completes, which checks the tree in again.
/// </summary>
public class Tree : Behaviour, IDetectable, IMiniGameObject, IParcelContent
{
    /// <summary>The rest pose of one fruit slot: its fruit model's local position and angles, the slot's local scale.</summary>
    public struct FruitSave
    {
        public Vector3 Pos;
        public Vector3 Rot;
        public Vector3 Scale;
    }

    public const int DefaultMinFruitNumberToHarvest = 4;
    public const float CollectInterval = 0.07f;
    public const float GrowAnimationSeconds = 2f;
    public const float FirstFruitCountdown = 5f;
    public const float NextFruitCountdown = 4f;

    [Content]
    public float ShakeRandomness = 90f;
    /// <summary>The fruit it bears.</summary>
    [Content(Required = true)]
    public CropData? Data;
    [Content]
    public int UnlockOrder;
    [Content]
    public bool ResetFruitRotWhenDrop;
    [Content]
    public bool RandomBounceDirection;
    /// <summary>Pictures of the rewarded refill button and of the shake button.</summary>
    [Content]
    public Sprite? TreeSprite;
    [Content]
    public Sprite? TreeEmptySprite;
    /// <summary>The crown that sways.</summary>
    [Content]
    public Transform? TreeRoot;
    [Content]
    public Transform? FruitRoot;
    /// <summary>Where the sign stands.</summary>
    [Content]
    public Transform? SignRoot;
    /// <summary>The fruit slots; each holds one fruit model as its first child.</summary>
    [Content(Required = true)]
    public SceneObject?[] Fruits = [];
    /// <summary>The tree's parcel; the nearest one among its ancestors when not set.</summary>
    [Content]
    public Parcel? Parcel;
    [Content]
    public bool CheckThisTree;
    /// <summary>The shaking game, copied for each play.</summary>
    [Content]
    public MiniGame? MiniGame;

    private List<FruitSave> _fruitSave = new();
    private DateTime _lastCheckinTime = DateTime.MinValue;
    private float _lastCheckinRatio;
    private int _fruitsActiveCount;
    private bool _isShaking;
    private float _nextFruit = FirstFruitCountdown;
    private Vector3 shakeDirection = new(1f, 0f, 0f);
    private List<Drop> _droppedFruits = new();
    private readonly Dictionary<Transform, Sway> _sways = new();
    private SignHandle _sign;
    private MiniGame? _minigameInstance;

    public bool IsInGrowingAnimation { get; private set; }

    public bool MiniGameOngoing { get; set; }

    public DateTime LastCheckinTime => _lastCheckinTime;

    public float LastCheckinRatio => _lastCheckinRatio;

    public bool IsShaking => _isShaking;

    /// <summary>Countdown to the next fruit while shaken; it keeps its value between swipes and between shakings.</summary>
    public float NextFruitIn => _nextFruit;

    /// <summary>The pickups thrown by the current shaking, collected when it completes.</summary>
    public IReadOnlyList<Drop> DroppedFruits => _droppedFruits;

    public FieldSign? Sign => _sign.Sign;

    public MiniGame? MiniGameInstance => _minigameInstance != null && _minigameInstance.IsAlive ? _minigameInstance : null;

    /// <summary>
    /// The share of fruit the tree should bear: the check-in ratio plus the time since the check-in over the crop's
    /// generic time, within 0..1. A clock set back counts as no time; a crop without a generic time refills at once.
    /// Setting it is a check-in at now.
    /// </summary>
    public float FruitsRatio
    {
        get
        {
            float generic = Data?.DropGenericTime ?? 0f;
            double elapsed = Math.Max(0.0, (WallClock.Now - _lastCheckinTime).TotalSeconds);
            if (!(generic > 0f)) return 1f;
            float ratio = (float)(elapsed / generic) + _lastCheckinRatio;
            return float.IsNaN(ratio) ? 1f : Math.Clamp(ratio, 0f, 1f);
        }
        set
        {
            _lastCheckinRatio = value;
            _lastCheckinTime = WallClock.Now;
        }
    }

    /// <summary>The fruits the tree should show now.</summary>
    public int TheoricalNbFruits => (int)MathF.Floor(FruitsRatio * Fruits.Length);

    public int CurrentFruitNumber => _fruitsActiveCount;

    /// <summary>Shown fruits over slots: what the shaking game empties.</summary>
    public float Fillratio => Fruits.Length == 0 ? 0f : _fruitsActiveCount / (float)Fruits.Length;

    /// <summary>It can be shaken: on a parcel that is not unlocking, with more than the harvest minimum shown.</summary>
    public bool IsShakeable =>
        Parcel != null && Parcel.IsAlive && !Parcel.IsInUnlockAnim
        && _fruitsActiveCount > (GameController.Instance?.MinFruitNumberToHarvest ?? DefaultMinFruitNumberToHarvest);

    /// <summary>Shaking starts from the tree's action button, not from contact.</summary>
    public void Interact(SceneObject sender) { }

    // ---- on its parcel ----

    /// <summary>Hidden from its parcel's unlock until the parcel starts it.</summary>
    public void OnParcelUnlock() => SceneObject.SetActive(false);

    public void OnParcelInit(bool fromInit)
    {
        SceneObject.SetActive(true);
        Init(fromInit);
    }

    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Tree;

    // ---- start and growth ----

    /// <summary>
    /// By the parcel when it starts its content: at load (<paramref name="fromInit"/>, the fruits appear at once) and
    /// at unlock (the tree pops in and its fruits grow). Records the poses, reshuffles, and loads the saved check-in.
    /// </summary>
    public void Init(bool fromInit)
    {
        if (!fromInit) Parcel.PopTween(Transform, null, 1f);
        if (Parcel == null) Parcel = GetComponentInParent<Parcel>();
        _fruitSave = new List<FruitSave>(Fruits.Length);
        foreach (var slot in Fruits)
        {
            var model = FruitModel(slot);
            _fruitSave.Add(new FruitSave
            {
                Pos = model?.LocalPosition ?? Vector3.zero,
                Rot = model?.LocalEulerAngles ?? Vector3.zero,
                Scale = slot?.Transform.LocalScale ?? Vector3.one,
            });
        }
        Reset();
        var save = GameController.GameSave;
        if (save != null)
            foreach (var record in save.Trees)
            {
                if (record == null || record.Name != SceneObject.Name) continue;
                _lastCheckinTime = record.LastCheckinTime;
                _lastCheckinRatio = record.LastCheckinRatio;
            }
        UpdateFruits(fromInit);
    }

    /// <summary>Hides every slot and draws a new fill order; each slot keeps its own pose.</summary>
    public void Reset()
    {
        foreach (var slot in Fruits) slot?.SetActive(false);
        _fruitsActiveCount = 0;
        var random = new Random(unchecked((int)WallClock.Now.Ticks));
        // One permutation for both lists, so every slot stays paired with its recorded pose.
        for (int i = 0; i < Fruits.Length - 1; i++)
        {
            int j = random.Next(i, Fruits.Length);
            (Fruits[i], Fruits[j]) = (Fruits[j], Fruits[i]);
            if (j < _fruitSave.Count && i < _fruitSave.Count) (_fruitSave[i], _fruitSave[j]) = (_fruitSave[j], _fruitSave[i]);
        }
    }

    protected override void Update()
    {
        if (MiniGameOngoing) return;
        UpdateFruits(false);
        var farmer = GameController.Instance?.Player;
        if ((farmer == null || farmer.CurrentTree != this) && IsShakeable) ShowFieldSign();
        else HideFieldSign();
    }

    /// <summary>Shows or hides fruits until the tree shows what it should; all in the same frame.</summary>
    public void UpdateFruits(bool instant)
    {
        int target = TheoricalNbFruits;
        while (_fruitsActiveCount < target && _fruitsActiveCount < Fruits.Length) GrowFruit(instant);
        while (_fruitsActiveCount > target) HideFruit();
    }

    public void GrowFruit(bool instant)
    {
        if (_fruitsActiveCount >= Fruits.Length) return;
        int k = _fruitsActiveCount;
        var slot = Fruits[k];
        _fruitsActiveCount++;
        if (slot == null) return;
        slot.SetActive(true);
        Tweens.Kill(slot.Transform);
        if (k < _fruitSave.Count) slot.Transform.LocalScale = _fruitSave[k].Scale;
        if (instant) return;
        slot.Transform.TweenPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 5, 0.5f).SetEase(Ease.OutElastic).SetLink(slot);
        var model = FruitModel(slot);
        model?.TweenPunchRotation(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 10, 1f).SetEase(Ease.OutElastic).SetLink(slot);
    }

    public void HideFruit()
    {
        if (_fruitsActiveCount <= 0) return;
        _fruitsActiveCount--;
        Fruits[_fruitsActiveCount]?.SetActive(false);
    }

    /// <summary>Hides the last shown fruit without a pickup.</summary>
    public void RemoveFruitWithoutDroppingIt() => HideFruit();

    // ---- the sign ----

    public void ShowFieldSign()
    {
        if (Sign != null || TutoManager.Instance?.IsInTutorial == true) return;
        var ui = UIController.Instance;
        if (ui == null) return;
        _sign = ui.ShowSign(this, SignRoot ?? Transform);
    }

    /// <summary>The sign fades out; the tree holds it until it is gone, so no second one shows over the fading one.</summary>
    public void HideFieldSign() => Sign?.Hide();

    // ---- the shaking game ----

    /// <summary>Copies the shaking game and starts it with this tree as host, its screen shown.</summary>
    public void StartMiniGame()
    {
        if (MiniGame == null)
        {
            Log.Warning($"The tree {SceneObject.Name} has no shaking game");
            return;
        }
        if (this.LaunchMiniGame(MiniGame, true) is { } game) _minigameInstance = game;
    }

    /// <summary>
    /// One frame of shaking at a swipe speed of <paramref name="move"/> inches per second: a fruit falls for every
    /// 2 inches of pointer travel (the countdown loses frame time × speed × 2; 5 before the first fruit, 4 after).
    /// </summary>
    public void Shake(float move)
    {
        if (!float.IsFinite(move) || move < 0f) move = 0f;
        _nextFruit -= GameTime.DeltaTime * move * 2f;
        if (_nextFruit < 0f)
        {
            var d = Rand.InsideUnitSphere;
            var flat = new Vector3(d.x, 0f, d.z);
            shakeDirection = flat.sqrMagnitude > 1e-12f ? flat.normalized : new Vector3(1f, 0f, 0f);
            GameController.Instance?.TriggerHaptics(HapticKind.LightImpact);
            DropLastFruit();
            _nextFruit = NextFruitCountdown;
            if (MiniGameInstance is MiniGameTree game) game.HideTuto();
        }
        if (_fruitsActiveCount <= 0)
        {
            StopShake();
            Reset();
            return;
        }
        if (_isShaking) return;
        _isShaking = true;
        if (TreeRoot != null)
        {
            Tweens.Kill(TreeRoot);
            ShakeLoop(TreeRoot, 10f);
        }
        foreach (var slot in Fruits)
        {
            var model = FruitModel(slot);
            if (model == null) continue;
            Tweens.Kill(model);
            ShakeLoop(model, -30f);
        }
    }

    /// <summary>A 2 s rotation shake along the current direction, restarted when it ends while the tree shakes.</summary>
    public void ShakeLoop(Transform tr, float force)
    {
        if (!_sways.TryGetValue(tr, out var sway)) _sways.Add(tr, sway = new Sway(this, tr));
        sway.Force = force;
        tr.TweenShakeRotation(2f, shakeDirection * force, 11, ShakeRandomness, false)
            .SetLink(tr.SceneObject)
            .OnComplete(sway.Restart);
    }

    // A copy's sways would restart the template's transforms.
    protected override void OnCloned() => _sways.Clear();

    // What one swaying transform restarts its shake with; made once per transform, so a shake that goes on makes nothing.
    private sealed class Sway
    {
        private readonly Tree _tree;
        private readonly Transform _transform;
        public float Force;
        public readonly Action Restart;

        public Sway(Tree tree, Transform transform)
        {
            _tree = tree;
            _transform = transform;
            Restart = Again;
        }

        private void Again()
        {
            if (_tree._isShaking && _tree.IsAlive && _transform.IsAlive) _tree.ShakeLoop(_transform, Force);
        }
    }

    /// <summary>Ends the sway: the crown turns back upright and every fruit goes back to its pose in 0.2 s.</summary>
    public void StopShake()
    {
        if (!_isShaking) return;
        _isShaking = false;
        if (TreeRoot != null)
        {
            Tweens.Kill(TreeRoot);
            TreeRoot.TweenRotate(Quaternion.identity, 0.2f).SetLink(TreeRoot.SceneObject);
        }
        for (int i = 0; i < Fruits.Length; i++)
        {
            var slot = Fruits[i];
            if (slot == null) continue;
            Tweens.Kill(slot.Transform);
            var model = FruitModel(slot);
            if (model == null || i >= _fruitSave.Count) continue;
            Tweens.Kill(model);
            model.TweenLocalRotate(_fruitSave[i].Rot, 0.2f).SetLink(slot);
            model.TweenLocalMove(_fruitSave[i].Pos, 0.2f).SetLink(slot);
        }
    }

    /// <summary>The last shown fruit falls as a pickup of the tree's crop, from where it hung.</summary>
    public void DropLastFruit()
    {
        if (_fruitsActiveCount <= 0) return;
        _fruitsActiveCount--;
        var slot = Fruits[_fruitsActiveCount];
        slot?.SetActive(false);
        if (Data?.Drop == null)
        {
            Log.Warning($"The tree {SceneObject.Name} has no pickup for its fruit");
            UpdateSave();
            return;
        }
        var parent = Transform.Parent?.Parent;
        var fruit = GameController.Instance is { } controller ? controller.NewDrop(Data.Drop, parent) : SceneObject.Instantiate(Data.Drop, parent);
        fruit.SceneObject.SetActive(true);
        fruit.Init(Data);
        var from = slot != null ? slot.Transform : Transform;
        fruit.Transform.Position = from.Position;
        fruit.Transform.Rotation = from.Rotation;
        DropFruit(fruit);
    }

    /// <summary>Throws a fallen fruit to the ground with two hops and registers it for the collection.</summary>
    public void DropFruit(Drop fruit)
    {
        RegisterForCollect(fruit);
        var t = fruit.Transform;
        var p = t.LocalPosition;
        float r = Rand.Range(2f, 5f);
        Vector2 landing;
        if (RandomBounceDirection)
        {
            var u = Rand.InsideUnitCircle;
            landing = new Vector2(p.x + r * u.x, p.z + r * u.y);
        }
        else
        {
            var flat = new Vector2(p.x, p.z);
            landing = flat.sqrMagnitude > 1e-12f ? flat.normalized * r : Vector2.zero;
        }
        if (ResetFruitRotWhenDrop) t.TweenLocalRotate(new Vector3(0f, 360f * Rand.Value, 0f), 0.4f).SetLink(fruit.SceneObject);
        Tweens.Sequence()
            .Append(t.TweenLocalMoveY(0f, 0.2f).SetEase(Ease.InQuad))
            .AppendCallback(() => GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange))
            .Append(t.TweenLocalMoveY(0.4f * p.y, 0.2f).SetEase(Ease.OutQuad))
            .Append(t.TweenLocalMoveY(0f, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, t.TweenLocalMoveX(landing.x, 0.7f).SetEase(Ease.Linear))
            .Insert(0f, t.TweenLocalMoveZ(landing.y, 0.7f).SetEase(Ease.Linear))
            .SetDelay(Rand.Range(0f, 0.1f))
            .SetLink(fruit.SceneObject);
        UpdateSave();
    }

    public void RegisterForCollect(Drop drop) => _droppedFruits.Add(drop);

    /// <summary>
    /// The check-in: now, at the share of fruit still shown. Each fallen fruit is promised and collected into the
    /// inventory, 0.07 s apart, and the check-in is saved with them; the tool buttons go.
    /// </summary>
    public void OnMiniGameCompleted()
    {
        _lastCheckinTime = WallClock.Now;
        _lastCheckinRatio = Fillratio;
        for (int i = 0; i < _droppedFruits.Count; i++)
        {
            var drop = _droppedFruits[i];
            if (drop == null || !drop.IsAlive) continue;
            drop.Collect(i * CollectInterval, 1);
        }
        _droppedFruits = new List<Drop>();
        UpdateSave();
        ToolBox.Instance?.HideTools();
    }

    /// <summary>
    /// Empties the tree at once without pickups (collect-all of trees); returns how many fruits it held. It first shows
    /// what it has grown meanwhile (a tree of a sleeping section has not shown it yet). With <paramref name="into"/> the
    /// fruits are promised into that credit before the empty tree is saved; without, the caller credits them.
    /// </summary>
    public int DropAllFruits(Credit? into = null)
    {
        UpdateFruits(true);
        int count = 0;
        while (_fruitsActiveCount > 0)
        {
            RemoveFruitWithoutDroppingIt();
            count++;
        }
        if (into != null && Data != null) GameController.Instance?.Promise(Data, count, into);
        OnMiniGameCompleted();
        return count;
    }

    /// <summary>The tree reads full at once (the check-in is forgotten; its ratio stays).</summary>
    public void ResetCountDown()
    {
        _lastCheckinTime = DateTime.MinValue;
        UpdateFruits(false);
    }

    /// <summary>
    /// The rewarded refill: the ratio rises to 1 over 2 s. The paid refill is written and saved at once, so quitting
    /// during the regrowth keeps it.
    /// </summary>
    public void GrowFruitAnimation()
    {
        IsInGrowingAnimation = true;
        float from = _lastCheckinRatio;
        WriteRecord(1f, WallClock.Now);
        GameController.Instance?.SaveGame();
        Tweens.Value(from, 1f, GrowAnimationSeconds, v => FruitsRatio = v)
            .SetEase(Ease.InQuad).SetLink(SceneObject)
            .OnComplete(() =>
            {
                IsInGrowingAnimation = false;
                UpdateSave();
            })
            .OnKill(() => IsInGrowingAnimation = false);
    }

    /// <summary>When the tree is full again: the check-in plus the generic time; now when it reads full without one.</summary>
    public DateTime? GetETA()
    {
        if (_lastCheckinTime != DateTime.MinValue) return _lastCheckinTime.AddSeconds(Data?.DropGenericTime ?? 0f);
        return FruitsRatio > 0.95f ? WallClock.Now : null;
    }

    /// <summary>Writes the check-in into the tree's saved record (creating it) and saves the game.</summary>
    public void UpdateSave()
    {
        WriteRecord(_lastCheckinRatio, _lastCheckinTime);
        GameController.Instance?.SaveGame();
    }

    private void WriteRecord(float ratio, DateTime time)
    {
        var save = GameController.GameSave;
        if (save == null) return;
        bool found = false;
        foreach (var record in save.Trees)
        {
            if (record == null || record.Name != SceneObject.Name) continue;
            record.LastCheckinRatio = ratio;
            record.LastCheckinTime = time;
            found = true;
        }
        if (!found) save.Trees.Add(new TreeSave(SceneObject.Name, ratio, time));
    }

    private static Transform? FruitModel(SceneObject? slot) =>
        slot != null && slot.Transform.ChildCount > 0 ? slot.Transform.GetChild(0) : null;
}
