/*
 * Runs the cow-milking round from start to teardown. StartMiniGame swaps the host animal for this
 * scene and calls ChangeMilkBucket, which blocks input until the first bucket has arrived. Update
 * then turns pointer travel into the pull ratio through Pull, which deforms the udders, counts
 * squirts and, after the last one on an udder, schedules NextUdder. That method either advances
 * the index shared by the camera, bucket and udder code and repeats the bucket change, or marks
 * completion and calls EndMiniGame. EndMiniGame undoes what the start hid and destroys the scene
 * object.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Milking the cow: the player pulls the pointer down on each udder in turn. A full pull squirts milk into the bucket
/// under the udder; three squirts empty an udder and four udders complete the game. Between udders the camera turns to
/// the next one and a fresh bucket slides in, and the pointer is ignored meanwhile.
/// </summary>
public class MiniGameCow : MiniGame
{
    public const float UdderExtrusionStart = 0.00496f;
    public const float UdderExtrusionEnd = -0.0035f;
    /// <summary>
    /// Final extrusion of an emptied udder. It lies outside the range between the start and end
    /// values that pulling moves through, so a milked udder keeps a look of its own.
    /// </summary>
    public const float UdderExtrusionMilked = 0.01f;
    public const string ExtrusionProperty = "_ExtrusionZ";
    public const float UdderRestY = -0.00427f;

    private AnimalController? _animal;
    /// <summary>Pull gained per inch of downward pointer travel.</summary>
    [Content]
    public float MilkingSpeed = 0.01f;
    [Content]
    public int UddersToBeMilked = 4;
    [Content]
    public ParticleSystem? MilkJet;
    [Content]
    public Transform? LightRoot;
    [Content]
    public Transform? UdderRoot;
    [Content]
    public Transform? CameraFocus;
    [Content]
    public Transform? BodyRoot;
    [Content(Required = true)]
    public SceneObject?[] MilkBuckets = [];
    [Content(Required = true)]
    public Transform?[] MilkRoots = [];
    [Content(Required = true)]
    public Udder?[] Udders = [];

    /// <summary>
    /// Degrees added to this object's own yaw, one entry per udder in milking order.
    /// </summary>
    private readonly float[] _udderCamAngle = [-75f, -120f, -235f, -290f];
    private int _udderCount;
    private int _progressCounter;
    private int _currentUdder;
    private float _ratio;
    /// <summary>
    /// Input gate: Update returns early while it is true. ChangeMilkBucket sets it, and it clears
    /// when the fresh bucket arrives, or at once if there is no bucket or udder to wait for.
    /// </summary>
    private bool _changingMilkBucket;
    public const int nbSquishPerUdder = 3;
    private int _squishCounter;
    private float _lastInputY = float.MaxValue;
    /// <summary>
    /// Latch that allows one squirt per pull. It sets at a ratio of 0.8 and clears only below 0.25
    /// or on release, so hovering around 0.8 cannot squirt repeatedly.
    /// </summary>
    private bool _hasSquirted;
    /// <summary>The held pointer is being followed (its last height is <see cref="_lastInputY"/>).</summary>
    private bool _pulling;
    private float lastTimeAction;

    public override string MiniGameSentence => LocalizationManager.Instance?.Localize("MiniGameCowMsg") ?? "MiniGameCowMsg";

    /// <summary>
    /// Squirts done over squirts needed: with 3 per udder and 4 udders, 5 squirts give 5/12. The
    /// guard avoids dividing by zero.
    /// </summary>
    public override float Progress => UddersToBeMilked <= 0 ? 0f : _progressCounter / (float)(nbSquishPerUdder * UddersToBeMilked);

    /// <summary>
    /// Cached once it is positive, so replacing the array with one of another length later is not
    /// noticed; an empty array is measured again on each read.
    /// </summary>
    public int UdderCount => _udderCount > 0 ? _udderCount : _udderCount = Udders.Length;

    public float Ratio => _ratio;
    public int CurrentUdderIndex => _currentUdder;
    public int SquishCounter => _squishCounter;
    public bool ChangingMilkBucket => _changingMilkBucket;
    public AnimalController? Animal => _animal;

    /// <summary>
    /// The modulo keeps the index valid once the counter has moved past the last udder: with four
    /// udders, a counter of 4 reads udder 0.
    /// </summary>
    private Udder? CurrentUdder => UdderCount > 0 ? Udders[_currentUdder % UdderCount] : null;

    public override void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        if (HasStarted) return;
        base.StartMiniGame(host, activeHUD);
        // The base call can leave the game unstarted, and nothing below may hide the host or move
        // the camera in that case.
        if (!HasStarted) return;
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, 5f, 1.5f).SetTarget(typeof(RenderSettings));
        _animal = host as AnimalController;
        var controller = GameController.Instance;
        SendPetsAway();
        if (_animal != null)
        {
            StandOnHost(_animal);
            _animal.SceneObject.SetActive(false);
        }
        controller?.Player?.VisualRoot?.SceneObject.SetActive(false);
        BodyRoot?.TweenLocalMoveZ(0.014f, 0.6f).SetEase(Ease.OutElastic).SetLink(SceneObject);
        Bounce(10f, -1);
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.Target = CameraFocus ?? Transform;
            if (controller != null) rig.SetCameraPreset(controller.MiniGameCowPreset, 1f, Ease.OutQuad, ignoreTimeScale: true);
            rig.SetFreeze(true);
        }
        foreach (var udder in Udders) SetExtrusion(udder, UdderExtrusionStart);
        HideObjectsInMiniGame();
        _currentUdder = 0;
        // The first bucket arrives by the same route as later ones, so the pointer stays blocked
        // through the opening too. It reads _currentUdder, which must be reset first.
        ChangeMilkBucket();
        RefreshCameraAngle();
        MakeAnimalsFlee();
        ShowCloseButton();
        // Puts the last action far in the past, so the tutorial hand can show as soon as input
        // opens instead of after a full cooldown.
        lastTimeAction = float.MinValue;
    }

    protected override void Update()
    {
        if (HasEnded) return;
        base.Update();
        if (_changingMilkBucket) return;
        // A quick pull can press, travel and lift within a frame or two: the pull runs from the press point and up to
        // the release point, so travel inside the press frame or just before the release still counts.
        if (Input.GetMouseButtonDown(0))
        {
            _lastInputY = Input.GetMouseButtonPosition(0).y;
            _pulling = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            // Must run before ReleaseUdders, which zeroes the ratio and clears _pulling. Checking
            // _pulling skips a release whose press happened while input was blocked.
            if (_pulling && _squishCounter < nbSquishPerUdder) Pull(Input.GetMouseButtonPosition(0).y);
            ReleaseUdders();
        }
        if (Input.GetMouseButton(0) && _squishCounter < nbSquishPerUdder)
        {
            Pull(Input.MousePosition.y);
            // Covers a pointer already held when input reopens: its press was never seen, yet its
            // release should still count.
            _pulling = true;
        }
        ManageTuto();
    }

    /// <summary>One held frame at pointer height <paramref name="y"/> (pixels, growing upward).</summary>
    private void Pull(float y)
    {
        float inches = (_lastInputY - y) / Screen.Dpi;
        _ratio = Math.Clamp(_ratio + (float.IsFinite(inches) ? inches : float.MaxValue) * MilkingSpeed, 0f, 1f);
        // Math.Clamp lets NaN through, and a NaN ratio would stay NaN in each later sum, so it is
        // replaced by a full pull.
        if (float.IsNaN(_ratio)) _ratio = 1f;
        _lastInputY = y;
        // Once squirted, the pose is left to the bounce until the latch clears.
        if (!_hasSquirted) RefreshUdders(_ratio);
        if (_ratio < 0.25f && _hasSquirted) _hasSquirted = false;
        if (_ratio < 0.8f || _hasSquirted) return;
        _hasSquirted = true;
        _squishCounter++;
        _progressCounter++;
        lastTimeAction = GameTime.Time;
        TutoManager.Instance?.HideTutoHand();
        var udder = CurrentUdder;
        if (MilkJet != null && udder?.UdderVisual != null)
        {
            MilkJet.Transform.Position = udder.UdderVisual.Transform.Position;
            MilkJet.Play();
        }
        GameController.Instance?.TriggerHaptics(HapticKind.MediumImpact);
        RefreshCurrentMilkBucket(_squishCounter / (float)nbSquishPerUdder);
        Bounce(5f, -1);
        // The counter stays at its limit until NextUdder resets it, which blocks further pulls
        // during the delay and keeps this call from being scheduled twice.
        if (_squishCounter >= nbSquishPerUdder) Tweens.DelayedCall(0.1f, NextUdder, ignoreTimeScale: true).SetLink(SceneObject);
    }

    private void NextUdder()
    {
        if (HasEnded) return;
        var udder = CurrentUdder;
        if (udder?.UdderVisual != null)
        {
            var material = udder.UdderVisual.Material;
            // Stops tweens already targeting this material, so they don't compete with the one to
            // the milked value.
            Tweens.Kill(material);
            float from = material.GetFloat(ExtrusionProperty);
            Tweens.Value(from, UdderExtrusionMilked, 0.5f, v => material.SetFloat(ExtrusionProperty, v)).SetEase(Ease.OutQuad).SetTarget(material).SetLink(SceneObject);
        }
        _squishCounter = 0;
        _currentUdder++;
        if (_currentUdder >= UddersToBeMilked)
        {
            // Set before ending, because EndMiniGame reads it to decide whether the animal
            // celebrates.
            _completed = true;
            EndMiniGame();
            return;
        }
        RefreshCameraAngle();
        ChangeMilkBucket();
    }

    /// <summary>
    /// Poses the udders for a pull from 0 to 1. The current one drops furthest, to -0.005 against
    /// -0.0045 for its neighbours, and its extrusion at ratio 0.5 is 0.00073. The root narrows to
    /// 0.9 and stretches to 1.1 at full pull.
    /// </summary>
    public void RefreshUdders(float ratio)
    {
        var current = CurrentUdder;
        foreach (var udder in Udders)
        {
            if (udder == null) continue;
            var p = udder.Transform.LocalPosition;
            if (udder != current)
            {
                udder.Transform.LocalPosition = new Vector3(p.x, Maths.Lerp(UdderRestY, -0.0045f, ratio), p.z);
                continue;
            }
            udder.Stop();
            SetExtrusion(udder, Maths.Lerp(UdderExtrusionStart, UdderExtrusionEnd, ratio));
            udder.Transform.LocalPosition = new Vector3(p.x, Maths.Lerp(UdderRestY, -0.005f, ratio), p.z);
            if (UdderRoot != null)
                UdderRoot.LocalScale = new Vector3(Maths.Lerp(1f, 0.9f, ratio), Maths.Lerp(1f, 1.1f, ratio), Maths.Lerp(1f, 0.9f, ratio));
        }
    }

    public void ReleaseUdders()
    {
        // Read before the ratio is zeroed, so the extrusion eases back from where the pull left
        // it.
        float from = Maths.Lerp(UdderExtrusionStart, UdderExtrusionEnd, _ratio);
        _ratio = 0f;
        _hasSquirted = false;
        _pulling = false;
        foreach (var udder in Udders)
            udder?.Transform.TweenLocalMoveY(UdderRestY, 0.5f).SetEase(Ease.OutElastic).SetLink(SceneObject);
        UdderRoot?.TweenScale(Vector3.one, 0.5f).SetEase(Ease.OutElastic).SetLink(SceneObject);
        Bounce(10f, UdderCount > 0 ? _currentUdder % UdderCount : -1);
        // Captured in a local so the tween keeps writing to this udder even if _currentUdder
        // advances while it runs.
        var current = CurrentUdder;
        Tweens.Value(from, UdderExtrusionStart, 0.2f, v => SetExtrusion(current, v)).SetEase(Ease.OutBack).SetLink(SceneObject);
    }

    /// <summary>
    /// Centres the bucket under the udder, keeping its height, and scales the milk. After the first
    /// of three squirts, fill is 1/3 and the milk height heads for about 0.137, between 0.03 and
    /// 0.35.
    /// </summary>
    public void RefreshCurrentMilkBucket(float fill)
    {
        int i = _currentUdder % 2;
        var udder = CurrentUdder;
        if (i < MilkBuckets.Length && MilkBuckets[i] is { } bucket && udder != null)
        {
            var b = bucket.Transform.Position;
            var u = udder.Transform.Position;
            bucket.Transform.Position = new Vector3(u.x, b.y, u.z);
        }
        if (i < MilkRoots.Length && MilkRoots[i] is { } milk)
            milk.TweenScale(new Vector3(Maths.Lerp(0.25f, 0.35f, fill), Maths.Lerp(0.03f, 0.35f, fill), Maths.Lerp(0.25f, 0.35f, fill)), 0.2f)
                .SetEase(Ease.InQuad).SetLink(SceneObject);
    }

    /// <summary>
    /// Swaps two buckets that alternate by the parity of _currentUdder. After half a second the old
    /// one slides out while the fresh one, its milk reset to the lowest level, takes one second to
    /// slide in; only then does input reopen.
    /// </summary>
    public void ChangeMilkBucket()
    {
        _changingMilkBucket = true;
        ReleaseUdders();
        Tweens.DelayedCall(0.5f, () =>
        {
            int i = _currentUdder % 2, other = (_currentUdder + 1) % 2;
            var fresh = i < MilkBuckets.Length ? MilkBuckets[i] : null;
            var old = other < MilkBuckets.Length ? MilkBuckets[other] : null;
            if (i < MilkRoots.Length && MilkRoots[i] is { } milk) milk.LocalScale = new Vector3(0.25f, 0.03f, 0.25f);
            fresh?.SetActive(true);
            // Udders 0 and 1 send the old bucket to x = 2, udders 2 and 3 to x = -2.
            old?.Transform.TweenLocalMoveX(_currentUdder % 4 < 2 ? 2f : -2f, 1f).SetEase(Ease.InOutQuad).SetLink(SceneObject);
            var udder = CurrentUdder;
            if (fresh == null || udder == null)
            {
                _changingMilkBucket = false;
                return;
            }
            var u = udder.Transform.Position;
            fresh.Transform.TweenMove(new Vector3(u.x, 0.032f, u.z), 1f).SetEase(Ease.InOutQuad).SetLink(SceneObject).OnComplete(() =>
            {
                // Both slots may hold the same object, which must then stay visible.
                if (old != null && old != fresh && old.IsAlive) old.SetActive(false);
                _changingMilkBucket = false;
            });
        }, ignoreTimeScale: true).SetLink(SceneObject);
    }

    public void RefreshCameraAngle()
    {
        if (UdderCount == 0) return;
        float yaw = Transform.EulerAngles.y + _udderCamAngle[_currentUdder % UdderCount % _udderCamAngle.Length];
        CameraRig.Instance?.SetYRotation(yaw, 1f, Ease.InOutQuad, ignoreTimeScale: true);
    }

    public void Bounce(float intensity, int excludeIndex)
    {
        for (int i = 0; i < Udders.Length; i++)
            if (i != excludeIndex) Udders[i]?.Bounce(intensity);
    }

    /// <summary>
    /// Copies the camera pivot's rotation so the light keeps its angle relative to the view as the
    /// camera turns between udders.
    /// </summary>
    protected override void LateUpdate()
    {
        var pivot = CameraRig.Instance?.YRotation;
        if (LightRoot != null && pivot != null) LightRoot.Rotation = pivot.Rotation;
    }

    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null || HasEnded) return;
        if (GameTime.Time > lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoState.Vertical)
            tuto.ShowTutoHand(TutoState.Vertical);
    }

    private static void SetExtrusion(Udder? udder, float value)
    {
        if (udder?.UdderVisual != null) udder.UdderVisual.Material.SetFloat(ExtrusionProperty, value);
    }

    /// <summary>
    /// Also reached without completion; the animal, pets and hidden objects return either way, but
    /// only a completed game triggers the celebration.
    /// </summary>
    public override void EndMiniGame()
    {
        if (HasEnded) return;
        base.EndMiniGame();
        if (!HasEnded) return;
        BringPetsBack();
        TutoManager.Instance?.HideTutoHand();
        if (_animal != null && _animal.IsAlive)
        {
            _animal.SceneObject.SetActive(true);
            if (_completed) _animal.Celebrate(2f);
        }
        ShowObjectsInMiniGame();
        GameController.Instance?.VisualResetPlayerAfterMinigame();
        HideCloseButton();
        SceneObject.Destroy(SceneObject);
    }
}
