using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The world events between the farmer's own work: the event check at moments of transition, the rain scene that grows
/// the farmer's section, and the passing-by animals (a pig, now and then a unicorn) that carry a cash bonus.
/// </summary>
public partial class GameController
{
    /// <summary>The controller's developer-console commands of the world events.</summary>
    public static readonly IReadOnlyList<string> EventCommands = ["StartRain", "GrowSection", "SpawnSpecialAnimal", "ThrowBonusItem", "HideUI", "ToggleSigns"];

    public const float RainEmissionRate = 120f;
    public const float RainFadeSeconds = 10f;
    public const float RainShadowDistance = 30f;
    public const float RainEndCameraDistance = 40f;
    public const float FarmerRainYaw = 156f;
    /// <summary>How far from the farmer a passing-by animal may appear, and how many places are tried.</summary>
    public const float SpecialAnimalSpawnRadius = 12f;
    public const int SpecialAnimalSpawnTries = 10;
    /// <summary>A passing-by animal never appears this close to the world's origin.</summary>
    public const float SpecialAnimalOriginKeepAway = 4f;
    /// <summary>Ground higher than this (a roof, a tree, a fence) is no place for a passing-by animal.</summary>
    public const float SpecialAnimalMaxGroundHeight = 0.6f;
    /// <summary>At most this many passing-by animals live when the check places another one.</summary>
    public const int MaxPassingByAnimalsBeforeSpawn = 3;

    /// <summary>The rain's particles; moved under the farmer when it starts.</summary>
    [Content]
    public ParticleSystem? RainPS;
    /// <summary>The passing-by animals' templates; each carries an <see cref="AnimalController"/>.</summary>
    [Content]
    public SceneObject? PigPrefab;
    [Content]
    public SceneObject? UnicornPrefab;

    private bool _isRaining;
    private bool _noSpecialAnimalLogged;
    private TweenHandle _rainFade;

    /// <summary>Between <see cref="StartRain"/> and <see cref="StopRain"/>.</summary>
    public bool IsRaining => _isRaining;

    /// <summary>
    /// The event check: nothing during the tutorial; on an idle screen the rating prompt, else rain when the "Rain"
    /// cool-down has passed and a field of the farmer's section can grow; otherwise a passing-by animal when one is due.
    /// </summary>
    [ConsoleCommand]
    public void CheckAdEvents()
    {
        if (!ShouldMonetize) return;
        if (IsScreenIdle())
        {
            if (TryShowingRating(false)) return;
            var ads = AdsManager.Instance;
            var world = WorldController.Instance;
            if (ads != null && world != null && ads.IsInterstitialCooldownElapsed("Rain", true) && world.CanFieldsGrow())
            {
                StartRain();
                return;
            }
        }
        if (WallClock.Now > _nextPigSpawn && AnimalController.PassingByAnimalCount <= MaxPassingByAnimalsBeforeSpawn)
        {
            bool rare = Rand.Value < UnicornProbability;
            if (SpawnSpecialAnimal(rare)) UpdateNextPigSpawn();
        }
    }

    /// <summary>No mini-game, worker pop-up, message, frozen farmer, offer screen or open mini-map.</summary>
    public bool IsScreenIdle()
    {
        var ui = UIController.Instance;
        if (IsInMiniGame || UIController.RunningMiniGame() != null) return false;
        if (ui != null)
        {
            if (ui.PopupWorker != null && ui.PopupWorker.IsOpened) return false;
            if (ui.PopUpInfoRoot != null && ui.PopUpInfoRoot.Transform.ChildCount > 0) return false;
            if (ui.AdScreen != null && ui.AdScreen.SceneObject.ActiveInHierarchy) return false;
        }
        if (MiniMapController.Instance?.IsActive == true) return false;
        return Player == null || !Player.IsFrozen;
    }

    // ---- passing-by animals ----

