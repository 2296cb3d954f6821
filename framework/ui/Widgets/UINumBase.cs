using Engine;

namespace OxBasic.UI;

/// <summary>A number shown by a widget; subclasses draw it when it changes.</summary>
public abstract class UINumBase : ScriptComponent
{
    private long _baseValue;

    /// <summary>The number shown.</summary>
    public virtual long Value
    {
        get => _baseValue;
        set => _baseValue = value;
    }

    /// <summary>Room for the decimal digits of any long.</summary>
    protected const int MaxDigits = 19;

    /// <summary>The decimal digits of <paramref name="num"/>, most significant first; [0] for 0.</summary>
    protected static List<long> splitNum(long num)
    {
        Span<long> digits = stackalloc long[MaxDigits];
        var n = SplitDigits(num, digits);
        var list = new List<long>(n);
        for (var i = 0; i < n; i++)
            list.Add(digits[i]);
        return list;
    }

    /// <summary>
    /// Writes the digits <see cref="splitNum"/> gives into <paramref name="digits"/> (at least <see cref="MaxDigits"/>
    /// long) and returns how many there are; the widgets draw from it so that a changing number allocates nothing.
    /// </summary>
    protected static int SplitDigits(long num, Span<long> digits)
    {
        if (num == 0)
        {
            digits[0] = 0;
            return 1;
        }
        var n = 0;
        while (true)
        {
            digits[n++] = num % 10;
            if (num >= -9 && num <= 9)
                break;
            num /= 10;
        }
        digits[..n].Reverse();
        return n;
    }
}
