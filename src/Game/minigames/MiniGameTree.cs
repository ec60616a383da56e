using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Shaking a fruit tree: the farmer walks to the tree, then the player swipes back and forth and the tree drops one
/// fruit per 2 inches of pointer travel, whatever the frame rate or the screen's density. The game ends when the tree
/// is empty; it always counts as completed, so the tree collects whatever has fallen.
/// </summary>
public class MiniGameTree : MiniGame
{
    public const float ShadowDistanceInTree = 25f;
    public const float AnimSpeedRamp = 3f;
    public const float MinSwipeSpeed = 0.001f;

    private float _initialRatio;
    private PlayerController? _player;
    private Tree? _tree;
    private bool _down;
    private float _animSpeed;
    private Vector2 _prevMousePos;
    private float _lastTimeAction;

    public override string MiniGameSentence => LocalizationManager.Instance?.Localize("MiniGameTreeMsg") ?? "MiniGameTreeMsg";

    /// <summary>The share of the fruit present at the start that has fallen.</summary>
    public override float Progress
    {
        get
        {
            if (_tree == null || !_tree.IsAlive || _initialRatio <= 0f) return 0f;
            return Maths.InverseLerp(1f - _initialRatio, 1f, 1f - _tree.Fillratio);
        }
    }

    public Tree? Tree => _tree;

    /// <summary>The farmer's animation speed, 0..1, following the swipe.</summary>
    public float AnimSpeed => _animSpeed;

    public bool IsPointerDown => _down;

    public override void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        if (HasStarted) return;
        // Only a tree can be shaken: any other host would leave a game that never empties, and the screen hidden.
        if (host is not Tree tree)
        {
            Log.Warning($"The tree game {SceneObject.Name} needs a tree as its host");
            return;
        }
        base.StartMiniGame(host, activeHUD);
        if (!HasStarted) return;
        var bar = UIController.Instance?.MinigameFillBar;
        if (bar != null) bar.FillAmount = 0f;
        _tree = tree;
        _initialRatio = tree.Fillratio;
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, ShadowDistanceInTree, 1.5f)
            .SetTarget(typeof(RenderSettings));
        var controller = GameController.Instance;
        var rig = CameraRig.Instance;
        if (rig != null && _tree != null)
        {
            rig.Target = _tree.Transform;
            if (controller != null) rig.SetCameraPreset(controller.MiniGameTreePreset, 1f, Ease.OutQuad, ignoreTimeScale: true);
        }
        _player = controller?.Player;
        if (_player != null && _tree != null) _player.StartShakingTree(_tree.Transform.Position);
        _lastTimeAction = float.MinValue;
    }

    protected override void Update()
    {
        if (HasEnded) return;
        if (_player != null && _player.IsAlive && !_player.JoinedTree) return;
        base.Update();
        _down = Input.GetMouseButton(0);
        float speed = 0f;
        if (_down)
        {
            var position = Input.MousePosition;
            speed = SwipeSpeed(Vector2.Distance(position, _prevMousePos), GameTime.DeltaTime, Screen.Dpi);
            _prevMousePos = position;
        }
        var tree = _tree != null && _tree.IsAlive ? _tree : null;
        float dt = GameTime.DeltaTime;
        if (speed >= MinSwipeSpeed)
        {
            _animSpeed += AnimSpeedRamp * dt;
            tree?.Shake(speed);
        }
        else
        {
            _animSpeed -= AnimSpeedRamp * dt;
            if (_animSpeed <= 0.1f) tree?.StopShake();
        }
        _animSpeed = Math.Clamp(_animSpeed, 0f, 1f);
        if (_player != null && _player.IsAlive && _player.Animator != null) _player.Animator.Speed = _animSpeed;
        if (tree == null || tree.Fillratio <= 0f) EndMiniGame();
        ManageTuto();
    }

    /// <summary>
    /// Inches per second from a pointer move of <paramref name="pixels"/> in one frame. A frame without time or a
    /// density that is not positive gives 0, never an infinite speed.
    /// </summary>
    public static float SwipeSpeed(float pixels, float deltaTime, float dpi)
    {
        if (!(deltaTime > 0f) || !(dpi > 0f) || !float.IsFinite(pixels)) return 0f;
        float speed = pixels / deltaTime / dpi;
        return float.IsFinite(speed) ? speed : 0f;
    }

    /// <summary>After 5 s without a fruit falling, the hint hand shows the sideways swipe.</summary>
    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null || HasEnded) return;
        if (GameTime.Time > _lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoState.Horizontal)
            tuto.ShowTutoHand(TutoState.Horizontal);
    }

    /// <summary>A fruit fell: the hint hand goes and the idle time starts again.</summary>
    public void HideTuto()
    {
        TutoManager.Instance?.HideTutoHand();
        _lastTimeAction = GameTime.Time;
    }

    /// <summary>
    /// The tree's game always counts as completed: whether it ended empty or was closed, the fallen fruit goes to the
    /// inventory. The farmer steps back, the tree stops swaying, the hint hand goes, and the game removes itself.
    /// </summary>
    public override void EndMiniGame()
    {
        if (HasEnded) return;
        _completed = true;
        base.EndMiniGame();
        if (!HasEnded) return;
        var player = GameController.Instance?.Player ?? _player;
        if (player != null && player.IsAlive)
        {
            if (player.Animator != null) player.Animator.Speed = 1f;
            player.StopShaking();
        }
        if (_tree != null && _tree.IsAlive) _tree.StopShake();
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.CurrentTutoState == TutoState.Horizontal) tuto.HideTutoHand();
        SceneObject.Destroy(SceneObject);
    }
}
