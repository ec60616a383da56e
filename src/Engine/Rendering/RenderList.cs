namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// The per-frame gathering of what the scene draws: one walk over the scene collects the drawn renderers, then
/// <see cref="ViewFor"/> culls them for a camera (its layers and <see cref="Camera.SeesBounds"/>, the same rule as
/// <see cref="Camera.IsVisibleToAny"/>), batches identical meshes and places blob shadows. The window draws from it;
/// headless code and benchmarks can run it too.
/// </summary>
public sealed class RenderList
{
    private readonly Dictionary<Camera, CameraView> _views = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<SceneObject> _stack = new();

    public List<Renderer> Meshes { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<TextMesh> Texts { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>Height of the ground blob shadows lie on.</summary>
    [ScriptReachable]
    public static float ShadowPlaneHeight { get; set; } = StandardShadowPlaneHeight;

    internal const float StandardShadowPlaneHeight = 0.02f;

    public void Collect(Scene scene)
    {
        Meshes.Clear(); Sprites.Clear(); Texts.Clear(); Lines.Clear(); Trails.Clear(); Particles.Clear();
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) _stack.Push(roots[i]);
        while (_stack.Count > 0)
        {
            var so = _stack.Pop();
            if (so.IsDestroyed || !so.ActiveSelf) continue;
            var components = so.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer { Enabled: true, Mesh: not null } mr when !mr.IsDestroyed: Meshes.Add(mr); break;
                    case SkinnedMeshRenderer { Enabled: true, SharedMesh: not null } sr when !sr.IsDestroyed: Meshes.Add(sr); break;
                    case SpriteRenderer { Enabled: true, Sprite: not null } sp when !sp.IsDestroyed: Sprites.Add(sp); break;
                    case TextMesh { Enabled: true } tm when !tm.IsDestroyed && tm.Text.Length > 0: Texts.Add(tm); break;
                    case LineRenderer { Enabled: true } lr when !lr.IsDestroyed && lr.PositionCount > 1: Lines.Add(lr); break;
                    case TrailRenderer { Enabled: true } tr when !tr.IsDestroyed && tr.PositionCount > 0: Trails.Add(tr); break;
                    case ParticleSystem ps when ps.IsActiveAndEnabled && ps.ParticleCount > 0: Particles.Add(ps); break;
                }
            }
            var children = so.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) _stack.Push(children[i].SceneObject);
        }
    }

    /// <summary>What <paramref name="camera"/> draws of the last <see cref="Collect"/> (the view is reused each frame).</summary>
    public CameraView ViewFor(Camera camera)
    {
        if (!_views.TryGetValue(camera, out var view)) _views[camera] = view = new CameraView { Camera = camera };
        view.Clear();
        var light = Light.Main;
        bool shadows = RenderSettings.ShadowDistance > 0f && light != null && light.IsActiveAndEnabled && light.Shadows != LightShadows.None;
        Vector3 eye = camera.Transform.Position;
        float shadowDistanceSqr = RenderSettings.ShadowDistance * RenderSettings.ShadowDistance;
        foreach (var r in Meshes)
        {
            if (!camera.Draws(r.SceneObject.Layer)) continue;
            var mesh = r is MeshRenderer m ? m.Mesh! : ((SkinnedMeshRenderer)r).SharedMesh!;
            var world = r.Transform.LocalToWorldMatrix;
            Bounds b = mesh.Bounds.Transformed(world); // what WorldBounds gives, without a second matrix
            bool cast = r is MeshRenderer { CastShadows: true } or SkinnedMeshRenderer { CastShadows: true };
            if (shadows && cast) AddShadow(view, b, eye, shadowDistanceSqr);
            if (!camera.SeesBounds(b)) continue;
            view.AddMesh(mesh, r.SharedMaterial, world, r.ShowsThrough);
        }
        foreach (var s in Sprites) if (camera.Draws(s.SceneObject.Layer) && camera.SeesBounds(s.WorldBounds)) view.Sprites.Add(s);
        foreach (var t in Texts) if (camera.Draws(t.SceneObject.Layer) && camera.SeesBounds(t.WorldBounds)) view.Texts.Add(t);
        foreach (var l in Lines) if (camera.Draws(l.SceneObject.Layer) && camera.SeesBounds(l.WorldBounds)) view.Lines.Add(l);
        foreach (var t in Trails) if (camera.Draws(t.SceneObject.Layer) && camera.SeesBounds(t.WorldBounds)) view.Trails.Add(t);
        foreach (var p in Particles) if (camera.Draws(p.SceneObject.Layer) && camera.SeesBounds(p.WorldBounds)) view.Particles.Add(p);
        if (GameTime.FrameCount % 600 == 0) view.Trim();
        return view;
    }

    private static void AddShadow(CameraView view, in Bounds b, Vector3 eye, float maxSqr)
    {
        float bottom = b.Min.y;
        float plane = ShadowPlaneHeight;
        // Only things standing on or above the ground: the ground itself and anything sunk into it cast none.
        if (bottom < plane - 0.1f) return;
        float height = bottom - plane;
        if (height > 6f) return;
        Vector3 center = new(b.Center.x, plane, b.Center.z);
        if ((center - eye).sqrMagnitude > maxSqr) return;
        float alpha = 0.42f * (1f - height / 6f);
        float rx = b.Extents.x * 1.15f + 0.05f, rz = b.Extents.z * 1.15f + 0.05f;
        if (rx < 0.06f || rz < 0.06f) return;
        view.Shadows.Add(new BlobShadow(center, rx, rz, alpha));
    }

    /// <summary>Drops views of cameras that are gone.</summary>
    public void ForgetDeadCameras()
    {
        // Removing while enumerating a dictionary is allowed since .NET Core 3.0.
        foreach (var c in _views.Keys)
            if (!c.IsAlive) _views.Remove(c);
    }
}
