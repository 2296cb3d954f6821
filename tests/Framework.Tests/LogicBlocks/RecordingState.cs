using OxBasic.Common;

namespace Framework.Tests.LogicBlocks;

/// <summary>A state that writes its callbacks, with the machine's current id at that moment, to a shared journal.</summary>
internal sealed class RecordingState : StateBase<int>
{
    private readonly List<string> _journal;

    public RecordingState(int id, List<string> journal) : base(id) => _journal = journal;

    public override void OnEnter() => _journal.Add($"enter {Id} (current {Machine!.StateId})");

    public override void OnUpdate() => _journal.Add($"update {Id}");

    public override void OnEnd() => _journal.Add($"end {Id} (current {Machine!.StateId})");
}
