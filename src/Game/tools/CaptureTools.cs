/*
 * Builds two tool panels in code under one canvas object: a camera panel with tabs, stick,
 * recorder and settings, and a colour panel with an HSV picker. AddTo is the entry; it makes the
 * canvas, then lets BuildCamera and BuildColorPanel fill it. Each of these creates its controls
 * first, hands them to a script on an inactive object and activates that object last, so the
 * script wakes with its references set. SceneBindings scans the scene's meshes for the materials
 * the colour panel can edit. The small helpers at the end create and place single controls, mostly
 * by their top left corner.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using static SunnyParcels.Game.CodeBuiltUI;

namespace SunnyParcels.Game;

/// <summary>
/// Builds the capture tools into the game scene from code: the capture camera's panel (tabs, stick and hold buttons,
/// travelling-shot recorder, settings) at the bottom of the screen, the camera script on the camera rig, and the
/// colour panel with one binding per material of the scene. Both stay hidden until their console command.
/// </summary>
public static class CaptureTools
{
    public const string ObjectName = "Capture Tools";
    public const int SortingOrder = 400;
    /// <summary>The stick's reach in screen pixels at the default screen size.</summary>
    public const float StickRadius = 65f;
    /// <summary>
    /// Caps the list of SceneBindings to what the left bar holds: ten buttons 90 high with 8
    /// between them take 972 of its 1020 units.
    /// </summary>
    private const int MaxBindings = 10;

    private static readonly Color Panel = new(0.12f, 0.1f, 0.08f, 0.72f);
    private static readonly Color ButtonColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Color Ink = new(0.2f, 0.14f, 0.08f, 1f);

    /// <summary>Adds the tools unless the scene has them; the camera script goes on the rig's object.</summary>
    [ScriptHidden]
    public static SceneObject? AddTo(CameraRig? rig)
    {
        // The manager that BuildCamera creates stands for the whole set of tools, so a second call
        // adds nothing and returns null instead of a root.
        if (CreativeCameraManager.Instance != null) return null;
        var root = new SceneObject(ObjectName);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        // An event system already in use is kept; one is added only when the scene has none to
        // deliver pointer events to the controls.
        if (EventSystem.Current == null) root.AddComponent<EventSystem>();

        BuildCamera(root, rig);
        BuildColorPanel(root);
        return root;
    }

    private static void BuildCamera(SceneObject root, CameraRig? rig)
    {
        // Stretched along the bottom edge, so the width of 0 adds nothing to the parent's width.
        // The height of 760 holds the 90 of the tabs and the 640 of the areas, which stand 20
        // above the bottom.
        var creativeRoot = Rect(root.Transform, "Creative Root", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.zero, new Vector2(0, 760));
        AddImage(creativeRoot, "panel", Panel, raycast: true);

        // Tabs.
        var tabs = Rect(creativeRoot.Transform, "Tabs", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 90));
        var tabsManager = tabs.SceneObject.AddComponent<TabsManager>();
        // The x positions count from the middle of the strip once the anchors are moved below:
        // centres at -270 and 270 with a width of 520 leave a gap of 20. The y of -45 is half the
        // strip's height.
        var mainTab = SmallButton(tabs.Transform, "Main Tab", "Capture", new Vector2(-270, -45), new Vector2(520, 80), Color.black);
        var settingsTab = SmallButton(tabs.Transform, "Settings Tab", "Settings", new Vector2(270, -45), new Vector2(520, 80), Color.black);
        // SmallButton writes its caption in dark ink, which would be lost on these black buttons.
        // The lookup relies on the label that SmallButton has just created as a child.
        foreach (var label in new[] { mainTab, settingsTab }) label.GetComponentInChildren<Text>()!.Color = Color.white;
        tabs.AnchorMin = new Vector2(0, 1);
        mainTab.RectTransform.AnchorMin = mainTab.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        settingsTab.RectTransform.AnchorMin = settingsTab.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        tabsManager.TabsButtons = [mainTab, settingsTab];
        mainTab.OnClick.AddListener(() => tabsManager.ButtonClicked((int)Tab.Main));
        settingsTab.OnClick.AddListener(() => tabsManager.ButtonClicked((int)Tab.Settings));

        // Stick and hold buttons.
        var stickArea = Rect(creativeRoot.Transform, "Thumbstick", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(520, 640));
        var thumbstick = stickArea.SceneObject.AddComponent<VirtualThumbstick>();
        thumbstick._radius = StickRadius;
        var stickBase = Rect(stickArea.Transform, "Base", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(260, 260));
        AddImage(stickBase, "joystick_base", Color.white, raycast: false).Type = ImageType.Simple;
        var knob = Rect(stickBase.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 120));
        // The knob takes the pointer and its base does not, so a press has to land on the knob to
        // reach the Stick component beside this image.
        var knobImage = AddImage(knob, "joystick_knob", Color.white, raycast: true);
        knobImage.Type = ImageType.Simple;
        var stick = knob.SceneObject.AddComponent<Stick>();
        stick.Image = knobImage;
        thumbstick._stick = stick;
        // The order fixes the layout: the loop below puts even entries in the left column and odd
        // ones in the right, so opposite movements must stay in pairs.
        var holds = new (string Caption, Action<bool> Handler)[]
        {
            ("Yaw left", thumbstick.LeftYawButtonDown), ("Yaw right", thumbstick.RightYawButtonDown),
            ("Pitch up", thumbstick.UpPitchButtonDown), ("Pitch down", thumbstick.DownPitchButtonDown),
            ("Forward", thumbstick.ForwardButtonDown), ("Back", thumbstick.BackwardButtonDown),
            ("Rise", thumbstick.MoveUpButtonDown), ("Sink", thumbstick.MoveDownButtonDown),
        };
        for (int i = 0; i < holds.Length; i++)
        {
            // A local of the loop body gives each listener its own handler. Listeners that read
            // holds[i] would share one i, which is 8 after the loop and outside the array.
            var handler = holds[i].Handler;
            var b = SmallButton(stickArea.Transform, holds[i].Caption, holds[i].Caption, new Vector2(0, 0), new Vector2(110, 140), ButtonColor);
            var rt = b.RectTransform;
            // SmallButton anchors to the parent's centre; moving anchors and pivot to the top left
            // makes the grid position below count from that corner.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Two columns 115 apart and rows 160 apart: for i = 5 ("Back") the column is 1 and the
            // row 2, which gives (415, -320).
            rt.AnchoredPosition = new Vector2(300 + (i % 2) * 115, -(i / 2) * 160);
            // Press and release go to the same handler as true and false, so a movement has both a
            // start and an end; without the release listener the handler would never hear that the
            // button was let go.
            b.PointerDownEvent.AddListener(() => handler(true));
            b.PointerUpEvent.AddListener(() => handler(false));
        }

        // Travelling-shot recorder.
        var recorderArea = Rect(creativeRoot.Transform, "Travelling Recorder", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(500, 640));
        var recorder = recorderArea.SceneObject.AddComponent<TravellingRecorder>();
        // Each of the first two rows fills the width of 500: buttons at 0 and 200, both 190 wide,
        // then a state label 100 wide at 400.
        recorder._startSetButton = RowButton(recorderArea, "Set start", 0, 0, 190);
        recorder._startGoToButton = RowButton(recorderArea, "Go to start", 0, 200, 190);
        recorder._startSetText = RowLabel(recorderArea, "Start State", 0, 400);
        recorder._endSetButton = RowButton(recorderArea, "Set end", 1, 0, 190);
        recorder._endGoToButton = RowButton(recorderArea, "Go to end", 1, 200, 190);
        recorder._endSetText = RowLabel(recorderArea, "End State", 1, 400);
        var durationLabel = RowLabel(recorderArea, "Duration Label", 2, 0);
        durationLabel.Content = "Seconds";
        // Widens the label from RowLabel's 100 to the width of a button, so the caption has room
        // before the field that starts at 200.
        durationLabel.RectTransform.SizeDelta = new Vector2(190, 120);
        // Field takes a position and not a row number, so the row distance of RowButton is
        // repeated by hand: row 2 lies at -300. Change both together.
        recorder._playInputDuration = Field(recorderArea.Transform, "Duration", new Vector2(200, -2 * 150), new Vector2(290, 120));
        recorder._playInputDuration.Text = "5";
        recorder._playButton = RowButton(recorderArea, "Play", 3, 0, 490);
        // The flag chooses the end of the shot for both SetPoint and GoToPoint: true is the start,
        // false the end.
        recorder._startSetButton.OnClick.AddListener(() => recorder.SetPoint(true));
        recorder._endSetButton.OnClick.AddListener(() => recorder.SetPoint(false));
        recorder._startGoToButton.OnClick.AddListener(() => recorder.GoToPoint(true));
        recorder._endGoToButton.OnClick.AddListener(() => recorder.GoToPoint(false));
        recorder._playButton.OnClick.AddListener(recorder.OnPlayButtonClicked);

        // Settings tab.
        var settingsArea = Rect(creativeRoot.Transform, "Settings", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 640));
        var settings = settingsArea.SceneObject.AddComponent<CreativeCameraSettings>();
        // These are the settings' own row objects, which the loop completes with a title and a
        // field. CameraParameter.Setup skips whichever of the two is null, so they have to be in
        // place before it runs.
        var rows = new[] { settings.ForwardBackwardSensitivity, settings.UpDownSensitivity, settings.YawSensitivity, settings.PitchSensitivity };
        for (int i = 0; i < rows.Length; i++)
        {
            var title = Label(settingsArea.Transform, "Row " + i + " Title", new Vector2(0, -i * 110), new Vector2(520, 100));
            rows[i].TitleText = title;
            rows[i].Field = Field(settingsArea.Transform, "Row " + i + " Field", new Vector2(540, -i * 110), new Vector2(480, 100));
        }
        // The four sensitivities take rows 0 to 3, so this is row 4, at -440. The reset button in
        // row 5 starts at -550 and, 90 high, ends exactly at the area's 640.
        var easeLabel = Label(settingsArea.Transform, "Ease Title", new Vector2(0, -4 * 110), new Vector2(520, 100));
        easeLabel.Content = "Travel curve";
        // A click opens the list of curves (it scrolls: there are 35); the arrows step through them one by one.
        var ease = DropDown(settingsArea.Transform, "Ease", new Vector2(640, -4 * 110), new Vector2(280, 100));
        settings.EasingDropDown = ease;
        // The arrows enclose the drop-down in the space of a field: 540 to 630, the list from 640
        // to 920, then 930 to 1020.
        var previous = SmallButton(settingsArea.Transform, "Previous Ease", "<", Vector2.zero, new Vector2(90, 100), ButtonColor);
        TopLeft(previous.RectTransform, new Vector2(540, -4 * 110));
        var next = SmallButton(settingsArea.Transform, "Next Ease", ">", Vector2.zero, new Vector2(90, 100), ButtonColor);
        TopLeft(next.RectTransform, new Vector2(930, -4 * 110));
        previous.OnClick.AddListener(() => StepOption(ease, -1));
        next.OnClick.AddListener(() => StepOption(ease, 1));
        var reset = SmallButton(settingsArea.Transform, "Reset Camera", "Reset camera", Vector2.zero, new Vector2(1020, 90), ButtonColor);
        TopLeft(reset.RectTransform, new Vector2(0, -5 * 110));
        reset.OnClick.AddListener(settings.OnResetCameraButtonClicked);

        // The manager wakes last, when its references are set.
        var managerObject = new SceneObject("Creative Camera Manager");
        // Must come before AddComponent: on an active object the manager would wake at once, with
        // its panel, stick and recorder still null.
        managerObject.SetActive(false);
        managerObject.Transform.SetParent(root.Transform, false);
        var manager = managerObject.AddComponent<CreativeCameraManager>();
        manager.TabsManager = tabsManager;
        manager.VirtualThumbstick = thumbstick;
        manager.TravellingRecorder = recorder;
        manager.CreativeCameraSettings = settings;
        manager.CreativeRoot = creativeRoot;
        // Without a rig the panel is still built, but the manager is given no camera script.
        if (rig != null)
        {
            // A script already on the rig is reused and only given the new settings, so the camera
            // never gets a second one from here.
            var script = rig.SceneObject.GetComponent<CreativeCameraScript>() ?? rig.SceneObject.AddComponent<CreativeCameraScript>();
            script.cam = rig.Camera ?? rig.GetComponentInChildren<Camera>();
            script._settings = settings;
            manager.CreativeCameraScript = script;
        }
        managerObject.SetActive(true);
    }

    private static void BuildColorPanel(SceneObject root)
    {
        var panelRoot = Rect(root.Transform, "Colour Panel", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        var handle = Rect(panelRoot.Transform, "Handle", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(1040, 1060));
        AddImage(handle, "panel", Panel, raycast: true);
        TopLeft(handle, Vector2.zero);
        handle.AnchorMin = handle.AnchorMax = new Vector2(0.5f, 1);
        handle.Pivot = new Vector2(0.5f, 1);
        handle.AnchoredPosition = Vector2.zero;

        // The handle is 1040 wide: this bar covers 20 to 320 and the right column 340 to 1020,
        // which leaves a margin of 20 on both sides.
        var leftBar = Rect(handle.Transform, "Bindings", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 1020));
        var leftLayout = leftBar.SceneObject.AddComponent<VerticalLayoutGroup>();
        leftLayout.Spacing = 8;
        leftLayout.ControlChildCrossSize = true;

        var swatches = Rect(handle.Transform, "Colour Indexes", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(340, -20), new Vector2(680, 120));
        var swatchLayout = swatches.SceneObject.AddComponent<HorizontalLayoutGroup>();
        swatchLayout.Spacing = 10;

        // Templates of the two kinds of buttons, outside the scene's drawing until copied.
        var bindingTemplate = ChoserTemplate<BindingChoser>(handle.Transform, "Binding Button", new Vector2(300, 90), out var bindingBg, out var bindingText);
        var bindingChoser = bindingTemplate.GetComponent<BindingChoser>()!;
        (bindingChoser.BG, bindingChoser.Text) = (bindingBg, bindingText);
        var swatchTemplate = ChoserTemplate<ColorIndexChoser>(handle.Transform, "Colour Index Button", new Vector2(110, 110), out var swatchBg, out var swatchText);
        var swatchChoser = swatchTemplate.GetComponent<ColorIndexChoser>()!;
        (swatchChoser.BG, swatchChoser.Text) = (swatchBg, swatchText);

        // The HSV picker.
        var pickerArea = Rect(handle.Transform, "Picker", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(340, -170), new Vector2(680, 520));
        var picker = pickerArea.SceneObject.AddComponent<HsvColorPicker>();
        var preview = Rect(pickerArea.Transform, "Preview", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, new Vector2(680, 130));
        picker.Preview = AddImage(preview, null, Color.white, raycast: false);
        var bars = new List<HsvBar>();
        string[] names = ["Hue", "Saturation", "Value"];
        // The position of a name is the channel number given to its bar, so the order here, in
        // Channel and in picker.Bars has to stay the same.
        for (int channel = 0; channel < 3; channel++)
        {
            // The bars start below the preview, which is 130 high, and follow at steps of 125:
            // -150, -275 and -400. The last one ends at -505, inside the area's 520.
            var barRect = Rect(pickerArea.Transform, names[channel], new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -150 - channel * 125), new Vector2(680, 105));
            // An invisible image that takes the pointer for the whole bar, since neither the
            // segments nor the marker do.
            AddImage(barRect, null, Color.clear, raycast: true);
            var bar = barRect.SceneObject.AddComponent<HsvBar>();
            bar.Picker = picker;
            bar.Channel = channel;
            const int segmentCount = 24;
            var segments = new Image[segmentCount];
            for (int s = 0; s < segmentCount; s++)
            {
                // Each segment is 680 / 24, about 28.33 wide, plus 1 so that it overlaps the next
                // and no seam shows; segment 23 starts at about 651.67. The float literal keeps
                // the division from being cut to whole units. The anchors stretch it over the
                // bar's full height.
                var seg = Rect(barRect.Transform, "Segment " + s, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(s * 680f / segmentCount, 0), new Vector2(680f / segmentCount + 1, 0));
                segments[s] = AddImage(seg, null, Color.white, raycast: false);
            }
            bar.Segments = segments;
            // Created after the segments so that it is drawn over them. At 125 high it stands out
            // 10 above and below the bar's 105.
            var marker = Rect(barRect.Transform, "Marker", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 125));
            AddImage(marker, null, Color.black, raycast: false);
            bar.Marker = marker;
            bars.Add(bar);
        }
        picker.Bars = bars.ToArray();

        // Presets and closing.
        var presetName = Field(handle.Transform, "Preset Name", new Vector2(340, -720), new Vector2(330, 100));
        presetName.Text = "preset";
        var save = SmallButton(handle.Transform, "Save", "Save", Vector2.zero, new Vector2(160, 100), ButtonColor);
        TopLeft(save.RectTransform, new Vector2(690, -720));
        var load = SmallButton(handle.Transform, "Load", "Load", Vector2.zero, new Vector2(160, 100), ButtonColor);
        TopLeft(load.RectTransform, new Vector2(860, -720));
        var close = SmallButton(handle.Transform, "Close", "Close", Vector2.zero, new Vector2(680, 100), ButtonColor);
        TopLeft(close.RectTransform, new Vector2(340, -840));

        var scriptObject = new SceneObject("Colour Panel Script");
        // Inactive for the same reason as the camera manager. The object hangs under the root and
        // not under the panel, so hiding the panel does not switch off the script.
        scriptObject.SetActive(false);
        scriptObject.Transform.SetParent(root.Transform, false);
        var script = scriptObject.AddComponent<ColorPickerScript>();
        script.UIRoot = root;
        script.UAColorPickerRoot = panelRoot.SceneObject;
        script.ColorPicker = picker;
        script.ColorIndexChosersRoot = swatches.Transform;
        script.BindingChoserTemplate = bindingTemplate;
        script.ColorIndexChoserTemplate = swatchTemplate;
        // Despite the member's name this is the text field with the preset's name, not a list.
        script.PresetsDropdown = presetName;
        script.Handle = handle;
        script.LeftBarRoot = leftBar.Transform;
        // The scene is scanned once here, while the panel is built, and the result is in place
        // before the script wakes.
        script.Bindings = SceneBindings();
        save.OnClick.AddListener(script.OnSaveClicked);
        load.OnClick.AddListener(script.OnLoadClicked);
        close.OnClick.AddListener(script.OnCloseClicked);
        scriptObject.SetActive(true);
        // Hidden only after the script has been activated, so the script wakes while its panel is
        // still active.
        panelRoot.SceneObject.SetActive(false);
    }

    private static void StepOption(Dropdown dropdown, int step)
    {
        // Steps round both ends. The remainder keeps the sign in C#, so the count is added before
        // a second remainder: with 35 options, 0 and -1 give -1, then 34; 34 and +1 give 0. An
        // empty list is left alone, as the remainder by 0 would throw.
        int count = dropdown.Options.Count;
        if (count > 0) dropdown.Value = ((dropdown.Value + step) % count + count) % count;
    }

    /// <summary>
    /// One binding per material of the scene's meshes (the ten shown by the most meshes), with the material's colour
    /// names; a material without a name of its own takes the name of the first object that shows it.
    /// </summary>
    [ScriptHidden]
    public static ColorPickerBinding[] SceneBindings()
    {
        // Keyed by identity, so two separate materials count apart even when they look alike. Each
        // entry keeps the number of meshes, the rank at which the material was first met and the
        // name of the object that showed it then.
        var shown = new Dictionary<Material, (int Count, int First, string Owner)>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in SceneObject.FindObjectsOfType<MeshRenderer>())
        {
            var material = renderer.SharedMaterial;
            if (material == null) continue;
            // Only the count grows on later meshes; rank and owner stay those of the first. The
            // rank is read before the entry is added, so the first material gets 0. One met second
            // and shown by three meshes ends as (3, 1, first owner).
            shown[material] = shown.TryGetValue(material, out var seen)
                ? (seen.Count + 1, seen.First, seen.Owner)
                : (1, shown.Count, renderer.SceneObject.Name);
        }
        var bindings = new List<ColorPickerBinding>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Materials with equal counts keep the order in which they were met, so the choice at the
        // limit does not depend on the dictionary's order.
        foreach (var (material, seen) in shown.OrderByDescending(p => p.Value.Count).ThenBy(p => p.Value.First).Take(MaxBindings))
        {
            // Most materials keep the default name: the object that shows it first names the binding then.
            string baseName = material.Name is "" or "Material" ? seen.Owner : material.Name;
            string name = baseName;
            // Names must be unique because BindingChoser looks up its colour and selects its
            // binding by name alone. Three materials called "Fence" become "Fence", "Fence 2" and
            // "Fence 3".
            for (int n = 2; !names.Add(name); n++) name = baseName + " " + n;
            // The binding holds the scene's material itself, not a copy, while the colour names
            // are copied into an array of their own.
            bindings.Add(new ColorPickerBinding { Name = name, Mat = material, Colors = material.Colors.Keys.ToArray() });
        }
        return bindings.ToArray();
    }

    /// <summary>
    /// Makes a hidden button with a chooser component of type T. Image and label go back through
    /// the out parameters because T is unknown here; the caller stores them in the chooser.
    /// </summary>
    private static SceneObject ChoserTemplate<T>(Transform parent, string name, Vector2 size, out Image bg, out Text text) where T : Behaviour, new()
    {
        var rt = Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, size);
        bg = AddImage(rt, "panel", Color.white, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var label = Rect(rt.Transform, "Label", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-16, -8));
        text = AddText(label, "", 36, Ink, TextAnchor.MiddleCenter);
        // A chooser's background takes on arbitrary colours, so the light outline keeps the dark
        // label readable on dark ones too.
        var outline = label.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1f, 1f, 1f, 0.8f);
        rt.SceneObject.AddComponent<T>();
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    /// <summary>
    /// Places a button in the recorder's grid: rows are 150 apart and buttons 120 high, so 30 stays
    /// free between them. Row 3 covers 450 to 570 of the area's 640.
    /// </summary>
    private static Button RowButton(RectTransform area, string caption, int row, float x, float width)
    {
        var b = SmallButton(area.Transform, caption, caption, Vector2.zero, new Vector2(width, 120), ButtonColor);
        TopLeft(b.RectTransform, new Vector2(x, -row * 150));
        return b;
    }

    private static Text RowLabel(RectTransform area, string name, int row, float x)
    {
        var text = Label(area.Transform, name, new Vector2(x, -row * 150), new Vector2(100, 120));
        // A dash stands there until a caller or the recorder writes something else.
        text.Content = "-";
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// Fixes the last argument for the texts of these tools. The class name in the call is needed,
    /// because this method hides the imported one of the same name.
    /// </summary>
    private static Text AddText(RectTransform rt, string content, float size, Color color, TextAnchor align) =>
        CodeBuiltUI.AddText(rt, content, size, color, align, 0.5f);

    /// <summary>
    /// Makes the position that of the control's own top left corner, measured from the parent's; y
    /// is negative going down. It replaces anchors, pivot and position from creation, which is why
    /// callers pass zeros there.
    /// </summary>
    private static void TopLeft(RectTransform rt, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = position;
    }

    private static Text Label(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, size);
        TopLeft(rt, topLeft);
        var text = AddText(rt, "", 40, Color.white, TextAnchor.MiddleLeft);
        // Lets the pointer through to whatever lies under the text.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The position is the button's centre measured from the parent's centre; callers that want
    /// another corner set the anchors again afterwards.
    /// </summary>
    private static Button SmallButton(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = AddImage(rt, "panel", color, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Rect(rt.Transform, "Label", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-12, -8));
        // The label covers nearly the whole button, so it must not take the pointer from the image
        // that the button uses as its target.
        AddText(label, caption, 34, Ink, TextAnchor.MiddleCenter).RaycastTarget = false;
        return button;
    }

    private static InputField Field(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, size);
        TopLeft(rt, topLeft);
        var image = AddImage(rt, "panel", Color.white, raycast: true);
        // Stretched over the field and made 30 by 10 smaller, which leaves 15 free at the left and
        // right and 5 above and below.
        var label = Rect(rt.Transform, "Text", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-30, -10));
        var text = AddText(label, "", 40, Ink, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        return field;
    }

    private static Dropdown DropDown(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, size);
        TopLeft(rt, topLeft);
        var image = AddImage(rt, "panel", Color.white, raycast: true);
        var label = Rect(rt.Transform, "Caption", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-30, -10));
        var text = AddText(label, "", 40, Ink, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        // No options are added here, so the list is empty until its owner fills it; StepOption
        // does nothing until then.
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = text;
        dropdown.ListSprite = Resources.Load<Sprite>("Sprites/panel");
        return dropdown;
    }
}
