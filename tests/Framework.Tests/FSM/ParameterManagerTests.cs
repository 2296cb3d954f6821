/*
 * Covers adding, reading, setting and removing integer and boolean parameters on the shared
 * ParameterManager. Its state outlives each test, so tests draw unique names instead of resetting
 * it. Misuse is checked through a LogRecorder, which must be created before the calls whose
 * warnings it is to capture.
 */
using Engine.Testing;
using Framework.Tests.Common;
using OxBasic.FSM;

namespace Framework.Tests.FSM;

/// <summary>The process-wide parameters. The manager lives for the whole test run, so every test uses names of its own.</summary>
public sealed class ParameterManagerTests
{
    private static ParameterManager P => ParameterManager.Instance;

    /// <summary>
    /// A new Guid per call keeps parameters left behind by one test from colliding with another's.
    /// </summary>
    private static string Fresh() => "p" + Guid.NewGuid().ToString("N");

    [Fact]
    public void Integers_and_booleans_are_added_read_changed_and_removed()
    {
        var i = Fresh();
        var b = Fresh();
        using var log = new LogRecorder();

        P.AddInt(i, 3);
        P.AddBool(b, true);
        Assert.Equal(3, P.GetInt(i));
        Assert.True(P.GetBool(b));

        P.SetInt(i, 4);
        P.SetBool(b, false);
        Assert.Equal(4, P.GetInt(i));
        Assert.False(P.GetBool(b));

        P.RemoveInt(i);
        P.RemoveBool(b);
        // Checked before the two reads below, because reading a removed name logs a warning of its
        // own.
        Assert.Empty(log.Warnings);
        Assert.Null(P.GetInt(i));
        Assert.Null(P.GetBool(b));
    }

    [Fact]
    public void The_same_name_may_hold_an_integer_and_a_boolean()
    {
        var name = Fresh();

        P.AddInt(name, 1);
        P.AddBool(name, true);

        Assert.Equal(1, P.GetInt(name));
        Assert.True(P.GetBool(name));
    }

    /// <summary>
    /// Each row holds a label for the test list, the misuse, and the expected text with {0} for the
    /// name. The empty-name rows have no placeholder, so string.Format returns their text
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Action<ParameterManager, string>, string> Refusals => new()
    {
        { "add int twice", (p, n) => { p.AddInt(n, 1); p.AddInt(n, 2); }, "已包含名称为{0}的int参数,无法添加" },
        { "add bool twice", (p, n) => { p.AddBool(n, true); p.AddBool(n, false); }, "已包含名称为{0}的bool参数,无法添加" },
        { "remove int not held", (p, n) => p.RemoveInt(n), "没有名称为{0}的int参数,无法移除" },
        { "remove bool not held", (p, n) => p.RemoveBool(n), "没有名称为{0}的bool参数,无法移除" },
        { "get int not held", (p, n) => p.GetInt(n), "没有名称为{0}的int参数,返回null" },
        { "get bool not held", (p, n) => p.GetBool(n), "没有名称为{0}的bool参数,返回null" },
        { "set int not held", (p, n) => p.SetInt(n, 1), "没有名称为{0}的int参数,请先添加" },
        { "set bool not held", (p, n) => p.SetBool(n, true), "没有名称为{0}的bool参数,请先添加" },
        { "remove int empty name", (p, _) => p.RemoveInt(""), "参数名称不能为空" },
        { "remove bool empty name", (p, _) => p.RemoveBool(""), "参数名称不能为空" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_is_one_warning_with_the_name(string _, Action<ParameterManager, string> misuse, string format)
    {
        var name = Fresh();
        using var log = new LogRecorder();

        misuse(P, name);

        // Comparing the whole list also proves that the first, valid call in the "twice" rows
        // stays silent.
        Assert.Equal([string.Format(format, name)], log.Warnings);
    }

    [Fact]
    public void Add_never_overwrites_and_Set_never_creates()
    {
        var kept = Fresh();
        var never = Fresh();
        P.AddInt(kept, 1);

        P.AddInt(kept, 2);
        P.SetInt(never, 5);
        P.SetBool(never, true);

        Assert.Equal(1, P.GetInt(kept));
        Assert.Null(P.GetInt(never));
        Assert.Null(P.GetBool(never));
    }

    [Fact]
    public void A_condition_on_a_boolean_never_added_answers_false()
    {
        var name = Fresh();
        using var log = new LogRecorder();
        // GetBool yields a nullable value; comparing null with true gives false, so the condition
        // needs no separate null check.
        StateTransitionConditionEventHandle condition = () => P.GetBool(name) == true;

        Assert.False(condition());
        Assert.Equal([$"没有名称为{name}的bool参数,返回null"], log.Warnings);
    }
}
