using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Particle effects switched on and off smoothly: their particle budget ramps from 0 to 1000 (on) or back to 0 and
/// then they stop (off), over 0.4 s. An effect driven by an animation ignores both switches.
/// </summary>
public class SmoothFXActivation : Behaviour
{
    public const int FullBudget = 1000;
    public const float SwitchDuration = 0.4f;

    /// <summary>The effect's main system; it is the whole effect when <see cref="Systems"/> is empty.</summary>
    [Content(Required = true)]
    public ParticleSystem? Particles;
    [Content] public List<ParticleSystem> Systems = new();
    [Content] public bool ControlledByAnim;

    private bool _isDisabling;

    public bool IsOn { get; private set; }

    protected override void Awake()
    {
        Particles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (Systems.Count == 0 && Particles != null) Systems.Add(Particles);
    }

    public void Active()
    {
        if (ControlledByAnim) return;
        _isDisabling = false;
        IsOn = true;
        foreach (var sys in Systems)
        {
            if (sys == null) continue;
            sys.SceneObject.SetActive(true);
            Ramp(sys, 0, FullBudget);
        }
    }

    /// <summary>Ramps down and stops; <paramref name="instant"/> is kept for the callers and changes nothing.</summary>
    public void Desactive(bool instant)
    {
        if (ControlledByAnim || _isDisabling) return;
        _isDisabling = true;
        IsOn = false;
        foreach (var sys in Systems)
            if (sys != null) Ramp(sys, FullBudget, 0);
    }

    // The ramps are not tied to the object, and a new switch leaves earlier ones running: a ramp up starts with a
    // play, a ramp down ends with a stop. Each ramp's budget and steps are kept for the next ramp once it has ended
    // (the workers switch their effects at every stage of their field), so a switch makes nothing.
    private void Ramp(ParticleSystem sys, int from, int to)
    {
        if (to > FullBudget / 2) sys.Play();
        sys.MaxParticles = from;
        var ramp = _spareRamps.Count > 0 ? _spareRamps.Pop() : new BudgetRamp(_spareRamps);
        ramp.System = sys;
        ramp.Budget = from;
        var tween = Tweens.To(ramp.Read, ramp.Write, to, SwitchDuration).OnKill(ramp.PutBack);
        if (to < FullBudget / 2) tween.OnComplete(ramp.Stop);
    }

    // A copy's ramps would be handed back to the template's.
    protected override void OnCloned() => _spareRamps = new();

    private Stack<BudgetRamp> _spareRamps = new();

    private sealed class BudgetRamp
    {
        private readonly Stack<BudgetRamp> _spare;
        public ParticleSystem? System;
        public int Budget;
        public readonly Func<int> Read;
        public readonly Action<int> Write;
        public readonly Action Stop, PutBack;

        public BudgetRamp(Stack<BudgetRamp> spare)
        {
            _spare = spare;
            Read = () => Budget;
            Write = v =>
            {
                Budget = v;
                if (System is { IsAlive: true } sys) sys.MaxParticles = v;
            };
            Stop = () =>
            {
                if (System is { IsAlive: true } sys) sys.Stop(clear: false);
            };
            PutBack = () =>
            {
                System = null;
                _spare.Push(this);
            };
        }
    }
}
