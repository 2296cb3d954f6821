namespace OxBasic.Common;

/// <summary>A cache entry that loads nothing and holds the queue for a number of polls.</summary>
public class CacheWait : CacheBase
{
    /// <summary>Number of polls to wait.</summary>
    protected int _frame;

    /// <summary>Polls so far.</summary>
    protected int curframe;

    /// <summary>An entry under <paramref name="key"/> that completes at its <paramref name="frame"/>-th poll (the first for 0 or 1).</summary>
    public CacheWait(string key, int frame) : base(key)
    {
        _frame = frame;
        curframe = 0;
    }

    /// <summary>Counts this poll, then tells whether enough polls have been made.</summary>
    public override bool IsDone
    {
        get
        {
            curframe++;
            return curframe >= _frame;
        }
    }
}
