using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The boost mode: the boosted look of the farmer (permanent once it is initialised) and the boost record's level,
/// measured in time steps, which the HUD's timer shows.
/// </summary>
public class SuperFarmerManager
{
    public const float ShowLength = 2.65f;

    private static readonly int[] DefaultDurations = [30, 90, 180, 300];
    private static int[] _superFarmerDurations = [.. DefaultDurations];

    /// <summary>Back to the shipped durations (a fresh process; the remote configuration may have changed them).</summary>
    internal static void ResetDurations() => _superFarmerDurations = [.. DefaultDurations];

    public SuperFarmerManager(int[] durations)
    {
        _superFarmerDurations = durations != null && durations.Length > 0 ? (int[])durations.Clone() : _superFarmerDurations;
    }

    public static IReadOnlyList<int> Durations => _superFarmerDurations;

    /// <summary>The save's boost record, created empty when the save has none.</summary>
    public SuperFarmerSave? Save
    {
        get
        {
            var save = GameController.GameSave;
            if (save == null) return null;
            return save.SuperFarmerSave ??= new SuperFarmerSave();
        }
    }

    /// <summary>The boost level: whole steps passed plus the fraction of the step under way.</summary>
    public float RemainingTime
    {
        get
        {
            double s = Save?.RemainingSuperFarmerTime.TotalSeconds ?? 0;
            int n = _superFarmerDurations.Length;
            double sum = 0;
            float level = 0f;
            for (int i = 0; i <= n; i++)
            {
                if (s < sum) break;
                if (i == n) return n;
                level = (float)(i + (s - sum) / _superFarmerDurations[i]);
                sum += _superFarmerDurations[i];
            }
            return level;
        }
    }

    public float RemainingTimePerFrac => RemainingTime / _superFarmerDurations.Length;

    [ScriptReachable]
    public static void CheckForSuperFarmer(PlayerController farmer) => EnableSuperFarmer(farmer, true);

    [ScriptReachable]
    public static void EnableSuperFarmer(PlayerController farmer, bool superFarmer)
    {
        if (superFarmer == farmer.IsSuperFarmer) return;
        farmer.IsSuperFarmer = superFarmer;
        farmer.Animator?.SetFloat("Speed", 0f);
        farmer.ReleaseStick();
        if (superFarmer)
        {
            SuperFarmerAnim(farmer);
            farmer.CurrentFarmerMode = farmer.SuperFarmerMode;
        }
        else
        {
            TintBody(farmer, farmer.NormalFarmerMode.FarmerColor, 0.5f, Ease.OutQuad);
            farmer.CurrentFarmerMode = farmer.NormalFarmerMode;
        }
        ComputeFarmerMode(farmer);
    }

    /// <summary>The show: the camera closes in, the farmer turns to it and strikes its pose; then play goes on.</summary>
    [ScriptReachable]
    public static void SuperFarmerAnim(PlayerController farmer)
    {
        if (farmer.IsOnbike)
        {
            farmer.SetBikeState(false, true);
            farmer.Animator?.Rebind();
        }
        farmer.CanMove(false);
        var controller = GameController.Instance;
        CameraRig.Instance?.SetCameraPreset(farmer.CamSuperFarmerPreset, 0.7f, Ease.InOutQuad, ignoreTimeScale: true);
        var model = farmer.VisualRoot != null && farmer.VisualRoot.IsAlive ? farmer.VisualRoot : farmer.Transform;
        if (model != farmer.Transform) model.TweenLocalRotate(new Vector3(0f, 160f, 0f), 0.3f).SetLink(farmer.SceneObject);
        ShowHud(false);
        Tweens.DelayedCall(0.45f, () => farmer.Animator?.Play("Strong", 0)).SetLink(farmer.SceneObject);
        Tweens.DelayedCall(ShowLength, () =>
        {
            farmer.CanMove(true);
            if (controller != null && controller.IsAlive)
                CameraRig.Instance?.SetCameraPreset(controller.GamePreset, 0.5f, Ease.InOutQuad, ignoreTimeScale: true);
            ShowHud(true);
        }).SetLink(farmer.SceneObject);
    }

    /// <summary>Puts the current look's models and particles in the farmer's hands; they show with their tool.</summary>
    [ScriptReachable]
    public static void ComputeFarmerMode(PlayerController farmer)
    {
        var mode = farmer.CurrentFarmerMode;
        if (mode == null) return;
        farmer.ReplaceFirstToolObject(2, mode.Sycthe);
        farmer.Animator?.SetFloat("SlashingSpeed", mode.SlashingSpeed);
        farmer.FX_Water?.Desactive(false);
        farmer.FX_Water = mode.WaterFX ?? farmer.FX_Water;
        farmer.ReplaceFirstToolObject(1, mode.WaterCan);
        farmer.FX_Seed?.Desactive(false);
        farmer.FX_Seed = mode.SeedFX ?? farmer.FX_Seed;
        farmer.ReplaceFirstToolObject(0, mode.SeedBag);
    }

    /// <summary>The boosted colour, with a sparkle; played by the show's animation.</summary>
    [ScriptReachable]
    public static void ChangeColor(PlayerController farmer)
    {
        farmer.FX_SuperFarmer?.Play();
        TintBody(farmer, farmer.SuperFarmerMode.FarmerColor, 0.25f, Ease.InQuad);
    }

    private static void TintBody(PlayerController farmer, Color colour, float duration, Ease ease)
    {
        var body = farmer.Renderer;
        if (body == null || !body.IsAlive) return;
        Tweens.To(() => body.Color, c => body.Color = c, colour, duration).SetEase(ease).SetLink(farmer.SceneObject);
    }

    private static void ShowHud(bool visible)
    {
        UIController.Instance?.SignRoot?.SetActive(visible);
        ToolBox.Instance?.SceneObject.SetActive(visible);
    }
}
