/*
 * Checks the static PosRecord lookup, which Init fills with the markers found under a root
 * transform. Tests build small marker trees, call Init, then query by name and compare positions,
 * transforms and the count. The store outlives a test, so it is cleared both before and after each
 * one.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using OxBasic.Common;

namespace Framework.Tests.Grid;

public sealed class PosRecordTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public PosRecordTests()
    {
        LogHelper.Init();
        PosRecord.Clear();
    }

    public void Dispose()
    {
        PosRecord.Clear();
        _log.Dispose();
        _host.Dispose();
    }

    private static SceneObject Marker(string name, Transform? parent, Vector3 local, bool active = true)
    {
        var obj = new SceneObject(name);
        // Parented without keeping the world position, so the local position set next is relative
        // to the parent.
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = local;
        obj.AddComponent<PosRecord>();
        obj.SetActive(active);
        return obj;
    }

    [Fact]
    public void Markers_are_found_by_name_with_world_and_local_positions_and_a_later_name_wins()
    {
        var root = Marker("Root", null, new Vector3(10f, 0f, 0f));
        var a = Marker("A", root.Transform, new Vector3(1f, 2f, 3f));
        Marker("Twin", a.Transform, new Vector3(0f, 1f, 0f));
        var later = Marker("Twin", root.Transform, Vector3.Zero);
        Marker("Off", root.Transform, Vector3.One, active: false);

        PosRecord.Init(root.Transform);

        // Root's (10, 0, 0) plus A's local (1, 2, 3) gives (11, 2, 3).
        Assert.Equal(new Vector3(11f, 2f, 3f), PosRecord.Pos("A"));
        Assert.Equal(new Vector3(1f, 2f, 3f), PosRecord.LocalPos("A"));
        Assert.Same(later.Transform, PosRecord.Transform("Twin"));
        Assert.NotNull(PosRecord.Transform("Root"));
        // Five markers leave three names: the two Twins share one entry, and the inactive Off is
        // skipped.
        Assert.Equal(3, PosRecord.Count);
    }

    [Fact]
    public void Init_with_another_root_keeps_only_its_markers_and_an_unknown_name_answers_none_with_a_warning()
    {
        var first = Marker("First", null, Vector3.Zero);
        Marker("OnlyFirst", first.Transform, Vector3.One);
        var second = Marker("Second", null, Vector3.Zero);
        PosRecord.Init(first.Transform);

        PosRecord.Init(second.Transform);

        Assert.Null(PosRecord.Pos("OnlyFirst"));
        Assert.Null(PosRecord.Transform("Off"));
        Assert.Equal(1, PosRecord.Count);
        // One warning per failed lookup, from Pos and from Transform alike.
        Assert.Equal(2, _log.Warnings.Count(w => w.Contains("PosRecord: no marker named")));
    }
}
