namespace Engine.Testing;

/// <summary>Where the dotnet host is, so that a test's child process runs on the test's own runtime.</summary>
public static class DotnetHost
{
    /// <summary>The host the SDK names, else the one running this process, else "dotnet" on the path.</summary>
    public static string Path
    {
        get
        {
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
                return fromSdk;
            var current = Environment.ProcessPath;
            return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        }
    }
}
