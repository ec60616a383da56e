using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The map of the whole farm: an orthographic camera over a board of cells, one per parcel, grouped by section. It
/// opens from the HUD's map button or a dock; while open the game screen is hidden, the farmer stands still and a drag
/// scrolls the board sideways. With two docks unlocked, each docked section offers a boat trip to its dock.
/// </summary>
public class MiniMapController : Behaviour
{
    public const string MiniMapLayer = "MiniMap";
    public const float CameraHeight = 24f;
    public const float CameraDepth = -14f;
    public const float FadeSeconds = 0.4f;
    public const float SmokeSeconds = 0.8f;
    /// <summary>Where the farmer steps off the boat, from the dock parcel's centre.</summary>
    public static readonly Vector3 LandingOffset = new(-0.8f, 0f, 3f);

    private static MiniMapController? _instance;

    /// <summary>One per world section, in the world's section order.</summary>
    [Content(Required = true)]
    public MiniMapSection[] Sections = [];
    [Content]
    public CameraRig.CameraPreset MiniMapPreset;
    [Content]
    public CameraRig.CameraPreset EndTravelingPreset;
    [Content(Required = true)]
    public Camera? MiniMapCam;
    /// <summary>The map's own overlay, shown only while open.</summary>
    [Content(Required = true)]
    public SceneObject? HUD;
    [Content]
    public CustomButton? CloseButton;
    [Content]
    public float ScrollingSpeed = 5f;
    /// <summary>Smallest (x) and largest (y) x of the map camera.</summary>
    [Content]
    public Vector2 Bounds = new(0f, 78f);
    /// <summary>The full-screen image faded in and out around a travel.</summary>
    [Content(Required = true)]
    public Image? TravelTransitionImage;

    /// <summary>Centre the camera on the nearest section at the next open or close.</summary>
    public bool FocusOnSection;

    private bool _isActive;
    private Vector2 _startWpos;
    private bool isOverMiniMap;
    private bool _isTravelling;
    private bool _built;
    // The screen panels that follow the farm (field signs, barn panels) are UI of the HUD, not of the game screen:
    // the map hides them while open and gives back what it found.
    private bool _signsWereShown, _barnPanelsWereShown;

    public static MiniMapController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsActive => _isActive;

    public bool IsTravelling => _isTravelling;

    /// <summary>A drag that began on the map is under way.</summary>
    public bool IsDragging => isOverMiniMap;

    protected override void Awake()
    {
        _instance = this;
        // The map camera draws the board alone.
        int layer = Layers.NameToLayer(MiniMapLayer);
        if (MiniMapCam != null && layer >= 0) MiniMapCam.CullingMask = 1 << layer;
        MiniMapCam?.SceneObject.SetActive(false);
        HUD?.SetActive(false);
        if (TravelTransitionImage != null) TravelTransitionImage.Color = new Color(0f, 0f, 0f, 0f);
        DevConsole.Register(this);
    }

    protected override void Start()
    {
        for (int i = 0; i < Sections.Length; i++)
        {
            var section = Sections[i];
            if (section == null) continue;
            int index = i;
            var button = section.TravelButton?.GetComponent<CustomButton>();
            if (button != null) button.OnButtonClicked += () => Travel(index);
        }
        if (CloseButton != null) CloseButton.OnButtonClicked += OnClick_Close;
        // The board lies under the farm: the play camera never draws it.
        int layer = Layers.NameToLayer(MiniMapLayer);
        var gameCamera = CameraRig.Instance?.Camera;
        if (gameCamera != null && layer >= 0) gameCamera.RemoveLayer(layer);
        BuildBoard();
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Every parcel's cell builds itself when it starts; cells under a parcel that is not active yet are built here,
    /// so the board is whole from the first frame.
    /// </summary>
    public void BuildBoard()
    {
        if (_built) return;
        var world = WorldController.Instance;
        if (world == null) return;
        _built = true;
        foreach (var parcel in world.Parcels)
            if (parcel != null && parcel.MiniMapCell != null) parcel.MiniMapCell.Build();
    }

    // ---- opening and closing ----

    /// <summary>Opens or closes the map; opening with an origin sends "Minimap:Open:" + origin. The same state again does nothing.</summary>
    public void SetVisible(bool visible, string trackingOrigin)
    {
        if (_isActive == visible) return;
        if (visible && !string.IsNullOrEmpty(trackingOrigin) && OstrelLumbo.HasInstance)
            OstrelLumbo.Instance.TrackDesignEvent("Minimap:Open:" + trackingOrigin, 0f);
        _isActive = visible;
        SetActive(visible);
    }

    /// <summary>The close button and the back key. A travel closes the map itself when it ends.</summary>
    public void OnClick_Close()
    {
        if (_isTravelling) return;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        SetVisible(false, "");
    }

    /// <summary>Closes at once, without haptic (a mini-game starts).</summary>
    public void CloseInstant() => SetVisible(false, "");

    [ConsoleCommand]
    public void OpenMiniMap() => SetVisible(true, "Console");

    private void SetActive(bool open)
    {
        if (MiniMapCam != null)
        {
            var cam = MiniMapCam.Transform;
            var p = cam.Position;
            float x = FarmerX(p.x);
            if (FocusOnSection && NearestSection(x) is { } nearest) x = nearest.Transform.Position.x;
            cam.Position = new Vector3(ClampX(x), p.y, p.z);
        }
        var ui = UIController.Instance;
        ui?.GameScreen?.SetActive(!open);
        HideFarmPanels(ui, open);
        GameController.Instance?.Player?.CanMove(!open);
        MiniMapCam?.SceneObject.SetActive(open);
        HUD?.SetActive(open);
        FocusOnSection = false;
        isOverMiniMap = false;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            if (open) rig.SetCameraPreset(MiniMapPreset, 1f, Ease.Linear, ignoreTimeScale: true);
            else if (GameController.Instance is { } controller) rig.SetCameraPreset(controller.GamePreset, 0.5f, Ease.InOutQuad, ignoreTimeScale: true);
        }
        RefreshSections();
    }

