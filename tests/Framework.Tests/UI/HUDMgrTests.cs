/*
 * Checks HUDMgr, which keeps a follower seen by a UI camera on the screen point of a target seen
 * by a world camera. The constructor sets up both cameras, the target and the follower; each test
 * registers them under a key and steps the host to let the manager update. Positions are compared
 * in screen space, because the two cameras look at different places.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Testing;
using OxBasic.Common;
using OxBasic.UI;

namespace Framework.Tests.UI;

public sealed class HUDMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Camera _world;
    private readonly Camera _ui;
    private readonly Transform _target;
    private readonly Transform _tag;

    public HUDMgrTests()
    {
        Screen.SetSize(540, 960);
        _world = new SceneObject("World").AddComponent<Camera>();
        _world.Transform.Position = new Vector3(0f, 2f, -10f);
        var uiObj = new SceneObject("UICam");
        // The UI camera stands 500 units to the side, so copying the target's world position could
        // not put the tag in the right place.
        uiObj.Transform.Position = new Vector3(500f, 0f, 0f);
        _ui = uiObj.AddComponent<Camera>();
        _ui.Projection = CameraProjection.Orthographic;
        _target = new SceneObject("Runner").Transform;
        _target.Position = new Vector3(1f, 1f, 5f);
        _tag = new SceneObject("Tag").Transform;
        // Places the tag 100 units in front of the UI camera, the depth that following must
        // preserve.
        _tag.Position = new Vector3(500f, 0f, 100f);
    }

    public void Dispose() => _host.Dispose();

    private Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var s = GTransform.World2ScreenPos(world, cam);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_follower_sits_on_the_targets_screen_point_at_its_own_depth_also_after_the_camera_moves()
    {
        HUDMgr.Instance.Add("you", _world, _target, _ui, _tag);
        _host.Step();
        AssertOnTarget();

        _world.Transform.Position = new Vector3(-3f, 4f, -6f);
        // Turning towards the target keeps it in front of the camera; a target behind it would not
        // be followed.
        _world.Transform.LookAt(_target.Position);
        _host.Step();
        AssertOnTarget();

        void AssertOnTarget()
        {
            var want = OnScreen(_world, _target.Position);
            var got = OnScreen(_ui, _tag.Position);
            Assert.True(Vector2.Distance(want, got) < 0.01f, $"tag at {got}, target at {want}");
            Assert.Equal(100f, GTransform.World2ScreenPos(_tag.Position, _ui).Z, 3);
        }
    }

    [Fact]
    public void A_destroyed_target_is_skipped_but_kept_and_SetTarget_brings_the_item_back()
    {
        var hud = HUDMgr.Instance;
        hud.Add("you", _world, _target, _ui, _tag);
        // A second Add under the same key must not replace the first. Had its nulls been taken
        // over, the tag could not follow again after SetTarget below.
        hud.Add("you", _world, null, null, null);
        _host.Step();
        var before = _tag.Position;

        SceneObject.Destroy(_target.Owner);
        _host.Step(2);
        Assert.Equal(before, _tag.Position);
        Assert.Equal(1, hud.Count);

        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(-2f, 0f, 8f);
        hud.SetTarget("you", other);
        _host.Step();
        Assert.True(Vector2.Distance(OnScreen(_world, other.Position), OnScreen(_ui, _tag.Position)) < 0.01f);

        hud.Remove("you");
        // Removing an unknown key must be harmless.
        hud.Remove("never added");
        Assert.Equal(0, hud.Count);
    }

    [Fact]
    public void A_target_behind_the_camera_leaves_the_follower_where_it_was()
    {
        HUDMgr.Instance.Add("you", _world, _target, _ui, _tag);
        _host.Step();
        var before = _tag.Position;

        // The camera is at z = -10 and looks along +z, so z = -20 is 10 units behind it.
        _target.Position = new Vector3(0f, 2f, -20f);
        _host.Step();

        Assert.Equal(before, _tag.Position);
    }
}