    /// <summary>
    /// Places a pig (a unicorn when <paramref name="rare"/>) on free ground within 12 units of the farmer, under the
    /// section that holds the spot, with its cash bonus in minutes of the farm's income; false when ten tries found no place.
    /// </summary>
    [ConsoleCommand]
    public bool SpawnSpecialAnimal([ConsoleDefault(false)] bool rare)
    {
        var template = rare ? UnicornPrefab : PigPrefab;
        var world = WorldController.Instance;
        if (template == null || Player == null || world == null || world.Sections.Length == 0)
        {
            if (!_noSpecialAnimalLogged) Log.Warning("No passing-by animal can be placed: its template, the farmer or the world is missing");
            _noSpecialAnimalLogged = true;
            return false;
        }
        if (!FindSpecialAnimalPlace(Player.Transform.Position, out var spot)) return false;
        var section = world.GetSectionForX(spot.x);
        var copy = SceneObject.Instantiate(template, spot, Quaternion.Euler(0f, Rand.Range(0f, 360f), 0f), section.Transform);
        copy.SetActive(true);
        var animal = copy.GetComponent<AnimalController>();
        if (animal == null)
        {
            Log.Warning($"The passing-by animal \"{template.Name}\" has no AnimalController: it is taken away");
            SceneObject.Destroy(copy);
            return false;
        }
        float minutes = rare ? Rand.Range(UnicornGainMinutesMin, UnicornGainMinutesMax) : Rand.Range(PigGainMinutesMin, PigGainMinutesMax);
        animal.CashBonus = (new HugeNumber(minutes) * world.GetUnlockedGainPerMinute()).Rounded;
        return true;
    }

    /// <summary>
    /// Up to ten random points around <paramref name="around"/>: away from the world's origin, above the "Ground" layer,
    /// and with the first thing below (anything at all) lower than 0.6. The point found is on the ground plane.
    /// </summary>
    [ScriptReachable]
    public static bool FindSpecialAnimalPlace(Vector3 around, out Vector3 spot)
    {
        int ground = Layers.GetMask("Ground");
        for (int tries = 0; tries < SpecialAnimalSpawnTries; tries++)
        {
            var candidate = around + Rand.InsideUnitSphere * SpecialAnimalSpawnRadius;
            if (IsSpecialAnimalPlace(candidate, ground))
            {
                spot = new Vector3(candidate.x, 0f, candidate.z);
                return true;
            }
        }
        spot = Vector3.zero;
        return false;
    }

    [ScriptReachable]
    public static bool IsSpecialAnimalPlace(Vector3 candidate, int groundMask)
    {
        // The keep-away distance is measured from the world's origin, not from the farmer.
        if (new Vector3(candidate.x, 0f, candidate.z).magnitude <= SpecialAnimalOriginKeepAway) return false;
        var above = new Vector3(candidate.x, 100f, candidate.z);
        if (!Physics.Raycast(above, Vector3.down, out _, 1000f, groundMask)) return false;
        return Physics.SphereCast(above, 0.5f, Vector3.down, out var hit, 1000f) && hit.Point.y < SpecialAnimalMaxGroundHeight;
    }

    /// <summary>Throws the rare item of <see cref="RareDrops"/> at <paramref name="index"/> out of the farmer, as a harvest does.</summary>
    [ConsoleCommand]
    public bool ThrowBonusItem([ConsoleDefault(0)] int index)
    {
        if (Player == null || index < 0 || index >= RareDrops.Count || RareDrops[index] == null) return false;
        var item = SceneObject.Instantiate(RareDrops[index]);
        item.SceneObject.SetActive(true);
        var from = Player.Transform.Position;
        float angle = Rand.Range(0f, 360f) * Maths.Deg2Rad;
        var target = from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3.5f;
        PickupThrow.ThrowTo(item.Transform, from, new Vector3(target.x, 0f, target.z), null);
        return true;
    }

    // ---- rain ----

