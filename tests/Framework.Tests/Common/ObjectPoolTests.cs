/*
 * Tests ObjectPool as a first-in, first-out queue of idle values with a limit, a creator asked
 * when the queue is empty, and a destroyer for values the pool turns away or clears. The creator
 * answers through a callback, so Get can use only what arrives before it returns, while GetAsync
 * hands the caller's callback on. Strings play the pooled objects, null means none, and destroyed
 * values are collected in a list in order.
 */
using OxBasic.Common;

namespace Framework.Tests.Common;

public sealed class ObjectPoolTests
{
    private readonly List<string> _destroyed = [];

    private ObjectPool<string> Pool(ObjectPool<string>.CreatObjectFun? creator = null, bool destroyer = true) =>
        new(creator, destroyer ? _destroyed.Add : null);

    [Fact]
    public void Values_come_back_oldest_first()
    {
        var pool = Pool();
        pool.Add("a");
        pool.Add("b");
        pool.Add("c");

        // Initializer items are evaluated left to right, so the three Gets run in the order the
        // list shows.
        Assert.Equal(["a", "b", "c"], new List<string?> { pool.Get(), pool.Get(), pool.Get() });
        Assert.Null(pool.Get());
        Assert.Empty(_destroyed);
    }

    [Theory]
    [InlineData(1, new[] { "a" }, new[] { "b", "c" })]
    [InlineData(0, new string[0], new[] { "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b" }, new[] { "c" })]
    public void Adds_beyond_the_limit_go_to_the_destroyer(int limit, string[] kept, string[] destroyed)
    {
        var pool = Pool();
        pool.SetMaxLimit(limit);

        pool.Add("a");
        pool.Add("b");
        pool.Add("c");

        Assert.Equal(destroyed, _destroyed);
        Assert.Equal(kept, Drain(pool));
    }

    [Fact]
    public void A_full_pool_without_destroyer_drops_the_surplus()
    {
        var pool = Pool(destroyer: false);
        pool.SetMaxLimit(1);

        pool.Add("a");
        pool.Add("b");

        Assert.Equal(["a"], Drain(pool));
    }

    [Fact]
    public void Lowering_the_limit_keeps_what_is_queued_and_affects_only_later_adds()
    {
        var pool = Pool();
        pool.Add("a");
        pool.Add("b");

        // Two values are already queued, above the new limit of 1. They stay, and only the later c
        // is refused.
        pool.SetMaxLimit(1);
        pool.Add("c");

        Assert.Equal(["c"], _destroyed);
        Assert.Equal(["a", "b"], Drain(pool));
    }

    [Fact]
    public void Get_on_an_empty_pool_returns_what_a_creator_delivers_before_returning()
    {
        var made = 0;
        var pool = Pool(cb => cb("new" + ++made));

        Assert.Equal("new1", pool.Get());
        Assert.Equal("new2", pool.Get());
    }

    [Fact]
    public void Get_with_a_late_creator_returns_none_and_the_late_value_is_lost()
    {
        var pending = new List<Action<string?>>();
        var pool = Pool(pending.Add);

        Assert.Null(pool.Get());
        // Get has already returned, so its callback has nobody left to hand the value to.
        Assert.Single(pending)("late");
        // Without a creator, Get could now answer only a queued value; null shows that the late
        // one was not put in the pool.
        pool.creatFun = null;

        Assert.Null(pool.Get());
        Assert.Empty(_destroyed);
    }

    [Fact]
    public void Get_without_creator_returns_none_and_value_types_get_their_default()
    {
        Assert.Null(Pool().Get());
        Assert.Equal(0, new ObjectPool<int>().Get());
    }

    [Fact]
    public void GetAsync_hands_out_the_oldest_idle_value_at_once()
    {
        // A creator that throws turns any call to it into a test failure.
        var pool = Pool(_ => throw new InvalidOperationException("creator must not run"));
        pool.Add("a");
        pool.Add("b");
        var got = new List<string?>();

        pool.GetAsync(got.Add);

        Assert.Equal(["a"], got);
    }

    [Fact]
    public void GetAsync_on_an_empty_pool_without_creator_calls_back_with_none_before_returning()
    {
        var got = new List<string?>();

        Pool().GetAsync(got.Add);

        Assert.Equal([null], got);
    }

    [Fact]
    public void GetAsync_on_an_empty_pool_passes_the_callback_to_the_creator()
    {
        Action<string?>? pending = null;
        var pool = Pool(cb => pending = cb);
        var got = new List<string?>();

        pool.GetAsync(got.Add);
        Assert.Empty(got);
        // The caller's callback runs only now, when the creator delivers, with no wait inside
        // GetAsync.
        pending!("late");

        Assert.Equal(["late"], got);
    }

    [Fact]
    public void Clear_destroys_idle_values_oldest_first_then_empties_the_pool()
    {
        var pool = Pool();
        pool.Add("a");
        pool.Add("b");
        pool.Add("c");

        pool.Clear();

        Assert.Equal(["a", "b", "c"], _destroyed);
        Assert.Null(pool.Get());
    }

    [Fact]
    public void Clear_without_destroyer_still_empties_the_pool()
    {
        var pool = Pool(destroyer: false);
        pool.Add("a");

        pool.Clear();

        Assert.Null(pool.Get());
    }

    private static List<string?> Drain(ObjectPool<string> pool)
    {
        var values = new List<string?>();
        // Stops at the first null, and the bound of 100 ends the loop even for a pool that keeps
        // delivering.
        for (var v = pool.Get(); v is not null && values.Count < 100; v = pool.Get())
            values.Add(v);
        return values;
    }
}
