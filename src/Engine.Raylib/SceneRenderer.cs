using System.Numerics;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs.Raylib;
using RLMaterial = Raylib_cs.Material;
using RLMesh = Raylib_cs.Mesh;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Draws what each camera sees of the frame's <see cref="RenderList"/>: mesh batches (one instanced call per mesh and
/// look) with the lit shader, blob shadows, water surfaces (the water shader, after everything solid), sprites, 3D
/// texts, lines, trails and particles. The game's world is y-up
/// with +z forward (a left-handed frame); drawing mirrors z, so the picture matches the game's frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<SunnyParcels.Engine.Rendering.Mesh, (RLMesh[] Chunks, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly LitPrograms _lit = new();
    private readonly InstanceBuffer _instanceBuffer = new();
    private RLMaterial _material;
    private readonly Shader _water;
    private RLMaterial _waterMaterial;
    private readonly int _wClear, _wFoamColor, _wFoamLine, _wFoamEnd, _wRound, _wTime, _wLightDir, _wLightColor, _wAmbient, _wFogOn, _wFogColor, _wFogRange, _wViewPos;
    private readonly Texture2D _defaultTexture;
    private readonly HashSet<uint> _repeating = new();
    private readonly List<MeshBatch> _waterBatches = new();
    private readonly RenderList _list = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private readonly List<Matrix4x4> _particleMatrices = new();
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public SceneRenderer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _joins = (a, b) => SameButColour(_planned![_slots[a].Index], _planned[_slots[b].Index]);
        _sameMesh = (a, b) => ReferenceEquals(_planned![_slots[a].Index].Mesh, _planned[_slots[b].Index].Mesh);
        _material = RL.LoadMaterialDefault();
        _defaultTexture = _material.Maps[0].Texture;

        _water = RL.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _water.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_water, "instanceTransform");
        _waterMaterial = RL.LoadMaterialDefault();
        _waterMaterial.Shader = _water;
        _wClear = RL.GetShaderLocation(_water, "clearColor");
        _wFoamColor = RL.GetShaderLocation(_water, "foamColor");
        _wFoamLine = RL.GetShaderLocation(_water, "foamLine");
        _wFoamEnd = RL.GetShaderLocation(_water, "foamEnd");
        _wRound = RL.GetShaderLocation(_water, "round");
        _wTime = RL.GetShaderLocation(_water, "time");
        _wLightDir = RL.GetShaderLocation(_water, "lightDir");
        _wLightColor = RL.GetShaderLocation(_water, "lightColor");
        _wAmbient = RL.GetShaderLocation(_water, "ambient");
        _wFogOn = RL.GetShaderLocation(_water, "fogOn");
        _wFogColor = RL.GetShaderLocation(_water, "fogColor");
        _wFogRange = RL.GetShaderLocation(_water, "fogRange");
        _wViewPos = RL.GetShaderLocation(_water, "viewPos");
    }

    /// <summary>The texture a camera draws into, made on first use.</summary>
    public Texture2D? TargetTexture(RenderTexture texture) => _targets.TryGetValue(texture, out var t) ? t.Texture : null;

    public void Collect(Scene scene) => _list.Collect(scene);

    /// <summary>Cameras that draw into textures, each into its own (outside the screen's texture mode).</summary>
    public void DrawOffscreenCameras()
    {
        var cameras = Camera.AllEnabled; // a read-only list: indexed, as a foreach would box its enumerator every frame
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsAlive || camera.TargetTexture == null) continue;
            if (!_targets.TryGetValue(camera.TargetTexture, out var target))
            {
                target = RL.LoadRenderTexture(camera.TargetTexture.Width, camera.TargetTexture.Height);
                RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                _targets[camera.TargetTexture] = target;
            }
            RL.BeginTextureMode(target);
            DrawCamera(camera);
            RL.EndTextureMode();
        }
    }

    /// <summary>Whether the first camera drawn to the screen clears it with a colour (then nothing before it needs to).</summary>
    public bool ScreenClearedByCamera()
    {
        var cameras = Camera.AllEnabled;
        for (int c = 0; c < cameras.Count; c++)
            if (cameras[c].IsAlive && cameras[c].TargetTexture == null)
                return cameras[c].ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Sky;
        return false;
    }

    /// <summary>Cameras that draw to the screen, lowest depth first.</summary>
    public void DrawScreenCameras()
    {
        var cameras = Camera.AllEnabled;
        for (int c = 0; c < cameras.Count; c++)
            if (cameras[c].IsAlive && cameras[c].TargetTexture == null) DrawCamera(cameras[c]);
        _list.ForgetDeadCameras();
    }

    private void DrawCamera(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            // A colour clear clears depth too.
            case CameraClearFlags.SolidColor: RL.ClearBackground(Quads.ToRl(camera.BackgroundColor)); break;
            // The sky's gradient comes once the solid meshes are in (DrawSky): only what they leave open.
            case CameraClearFlags.Sky: RL.ClearBackground(Quads.ToRl(camera.BackgroundColor)); break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                OpenGlDepth.Clear();
                break;
        }
        Rlgl.DrawRenderBatchActive();
        var view = _list.ViewFor(camera);
        var cam3 = BeginCamera(camera);
        SetFrameUniforms(camera);
        // Solid meshes are closed: their back faces are hidden behind their front ones, so they are not drawn at all.
        Rlgl.EnableBackfaceCulling();
        _waterBatches.Clear();
        // Opaque batches smallest first: what stands on the ground is in the depth buffer before the ground is drawn,
        // so the software rasteriser shades the ground's hidden pixels not at all (the meadows under the parcels, the
        // grass under the fields) instead of shading them and painting them over.
        var batches = view.Batches;
        EnsureSlots(batches.Count);
        int opaque = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Key.Source != null) _waterBatches.Add(batch);
            else if (!IsTransparent(batch.Key)) _slots[opaque++] = new DrawSlot(Reach(batch), i);
        }
        // Batches of one mesh that differ only in colour (the parcels' grounds, the fence posts, the woods' crowns, the
        // small props of every kind) are drawn by one call, each copy with its own tint; the big ones keep their place.
        // The first half of the calls goes to the rasteriser while the game's thread transforms and sets up the rest,
        // which would otherwise wait for the smoothing's first read of the picture to start it.
        int calls = PlanCalls(batches, opaque, _joins);
        DrawPlanned(batches, calls, handOverAt: calls / 2);
        _instanceBuffer.Finish();
        // The sky fills what the opaque meshes left open, before anything see-through blends over it.
        if (camera.ClearFlags == CameraClearFlags.Sky) DrawSky(camera);
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Key.Source == null && IsTransparent(batches[i].Key)) DrawBatch(batches[i]);
        _instanceBuffer.Finish();
        Rlgl.DrawRenderBatchActive();
        DrawShownThrough(view);
        // Shadows, water, sprites, texts, lines and particle quads are flat and seen from either side.
        Rlgl.DisableBackfaceCulling();
        DrawShadows(view);
        DrawWater();
        DrawSprites(view, camera);
        DrawTexts(view, camera);
        DrawLines(view, camera);
        DrawParticles(view, camera, cam3);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CullFace(CullBack);
        RL.EndMode3D();
    }

    /// <summary>
    /// The sky: the gradient from the camera's background colour at the top to its horizon colour at the bottom,
    /// drawn at the far end of the depth range and tested against what is already drawn, so it fills only the pixels
    /// the solid meshes left as cleared. The farm's ground covers the whole view, and a gradient painted first over
    /// the whole screen would be shaded and blended there for nothing.
    /// </summary>
    private static void DrawSky(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // Straight in clip space: the corners of the view, at depth 1 (where the clear left it; the depth test passes on equal).
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var top = Quads.ToRl(camera.BackgroundColor);
        var bottom = Quads.ToRl(camera.HorizonColor);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    private static bool IsTransparent(MaterialKey key) => key.Color.a < 0.999f;

    /// <summary>Whether two opaque batches can be one call with a tint per copy: the same mesh and the same look but for the colour.</summary>
    private static bool SameButColour(MeshBatch a, MeshBatch b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.Key.Shader == b.Key.Shader && a.Key.Emission == b.Key.Emission
        && a.Key.PaintCutoff <= 0f && b.Key.PaintCutoff <= 0f;

    /// <summary>The batches of <see cref="_runs"/>, all of one mesh and look but for their colours, as one call.</summary>
    private void DrawTinted(MeshBatch first)
    {
        _material.Maps[0].Color = Raylib_cs.Color.White;
        _material.Shader = _lit.Use(first.Key.Shader == "Unlit", 0f, first.Key.Emission);
        DrawRuns(Upload(first.Mesh), first.Mesh.DoubleSided);
    }

    /// <summary>A batch in the drawing order: by the size of its largest copy, then as the scene lists it.</summary>
    private readonly record struct DrawSlot(float Size, int Index) : IComparable<DrawSlot>
    {
        public int CompareTo(DrawSlot other) => Size != other.Size ? Size.CompareTo(other.Size) : Index.CompareTo(other.Index);
    }

    private DrawSlot[] _slots = new DrawSlot[64];

    private void EnsureSlots(int count)
    {
        if (_slots.Length >= count) return;
        int size = Math.Max(count, _slots.Length * 2);
        _slots = new DrawSlot[size];
        (_reach, _taken, _order, _ends) = (new float[size], new bool[size], new int[size], new int[size]);
    }

    /// <summary>
    /// Sorts the first <paramref name="count"/> slots (batches of <paramref name="batches"/>) smallest first and groups
    /// them into calls (<see cref="CallGroups.Plan"/>, into <see cref="_order"/> and <see cref="_ends"/>); the number of calls.
    /// </summary>
    private int PlanCalls(List<MeshBatch> batches, int count, Func<int, int, bool> joins)
    {
        Array.Sort(_slots, 0, count);
        for (int i = 0; i < count; i++) _reach[i] = _slots[i].Size;
        _planned = batches;
        int calls = CallGroups.Plan(_reach.AsSpan(0, count), joins, _taken, _order, _ends);
        _planned = null;
        return calls;
    }

    /// <summary>
    /// Draws the planned calls of opaque batches, each copy in its batch's colour; before the call
    /// <paramref name="handOverAt"/> (when above 0), what was drawn is handed to the rasteriser (<see cref="OpenGlFlush"/>).
    /// </summary>
    private void DrawPlanned(List<MeshBatch> batches, int calls, int handOverAt)
    {
        for (int c = 0, start = 0; c < calls; start = _ends[c++])
        {
            if (c == handOverAt && c > 0) OpenGlFlush.Start();
            var first = batches[_slots[_order[start]].Index];
            if (_ends[c] - start == 1)
            {
                DrawBatch(first);
                continue;
            }
            _runs.Clear();
            for (int k = start; k < _ends[c]; k++)
            {
                var batch = batches[_slots[_order[k]].Index];
                _runs.Add((batch.Matrices, batch.Key.Color));
            }
            DrawTinted(first);
        }
    }

    // The opaque batches' grouping into calls (CallGroups.Plan), kept from frame to frame.
    private float[] _reach = new float[64];
    private bool[] _taken = new bool[64];
    private int[] _order = new int[64], _ends = new int[64];
    private readonly Func<int, int, bool> _joins, _sameMesh;
    private List<MeshBatch>? _planned; // the batches being grouped, which _joins reads through the slots

    /// <summary>How far the largest copy of a batch reaches: the squared half-diagonal of its world bounds.</summary>
    private static float Reach(MeshBatch batch)
    {
        var bounds = batch.Mesh.Bounds;
        float largest = 0f;
        var matrices = batch.Matrices;
        for (int i = 0; i < matrices.Count; i++) largest = MathF.Max(largest, bounds.Transformed(matrices[i]).Extents.sqrMagnitude);
        return largest;
    }

    private static Camera3D BeginCamera(Camera camera)
    {
        var t = camera.Transform;
        System.Numerics.Vector3 pos = ToGl(t.Position), forward = ToGl(t.Forward), up = ToGl(t.Up);
        var cam = new Camera3D
        {
            Position = pos,
            Target = pos + forward,
            Up = up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(cam);
        return cam;
    }

    private void SetFrameUniforms(Camera camera)
    {
        var light = Light.Main;
        bool lit = light != null && light.IsActiveAndEnabled;
        System.Numerics.Vector3 dir = lit ? ToGl(light!.Transform.Forward) : System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.3f, -1f, 0.4f));
        var lc = lit ? light!.Color * light.Intensity : SunnyParcels.Engine.Color.black;
        var a = RenderSettings.AmbientColor;
        var fc = RenderSettings.FogColor;
        System.Numerics.Vector4? cookieColor = null;
        var cookieRange = NVector2.Zero;

        // The cookie light (caustics): its picture tiles the ground below it.
        var cookieLight = Light.CookieLight;
        var cookie = cookieLight != null && cookieLight.IsActiveAndEnabled ? _textures.Get(cookieLight.Cookie) : null;
        if (cookie is { } texture)
        {
            if (_repeating.Add(texture.Id)) RL.SetTextureWrap(texture, TextureWrap.Repeat);
            _material.Maps[0].Texture = texture;
            var cc = cookieLight!.Color;
            cookieColor = new System.Numerics.Vector4(cc.r, cc.g, cc.b, cookieLight.Intensity);
            cookieRange = new NVector2(MathF.Max(cookieLight.CookieSize, 0.01f), cookieLight.Transform.Position.y);
        }
        else _material.Maps[0].Texture = _defaultTexture;
        _lit.BeginCamera(dir, new System.Numerics.Vector3(lc.r, lc.g, lc.b), new System.Numerics.Vector3(a.r, a.g, a.b), RenderSettings.Fog,
            new System.Numerics.Vector3(fc.r, fc.g, fc.b), new NVector2(RenderSettings.FogStart, RenderSettings.FogEnd), ToGl(camera.Transform.Position),
            cookieColor, cookieRange);

        RL.SetShaderValue(_water, _wLightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_water, _wLightColor, new System.Numerics.Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_water, _wAmbient, new System.Numerics.Vector3(a.r, a.g, a.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_water, _wFogOn, RenderSettings.Fog ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_water, _wFogColor, new System.Numerics.Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_water, _wFogRange, new NVector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_water, _wViewPos, ToGl(camera.Transform.Position), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_water, _wTime, (float)(GameTime.TimeAsDouble % 3600.0), ShaderUniformDataType.Float);
    }

    /// <summary>Water surfaces after everything solid, blended over what lies under them, each with its material's values.</summary>
    private void DrawWater()
    {
        if (_waterBatches.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var batch in _waterBatches)
        {
            var m = batch.Key.Source!;
            var chunks = Upload(batch.Mesh);
            _waterMaterial.Maps[0].Color = Quads.ToRl(m.Color);
            SetColor4(_water, _wClear, m.HasProperty(WaterMaterial.ClearColor) ? m.GetColor(WaterMaterial.ClearColor) : m.Color.WithAlpha(m.Color.a * 0.5f));
            SetColor4(_water, _wFoamColor, m.HasProperty(WaterMaterial.FoamColor) ? m.GetColor(WaterMaterial.FoamColor) : new SunnyParcels.Engine.Color(0.96f, 0.99f, 1f, 0.95f));
            RL.SetShaderValue(_water, _wFoamLine, m.GetFloat(WaterMaterial.FoamLine), ShaderUniformDataType.Float);
            RL.SetShaderValue(_water, _wFoamEnd, m.GetFloat(WaterMaterial.FoamEnd), ShaderUniformDataType.Float);
            RL.SetShaderValue(_water, _wRound, m.GetFloat(WaterMaterial.Round), ShaderUniformDataType.Float);
            int count = batch.Matrices.Count;
            if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
            for (int i = 0; i < count; i++) _instances[i] = batch.Matrices[i] * Mirror;
            fixed (Matrix4x4* instances = _instances) _instanceBuffer.Draw(chunks, _waterMaterial, instances, count);
        }
        _instanceBuffer.Finish();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void SetColor4(Shader shader, int location, SunnyParcels.Engine.Color c) =>
        RL.SetShaderValue(shader, location, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);

    private void DrawBatch(MeshBatch batch)
    {
        var chunks = Upload(batch.Mesh);
        var key = batch.Key;
        _material.Maps[0].Color = Quads.ToRl(key.Color);
        _material.Shader = _lit.Use(key.Shader == "Unlit", key.PaintCutoff, key.Emission);
        bool transparent = IsTransparent(key);
        if (transparent) Rlgl.DisableDepthMask();
        // A painted-away surface shows its inside through the holes; open meshes have no inside to hide.
        DrawSolid(chunks, batch.Matrices, doubleSided: batch.Mesh.DoubleSided || key.PaintCutoff > 0f);
        if (transparent) Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws copies of a mesh with the lit material, back faces culled (unless <paramref name="doubleSided"/>). A copy
    /// mirrored by its scale has its triangles wound the other way round: those come last in the instance array and are
    /// drawn with front faces culled instead.
    /// </summary>
    private void DrawSolid(RLMesh[] chunks, List<Matrix4x4> matrices, bool doubleSided)
    {
        _runs.Clear();
        _runs.Add((matrices, SunnyParcels.Engine.Color.white));
        DrawRuns(chunks, doubleSided);
    }

    /// <summary>Copies to draw in one call, each group with its tint (white where the material's colour tints).</summary>
    private readonly List<(List<Matrix4x4> Matrices, SunnyParcels.Engine.Color Tint)> _runs = new();

    /// <summary>Draws the copies of <see cref="_runs"/> as <see cref="DrawSolid"/> does, each with its group's tint.</summary>
    private void DrawRuns(RLMesh[] chunks, bool doubleSided)
    {
        int count = 0;
        foreach (var run in _runs) count += run.Matrices.Count;
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        int kept = 0, mirrored = count;
        foreach (var (matrices, tint) in _runs)
            for (int i = 0; i < matrices.Count; i++)
            {
                var m = matrices[i];
                var n = m * Mirror;
                // The bottom row of the shader's matrix (an affine matrix's 0, 0, 0, 1): the copy's tint.
                n.M14 = tint.r; n.M24 = tint.g; n.M34 = tint.b; n.M44 = tint.a;
                // Laid out as the shader's attribute reads it: no transpose.
                _instances[!doubleSided && m.GetDeterminant() < 0f ? --mirrored : kept++] = n;
            }
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* instances = _instances)
        {
            // The game's front faces reach OpenGL's window clockwise, which OpenGL calls the back: so what OpenGL
            // calls the front is culled; a mirrored copy's reach it counter-clockwise.
            if (kept > 0)
            {
                CullFace(CullFront);
                _instanceBuffer.Draw(chunks, _material, instances, kept);
            }
            if (count > mirrored)
            {
                CullFace(CullBack);
                _instanceBuffer.Draw(chunks, _material, instances + mirrored, count - mirrored);
            }
        }
        if (doubleSided) Rlgl.EnableBackfaceCulling();
    }

    private const int CullFront = 0, CullBack = 1; // rlgl's names for the face culled
    private int _culled = CullBack;

    /// <summary>
    /// Sets the face culled when it changes: the driver takes a changed face for a new rasteriser state, which it
    /// checks again at the next call. The camera's drawing ends with raylib's own setting (the back) for the 2D.
    /// </summary>
    private void CullFace(int face)
    {
        if (face == _culled) return;
        Rlgl.SetCullFace(face);
        _culled = face;
    }

    /// <summary>The tint of what shows through: a cool, half see-through shade that reads on wood, leaves and grass.</summary>
    private static readonly SunnyParcels.Engine.Color ThroughTint = new(0.30f, 0.55f, 0.95f, 0.55f);

    /// <summary>
    /// Renderers that show through (the farmer): first their hidden parts only, as a flat tint over what hides them
    /// (they are not in the depth buffer yet, so their own parts never hide one another), then drawn as usual, which
    /// covers the tint wherever they are in sight.
    /// </summary>
    private void DrawShownThrough(CameraView view)
    {
        if (view.ShownThrough.Count == 0) return;
        if (OpenGlDepth.HiddenOnly(true))
        {
            Rlgl.DisableDepthMask();
            _material.Shader = _lit.Use(unlit: true, paintCutoff: 0f, SunnyParcels.Engine.Color.black);
            _material.Maps[0].Color = Quads.ToRl(ThroughTint);
            // Every copy gets the same tint, blended where something hides it: the order of the blends changes no
            // pixel, so the copies of one mesh are one call whatever their looks.
            var through = view.ShownThrough;
            EnsureSlots(through.Count);
            for (int i = 0; i < through.Count; i++) _slots[i] = new DrawSlot(0f, i);
            int calls = PlanCalls(through, through.Count, _sameMesh);
            for (int c = 0, start = 0; c < calls; start = _ends[c++])
            {
                _runs.Clear();
                for (int k = start; k < _ends[c]; k++) _runs.Add((through[_slots[_order[k]].Index].Matrices, SunnyParcels.Engine.Color.white));
                var mesh = through[_slots[_order[start]].Index].Mesh;
                DrawRuns(Upload(mesh), mesh.DoubleSided);
            }
            _instanceBuffer.Finish();
            Rlgl.EnableDepthMask();
            OpenGlDepth.HiddenOnly(false);
        }
        DrawShownThroughLooks(view.ShownThrough);
        _instanceBuffer.Finish();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The shown-through batches as they look: opaque ones grouped into calls as the camera's other opaque batches; with
    /// anything see-through or water among them, each batch in the scene's order.
    /// </summary>
    private void DrawShownThroughLooks(List<MeshBatch> through)
    {
        bool opaque = true;
        for (int i = 0; i < through.Count && opaque; i++) opaque = through[i].Key.Source == null && !IsTransparent(through[i].Key);
        if (opaque)
        {
            EnsureSlots(through.Count);
            for (int i = 0; i < through.Count; i++) _slots[i] = new DrawSlot(Reach(through[i]), i);
            DrawPlanned(through, PlanCalls(through, through.Count, _joins), handOverAt: -1);
            return;
        }
        foreach (var batch in through)
        {
            if (batch.Key.Source != null) _waterBatches.Add(batch);
            else DrawBatch(batch);
        }
    }

    /// <summary>Each shadow is one quad on the ground with the soft dot texture: cheap enough for thousands.</summary>
    private void DrawShadows(CameraView view)
    {
        if (view.Shadows.Count == 0) return;
        var texture = _textures.Get(SoftDot);
        uint id = texture?.Id ?? 0;
        Rlgl.DisableDepthMask();
        foreach (var s in view.Shadows)
        {
            var c = ToGl(s.Center);
            // The dot fades to nothing at its rim, so the quad spans a little more than the shadow's radius.
            float rx = s.RadiusX * 1.3f, rz = s.RadiusZ * 1.3f;
            var color = new Raylib_cs.Color((byte)20, (byte)32, (byte)40, (byte)Math.Clamp((int)(s.Alpha * 1.8f * 255f), 0, 255)); // the dot is mostly soft edge
            Quads.Quad3D(id, c + new System.Numerics.Vector3(-rx, 0f, -rz), c + new System.Numerics.Vector3(-rx, 0f, rz),
                c + new System.Numerics.Vector3(rx, 0f, rz), c + new System.Numerics.Vector3(rx, 0f, -rz),
                new NVector2(0, 0), new NVector2(0, 1), new NVector2(1, 1), new NVector2(1, 0), color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawSprites(CameraView view, Camera camera)
    {
        if (view.Sprites.Count == 0) return;
        var camRight = ToGl(camera.Transform.Right);
        var camUp = ToGl(camera.Transform.Up);
        foreach (var sr in view.Sprites)
        {
            var sprite = sr.Sprite!;
            var texture = _textures.Get(sprite);
            var t = sr.Transform;
            Vector3 s = t.LossyScale;
            var size = sr.BaseSize;
            float w = size.x * s.x, h = size.y * s.y;
            System.Numerics.Vector3 right = sr.Billboard ? camRight : ToGl(t.Right), up = sr.Billboard ? camUp : ToGl(t.Up);
            var origin = ToGl(t.Position) - right * (w * sprite.Pivot.x) - up * (h * sprite.Pivot.y);
            float u0 = sprite.X / (float)sprite.TextureWidth, u1 = (sprite.X + sprite.Width) / (float)sprite.TextureWidth;
            float vt = sprite.Y / (float)sprite.TextureHeight, vb = (sprite.Y + sprite.Height) / (float)sprite.TextureHeight;
            if (sr.FlipX) (u0, u1) = (u1, u0);
            if (sr.FlipY) (vt, vb) = (vb, vt);
            Quads.Quad3D(texture?.Id ?? 0, origin + up * h, origin, origin + right * w, origin + right * w + up * h,
                new NVector2(u0, vt), new NVector2(u0, vb), new NVector2(u1, vb), new NVector2(u1, vt), Quads.ToRl(sr.Color));
        }
    }

    private void DrawTexts(CameraView view, Camera camera)
    {
        if (view.Texts.Count == 0) return;
        var font = SunnyParcels.Engine.Typography.Font.Default;
        foreach (var tm in view.Texts) _fonts.Request(font, tm.Layout());
        _fonts.Flush(font);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var tm in view.Texts)
        {
            var t = tm.Transform;
            var layout = tm.Layout();
            float k = tm.LayoutScale;
            Vector3 s = t.LossyScale;
            System.Numerics.Vector3 right = (tm.FaceCamera ? ToGl(camera.Transform.Right) : ToGl(t.Right)) * (k * s.x);
            System.Numerics.Vector3 down = -(tm.FaceCamera ? ToGl(camera.Transform.Up) : ToGl(t.Up)) * (k * s.y);
            var block = tm.BlockOffset;
            var origin = ToGl(t.Position) + right * block.x + down * block.y;
            foreach (var g in layout.Glyphs)
            {
                if (!_fonts.TryGlyph(font, g, out var texture, out var src, out float ox, out float oy, out float w, out float h)) continue;
                var tl = origin + right * (g.X + ox) + down * (g.Baseline + oy);
                float tw = texture.Width, th = texture.Height;
                Quads.Quad3D(texture.Id, tl, tl + down * h, tl + down * h + right * w, tl + right * w,
                    new NVector2(src.X / tw, src.Y / th), new NVector2(src.X / tw, (src.Y + src.Height) / th),
                    new NVector2((src.X + src.Width) / tw, (src.Y + src.Height) / th), new NVector2((src.X + src.Width) / tw, src.Y / th),
                    Quads.ToRl(g.Color));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawLines(CameraView view, Camera camera)
    {
        var eye = ToGl(camera.Transform.Position);
        foreach (var line in view.Lines)
        {
            int n = line.PositionCount;
            for (int i = 0; i + 1 < n || (line.Loop && i < n && n > 2); i++)
            {
                int j = (i + 1) % n;
                float f0 = n <= 1 ? 0f : i / (float)(n - 1), f1 = n <= 1 ? 1f : j / (float)(n - 1);
                Strip(ToGl(line.WorldPosition(i)), ToGl(line.WorldPosition(j)), Lerp(line.StartWidth, line.EndWidth, f0), Lerp(line.StartWidth, line.EndWidth, f1),
                    SunnyParcels.Engine.Color.Lerp(line.StartColor, line.EndColor, f0), SunnyParcels.Engine.Color.Lerp(line.StartColor, line.EndColor, f1), eye);
                if (j == 0) break;
            }
        }
        foreach (var trail in view.Trails)
        {
            int n = trail.PositionCount;
            var head = ToGl(trail.Transform.Position);
            for (int i = n - 1; i >= 0; i--)
            {
                var a = i == n - 1 ? head : ToGl(trail.GetPosition(i + 1));
                var b = ToGl(trail.GetPosition(i));
                float fa = i == n - 1 ? 0f : trail.AgeFraction(i + 1), fb = trail.AgeFraction(i);
                Strip(a, b, Lerp(trail.StartWidth, trail.EndWidth, fa), Lerp(trail.StartWidth, trail.EndWidth, fb),
                    SunnyParcels.Engine.Color.Lerp(trail.StartColor, trail.EndColor, fa), SunnyParcels.Engine.Color.Lerp(trail.StartColor, trail.EndColor, fb), eye);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A segment as a quad turned to face the eye.</summary>
    private static void Strip(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float wa, float wb, SunnyParcels.Engine.Color ca, SunnyParcels.Engine.Color cb, System.Numerics.Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        var side = System.Numerics.Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = System.Numerics.Vector3.Normalize(side) * 0.5f;
        var c0 = Quads.ToRl(ca); var c1 = Quads.ToRl(cb);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(a.X + side.X * wa, a.Y + side.Y * wa, a.Z + side.Z * wa);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex3f(a.X - side.X * wa, a.Y - side.Y * wa, a.Z - side.Z * wa);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(b.X - side.X * wb, b.Y - side.Y * wb, b.Z - side.Z * wb);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex3f(b.X + side.X * wb, b.Y + side.Y * wb, b.Z + side.Z * wb);
        Rlgl.End();
    }

    private void DrawParticles(CameraView view, Camera camera, Camera3D cam3)
    {
        if (view.Particles.Count == 0) return;
        var right = ToGl(camera.Transform.Right);
        var up = ToGl(camera.Transform.Up);
        foreach (var ps in view.Particles)
        {
            if (ps.Mesh != null)
            {
                Rlgl.DrawRenderBatchActive();
                var chunks = Upload(ps.Mesh);
                var look = MaterialKey.Of(ps.Material);
                _material.Maps[0].Color = Quads.ToRl(look.Color);
                _material.Shader = _lit.Use(look.Shader == "Unlit", look.PaintCutoff, look.Emission);
                var particles = ps.Particles;
                _particleMatrices.Clear();
                for (int i = 0; i < particles.Length; i++)
                {
                    var (_, size) = ps.Look(particles[i]);
                    var q = SunnyParcels.Engine.Quaternion.Euler(0f, particles[i].Rotation, 0f);
                    var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(q.x, q.y, q.z, q.w));
                    var p = particles[i].Position;
                    m.Translation = new System.Numerics.Vector3(p.x, p.y, p.z);
                    _particleMatrices.Add(m);
                }
                Rlgl.EnableBackfaceCulling();
                DrawSolid(chunks, _particleMatrices, ps.Mesh.DoubleSided);
                _instanceBuffer.Finish();
                Rlgl.DisableBackfaceCulling();
                continue;
            }
            var texture = ps.Sprite != null ? _textures.Get(ps.Sprite) : _textures.Get(SoftDot);
            uint id = texture?.Id ?? 0;
            Rlgl.DisableDepthMask();
            foreach (ref readonly var p in ps.Particles)
            {
                var (color, size) = ps.Look(p);
                var centre = ToGl(p.Position);
                var r = right * (size * 0.5f); var u = up * (size * 0.5f);
                Quads.Quad3D(id, centre - r + u, centre - r - u, centre + r - u, centre + r + u,
                    new NVector2(0, 0), new NVector2(0, 1), new NVector2(1, 1), new NVector2(1, 0), Quads.ToRl(color));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The default particle picture: a soft white dot shipped with the sprites.</summary>
    private const string SoftDot = "Sprites/particle.png";

    /// <summary>The mesh on the GPU, as one or more chunks of at most 65,535 vertices (16-bit indices).</summary>
    private RLMesh[] Upload(SunnyParcels.Engine.Rendering.Mesh source)
    {
        if (_meshes.TryGetValue(source, out var cached))
        {
            if (cached.Version == source.Version) return cached.Chunks;
            foreach (var old in cached.Chunks) RL.UnloadMesh(old);
        }
        var parts = MeshChunks.Split(source.Vertices.Length, source.Triangles);
        var uploaded = new RLMesh[parts.Count];
        for (int c = 0; c < parts.Count; c++) uploaded[c] = UploadChunk(source, parts[c]);
        _meshes[source] = (uploaded, source.Version);
        return uploaded;
    }

    private static RLMesh UploadChunk(SunnyParcels.Engine.Rendering.Mesh source, MeshChunks.Chunk chunk)
    {
        int vertexCount = chunk.SourceVertices.Length;
        var mesh = new RLMesh(vertexCount, chunk.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < vertexCount; i++)
        {
            int from = chunk.SourceVertices[i];
            var v = source.Vertices[from];
            vertices[i] = new System.Numerics.Vector3(v.x, v.y, v.z);
            var n = from < source.Normals.Length ? source.Normals[from] : SunnyParcels.Engine.Vector3.up;
            normals[i] = new System.Numerics.Vector3(n.x, n.y, n.z);
            colors[i] = from < source.Colors.Length ? Quads.ToRl(source.Colors[from]) : Raylib_cs.Color.White;
        }
        chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static System.Numerics.Vector3 ToGl(SunnyParcels.Engine.Vector3 v) => new(v.x, v.y, -v.z);

    public void Dispose()
    {
        foreach (var (chunks, _) in _meshes.Values)
            foreach (var mesh in chunks) RL.UnloadMesh(mesh);
        _meshes.Clear();
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t);
        _targets.Clear();
        _lit.Dispose();
        _instanceBuffer.Dispose();
        RL.UnloadShader(_water);
    }
}
