using System.IO.Compression;
using System.Text;

namespace Fuzz;

/// <summary>
/// The inputs that broke something, one gzip-compressed text file each in a folder per target
/// (<c>level/seed3-235.txt.gz</c>): kept so that the normal tests replay them.
/// </summary>
public static class Corpus
{
    public const string Extension = ".txt.gz";

    /// <summary>The corpus kept with the harness, next to its sources.</summary>
    public static string Folder { get; } = Path.GetFullPath(Path.Combine(FuzzWorld.GameAssets, "..", "..", "tools", "Fuzz", "corpus"));

    /// <summary>Every (target, name, text) under <paramref name="folder"/>, ordered by path.</summary>
    public static IEnumerable<(FuzzTarget Target, string Name, string Text)> Read(string folder)
    {
        foreach (var file in Directory.GetFiles(folder, "*" + Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var target = FuzzTarget.Find(Path.GetFileName(Path.GetDirectoryName(file))!);
            if (target is null)
                continue;
            using var stream = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            yield return (target, Path.GetRelativePath(folder, file), reader.ReadToEnd());
        }
    }

    /// <summary>Writes <paramref name="text"/> as <paramref name="name"/> of <paramref name="target"/> under <paramref name="folder"/>.</summary>
    public static void Write(string folder, FuzzTarget target, string name, string text)
    {
        var directory = Path.Combine(folder, target.Name);
        Directory.CreateDirectory(directory);
        using var stream = new GZipStream(File.Create(Path.Combine(directory, name + Extension)), CompressionLevel.SmallestSize);
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
