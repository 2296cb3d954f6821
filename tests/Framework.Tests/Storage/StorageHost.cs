using Engine.Settings;
using Engine.Testing;
using OxBasic.Storage;

namespace Framework.Tests.Storage;

/// <summary>A running engine whose settings store is in memory or an SQLite file, with a recording storage over it.</summary>
internal sealed class StorageHost : IDisposable
{
    private readonly TestHost _host;

    public StorageHost(bool sqlite)
    {
        _host = new TestHost(sqliteSettings: sqlite);
        Storage = new RecordingStorage(new PrefsStorage());
    }

    public RecordingStorage Storage { get; }

    public SettingsStore Settings => _host.Host.Settings;

    public void Step(int frames = 1) => _host.Step(frames);

    public void Dispose() => _host.Dispose();
}
