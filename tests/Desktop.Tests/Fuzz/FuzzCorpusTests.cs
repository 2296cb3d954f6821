using Fuzz;

namespace Desktop.Tests.Fuzz;

/// <summary>Every input that once broke a loader (kept in tools/Fuzz/corpus) is now taken or cleanly refused.</summary>
public sealed class FuzzCorpusTests
{
    [Fact]
    public void EveryKeptInputIsTakenOrRefusedWithoutAnException()
    {
        var inputs = Corpus.Read(Corpus.Folder).ToList();
        Assert.True(inputs.Count >= 10, $"only {inputs.Count} corpus inputs under {Corpus.Folder}");
        using var world = new FuzzWorld();

        var faults = inputs
            .Select(input => (input.Name, Outcome: Worker.RunOne(input.Target, world, input.Text, out _)))
            .Where(result => result.Outcome is not ("taken" or "refused"))
            .Select(result => $"{result.Name}: {result.Outcome}")
            .ToList();

        Assert.Empty(faults);
    }
}
