using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The farmer: steered with one finger through a virtual joystick that starts wherever the finger goes down outside the
/// UI; other parts freeze, release, mount and place it.
/// </summary>
public partial class PlayerController : HumanController
{
    private static PlayerController? _instance;

    public Camera? Camera;
    public Tree? CurrentTree;
    public bool ClampPlayerY = true;
    public float delaySelectionChange = 15f;
    public float LastMiniGameCompleted = float.MinValue;
    [Content]
    public FarmerMode NormalFarmerMode = new();
    [Content]
    public FarmerMode SuperFarmerMode = new();
    public bool IsSuperFarmer;
    [Content]
    public CameraRig.CameraPreset CamSuperFarmerPreset;
    [Content(Required = true)]
    public ParticleSystem? FX_SuperFarmer;
    [Content]
    public Transform? RodTip;
    [Content]
    public SceneObject? FishingRod;
    [Content]
    public Transform? LeftHand;
    private bool _isShaking;
    private float _nextBoundCheck = 2f;
    private int _nbBoundStrikes;
    private int _toolSave;
    private float[] maskSave = new float[3];
    private bool _down;
    private Vector2 _startPos;
    public bool JoinedTree;
    /// <summary>The walk to a tree or a fishing stand, while it runs.</summary>
    private TweenHandle _placeTween;
    /// <summary>Whether the body was kinematic before fishing made it so; fishing's end puts it back.</summary>
    private bool? _kinematicBeforeFishing;
    public bool ShowGizmos = true;

    public static PlayerController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>While frozen the farmer neither moves nor interacts.</summary>
    public bool IsFrozen => IsFreeze;

    public bool IsInitialized { get; private set; }

    /// <summary>The finger is down on the joystick.</summary>
    public bool IsStickDown => _down;

    /// <summary>Where the finger went down, in screen pixels (for the joystick's picture).</summary>
    public Vector2 StickOrigin => _startPos * Dpi;

    public bool IsShaking => _isShaking;

    private static float Dpi => Screen.Dpi > 0f ? Screen.Dpi : Screen.FallbackDpi;

    protected override void Awake()
    {
        _instance = this;
        // Barns, trees and stalls never hide the farmer: what of him they cover is drawn through them as a tint.
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.ShowsThrough = true;
        AnimationEvents.Register<PlayerController>("ChangeColor", farmer => farmer.ChangeColor());
        ToolBox.ToolTaken += OnToolTaken;
    }

    protected override void OnDestroy()
    {
        ToolBox.ToolTaken -= OnToolTaken;
        if (_instance == this) _instance = null;
    }

    private void OnToolTaken(int toolIndex) => TakeTool((Field.State)toolIndex);

    /// <summary>Called once by the game controller's initialisation, after the save is loaded and the camera attached.</summary>
    public void Init()
    {
        IsInitialized = true;
        FishingRod?.SetActive(false);
        SuperFarmerManager.CheckForSuperFarmer(this);
        Bike?.SetActive(false);
        BikeSpeed?.SetActive(false);
    }

    /// <summary>The boosted colour; called by name from the boost show's animation.</summary>
    public void ChangeColor() => SuperFarmerManager.ChangeColor(this);

    // ---- joystick ----

    public override Vector2 UpdateJoystick()
    {
        if (Input.GetMouseButtonDown(0) && !IdleUI.IsPointerOverUIObject() && !MiniMapController.PointerOverOpenMap())
        {
            OnStickDown();
            if (TutoManager.Instance != null && TutoManager.Instance.CurrentTutoState == TutoState.Infinity) TutoManager.Instance.HideTutoHand();
        }
        if (Input.GetMouseButtonUp(0))
        {
            _down = false;
            return Vector2.zero;
        }
        return _down ? Input.MousePosition / Dpi - _startPos : Vector2.zero;
    }

    public void OnStickDown()
    {
        _down = true;
        _startPos = Input.MousePosition / Dpi;
    }

    public void OnStickUp() => _down = false;

    public void ReleaseStick() => _down = false;

    // ---- control by other parts ----

    /// <summary>The farmer's size against water, stalls, barns and characters: a little inside his body's capsule.</summary>
    public const float FarmerSolidRadius = 0.3f;

    protected override float SolidRadius => FarmerSolidRadius;

    public void CanMove(bool state)
    {
        _canMove = state;
        if (state) return;
        _down = false;
        Animator?.SetFloat("Speed", 0f);
    }

    public void FreezePlayer()
    {
        IsFreeze = true;
        _canMove = false;
        _toolSave = (int)FieldTool;
        for (int i = 0; i < 3; i++) maskSave[i] = Animator != null ? Animator.GetLayerWeight(i + 1) : 0f;
        Tweens.Value(1f, 0f, 0.4f, v =>
        {
            if (Animator == null || !Animator.IsAlive) return;
            for (int layer = 1; layer <= 3; layer++) Animator.SetLayerWeight(layer, v);
            Animator.SetFloat("Speed", v);
        });
        HideAllTools();
        HideSlash();
        FX_Seed?.Desactive(false);
        FX_Water?.Desactive(false);
    }

