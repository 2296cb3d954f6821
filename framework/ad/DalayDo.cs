using Engine;
using Engine.Logging;

namespace OxBasic.AD;

/// <summary>
/// Calls to make later, after seconds of game time or after a number of updates; the owner runs
/// <see cref="OnUpdata"/> once per update. Main thread only; an item cannot be cancelled.
/// </summary>
public partial class DalayDo
{
    /// <summary>Item kind that waits for a number of updates.</summary>
    public const int WaitUpdates = 0;

    /// <summary>Item kind that waits for game time.</summary>
    public const int WaitGameTime = 1;

    /// <summary>The scheduled items, in order of scheduling.</summary>
    public readonly List<DoItem> items = new();

    /// <summary>Schedules <paramref name="a"/> for the first update at which game time is past now + <paramref name="s"/>.</summary>
    public void DoSecond(float s, Action a) =>
        items.Add(new DoItem { type = WaitGameTime, OnDo = a, float0 = Clock.Time + s });

    /// <summary>Schedules <paramref name="a"/> for the <paramref name="f"/>-th update from now (the next one for 0 or 1).</summary>
    public void DoFrame(int f, Action a) =>
        items.Add(new DoItem { type = WaitUpdates, OnDo = a, int1 = f });

    /// <summary>One update: makes every due call in order of scheduling, including calls scheduled by calls made now.</summary>
    public void OnUpdata()
    {
        var now = Clock.Time;
        for (var i = 0; i < items.Count;)
        {
            var item = items[i];
            if (!IsDue(item, now))
            {
                i++;
                continue;
            }
            Make(item);
            // The call may only append; the item is still at i.
            items.RemoveAt(i);
        }
    }

    private static bool IsDue(DoItem item, float now)
    {
        switch (item.type)
        {
            case WaitGameTime:
                return now > item.float0;
            case WaitUpdates:
                item.int0++;
                return item.int0 >= item.int1;
            default:
                return false;
        }
    }

    // A failing call is logged and dropped, so that it neither stops the other calls nor repeats every update.
    private static void Make(DoItem item)
    {
        try
        {
            item.OnDo?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
