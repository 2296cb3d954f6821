using Engine.Assets;
using Engine.Testing;
using Framework.Tests.Common;

namespace Framework.Tests.Cache;

/// <summary>A test host with the keyed log switched on and every engine log line recorded.</summary>
public abstract class CacheHost : IDisposable
{
    protected CacheHost()
    {
        LogHelper.Init();
        Host = new TestHost();
        Log = new LogRecorder();
    }

    protected TestHost Host { get; }

    internal LogRecorder Log { get; }

    protected static AssetLoader Loader => AssetLoader.Current;

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        XDebug.SetLogActive(LogHelper.NOLOG);
    }
}
