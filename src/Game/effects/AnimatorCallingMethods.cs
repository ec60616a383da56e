using SunnyParcels.Engine;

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