    private void HideFarmPanels(UIController? ui, bool open)
    {
        // Icons flying to their counters point at the game screen the map covers: they fly on unseen, so that what
        // they carry still arrives.
        if (ui?.SpritesRoot is { } flights)
        {
            var group = flights.SceneObject.GetComponent<CanvasGroup>() ?? flights.SceneObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Alpha = open ? 0f : 1f;
        }
        var signs = ui?.SignRoot;
        var barnPanels = ui?.BarnHUDRoot?.SceneObject;
        if (open)
        {
            _signsWereShown = signs?.ActiveSelf == true;
            _barnPanelsWereShown = barnPanels?.ActiveSelf == true;
            signs?.SetActive(false);
            barnPanels?.SetActive(false);
            return;
        }
        if (_signsWereShown) signs?.SetActive(true);
        if (_barnPanelsWereShown) barnPanels?.SetActive(true);
        _signsWereShown = _barnPanelsWereShown = false;
    }

    /// <summary>Buy panels follow their merchants; travel buttons show on docked sections once two docks are open.</summary>
    public void RefreshSections()
    {
        int docks = 0;
        foreach (var section in Sections)
        {
            if (section == null) continue;
            section.RefreshBuyPanel();
            if (section.DockUnlocked) docks++;
        }
        foreach (var section in Sections)
            section?.UpdateTravel(docks > 1);
    }

    public int UnlockedDockCount => Sections.Count(s => s != null && s.DockUnlocked);

    private static float FarmerX(float fallback)
    {
        var farmer = GameController.Instance?.Player;
        return farmer != null && farmer.IsAlive ? farmer.Transform.Position.x : fallback;
    }

