/*
 * Tests how MonoSingletion finds its instance: reading Instance adopts an active, enabled
 * component already in the scene, and otherwise makes one on a new object named after the type and
 * calls Init on it. Inits therefore tells the two paths apart, 0 for adopted and 1 for made, and
 * later reads answer the same object until it is destroyed.
 */
using Engine;
using Engine.Testing;
using OxBasic.Common;

namespace Framework.Tests.Common;

public sealed class MonoSingletionTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// Inits is static and outlives a test, so it must start from 0 each time.
    /// </summary>
    public MonoSingletionTests() => Adoptable.Inits = 0;

    public void Dispose() => _host.Dispose();

    public sealed class Adoptable : MonoSingletion<Adoptable>
    {
        public static int Inits;

        public override void Init() => Inits++;
    }

    [Fact]
    public void An_active_instance_in_the_scene_is_adopted_without_Init()
    {
        var placed = new SceneObject("Placed").AddComponent<Adoptable>();

        Assert.Same(placed, Adoptable.Instance);
        Assert.Same(placed, Adoptable.Instance);
        Assert.Equal(0, Adoptable.Inits);
        // No root object carries the type's name, so nothing was made beside the adopted one.
        Assert.Empty(SceneQuery.Roots("Adoptable"));
    }

    [Fact]
    public void With_none_in_the_scene_one_is_made_on_an_object_named_after_the_type_and_initialised()
    {
        var made = Adoptable.Instance;

        Assert.Same(made, Adoptable.Instance);
        Assert.Equal(1, Adoptable.Inits);
        Assert.Same(made.Owner, Assert.Single(SceneQuery.Roots("Adoptable")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_object_or_a_disabled_instance_is_not_adopted(bool disableComponent)
    {
        var placedObject = new SceneObject("Placed");
        var placed = placedObject.AddComponent<Adoptable>();
        if (disableComponent)
            placed.Enabled = false;
        else
            placedObject.SetActive(false);

        var made = Adoptable.Instance;

        Assert.NotSame(placed, made);
        Assert.Equal(1, Adoptable.Inits);
        Assert.Equal("Adoptable", made.Owner.Name);
    }

    [Fact]
    public void When_the_adopted_instance_is_destroyed_the_next_read_makes_and_initialises_one()
    {
        var placed = new SceneObject("Placed").AddComponent<Adoptable>();
        Assert.Same(placed, Adoptable.Instance);

        SceneObject.Destroy(placed.Owner);
        // Steps a frame after Destroy, so the next read does not happen in the frame that
        // destroyed the old one.
        _host.Step();
        var made = Adoptable.Instance;

        Assert.NotSame(placed, made);
        Assert.Equal(1, Adoptable.Inits);
        Assert.Single(SceneQuery.Roots("Adoptable"));
    }
}
