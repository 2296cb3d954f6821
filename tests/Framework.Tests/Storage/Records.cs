using OxBasic.Storage;

namespace Framework.Tests.Storage;

public sealed class Shop : SStruct
{
    [SDef(100)]
    public SInt? coins;

    [SDef(1.5f)]
    public SFloat? rate;

    [SDef("none")]
    public SString? title;

    public Inner? inner;

    public SLinkList<SInt>? history;
}

public sealed class Inner : SStruct
{
    [SDef("anon")]
    public SString? name;

    public SInt? level;
}

public sealed class WithText : SStruct
{
    public string? text;

    public SInt? after;
}

/// <summary>A record that would contain itself without end.</summary>
public sealed class Recursive : SStruct
{
    public SInt? a;

    public Recursive? again;
}

/// <summary>A record with a field that no record can make: the abstract base of stored values.</summary>
public sealed class WithAbstract : SStruct
{
    public SBase? anything;

    public SInt? after;
}
