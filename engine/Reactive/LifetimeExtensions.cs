namespace Engine.Reactive;

/// <summary>Binds subscriptions and other disposables to the lifetime of a scene object or component.</summary>
public static class LifetimeExtensions
{
    /// <summary>A token cancelled when <paramref name="obj"/> is destroyed (already cancelled if it is gone).</summary>
    public static CancellationToken DestroyToken(this SceneObject obj) => obj.DestroyToken;

    /// <summary>A token cancelled when <paramref name="component"/> or its object is destroyed.</summary>
    public static CancellationToken DestroyToken(this Component component) => component.DestroyToken;

    /// <summary>
    /// Disposes <paramref name="disposable"/> when <paramref name="obj"/> is destroyed (at once if it is gone).
    /// The object holds the disposable until then, also when it was disposed earlier.
    /// </summary>
    public static T AddTo<T>(this T disposable, SceneObject obj) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(obj);
        Bind(disposable, obj.DestroyToken);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="component"/> or its object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(component);
        Bind(disposable, component.DestroyToken);
        return disposable;
    }

    private static void Bind(IDisposable disposable, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        token.UnsafeRegister(static d => ((IDisposable)d!).Dispose(), disposable);
    }
}
