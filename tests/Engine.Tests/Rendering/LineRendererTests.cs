/*
 * Checks the vertex list of LineRenderer: growing, shrinking, bulk replacement, bad indices and
 * copying. PositionCount sets the length and SetPosition only writes within it, so vertices are
 * appended by raising the count first. The last test also follows the line's entry in
 * RenderRegistry, which comes and goes with the owner's active state.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the line's scene
    /// object is made.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LineRenderer _line = new SceneObject("Line").AddComponent<LineRenderer>();

    public void Dispose() => _host.Dispose();

    private void Append(Vector3 p)
    {
        var i = _line.PositionCount;
        // The count has to grow first: SetPosition rejects an index equal to the count.
        _line.PositionCount = i + 1;
        _line.SetPosition(i, p);
    }

    [Fact]
    public void Vertices_added_one_by_one_read_back_in_order_and_shrinking_then_growing_gives_origins()
    {
        // Twenty single appends make the storage grow repeatedly, which must keep the earlier
        // vertices.
        for (var i = 0; i < 20; i++)
            Append(new Vector3(i, i * 0.5f, 1f));

        Assert.Equal(20, _line.PositionCount);
        Assert.Equal(new Vector3(7f, 3.5f, 1f), _line.GetPosition(7));
        Assert.Equal(new Vector3(19f, 9.5f, 1f), _line.Positions[19]);

        _line.PositionCount = 3;
        // Slots 3 and 4 held (3, 1.5, 1) and (4, 2, 1) before the cut. Growing again has to show
        // origins and not those old values.
        _line.PositionCount = 5;

        Assert.Equal(new Vector3(2f, 1f, 1f), _line.Positions[2]);
        Assert.Equal(Vector3.Zero, _line.Positions[3]);
        Assert.Equal(Vector3.Zero, _line.Positions[4]);

        _line.PositionCount = 0;
        Assert.True(_line.Positions.IsEmpty);
    }

    [Fact]
    public void SetPositions_replaces_every_vertex()
    {
        Append(new Vector3(9f));
        Append(new Vector3(9f));
        Append(new Vector3(9f));

        _line.SetPositions([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)]);

        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) }, _line.Positions.ToArray());
        // The third slot held (9, 9, 9) before the shorter list replaced it, and that value must
        // not come back.
        _line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, _line.Positions[2]);
    }

    [Fact]
    public void A_vertex_out_of_range_is_logged_and_changes_nothing()
    {
        using var log = new LogRecorder();
        Append(Vector3.One);

        // Index 1 is one past the only vertex and -1 lies below the range. Each logs an error and
        // does not throw.
        _line.SetPosition(1, new Vector3(5f));
        _line.SetPosition(-1, new Vector3(5f));

        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("out of range", log.Errors[0]);
        Assert.Equal(1, _line.PositionCount);
        Assert.Equal(Vector3.One, _line.Positions[0]);
    }

    [Fact]
    public void A_copy_keeps_its_own_vertices_and_lines_register_while_active()
    {
        Append(new Vector3(1f));
        Append(new Vector3(2f));
        _line.Width = 0.3f;

        var copy = SceneObject.Instantiate(_line.Owner)!.GetComponent<LineRenderer>()!;
        // Writing to the copy would change the source line too if both shared one array.
        copy.SetPosition(0, new Vector3(7f));

        Assert.Equal(new[] { new Vector3(7f), new Vector3(2f) }, copy.Positions.ToArray());
        Assert.Equal(new Vector3(1f), _line.Positions[0]);
        Assert.Equal(0.3f, copy.Width);
        Assert.Equal(2, RenderRegistry.Lines.Count);

        _line.Owner.SetActive(false);
        // No step is run in between: deactivating the owner takes the line out of the registry at
        // once.
        Assert.Equal(1, RenderRegistry.Lines.Count);
        Assert.Same(copy, RenderRegistry.Lines[0]);
    }
}