    /// <summary>
    /// The rain scene: rain around the farmer, the farmer looking up, signs and game screen away, the rain pop-up, the
    /// camera at its rain angle (not in capture mode) and shorter shadows. While it rains a second start does nothing.
    /// </summary>
    [ConsoleCommand]
    public void StartRain()
    {
        if (_isRaining) return;
        _isRaining = true;
        if (RainPS != null)
        {
            _rainFade.Kill();
            _rainFade = null;
            var farmerX = Player != null ? Player.Transform.Position.x : 0f;
            RainPS.Transform.Position = new Vector3(farmerX, 0f, 0f);
            RainPS.Play();
            RainPS.EmissionRateOverTime = RainEmissionRate;
        }
        if (Player != null)
        {
            Player.SetInRainMode(true);
            Player.VisualRoot?.TweenLocalRotate(new Vector3(0f, FarmerRainYaw, 0f), 0.4f).SetLink(Player.SceneObject);
        }
        var ui = UIController.Instance;
        ui?.SignRoot?.SetActive(false);
        ui?.GameScreen?.SetActive(false);
        if (ui?.PopupRain != null) ui.PopupRain.Open();
        else Log.Warning("No rain pop-up: the rain ends with StopRain only");
        var rig = CameraRig.Instance;
        if (!IsInUaMode) rig?.SetCameraPreset(RainAnglePreset, 1f, Ease.OutQuad, ignoreTimeScale: true);
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, RainShadowDistance, 1f)
            .SetUpdate(true).SetTarget(typeof(RenderSettings));
    }

    /// <summary>
    /// The rain's end: the section grows, the rain fades over 10 s, the camera pulls back from 40 units to the play view
    /// (4 s in capture mode, else 2 s), then the signs, the farmer and the game screen come back.
    /// </summary>
    public void StopRain()
    {
        _isRaining = false;
        // The rain never took the farmer off the bike: he rides on (or walks on) as he was when it came.
        GrowSection(false);
        if (RainPS != null)
        {
            var rain = RainPS;
            _rainFade.Kill();
            _rainFade = Tweens.Value(RainEmissionRate, 0f, RainFadeSeconds, v => { if (rain.IsAlive) rain.EmissionRateOverTime = v; })
                .SetEase(Ease.Linear).SetLink(rain.SceneObject)
                .OnComplete(() =>
                {
                    _rainFade = null;
                    if (rain.IsAlive) rain.Stop();
                });
        }
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.SetCameraPreset(GamePreset, 0f, Ease.OutQuad, ignoreTimeScale: true);
            rig.SetDistance(RainEndCameraDistance, 0f, Ease.Linear, ignoreTimeScale: true);
        }
        Tweens.Kill(typeof(RenderSettings));
        RenderSettings.ShadowDistance = 60f;
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, ShadowDistanceInGame, 1f)
            .SetUpdate(true).SetTarget(typeof(RenderSettings));
        float d = IsInUaMode ? 4f : 2f;
        rig?.SetCameraPreset(GamePreset, d, Ease.InOutQuad, ignoreTimeScale: true);
        Tweens.DelayedCall(d, () => UIController.Instance?.SignRoot?.SetActive(true), ignoreTimeScale: true);
        Tweens.DelayedCall(0.7f, () =>
        {
            Player?.SetInRainMode(false);
            UIController.Instance?.ToolBox?.HideTools();
        }, ignoreTimeScale: true);
        Tweens.DelayedCall(1.6f, () =>
        {
            var ui = UIController.Instance;
            ui?.GameScreen?.SetActive(true);
            ui?.ToolBox?.SceneObject.SetActive(true);
        }, ignoreTimeScale: true);
    }

    /// <summary>
    /// Every cell of the farmer's section that is not ready goes to its harvest, in three random batches 0.15 s apart.
    /// <paramref name="allTogether"/> is accepted and changes nothing.
    /// </summary>
    [ConsoleCommand]
    public void GrowSection([ConsoleDefault(false)] bool allTogether)
    {
        var world = WorldController.Instance;
        if (world == null || world.Sections.Length == 0 || Player == null) return;
        var section = world.GetSectionForX(Player.Transform.Position.x);
        var batches = new[] { new List<FieldCell>(), new List<FieldCell>(), new List<FieldCell>() };
        foreach (var parcel in section.UnlockedParcels)
        {
            if (parcel == null || parcel.Field == null) continue;
            foreach (var cell in parcel.Field.FieldCells)
                if (cell != null && cell.CurrentState != Field.State.Harvest) batches[Rand.Range(0, 3)].Add(cell);
        }
        var farmer = Player.SceneObject;
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            bool last = i == batches.Length - 1;
            Tweens.DelayedCall(i * 0.15f, () =>
            {
                foreach (var cell in batch)
                    if (cell.IsAlive) cell.ChangeState(Field.State.Harvest, false, false, farmer.IsAlive ? farmer : null, false, false);
                // The free growth is saved once its last batch has changed the fields.
                if (last) Instance?.SaveGame();
            }, ignoreTimeScale: true);
        }
    }

    // ---- capture helpers ----

    /// <summary>Capture mode: the rain keeps the camera where it is and ends slower, and its pop-up answers itself.</summary>
    [ConsoleCommand]
    public void HideUI(bool hide) => IsInUaMode = hide;

    /// <summary>Shows or hides the layer of field and animal signs.</summary>
    [ConsoleCommand]
    public void ToggleSigns(bool on) => UIController.Instance?.SignRoot?.SetActive(on);
}
