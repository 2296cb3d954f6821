using OxBasic.Common;

namespace Framework.Tests.Cache;

/// <summary>A cache entry that loads nothing, can be made to fail, and counts its loads and unloads.</summary>
internal sealed class RecordingEntry : CacheBase
{
    private readonly string? _failWith;

    public RecordingEntry(string key, string? failWith = null) : base(key) => _failWith = failWith;

    public int Loads { get; private set; }

    public int Unloads { get; private set; }

    public override void OnLoad()
    {
        Loads++;
        if (_failWith is not null)
            Error = _failWith;
    }

    public override void OnUnload() => Unloads++;
}
