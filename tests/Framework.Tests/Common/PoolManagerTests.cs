/*
 * Tests PoolManager as a set of first-in, first-out pools, one for each key, with a creator and a
 * destroyer held by the manager and given the key. Values are ints, so none shows up as 0. Several
 * tests infer from the limit which pools exist: SetMaxLimit reaches only pools made later, so with
 * the limit at 0 an added value goes straight to the destroyer if its key had no pool.
 */
using OxBasic.Common;

namespace Framework.Tests.Common;

public sealed class PoolManagerTests
{
    private readonly List<(string Key, int Value)> _destroyed = [];

    private PoolManager<string, int> Manager(PoolManager<string, int>.CreatObjectFun? creator = null) =>
        new(creator, (k, v) => _destroyed.Add((k, v)));

    [Fact]
    public void Get_without_creator_returns_none_and_makes_no_pool()
    {
        var manager = Manager();

        Assert.Equal(0, manager.Get("k"));

        // A pool made now takes the new limit, which shows that Get made none.
        manager.SetMaxLimit(0);
        manager.Add("k", 5);
        Assert.Equal([("k", 5)], _destroyed);
    }

    [Fact]
    public void GetAsync_without_creator_calls_back_with_none_at_once_and_makes_no_pool()
    {
        var manager = Manager();
        var got = new List<int>();

        manager.GetAsync("k", got.Add);

        Assert.Equal([0], got);
        // Had GetAsync made a pool for k, it would have kept the earlier limit and queued the 5
        // instead of destroying it.
        manager.SetMaxLimit(0);
        manager.Add("k", 5);
        Assert.Equal([("k", 5)], _destroyed);
    }

    [Fact]
    public void Add_without_creator_makes_the_pool_and_Get_returns_the_value()
    {
        var manager = Manager();

        manager.Add("k", 7);

        Assert.Equal(7, manager.Get("k"));
        Assert.Equal(0, manager.Get("other"));
    }

    [Fact]
    public void The_creator_gets_the_key_and_a_replaced_creator_serves_existing_pools()
    {
        var calls = new List<string>();
        // Delivers the key's length before returning, so abc gives 3, and notes each key it was
        // asked for.
        var manager = Manager((k, cb) => { calls.Add(k); cb(k.Length); });

        Assert.Equal(3, manager.Get("abc"));
        manager.creatFun = (_, cb) => cb(99);
        var got = new List<int>();
        manager.GetAsync("abc", got.Add);

        // One entry only: the second request went to the new creator, although the pool for abc
        // was made under the first.
        Assert.Equal(["abc"], calls);
        Assert.Equal([99], got);
    }

    [Fact]
    public void An_existing_pool_without_manager_creator_yields_none()
    {
        var manager = Manager();
        manager.Add("k", 1);
        // Empties the pool but leaves it in place, so the requests below meet an existing pool and
        // not a missing one.
        Assert.Equal(1, manager.Get("k"));

        var got = new List<int>();
        manager.GetAsync("k", got.Add);

        Assert.Equal(0, manager.Get("k"));
        Assert.Equal([0], got);
    }

    [Fact]
    public void SetMaxLimit_applies_to_pools_made_afterwards_only()
    {
        var manager = Manager();
        manager.Add("old", 1);

        // The old pool goes on to hold three values, while the new one takes 1 and 2 and refuses
        // 3.
        manager.SetMaxLimit(2);
        foreach (var v in new[] { 2, 3 })
            manager.Add("old", v);
        foreach (var v in new[] { 1, 2, 3 })
            manager.Add("new", v);

        Assert.Equal([("new", 3)], _destroyed);
        Assert.Equal([1, 2, 3], new[] { manager.Get("old"), manager.Get("old"), manager.Get("old") });
    }

    [Fact]
    public void Clear_of_a_key_without_pool_does_nothing()
    {
        var manager = Manager();
        manager.Add("k", 1);

        manager.Clear("absent");

        Assert.Empty(_destroyed);
        Assert.Equal(1, manager.Get("k"));
    }

    [Fact]
    public void Clear_destroys_the_idle_values_of_that_key_and_drops_its_pool()
    {
        var manager = Manager();
        manager.Add("k", 1);
        manager.Add("k", 2);
        manager.Add("j", 3);

        manager.Clear("k");

        Assert.Equal([("k", 1), ("k", 2)], _destroyed);
        Assert.Equal(0, manager.Get("k"));
        Assert.Equal(3, manager.Get("j"));
    }

    [Fact]
    public void ClearAll_destroys_every_idle_value_with_its_key_and_leaves_no_pools()
    {
        var manager = Manager();
        manager.Add("k", 1);
        manager.Add("j", 2);
        manager.Add("k", 3);

        manager.ClearAll();

        Assert.Equal(3, _destroyed.Count);
        Assert.Equal([1, 3], _destroyed.Where(d => d.Key == "k").Select(d => d.Value));
        Assert.Equal([2], _destroyed.Where(d => d.Key == "j").Select(d => d.Value));
        // Emptied so that the last check sees only what the new pools refuse.
        _destroyed.Clear();
        manager.SetMaxLimit(0);
        manager.Add("k", 4);
        manager.Add("j", 5);
        Assert.Equal([("k", 4), ("j", 5)], _destroyed);
    }

    [Fact]
    public void A_replaced_destroyer_serves_existing_pools()
    {
        var manager = Manager();
        manager.Add("k", 1);
        var other = new List<(string, int)>();

        // Set after the pool was made, so clearing must use the manager's current destroyer, not
        // the one in place when the pool began.
        manager.destroyFun = (k, v) => other.Add((k, v));
        manager.Clear("k");

        Assert.Empty(_destroyed);
        Assert.Equal([("k", 1)], other);
    }
}
