using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Shearing the sheep: the player moves the pointer over the fleece and the shears paint it away. The game is completed
/// once the painted share passes <see cref="MinProgressToComplete"/>; the sheep jumps for joy and drops its wool.
/// </summary>
public class MiniGameSheep : MiniGame
{
    public const float DefaultMinProgressToComplete = 0.8f;

    private AnimalController? _animal;
    [Content(Required = true)]
    public SheepWoolCutter? SheepWoolCutter;
    [Content]
    public Transform? LightRoot;
    /// <summary>The painted share above which the game is completed; within (0, 1).</summary>
    [Content]
    public float MinProgressToComplete = DefaultMinProgressToComplete;
    private float _progress;
    private float _prevProgress;
    private float _lastTimeAction;
    private bool _thresholdChecked;

    public override string MiniGameSentence => LocalizationManager.Instance?.Localize("MiniGameSheepMsg") ?? "MiniGameSheepMsg";

    public override float Progress => _progress;

    public AnimalController? Animal => _animal;

    /// <summary>The threshold in use: a value outside (0, 1) is refused once, with a log line, for the default.</summary>
    public float Threshold
    {
        get
        {
            if (_thresholdChecked) return MinProgressToComplete;
            _thresholdChecked = true;
            if (!(MinProgressToComplete > 0f && MinProgressToComplete < 1f))
            {
                Log.Warning($"The shearing game's completion share {MinProgressToComplete} is outside (0, 1); {DefaultMinProgressToComplete} is used");
                MinProgressToComplete = DefaultMinProgressToComplete;
            }
            return MinProgressToComplete;
        }
    }

    public override void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        if (HasStarted) return;
        base.StartMiniGame(host, activeHUD);
        if (!HasStarted) return;
        _ = Threshold;
        _animal = host as AnimalController;
        var controller = GameController.Instance;
        SendPetsAway();
        if (_animal != null)
        {
            _animal.SceneObject.SetActive(false);
            StandOnHost(_animal);
        }
        controller?.Player?.VisualRoot?.SceneObject.SetActive(false);
        if (LightRoot != null) LightRoot.Rotation = Quaternion.identity;
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, 5f, 1.5f).SetTarget(typeof(RenderSettings));
        SheepWoolCutter?.Init();
        HideObjectsInMiniGame();
        MakeAnimalsFlee();
        ShowCloseButton();
        _lastTimeAction = float.MinValue;
    }

    protected override void Update()
    {
        if (HasEnded) return;
        float share = SheepWoolCutter?.Progress ?? 0f;
        float threshold = Threshold;
        _progress = Math.Clamp(share / threshold, 0f, 1f);
        base.Update();
        if (_progress != _prevProgress)
        {
            TutoManager.Instance?.HideTutoHand();
            _lastTimeAction = GameTime.Time;
        }
        if (share > threshold)
        {
            _completed = true;
            EndMiniGame();
            return;
        }
        ManageTuto();
        _prevProgress = _progress;
    }

    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null || HasEnded) return;
        if (GameTime.Time > _lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoState.Infinity)
            tuto.ShowTutoHand(TutoState.Infinity);
    }

    public override void EndMiniGame()
    {
        if (HasEnded) return;
        base.EndMiniGame();
        if (!HasEnded) return;
        BringPetsBack();
        TutoManager.Instance?.HideTutoHand();
        var sheep = _animal != null && _animal.IsAlive ? _animal : null;
        sheep?.SceneObject.SetActive(true);
        if (_completed)
        {
            if (SheepWoolCutter != null) SheepWoolCutter.Enabled = false;
            // The return to idle belongs to the sheep, so it happens even though this game is gone by then.
            sheep?.Celebrate(2f);
        }
        else
        {
            var rig = CameraRig.Instance;
            if (rig?.YRotation != null) rig.YRotation.Rotation = Quaternion.identity;
            rig?.SetXRotation(50f, 0f, Ease.Linear, ignoreTimeScale: true);
        }
        ShowObjectsInMiniGame();
        GameController.Instance?.VisualResetPlayerAfterMinigame();
        HideCloseButton();
        SceneObject.Destroy(SceneObject);
    }
}
