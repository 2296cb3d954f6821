/*
 * Exercises the component singleton inside a test engine that each test starts and disposes.
 * Reading the static instance property creates a root object carrying the component, and Init
 * records its running number and the owner's name. The tests then compare references, those
 * records and the scene's root objects.
 */
using Engine;
using Engine.Testing;

namespace Framework.Tests.Common;

public sealed class SingletonMonoTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The static count outlives a test, while xUnit constructs this class anew for each one, so it
    /// must restart at zero here.
    /// </summary>
    public SingletonMonoTests() => Counted.Inits = 0;

    public void Dispose() => _host.Dispose();

    public sealed class Counted : SingletonMono<Counted>
    {
        public static int Inits;

        public int InitNumber { get; private set; }

        public string? OwnerAtInit { get; private set; }

        protected override void Init()
        {
            InitNumber = ++Inits;
            OwnerAtInit = Owner.Name;
        }
    }

    [Fact]
    public void Reads_return_one_instance_on_one_object_named_after_the_type_initialised_once()
    {
        var first = Counted.instance;
        var second = Counted.instance;

        Assert.Same(first, second);
        Assert.Equal(1, Counted.Inits);
        Assert.Equal("Counted", first.OwnerAtInit);
        Assert.Same(first.Owner, Assert.Single(SceneQuery.Roots("Counted")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_its_object_is_destroyed_the_next_read_makes_a_fresh_one_and_runs_Init_again(bool bySceneLoad)
    {
        var first = Counted.instance;
        if (bySceneLoad)
            _host.Host.Scenes.LoadNow("Next");
        else
        {
            SceneObject.Destroy(first.Owner);
            _host.Step();
        }

        var fresh = Counted.instance;

        // The variable still holds a reference, yet the engine's comparison reports a destroyed
        // component as equal to null.
        Assert.True(first == null);
        Assert.NotSame(first, fresh);
        Assert.Equal(2, fresh.InitNumber);
        Assert.Same(fresh.Owner, Assert.Single(SceneQuery.Roots("Counted")));
    }

    [Fact]
    public void A_hand_placed_instance_is_not_adopted()
    {
        var placed = new SceneObject("Placed").AddComponent<Counted>();

        var made = Counted.instance;

        Assert.NotSame(placed, made);
        // Init never ran on the placed component, so the made one gets number 1.
        Assert.Equal(0, placed.InitNumber);
        Assert.Equal(1, made.InitNumber);
        Assert.Single(SceneQuery.Roots("Counted"));
    }
}
