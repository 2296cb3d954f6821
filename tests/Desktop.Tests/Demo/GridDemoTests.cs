using System.Numerics;
using Desktop.Demo.Grid;
using Engine;
using Engine.Cameras;
using Engine.Testing;
using OxBasic.Common;

namespace Desktop.Tests.Demo;

/// <summary>The drag-grid demo driven headless with scripted pointer drags, as a player's mouse would.</summary>
public sealed class GridDemoTests : IDisposable
{
    private readonly TestHost _host;
    private readonly List<GoodsGrid> _cells;

    public GridDemoTests()
    {
        Screen.SetSize(540, 960);
        _host = new TestHost();
        _cells = GridDemoScene.Build(_host.Host);
        _host.Step();
    }

    public void Dispose()
    {
        PosRecord.Clear();
        _host.Dispose();
    }

    private static Vector2 OnScreen(GoodsGrid cell)
    {
        var s = Camera.Main!.WorldToScreenPoint(cell.GetPos());
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_spots_are_recorded_and_the_layout_follows_them()
    {
        Assert.Equal(PosRecord.Pos("Bag"), _cells[0].Transform.Position);
        Assert.Equal(PosRecord.Pos("Shelf"), _cells[9].Transform.Position);
    }

    [Fact]
    public void Dragging_a_toy_into_an_empty_cell_moves_it_there_and_into_a_full_cell_swaps()
    {
        var ball = _cells[0].Goods;
        var box = _cells[4].Goods;

        _host.Drag(OnScreen(_cells[0]), OnScreen(_cells[1]), 8);
        Assert.Null(_cells[0].Goods);
        Assert.Same(ball, _cells[1].Goods);
        Assert.Equal(_cells[1].GetPos() + new Vector3(0f, GridItem.Lift, 0f), ((GridItem)ball!).Transform.Position);

        _host.Drag(OnScreen(_cells[1]), OnScreen(_cells[4]), 8);
        Assert.Same(ball, _cells[4].Goods);
        Assert.Same(box, _cells[1].Goods);
        Assert.Equal("Red ball swapped with Blue box", GridItem.LastMove);
    }

    [Fact]
    public void A_toy_dropped_over_no_cell_goes_back_and_a_press_on_an_empty_cell_moves_nothing()
    {
        var ball = (GridItem)_cells[0].Goods!;
        var home = ball.Transform.Position;

        _host.Pointer(OnScreen(_cells[0]), true);
        _host.Step();
        _host.Pointer(new Vector2(270f, 880f), true);
        _host.Step(3);
        Assert.NotEqual(home, ball.Transform.Position);
        _host.Pointer(new Vector2(270f, 880f), false);
        _host.Step();
        Assert.Equal(home, ball.Transform.Position);
        Assert.Same(ball, _cells[0].Goods);

        _host.Drag(OnScreen(_cells[2]), OnScreen(_cells[3]), 6);
        Assert.Null(_cells[3].Goods);
        Assert.Same(ball, _cells[0].Goods);
    }
}
