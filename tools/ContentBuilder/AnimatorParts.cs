using SunnyParcels.Engine.Animation;

namespace SunnyParcels.ContentBuilder;

/// <summary>The records an animator controller is written from: parameters, layers, states and transitions.</summary>
public static class AnimatorParts
{
    /// <summary>A plain record (not a component) whose members are not checked against the content contract.</summary>
    public static Fields<T> Def<T>() => new(isComponent: false, contract: false);

    public static Fields<AnimatorParameter> Parameter(string name) =>
        Def<AnimatorParameter>().Set(p => p.Name, name).Set(p => p.Type, AnimatorParameterType.Float);

    public static Fields<AnimatorLayerDefinition> Layer(string name, float weight, string defaultState, Fields<AnimatorStateDefinition>[] states,
                                                       Fields<AnimatorTransition>[]? transitions = null)
    {
        var layer = Def<AnimatorLayerDefinition>().Set(l => l.Name, name).Set(l => l.Weight, weight).Set(l => l.DefaultState, defaultState)
            .Records(l => l.States, states);
        return transitions == null ? layer : layer.Records(l => l.Transitions, transitions);
    }

    public static Fields<AnimatorStateDefinition> State(string name, float length) =>
        Def<AnimatorStateDefinition>().Set(s => s.Name, name).Set(s => s.Length, length);

    public static Fields<AnimatorTransition> Transition(string from, string to) =>
        Def<AnimatorTransition>().Set(t => t.From, from).Set(t => t.To, to);
}
