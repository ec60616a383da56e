using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RLMesh = Raylib_cs.Mesh;
using RLMaterial = Raylib_cs.Material;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Draws the scene's cameras and mesh renderers. The game's world is y-up with +z forward (a left-handed frame);
/// drawing mirrors z, so the picture matches the game's frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<SunnyParcels.Engine.Mesh, (RLMesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Shader _shader;
    private RLMaterial _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locEmission, _locUnlit, _locFogOn, _locFogColor, _locFogRange, _locViewPos;
    private readonly List<MeshRenderer> _drawList = new();
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public SceneRenderer()
    {
        _shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locEmission = RL.GetShaderLocation(_shader, "emission");
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");
        _locFogOn = RL.GetShaderLocation(_shader, "fogOn");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPos");
    }

    public void Draw(Scene scene)
    {
        _drawList.Clear();
        foreach (var so in scene.AllObjects(includeInactive: false))
            foreach (var c in so.AllComponents)
                if (c is MeshRenderer mr && mr.IsDrawn && mr.Mesh != null) _drawList.Add(mr);

        foreach (var camera in Camera.AllEnabled)
        {
            if (!camera.IsAlive) continue;
            if (camera.ClearFlags == CameraClearFlags.SolidColor) RL.ClearBackground(ToRl(camera.BackgroundColor));
            else if (camera.ClearFlags == CameraClearFlags.Depth) Rlgl.DrawRenderBatchActive();
            BeginCamera(camera);
            SetFrameUniforms(camera);
            Rlgl.DisableBackfaceCulling();
            foreach (var renderer in _drawList)
                if (camera.Draws(renderer.SceneObject.Layer)) DrawRenderer(renderer);
            Rlgl.EnableBackfaceCulling();
            RL.EndMode3D();
        }
    }

    private static void BeginCamera(Camera camera)
    {
        var t = camera.Transform;
        Vector3 pos = ToGl(t.Position), forward = ToGl(t.Forward), up = ToGl(t.Up);
        var cam = new Camera3D
        {
            Position = pos,
            Target = pos + forward,
            Up = up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        RL.BeginMode3D(cam);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
    }

    private void SetFrameUniforms(Camera camera)
    {
        var light = Light.Main;
        Vector3 dir = light != null && light.IsActiveAndEnabled ? ToGl(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lc = light != null && light.IsActiveAndEnabled ? light.Color * light.Intensity : SunnyParcels.Engine.Color.black;
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, new Vector3(lc.r, lc.g, lc.b));
        var a = RenderSettings.AmbientColor;
        SetVec3(_locAmbient, new Vector3(a.r, a.g, a.b));
        RL.SetShaderValue(_shader, _locFogOn, RenderSettings.Fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.FogColor;
        SetVec3(_locFogColor, new Vector3(fc.r, fc.g, fc.b));
        RL.SetShaderValue(_shader, _locFogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(_locViewPos, ToGl(camera.Transform.Position));
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        var mesh = Upload(renderer.Mesh!);
        var material = renderer.SharedMaterial;
        var color = material?.Color ?? SunnyParcels.Engine.Color.white;
        _material.Maps[0].Color = ToRl(color);
        var emission = material != null && material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : SunnyParcels.Engine.Color.black;
        SetVec3(_locEmission, new Vector3(emission.r, emission.g, emission.b));
        RL.SetShaderValue(_shader, _locUnlit, material?.Shader == "Unlit" ? 1 : 0, ShaderUniformDataType.Int);
        RL.DrawMesh(mesh, _material, ModelMatrix(renderer.Transform));
    }

    /// <summary>The object's world matrix in the drawing frame, laid out as the window library expects.</summary>
    private static Matrix4x4 ModelMatrix(Transform t)
    {
        Matrix4x4 world = t.LocalToWorldMatrix * Mirror;
        return Matrix4x4.Transpose(world);
    }

    private RLMesh Upload(SunnyParcels.Engine.Mesh source)
    {
        if (_meshes.TryGetValue(source, out var cached))
        {
            if (cached.Version == source.Version) return cached.Mesh;
            RL.UnloadMesh(cached.Mesh);
        }
        int vertexCount = source.Vertices.Length;
        var mesh = new RLMesh(vertexCount, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < vertexCount; i++)
        {
            var v = source.Vertices[i];
            vertices[i] = new Vector3(v.x, v.y, v.z);
            var n = i < source.Normals.Length ? source.Normals[i] : SunnyParcels.Engine.Vector3.up;
            normals[i] = new Vector3(n.x, n.y, n.z);
            colors[i] = i < source.Colors.Length ? ToRl(source.Colors[i]) : Raylib_cs.Color.White;
        }
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < source.Triangles.Length; i++) indices[i] = (ushort)source.Triangles[i];
        RL.UploadMesh(ref mesh, false);
        _meshes[source] = (mesh, source.Version);
        return mesh;
    }

    private void SetVec3(int location, Vector3 value) => RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 ToGl(SunnyParcels.Engine.Vector3 v) => new(v.x, v.y, -v.z);

    private static Raylib_cs.Color ToRl(SunnyParcels.Engine.Color c) =>
        new(SunnyParcels.Engine.Color.To8(c.r), SunnyParcels.Engine.Color.To8(c.g), SunnyParcels.Engine.Color.To8(c.b), SunnyParcels.Engine.Color.To8(c.a));

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) RL.UnloadMesh(mesh);
        _meshes.Clear();
        RL.UnloadShader(_shader);
    }
}
