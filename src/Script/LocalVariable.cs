using System.Runtime.CompilerServices;

namespace Zorvex;

/// <summary>
/// One script variable. A struct value is the variable's own instance: two variables never share one,
/// so a member assignment through a variable changes that variable only.
/// <para>
/// A long, int or double that compiled code stores into a variable of that type is kept unboxed until something
/// reads the variable as an object, so counters and sums of a loop cost no allocation per turn.
/// </para>
/// </summary>
public class LocalVariable
{
    public Type variableType;
    public string identifier;

    // _number: 0 when _value holds the value; otherwise the kind of the unboxed value in _bits or _double, and _value
    // the box made last (kept so that the same number read again as an object comes in the same box).
    private object? _value;
    private byte _number;
    private long _bits;
    private double _double;

    internal const byte Long = 1, Double = 2, Int = 3;

    public LocalVariable(string identifier, Type type, object? value)
    {
        this.identifier = identifier;
        variableType = type;
        SetValue(value);
    }

    /// <summary>The value, boxed once when it was stored unboxed.</summary>
    public object? currentValue
    {
        get
        {
            if (_number != 0) Box();
            return _value;
        }
        set
        {
            _value = value;
            _number = 0;
        }
    }

    private void Box()
    {
        _value = _number switch
        {
            Long => _value is long last && last == _bits ? _value : Interpreter.SmallBoxes.Of(_bits),
            Int => _value is int last && last == (int)_bits ? _value : Interpreter.SmallBoxes.Of((int)_bits),
            _ => _value is double last && BitConverter.DoubleToInt64Bits(last) == BitConverter.DoubleToInt64Bits(_double) ? _value : _double,
        };
        _number = 0;
    }

    /// <summary>Stores the value; converts nothing (callers convert to <see cref="variableType"/> where the language asks).</summary>
    public void SetValue(object? val)
    {
        _number = 0;
        if (val is null or long or int or double or bool or string)
            _value = val;
        else if (TypeConversions.isStruct(val.GetType()))
            _value = TypeConversions.ShallowCopyValues(val, currentValue);
        else
            _value = val;
    }

    /// <summary>Stores a 64-bit integer into a variable whose type is long (or object, where it is what converting gives).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void StoreLong(long value)
    {
        _bits = value;
        _number = Long;
    }

    /// <summary>Stores a 32-bit integer into a variable whose type is int (or object).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void StoreInt(int value)
    {
        _bits = value;
        _number = Int;
    }

    /// <summary>Stores a double into a variable whose type is double (or object).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void StoreDouble(double value)
    {
        _double = value;
        _number = Double;
    }

    /// <summary>The kind of an unboxed value (Long, Int, Double) and the value, or 0 when the value is an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal byte Unboxed(out long bits, out double d)
    {
        bits = _bits;
        d = _double;
        return _number;
    }
}
