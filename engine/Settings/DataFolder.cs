namespace Engine.Settings;

/// <summary>
/// Finds the folder that holds the player's data: an explicit folder wins, then the environment variable
/// <see cref="EnvironmentVariable"/>, then <c>$XDG_DATA_HOME/spring-dash</c>, else <c>~/.local/share/spring-dash</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder.</summary>
    public const string EnvironmentVariable = "SPRING_DASH_DATA_DIR";

    /// <summary>The folder's name under the user's data home.</summary>
    public const string FolderName = "spring-dash";

    /// <summary>Resolves the data folder from <paramref name="explicitFolder"/>, this process's environment and home.</summary>
    public static string Resolve(string? explicitFolder = null) =>
        Resolve(
            explicitFolder,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Resolves the data folder from the given values alone. Empty values count as unset; a relative
    /// <paramref name="xdgDataHome"/> is ignored, as the XDG rules ask.
    /// </summary>
    public static string Resolve(string? explicitFolder, string? dataDirVariable, string? xdgDataHome, string homeFolder)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
            return explicitFolder;
        if (!string.IsNullOrEmpty(dataDirVariable))
            return dataDirVariable;
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        return Path.Combine(homeFolder, ".local", "share", FolderName);
    }
}
