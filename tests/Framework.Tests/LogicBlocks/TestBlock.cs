using OxBasic.Common;

namespace Framework.Tests.LogicBlocks;

/// <summary>
/// A logic block that records what it sees; with a cache it queues one text asset on entering and starts it.
/// <see cref="SlowClearUpdates"/> makes its clearing last that many of its updates after it ended.
/// </summary>
internal sealed class TestBlock : LogicBlockBase
{
    private readonly string? _assetPath;
    private int _clearUpdatesLeft;

    public TestBlock(string id, string? assetPath = null) : base(id)
    {
        _assetPath = assetPath;
        if (assetPath is not null)
            cc = new CacheCenter();
    }

    public List<object?> ParametersAtEnter { get; } = [];

    public int Updates { get; private set; }

    public int Ends { get; private set; }

    public int SlowClearUpdates { get; init; }

    public override void OnEnter()
    {
        ParametersAtEnter.Add(LogicBlockMgr.Parameter);
        if (cc is null)
            return;
        cc.AddReadyCache(new CacheAsset("text", _assetPath!, Engine.Assets.AssetLoader.Current));
        cc.AddReadyCache(new CacheWait("pause", 1));
        cc.StartDown();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        Updates++;
        if (clearing && --_clearUpdatesLeft <= 0)
            clearing = false;
    }

    public override void OnEnd()
    {
        Ends++;
        base.OnEnd();
        if (SlowClearUpdates > 0)
        {
            clearing = true;
            _clearUpdatesLeft = SlowClearUpdates;
        }
    }
}
