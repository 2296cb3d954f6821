/*
 * Tests the ExtendFun helpers against a test host whose frames are stepped by hand. The delay
 * tests schedule Record, which notes the frame number it runs in, so steps taken before scheduling
 * count in the expected numbers. The remaining tests build small object trees and check parenting,
 * cloning and component lookup directly, without stepping a frame.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using OxBasic.Common;

namespace Framework.Tests.Common;

/// <summary>Delayed calls owned by a component, re-parenting, copying in place and get-or-add. Frames are 0.125 s.</summary>
public sealed class ExtendFunTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so sums of frames hit a delay exactly: 0.5 s is four frames, with
    /// no rounding to add a fifth.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.125f);
    private readonly Owner _owner;
    private readonly List<int> _calledAtFrame = [];

    public ExtendFunTests() => _owner = new SceneObject("Owner").AddComponent<Owner>();

    public void Dispose() => _host.Dispose();

    public sealed class Owner : ScriptComponent
    {
    }

    public sealed class Marker : Component
    {
        public int Value;
    }

    private Action Record => () => _calledAtFrame.Add(Clock.FrameCount);

    [Fact]
    public void DelayDoFrame_with_0_frames_calls_before_returning()
    {
        _host.Step();

        ExtendFun.DelayDoFrame(_owner, 0, Record);

        // One step has run, so the frame count is 1 at the call, and the recorded 1 means no frame
        // passed.
        Assert.Equal([1], _calledAtFrame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void DelayDoFrame_with_N_frames_calls_in_the_Nth_frame_after(int frames)
    {
        _host.Step(2);

        ExtendFun.DelayDoFrame(_owner, frames, Record);
        // For 3 frames, called at frame 2: two steps reach frame 4 with nothing called, and the
        // call comes at frame 5. The extra steps after it show that it comes only once.
        _host.Step(frames - 1);
        Assert.Empty(_calledAtFrame);
        _host.Step(5);

        Assert.Equal([2 + frames], _calledAtFrame);
    }

    [Fact]
    public void DelayDoSecond_with_0_seconds_calls_in_a_later_frame_never_inside()
    {
        _host.Step();

        ExtendFun.DelayDoSecond(_owner, 0f, Record);
        Assert.Empty(_calledAtFrame);
        _host.Step(3);

        Assert.Equal([2], _calledAtFrame);
    }

    [Fact]
    public void DelayDoSecond_from_a_frame_callback_with_0_seconds_still_waits_for_the_next_frame()
    {
        var caller = new SceneObject("Caller").AddComponent<FrameCaller>();
        // The call is made from inside a frame's own callbacks, where a zero delay could otherwise
        // be served in the same frame.
        caller.Act = () => ExtendFun.DelayDoSecond(caller, 0f, Record);

        _host.Step(3);

        Assert.Equal([caller.ActedAt + 1], _calledAtFrame);
    }

    public sealed class FrameCaller : ScriptComponent
    {
        public Action? Act;
        public int ActedAt;

        protected override void OnFrame()
        {
            if (Act == null)
                return;
            ActedAt = Clock.FrameCount;
            var act = Act;
            // Cleared before the call, so the action runs in one frame only and ActedAt keeps that
            // frame's number.
            Act = null;
            act();
        }
    }

    [Fact]
    public void DelayDoSecond_waits_game_time_and_stands_still_with_it()
    {
        _host.Step();
        ExtendFun.DelayDoSecond(_owner, 0.5f, Record);

        Clock.TimeScale = 0f;
        // Twenty frames pass with no game time, frames 2 to 21. Three more give 0.375 s, and the
        // fourth, frame 25, reaches 0.5 s.
        _host.Step(20);
        Assert.Empty(_calledAtFrame);

        Clock.TimeScale = 1f;
        _host.Step(3);
        Assert.Empty(_calledAtFrame);
        _host.Step(1);
        Assert.Equal([25], _calledAtFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_call_dies_with_its_owner(bool destroy)
    {
        ExtendFun.DelayDoFrame(_owner, 2, Record);
        ExtendFun.DelayDoSecond(_owner, 0.2f, Record);

        if (destroy)
            SceneObject.Destroy(_owner.Owner);
        else
            _owner.Owner.SetActive(false);
        // Ten steps are more than either delay needs: 2 frames, and 0.2 s at 0.125 s a frame.
        _host.Step(10);

        Assert.Empty(_calledAtFrame);
    }

    [Fact]
    public void SetParent_with_init_leaves_the_child_at_the_parent_origin_with_unit_scale_and_no_rotation()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var child = new SceneObject("C").Transform;
        child.Position = new Vector3(-4, 0, 9);
        child.LocalScale = new Vector3(2, 2, 2);

        // The child starts away from the parent with its own scale, and the parent is turned, so a
        // re-parent that kept the world placement would fail the local checks below.
        ExtendFun.SetParent(child, parent, true);

        Assert.Same(parent, child.Parent);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.True(Vector3.Distance(parent.Position, child.Position) < 1e-5f);
    }

    [Fact]
    public void SetParent_without_init_keeps_the_world_placement()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        var child = new SceneObject("C").Transform;
        child.Position = new Vector3(-4, 0, 9);

        ExtendFun.SetParent(child, parent, false);

        Assert.Same(parent, child.Parent);
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 9), child.Position) < 1e-5f);
    }

    [Fact]
    public void Clone_copies_in_the_same_place_under_the_same_parent_and_Clone_T_answers_the_copy_component()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        // The parent's offset and scale make a lost parent space visible: the original stands at
        // world (7, 2, 2), not at its local (1, 1, 1).
        parent.LocalScale = new Vector3(2, 2, 2);
        var original = new SceneObject("Thing");
        original.Transform.SetParent(parent, false);
        original.Transform.LocalPosition = new Vector3(1, 1, 1);
        original.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        original.Transform.LocalScale = new Vector3(3, 1, 1);
        original.AddComponent<Marker>().Value = 7;

        var copy = ExtendFun.Clone(original)!;
        var marker = ExtendFun.Clone<Marker>(original);

        Assert.NotSame(original, copy);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.True(Vector3.Distance(original.Transform.Position, copy.Transform.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(original.Transform.Rotation, copy.Transform.Rotation) > 0.99999f);
        Assert.Equal(original.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.NotNull(marker);
        Assert.NotSame(original.GetComponent<Marker>(), marker);
        Assert.Equal(7, marker.Value);
        // The original has no Owner component, so the copy has none to answer.
        Assert.Null(ExtendFun.Clone<Owner>(original));
    }

    [Fact]
    public void Get2AddCompont_answers_the_existing_component_or_adds_one()
    {
        var obj = new SceneObject("O");
        var existing = obj.AddComponent<Marker>();

        Assert.Same(existing, ExtendFun.Get2AddCompont<Marker>(obj));

        var added = ExtendFun.Get2AddCompont<Owner>(obj);
        Assert.Same(added, obj.GetComponent<Owner>());
        // The second ask finds the component just added, so no duplicate is made.
        Assert.Same(added, ExtendFun.Get2AddCompont<Owner>(obj));
    }
}