    /// <summary>The section whose position is nearest to x, the first of equals.</summary>
    private MiniMapSection? NearestSection(float x)
    {
        MiniMapSection? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var section in Sections)
        {
            if (section == null) continue;
            float d = MathF.Abs(section.Transform.Position.x - x);
            if (d < bestDistance)
            {
                best = section;
                bestDistance = d;
            }
        }
        return best;
    }

    private float ClampX(float x) => Bounds.x <= Bounds.y ? Math.Clamp(x, Bounds.x, Bounds.y) : x;

    // ---- the pointer ----

    /// <summary>Whether the pointer is over the open map's board (the joystick and the drag ask).</summary>
    public bool IsPointerOverMiniMap()
    {
        if (!_isActive || MiniMapCam == null || !MiniMapCam.IsAlive) return false;
        int layer = Layers.NameToLayer(MiniMapLayer);
        if (layer < 0) return false;
        var ray = MiniMapCam.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << layer, QueryTriggerInteraction.Collide);
    }

    /// <summary>The joystick's question: false without a map.</summary>
    [ScriptReachable]
    public static bool PointerOverOpenMap() => Instance?.IsPointerOverMiniMap() == true;

    protected override void Update()
    {
        if (!_isActive || MiniMapCam == null) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !IdleUI.IsPointerOverUIObject() && IsPointerOverMiniMap() && !isOverMiniMap)
        {
            isOverMiniMap = true;
            _startWpos = pointer;
            return;
        }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0) || !IsPointerOverMiniMap() || !isOverMiniMap)
        {
            isOverMiniMap = false;
            return;
        }
        float height = Screen.Height > 0 ? Screen.Height : 1f;
        var delta = (_startWpos - pointer) / height * MiniMapCam.OrthographicSize;
        var cam = MiniMapCam.Transform;
        var moved = cam.Position + new Vector3(delta.x * ScrollingSpeed, 0f, delta.y * ScrollingSpeed);
        cam.Position = new Vector3(ClampX(moved.x), CameraHeight, CameraDepth);
        _startWpos = pointer;
    }

    // ---- cells ----

    /// <summary>Gives a cell to the section the world puts its x in.</summary>
    public void AddCell(MiniMapCell cell)
    {
        var world = WorldController.Instance;
        if (world == null || world.Sections.Length == 0 || Sections.Length == 0) return;
        int index = world.GetSectionIndexForX(cell.Transform.Position.x);
        if (index < 0 || index >= Sections.Length || Sections[index] == null)
        {
            Log.Warning($"Mini-map: no section {index} for the cell of {cell.Parcel?.SceneObject.Name ?? cell.SceneObject.Name}");
            return;
        }
        Sections[index].AddCell(cell);
    }

    // ---- travel ----

    /// <summary>
    /// Takes the farmer by boat to the section's dock behind a fade: the camera, the farmer, the pets and the rig jump
    /// there while the screen is opaque, then the fade clears, the boat smokes and the map closes.
    /// </summary>
    [ConsoleCommand]
    public void Travel(int sectionIndex)
    {
        if (_isTravelling) return;
        if (sectionIndex < 0 || sectionIndex >= Sections.Length || Sections[sectionIndex] == null)
        {
            Log.Warning($"Mini-map: there is no section {sectionIndex} to travel to");
            return;
        }
        var dock = Sections[sectionIndex].DockParcel;
        if (dock == null || dock.IsLocked)
        {
            Log.Warning($"Mini-map: section {sectionIndex} has no open dock to travel to");
            return;
        }
        var controller = GameController.Instance;
        controller?.Player?.ReleaseStick();
        FocusOnSection = false;
        _isTravelling = true;
        controller?.TriggerHaptics(HapticKind.SelectionChange);
        if (TravelTransitionImage == null)
        {
            Arrive(dock);
            return;
        }
        Tweens.Kill(TravelTransitionImage);
        // Black, whatever another fade (the fishing game's flash) left in it.
        TravelTransitionImage.Color = new Color(0f, 0f, 0f, 0f);
        Fade(0f, 1f).OnComplete(() => Arrive(dock));
    }

    private Tween Fade(float from, float to)
    {
        var image = TravelTransitionImage!;
        var c = image.Color;
        image.Color = new Color(c.r, c.g, c.b, from);
        return Tweens.To(() => image.Color.a, a => { var k = image.Color; image.Color = new Color(k.r, k.g, k.b, a); }, to, FadeSeconds)
            .SetEase(Ease.Linear).SetTarget(image).SetLink(SceneObject);
    }

    private void Arrive(Parcel dock)
    {
        var rig = CameraRig.Instance;
        rig?.SetCameraPreset(EndTravelingPreset, 0f, Ease.OutQuad, ignoreTimeScale: true);
        var boat = dock.SceneObject.GetComponentInChildren<Boat>(includeInactive: true);
        var controller = GameController.Instance;
        var landing = dock.Transform.Position + LandingOffset;
        var farmer = controller?.Player;
        if (farmer != null)
        {
            farmer.Transform.Position = landing;
            if (farmer.Rigidbody != null && farmer.Rigidbody.IsAlive)
            {
                farmer.Rigidbody.Position = landing;
                farmer.Rigidbody.Velocity = Vector3.zero;
            }
            if (farmer.VisualRoot != null) farmer.VisualRoot.Rotation = Quaternion.identity;
        }
        controller?.TPPets();
        if (rig != null) rig.Transform.Position = landing;
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.TrackDesignEvent("Minimap:TravelTo:" + dock.TrackingIndex, 0f);
        // Two empty turns first: the world wakes the new section before the picture comes back.
        Tweens.DelayedCall(0f, () => Tweens.DelayedCall(0f, EndTravel, ignoreTimeScale: true).SetLink(SceneObject), ignoreTimeScale: true)
            .SetLink(SceneObject);

        void EndTravel()
        {
            if (TravelTransitionImage != null) Fade(1f, 0f);
            boat?.PlaySmoke(SmokeSeconds);
            _isTravelling = false;
            bool wasOpen = _isActive;
            SetVisible(false, "");
            // Whatever closed the map meanwhile, the trip ends on the play camera.
            if (!wasOpen && GameController.Instance is { } c) CameraRig.Instance?.SetCameraPreset(c.GamePreset, 0.5f, Ease.InOutQuad, ignoreTimeScale: true);
        }
    }
}
