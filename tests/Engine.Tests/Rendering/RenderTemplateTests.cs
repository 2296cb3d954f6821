/*
 * Loads a JSON level template through the asset loader, instantiates it twice and checks the
 * drawable components in both copies. One copy is changed while the other is read, so data shared
 * between them would show as a wrong colour or particle count. The burst edit has to come before
 * the only frame step, because that step emits the particles that are counted.
 */
using Engine.Assets;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Rendering;

/// <summary>The drawable components as level templates author them: fields set by name, copies independent.</summary>
public sealed class RenderTemplateTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_template_sets_drawable_fields_by_name_and_each_copy_owns_its_data()
    {
        _host.WriteAsset("Level.prefab", """
            { "name": "Level", "children": [
                { "name": "Runner", "components": [
                    { "type": "MeshRenderer", "Mesh": "Capsule", "Material": { "Color": "#3080FF", "Emission": [0.1, 0.1, 0] } } ] },
                { "name": "Cam", "components": [
                    { "type": "VirtualCamera", "Priority": 2147483647, "Follow": { "ref": "Runner" }, "LookAt": { "ref": "Runner" },
                      "FollowOffset": [1, 4, -6], "PositionDamping": 0.3 } ] },
                { "name": "Confetti", "components": [
                    { "type": "ParticleSystem", "Looping": false, "Duration": 2, "Shape": "Cone", "RateOverTime": 0,
                      "StartColor": "#FF0000", "EndColor": [1, 1, 0, 0], "Bursts": [ { "Time": 0, "Count": 40 } ] } ] },
                { "name": "Line", "components": [ { "type": "LineRenderer", "Width": 0.2, "Color": "#FF8800", "Loop": true } ] },
                { "name": "Light", "components": [ { "type": "DirectionalLight", "Intensity": 1.5 } ] } ] }
            """);
        // Recording starts before the load, so anything the load logs as an error or a warning
        // fails the test.
        using var log = new LogRecorder();
        var handle = AssetLoader.Current.Load<Template>("Level.prefab");
        Assert.NotNull(handle.Asset);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);

        var a = handle.Asset!.Instantiate()!;
        var b = handle.Asset!.Instantiate()!;
        var renderer = a.Transform.Find("Runner")!.Owner.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Capsule, renderer.Mesh);
        Assert.True(Color.TryParseHex("#3080FF", out var blue));
        Assert.Equal(blue, renderer.Material.Color);
        // The JSON array has three numbers and the expected colour three arguments, so neither
        // side gives an alpha.
        Assert.Equal(new Color(0.1f, 0.1f, 0f), renderer.Material.Emission);

        // Both copies exist by now, so a material shared between them would turn the runner in b
        // red as well.
        renderer.Material.Color = Color.Red;
        Assert.Equal(blue, b.Transform.Find("Runner")!.Owner.GetComponent<MeshRenderer>()!.Material.Color);

        var cam = b.Transform.Find("Cam")!.Owner.GetComponent<VirtualCamera>()!;
        // The template refers to the runner by name, and each copy must resolve that name to its
        // own runner, not to the one in the other copy.
        Assert.Same(b.Transform.Find("Runner"), cam.Follow);
        // The template's 2147483647 must arrive exactly; a detour through float would round it up
        // to 2147483648.
        Assert.Equal(int.MaxValue, cam.Priority);

        var confetti = a.Transform.Find("Confetti")!.Owner.GetComponent<ParticleSystem>()!;
        // With RateOverTime at 0 the burst at time 0 is the only source of particles, so one step
        // gives 5 here and still 40 in the untouched copy.
        confetti.Bursts[0].Count = 5;
        var other = b.Transform.Find("Confetti")!.Owner.GetComponent<ParticleSystem>()!;
        Assert.Equal(EmitShape.Cone, other.Shape);
        _host.Step();
        Assert.Equal(40, other.ParticleCount);
        Assert.Equal(5, confetti.ParticleCount);
        Assert.Equal(new Color(1f, 0f, 0f), other.Particles[0].Color);

        var line = a.Transform.Find("Line")!.Owner.GetComponent<LineRenderer>()!;
        Assert.True(line.Loop);
        Assert.Equal(0.2f, line.Width);
        // Each of the two copies brings one light, and both register.
        Assert.Equal(2, RenderRegistry.Lights.Count);
        Assert.Equal(1.5f, RenderRegistry.Lights[0].Intensity);
    }
}
