/*
 * Takes the asset folder from a path recorded in the test assembly's metadata and keeps it for the
 * whole run.
 */
using System.Reflection;

namespace Game.Tests.Support;

/// <summary>The repository's game/assets folder, which the races load their templates from.</summary>
internal static class GameAssets
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        var recorded = typeof(GameAssets).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameAssets")?.Value;
        // A recorded path counts only if the folder exists; otherwise the exception names the path
        // that was tried.
        if (recorded is not null && Directory.Exists(recorded))
            return Path.GetFullPath(recorded);
        throw new DirectoryNotFoundException($"game/assets not found (recorded path: {recorded ?? "none"})");
    }
}
