namespace IC.Analytics;

/// <summary>
/// The app-events service that adapters use, set by whoever composes the program (the app-events client
/// installs itself when it starts; tests install a recorder). Adapters read it when they start. It is an
/// option of the run (see <see cref="Engine.RunOption{T}"/>), so two races composed side by side in one process
/// each keep their own.
/// </summary>
public static class AppEventsSdk
{
    private static readonly Engine.RunOption<IAppEventsSdk> s_current = new();

    /// <summary>The service in use in this run; null while nothing was set up.</summary>
    public static IAppEventsSdk? Current
    {
        get => s_current.Value;
        private set => s_current.Value = value;
    }

    /// <summary>Makes <paramref name="sdk"/> the service in use; null clears it.</summary>
    public static void Use(IAppEventsSdk? sdk) => Current = sdk;

    /// <summary>Clears the service if it is still <paramref name="sdk"/>, so a stopped service is not handed out.</summary>
    public static void Release(IAppEventsSdk sdk)
    {
        if (ReferenceEquals(Current, sdk))
            Current = null;
    }
}
