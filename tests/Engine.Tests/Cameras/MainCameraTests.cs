/*
 * Checks which camera counts as the main one and which layers a camera sees. Make adds cameras
 * with or without the main tag; enabling and disabling them then changes what Camera.Main returns,
 * with no host step needed in between.
 */
using Engine.Cameras;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Cameras;

public sealed class MainCameraTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera Make(string name, string tag = SceneObject.DefaultTag)
    {
        var obj = new SceneObject(name) { Tag = tag };
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_tagged_camera_wins_over_earlier_ones_and_disabled_cameras_do_not_count()
    {
        Assert.Null(Camera.Main);
        var first = Make("First");
        Assert.Same(first, Camera.Main);

        var tagged = Make("Tagged", Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);

        tagged.Owner.SetActive(false);
        Assert.Same(first, Camera.Main);
        // The deactivated camera has left the registry, so only the untagged one remains to fall
        // back on.
        Assert.Equal(1, RenderRegistry.Cameras.Count);

        first.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_culling_mask_selects_layers()
    {
        var camera = Make("Cam");
        // Layers 0 and 31 are the two ends of a 32-bit mask, and a new camera sees both.
        Assert.True(camera.Sees(0) && camera.Sees(31));

        camera.CullingMask = 1 << Layers.UI;

        Assert.True(camera.Sees(Layers.UI));
        Assert.False(camera.Sees(Layers.Default));
        // Layer 32 lies beyond the mask's last bit and is reported as unseen.
        Assert.False(camera.Sees(32));
    }
}
