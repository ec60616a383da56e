/*
 * Setup builds one scene of mesh renderers and a HUD, makes it active, sets a 540 × 960 screen and
 * runs a single frame; the benchmarks then work on that unchanged scene. The mesh path goes from
 * the scene through the render list to the camera's view. The UI path goes through the shared UI
 * list, whose Build is given no scene and so depends on the static state that Setup left.
 */
using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Bench;

/// <summary>
/// The per-frame cost, headless, of what the window does before it draws: collecting a farm of a few thousand
/// renderers, culling and batching them for the camera with blob shadows, and building and hit-testing a HUD of a
/// thousand UI elements. The window's 60 frames a second leave about 16 ms for everything.
/// </summary>
[MemoryDiagnoser]
public class RenderModelBenchmarks
{
    private Scene _scene = null!;
    private Camera _camera = null!;
    private readonly RenderList _list = new();

    [Params(3000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        EngineSetup.Reset();
        _scene = new Scene("Bench");
        Scene.Active = _scene;
        Screen.Width = 540;
        Screen.Height = 960;
        var cam = new SceneObject("Camera");
        cam.Transform.LocalPosition = new Vector3(30, 34, -20);
        cam.Transform.LocalEulerAngles = new Vector3(55, 0, 0);
        _camera = cam.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>();
        var meshes = new[] { Mesh.Primitive(PrimitiveType.Cube), Mesh.Primitive(PrimitiveType.Cone), Mesh.Primitive(PrimitiveType.Sphere) };
        var looks = new[] { new Material { Color = new Color(0.5f, 0.8f, 0.3f) }, new Material { Color = new Color(0.55f, 0.35f, 0.2f) }, new Material { Color = new Color(0.95f, 0.8f, 0.3f) } };
        var farm = new SceneObject("Farm");
        for (int i = 0; i < Renderers; i++)
        {
            var so = new SceneObject("Crop" + i);
            so.Transform.SetParent(farm.Transform, false);
            // Rows of 60, one unit apart: i = 125 lands at x 5, z 2, and 3000 renderers fill 50
            // rows.
            so.Transform.LocalPosition = new Vector3(i % 60, 0.4f, i / 60);
            so.Transform.LocalScale = new Vector3(0.6f, 0.8f, 0.6f);
            var r = so.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % 3];
            // Dividing by 3 first makes the material change once per three meshes, so nine
            // renderers in a row cover all nine mesh and material pairs; plain i % 3 would tie
            // each mesh to one material.
            r.SharedMaterial = looks[(i / 3) % 3];
        }
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        hud.AddComponent<CanvasScaler>();
        for (int p = 0; p < 50; p++)
        {
            var panel = new SceneObject("Panel" + p);
            panel.Transform.SetParent(hud.Transform, false);
            var prt = panel.AddComponent<RectTransform>();
            // Five columns and ten rows: p = 0 sits at (-400, -800), p = 49 at (400, 820), with
            // gaps of 20 between panels.
            prt.AnchoredPosition = new Vector2(p % 5 * 200 - 400, p / 5 * 180 - 800);
            prt.SizeDelta = new Vector2(180, 160);
            panel.AddComponent<Image>();
            panel.AddComponent<VerticalLayoutGroup>().Spacing = 4;
            for (int c = 0; c < 9; c++)
            {
                var cell = new SceneObject("Cell");
                cell.Transform.SetParent(panel.Transform, false);
                cell.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 14);
                if (c % 3 == 0) cell.AddComponent<Text>().Content = "x" + c;
                else cell.AddComponent<Image>();
            }
            panel.AddComponent<Button>();
        }
        // Runs the first frame here, so that its start-up work stays out of the measurements.
        _scene.RunFrame(1f / 60f);
    }

    [Benchmark]
    public int CollectCullAndBatch()
    {
        _list.Collect(_scene);
        var view = _list.ViewFor(_camera);
        return view.MeshCount + view.Shadows.Count;
    }

    [Benchmark]
    public int BuildUIList()
    {
        UIRenderList.Shared.Build();
        return UIRenderList.Shared.Items.Count;
    }

    [Benchmark]
    public int RaycastUI()
    {
        // Builds again before the hit test, so this figure contains the cost of BuildUIList; the
        // point is the screen's centre.
        UIRenderList.Shared.Build();
        return UIRenderList.Shared.Raycast(new Vector2(270, 480)).Count;
    }
}
