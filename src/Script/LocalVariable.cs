namespace Zorvex;

/// <summary>
/// One script variable. A struct value is the variable's own instance: two variables never share one,
/// so a member assignment through a variable changes that variable only.
/// </summary>
public class LocalVariable
{
    public Type variableType;
    public string identifier;
    public object? currentValue;

    public LocalVariable(string identifier, Type type, object? value)
    {
        this.identifier = identifier;
        variableType = type;
        SetValue(value);
    }

    /// <summary>Stores the value; converts nothing (callers convert to <see cref="variableType"/> where the language asks).</summary>
    public void SetValue(object? val)
    {
        if (val is null or long or int or double or bool or string)
            currentValue = val;
        else if (TypeConversions.isStruct(val.GetType()))
            currentValue = TypeConversions.ShallowCopyValues(val, currentValue);
        else
            currentValue = val;
    }
}
