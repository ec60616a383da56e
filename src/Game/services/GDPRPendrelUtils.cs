/*
 * Reads one remote variable by name, with the type of the default choosing the typed lookup and
 * the key's prefix. The name is upper-cased first, so "enable_idfa" with a bool default reads
 * "B_ENABLE_IDFA". A failure ends as a logged warning and the caller's default.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The consent flow's reads of typed remote variables: switches ("B_") and texts ("S_"), and integers ("I_").</summary>
public static class GDPRPendrelUtils
{
    public static T GetPendrelDynamicVariableValue<T>(string propertyName, T defaultValue)
    {
        try
        {
            string name = propertyName.ToUpperInvariant();
            // The int and float arms narrow before boxing, since the cast to T below unboxes only
            // the exact type. A null string matches no type pattern, hence its own arm;
            // unsupported types throw into the catch.
            object? value = defaultValue switch
            {
                bool b => DynamicVariable<bool>.Get("B_" + name, b),
                string s => DynamicVariable<string>.Get("S_" + name, s),
                long l => DynamicVariable<long>.Get("I_" + name, l),
                int i => (int)DynamicVariable<long>.Get("I_" + name, i),
                double d => DynamicVariable<double>.Get("F_" + name, d),
                float f => (float)DynamicVariable<double>.Get("F_" + name, f),
                null when typeof(T) == typeof(string) => DynamicVariable<string>.Get("S_" + name, null!),
                _ => throw new NotSupportedException($"remote variables of type {typeof(T).Name} do not exist"),
            };
            var result = (T)value!;
            Log.Info(QuarrowLog.Prefix + string.Format("{0} value from Pendrel DynamicVariable instance: {1}", propertyName, result));
            return result;
        }
        catch (Exception e)
        {
            Log.Warning(QuarrowLog.Prefix + "Could not obtain " + propertyName + " value from Pendrel: " + e);
            return defaultValue;
        }
    }
}