    /// <summary>Ends every freeze at once (freezes are not counted).</summary>
    public void UnFreeze()
    {
        IsFreeze = false;
        _canMove = true;
        for (int i = 0; i < 3; i++) Animator?.SetLayerWeight(i + 1, maskSave[i]);
        _down = false;
        isInHarvestAnimation = false;
        HideSlash();
        HideAllTools();
        TakeTool((Field.State)_toolSave);
        PlayAnimationForTask(FieldTool, true);
    }

    public void ToggleBike()
    {
        _onBike = !_onBike;
        SetBikeState(_onBike, false);
    }

    public void SetBikeState(bool state, bool onlyBike)
    {
        Bike?.SetActive(state);
        BikeSpeed?.SetActive(state);
        _onBike = state;
        UIController.Instance?.BikeButton?.SetState(state);
        if (onlyBike) return;
        Animator?.Rebind();
        if (IsWorking && state)
        {
            HideSlash();
            HideAllTools();
            FX_Seed?.Desactive(false);
            FX_Water?.Desactive(false);
            FieldTool = Field.State.Null;
        }
        if (state) Animator?.Play("Bike-Idle", 0);
    }

    public void SaveBikeState() => _wasOnBike = _onBike;

    public bool GetBikePreviousState => _wasOnBike;

    public void SetInRainMode(bool inRainMode)
    {
        if (inRainMode)
        {
            FreezePlayer();
            Animator?.CrossFadeInFixedTime(_onBike ? "Bike-Idle" : "Looking", 0.25f, 0);
            ToolObject(2, 0)?.SetActive(false);
            ToolObject(1, 0)?.SetActive(false);
            ToolObject(0, 0)?.SetActive(false);
            ToolObject(0, 1)?.SetActive(false);
        }
        else
        {
            bool rode = _onBike;
            UnFreeze();
            if (rode) SetBikeState(true, false);
            else Animator?.Rebind();
        }
        for (int layer = 1; layer <= 3; layer++) Animator?.SetLayerWeight(layer, 0f);
    }

    public void StartShakingTree(Vector3 treePos)
    {
        _isShaking = true;
        JoinedTree = false;
        _canMove = false;
        var p = new Vector3(treePos.x, Transform.Position.y, treePos.z);
        var away = Transform.Position - p;
        var target = p + (away.sqrMagnitude > 0f ? away.normalized : Vector3.zero) * 0.3f;
        Animator?.SetFloat("Speed", 6f);
        if (p != Transform.Position) Model.Rotation = Quaternion.LookRotation(p - Transform.Position, Transform.Up);
        _placeTween.Kill();
        _placeTween = Transform.TweenMove(target, 0.6f).SetEase(Ease.InOutQuad).SetLink(SceneObject).OnComplete(() =>
        {
            _placeTween = null;
            Animator?.SetFloat("Speed", 0f);
            Animator?.Play("Shake", 0);
            JoinedTree = true;
        });
    }

    public void StopShaking()
    {
        _canMove = true;
        _isShaking = false;
        _placeTween.Kill();
        _placeTween = null;
        Tweens.Kill(Transform);
        Animator?.SetFloat("Speed", 0f);
        Animator?.Rebind();
    }

    public void StartFishing(Vector3 fishPos, float yRot, Action? callback)
    {
        _canMove = false;
        SetBikeState(false, false);
        Animator?.SetFloat("Speed", 6f);
        Model.Rotation = Quaternion.Euler(0f, -yRot, 0f);
        if (Rigidbody != null && Rigidbody.IsAlive) _kinematicBeforeFishing ??= Rigidbody.IsKinematic;
        _placeTween.Kill();
        _placeTween = Transform.TweenMove(fishPos, 0.6f).SetEase(Ease.InOutQuad).SetLink(SceneObject).OnComplete(() =>
        {
            _placeTween = null;
            Animator?.SetFloat("Speed", 0f);
            if (Rigidbody != null && Rigidbody.IsAlive) Rigidbody.IsKinematic = true;
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Fishing is over: a walk to the stand still under way stops where he is, and the body is kinematic again or not
    /// as it was before fishing.
    /// </summary>
    public void StopFishing()
    {
        if (_placeTween.HasTween)
        {
            _placeTween.Kill();
            _placeTween = null;
            Animator?.SetFloat("Speed", 0f);
        }
        if (Rigidbody != null && Rigidbody.IsAlive)
        {
            Rigidbody.Rotation = Quaternion.identity;
            Rigidbody.IsKinematic = _kinematicBeforeFishing ?? false;
        }
        _kinematicBeforeFishing = null;
    }

    /// <summary>The walk to a tree or a fishing stand is under way.</summary>
    public bool IsWalkingToPlace => _placeTween.IsActive;

    /// <summary>Object <paramref name="index"/> of tool <paramref name="tool"/>, when there is one.</summary>
    private SceneObject? ToolObject(int tool, int index) =>
        tool < Tools.Length && Tools[tool] != null && index < Tools[tool]!.Objs.Length ? Tools[tool]!.Objs[index] : null;

    /// <summary>Makes <paramref name="model"/> the first object of tool <paramref name="tool"/>, hiding the one it replaces.</summary>
    internal void ReplaceFirstToolObject(int tool, SceneObject? model)
    {
        if (tool >= Tools.Length) return;
        var objects = Tools[tool] ??= new ToolObjects();
        if (objects.Objs.Length == 0) objects.Objs = new SceneObject?[1];
        objects.Objs[0]?.SetActive(false);
        objects.Objs[0] = model;
    }
}
