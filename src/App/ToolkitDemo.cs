using System.Collections;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.App;

/// <summary>
/// The toolkit's show-off (--scene ToolkitDemo): crates pop in one after another with out-back and out-elastic
/// scale tweens, then a ball is thrown onto the ground and rolls to rest.
/// </summary>
public sealed class ToolkitDemo : Behaviour
{
    public int Crates = 5;

    protected override void Start() => StartRoutine(Show());

    private IEnumerator Show()
    {
        for (int i = 0; i < Crates; i++)
        {
            var crate = new SceneObject("Crate" + i);
            crate.Transform.Position = new Vector3(-4f + i * 2f, 0.75f, 4f);
            crate.Transform.LocalScale = Vector3.zero;
            crate.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
            crate.GetComponent<MeshRenderer>()!.Color = Color.HSVToRGB(i / (float)Crates, 0.65f, 0.95f);
            crate.Transform.TweenScale(1.2f, 0.6f).SetEase(i % 2 == 0 ? Ease.OutBack : Ease.OutElastic).SetLink(crate);
            yield return Wait.Seconds(0.3f);
        }

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-7f, 4f, -4f);
        ball.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        ball.GetComponent<MeshRenderer>()!.Color = new Color(1f, 0.85f, 0.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(6f, 5f, 2f);
        body.Bounciness = 0.4f;
    }
}
