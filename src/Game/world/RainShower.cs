using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The look of the rain on the rain's particle system: each particle is a sheet of thin falling streaks spread over a
/// few units, and while the rain falls the sun, the sky light and the sky darken with its emission rate (back to
/// exactly what they were once it has stopped).
/// </summary>
public class RainShower : Behaviour
{
    /// <summary>The emission rate at which the rain is at its heaviest.</summary>
    [Content]
    public float FullRate = GameController.RainEmissionRate;
    /// <summary>How much of the light the heaviest rain takes away.</summary>
    [Content]
    public float Darkening = 0.4f;
    [Content]
    public Color DropColor = new(0.8f, 0.87f, 0.95f);
    [Content]
    public Color SkyColor = new(0.55f, 0.6f, 0.66f);
    /// <summary>Radius of the ball about the particle system where sheets of rain start.</summary>
    [Content]
    public float Spread = 13f;
    [Content]
    public float DropSpeed = 16f;
    [Content]
    public float DropLifetime = 1.3f;
    [Content]
    public int StreaksPerParticle = 10;

    private ParticleSystem? _particles;
    private float _wet;
    private float _baseIntensity;
    private Color _baseAmbient;
    private Color _baseBackground;
    private Color _baseHorizon;
    private Light? _light;
    private Camera? _camera;

    /// <summary>0 while dry, 1 in the heaviest rain.</summary>
    public float Wetness => _wet;

    protected override void Awake()
    {
        _particles = GetComponent<ParticleSystem>();
        if (_particles == null)
        {
            Log.Warning($"The rain \"{SceneObject.Name}\" has no particle system: it stays dry");
            return;
        }
        var ps = _particles;
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.Duration = 5f;
        ps.EmissionRateOverTime = 0f;
        ps.ShapeRadius = Spread;
        ps.Direction = Vector3.down;
        ps.ConeAngle = 4f;
        ps.StartSpeed = DropSpeed;
        ps.StartLifetime = DropLifetime;
        ps.StartSize = 1f;
        ps.GravityModifier = 0f;
        ps.MaxParticles = 600;
        ps.Mesh = StreakSheet(StreaksPerParticle);
        ps.Material = new Material("Unlit") { Name = "Rain", Color = DropColor };
    }

    /// <summary>Thin vertical streaks scattered over 5 × 5 units and 8 units of height above the particle's point.</summary>
    public static Mesh StreakSheet(int streaks)
    {
        var random = new System.Random(12);
        var builder = new MeshBuilder();
        for (int i = 0; i < Math.Max(1, streaks); i++)
        {
            float x = (float)(random.NextDouble() * 5 - 2.5), z = (float)(random.NextDouble() * 5 - 2.5), y = (float)(random.NextDouble() * 8);
            float length = 0.5f + (float)random.NextDouble() * 0.5f;
            builder.AddBox(new Vector3(x, y, z), new Vector3(0.03f, length, 0.03f), Color.white);
        }
        var mesh = builder.ToMesh();
        mesh.Name = "RainStreaks";
        return mesh;
    }

    protected override void LateUpdate()
    {
        if (_particles == null) return;
        float target = _particles.IsEmitting && FullRate > 0f ? Math.Clamp(_particles.EmissionRateOverTime / FullRate, 0f, 1f) : 0f;
        if (target == _wet) return;
        if (_wet == 0f) CaptureDryLook();
        _wet = target;
        ApplyLook();
    }

    private void CaptureDryLook()
    {
        _light = Light.Main;
        _camera = GameController.Instance?.GameCamera ?? Camera.Main;
        _baseIntensity = _light?.Intensity ?? 1f;
        _baseAmbient = RenderSettings.AmbientColor;
        _baseBackground = _camera?.BackgroundColor ?? Color.white;
        _baseHorizon = _camera?.HorizonColor ?? Color.white;
    }

    private void ApplyLook()
    {
        float k = 1f - Darkening * _wet;
        if (_light != null && _light.IsAlive) _light.Intensity = _wet == 0f ? _baseIntensity : _baseIntensity * k;
        RenderSettings.AmbientColor = _wet == 0f ? _baseAmbient : Scale(_baseAmbient, k);
        if (_camera != null && _camera.IsAlive)
        {
            _camera.BackgroundColor = _wet == 0f ? _baseBackground : Color.Lerp(_baseBackground, SkyColor, _wet);
            _camera.HorizonColor = _wet == 0f ? _baseHorizon : Color.Lerp(_baseHorizon, SkyColor, _wet);
        }
    }

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    protected override void OnDisable()
    {
        if (_wet == 0f) return;
        _wet = 0f;
        ApplyLook();
    }
}
