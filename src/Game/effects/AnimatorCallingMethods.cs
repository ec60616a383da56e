using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;

namespace SunnyParcels.Game;

/// <summary>
/// Lets an animation event run an operation of a target component, named by the event. Only the operations of the
/// table below can be run; any other name is logged and nothing runs.
/// </summary>
public class AnimatorCallingMethods : Behaviour
{
    [Content] public Behaviour? Target;

    /// <summary>The names an event may carry.</summary>
    public static IReadOnlyList<string> OperationNames => ["ReverseSlashRotation", "Active", "Desactive", "TriggerFX", "PlayGPESound"];

    protected override void Awake()
    {
        foreach (var name in OperationNames)
            AnimationEvents.Register<AnimatorCallingMethods>(name, relay => relay.Receive(name));
    }

    /// <summary>Whether the target has the operation <paramref name="name"/>.</summary>
    public bool Handles(string? name) => (name, Target) switch
    {
        ("ReverseSlashRotation", SlashRotation) => true,
        ("Active" or "Desactive", WateringCan or SmoothFXActivation) => true,
        ("TriggerFX", FXTrigger) => true,
        ("PlayGPESound", SoundManager) => true,
        _ => false,
    };

    /// <summary>
    /// An animation event of this object: an object may carry several relays, one per target, so each runs only the
    /// names its target has. A name nothing on the object takes is logged once, by the first relay.
    /// </summary>
    public void Receive(string name)
    {
        if (Handles(name))
        {
            CallFunction(name);
            return;
        }
        var relays = SceneObject.GetComponents<AnimatorCallingMethods>();
        if (relays.Count == 0 || relays[0] != this) return;
        if (relays.Any(r => r.IsActiveAndEnabled && r.Handles(name))) return;
        foreach (var c in SceneObject.AllComponents)
            if (c is Behaviour b && b is not AnimatorCallingMethods && b.IsActiveAndEnabled && AnimationEvents.IsRegistered(b.GetType(), name)) return;
        CallFunction(name);
    }

    /// <summary>Runs the operation the event names on the target; false (and an error line) when it has none such.</summary>
    public bool CallFunction(string? name)
    {
        bool ran = (name, Target) switch
        {
            ("ReverseSlashRotation", SlashRotation slash) => Run(slash.ReverseSlashRotation),
            ("Active", WateringCan can) => Run(can.Active),
            ("Active", SmoothFXActivation fx) => Run(fx.Active),
            ("Desactive", WateringCan can) => Run(can.Desactive),
            ("Desactive", SmoothFXActivation fx) => Run(() => fx.Desactive(false)),
            ("TriggerFX", FXTrigger trigger) => Run(trigger.TriggerFX),
            ("PlayGPESound", SoundManager sound) => Run(sound.PlayGPESound),
            _ => false,
        };
        if (!ran) Log.Error($"Animation event \"{name}\": {(Target == null ? "no target" : Target.GetType().Name)} has no such operation");
        return ran;
    }

    private static bool Run(Action operation)
    {
        operation();
        return true;
    }
}
