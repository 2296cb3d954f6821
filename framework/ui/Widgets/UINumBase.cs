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

    /// <summary>The decimal digits of <paramref name="num"/>, most significant first; [0] for 0.</summary>
    protected static List<long> splitNum(long num)
    {
        var digits = new List<long>();
        if (num == 0)
        {
            digits.Add(0);
            return digits;
        }
        while (true)
        {
            digits.Insert(0, num % 10);
            if (num >= -9 && num <= 9)
                break;
            num /= 10;
        }
        return digits;
    }
}
