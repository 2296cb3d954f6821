using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The generated assets under game/assets are exactly what tools/LevelGen writes, so a hand edit or a generator change cannot drift unnoticed.</summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "levelgen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    [Fact]
    public void TheCommittedAssetsAreWhatTheGeneratorWrites()
    {
        var written = LevelGen.Generator.WriteAll(_folder);

        var generated = Directory.GetFiles(_folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_folder, f).Replace('\\', '/')).Order().ToList();
        Assert.Equal(written, generated.Count);
        foreach (var relative in generated)
        {
            var committed = Path.Combine(GameAssets.Root, relative);
            Assert.True(File.Exists(committed), $"{relative} is generated but not committed");
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_folder, relative))),
                $"{relative} differs from what tools/LevelGen writes: run it and commit the result");
        }
        // The generator empties these folders first: whatever else is in them is left over.
        foreach (var folder in new[] { "Resources/Game/Levels", "Resources/Game/Shapes" })
            foreach (var file in Directory.GetFiles(Path.Combine(GameAssets.Root, folder)))
                Assert.Contains(Path.GetRelativePath(GameAssets.Root, file).Replace('\\', '/'), generated);
    }
}
