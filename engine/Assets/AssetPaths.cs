namespace Engine.Assets;

/// <summary>Checks asset paths and turns them into files under the asset root; a path may never leave the root.</summary>
internal static class AssetPaths
{
    /// <summary>
    /// The path with forward slashes and no empty or "." parts; null with <paramref name="error"/> for an empty
    /// path, an absolute one or one with a ".." part.
    /// </summary>
    public static string? Normalize(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "no asset path given";
            return null;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || unified.Contains(':') || Path.IsPathRooted(path))
        {
            error = "absolute paths are not allowed; give a path relative to the asset root";
            return null;
        }
        var parts = unified.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..")
            {
                error = "'..' is not allowed: asset paths must stay inside the asset root";
                return null;
            }
            if (part != ".")
                kept.Add(part);
        }
        if (kept.Count == 0)
        {
            error = "no asset path given";
            return null;
        }
        return string.Join('/', kept);
    }

    /// <summary>Full file path of a normalised asset path; null when it would still resolve outside the root.</summary>
    public static string? ToFull(string root, string normalized)
    {
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, normalized));
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Lower-case extension with its dot, such as ".prefab".</summary>
    public static string Extension(string path) => Path.GetExtension(path).ToLowerInvariant();
}
