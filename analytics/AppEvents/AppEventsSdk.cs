namespace IC.Analytics;

/// <summary>
/// The app-events service that adapters use, set by whoever composes the program (the app-events client
/// installs itself when it starts; tests install a recorder). Adapters read it when they start.
/// </summary>
public static class AppEventsSdk
{
    /// <summary>The service in use; null while nothing was set up.</summary>
    public static IAppEventsSdk? Current { get; private set; }

    /// <summary>Makes <paramref name="sdk"/> the service in use; null clears it.</summary>
    public static void Use(IAppEventsSdk? sdk) => Current = sdk;

    /// <summary>Clears the service if it is still <paramref name="sdk"/>, so a stopped service is not handed out.</summary>
    public static void Release(IAppEventsSdk sdk)
    {
        if (ReferenceEquals(Current, sdk))
            Current = null;
    }
}
