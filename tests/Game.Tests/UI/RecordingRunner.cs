using Game.Runners;
using Game.Springs;

namespace Game.Tests.UI;

/// <summary>A runner that only records the shapes handed to it, so a stroke's result can be read exactly.</summary>
internal sealed class RecordingRunner : InputBase
{
    public readonly List<(List<SpringPointData> Points, float Forward, float Up)> Shapes = new();

    public (List<SpringPointData> Points, float Forward, float Up) Last => Shapes[^1];

    public override void UpdateSpringData(IReadOnlyList<SpringPointData> springPointDatas, float forwardForceCoefficient, float upForceCoefficient) =>
        Shapes.Add((springPointDatas.ToList(), forwardForceCoefficient, upForceCoefficient));
}
