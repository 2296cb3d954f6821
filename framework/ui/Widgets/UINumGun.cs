using Engine;

namespace OxBasic.UI;

/// <summary>Rolls a number widget from one value to another over <see cref="time"/> seconds of game time.</summary>
public sealed class UINumGun : ScriptComponent
{
    /// <summary>The number to drive.</summary>
    public UINumBase? num;

    /// <summary>Length of a roll in seconds.</summary>
    public float time;

    public int startValue;

    public int endValue;

    private float endTime;
    private bool open;

    /// <summary>True while a roll is under way.</summary>
    public bool Rolling => open;

    /// <summary>Sets the roll's ends (and its length unless <paramref name="t"/> is -1) and shows <paramref name="start"/>.</summary>
    public void SetData(int start, int end, float t = -1f)
    {
        startValue = start;
        endValue = end;
        if (t != -1f)
            time = t;
        if (num.IsLive())
            num.Value = start;
    }

    /// <summary>Starts the roll from now.</summary>
    public void GunDong()
    {
        open = true;
        endTime = Clock.Time + time;
    }

    protected override void OnFrame()
    {
        if (!open)
            return;
        // A roll of no length (or a broken one) ends at once on its end value.
        var a = time > 0f && float.IsFinite(time) ? 1f - (endTime - Clock.Time) / time : 1f;
        if (a >= 1f)
        {
            open = false;
            a = 1f;
        }
        a = Math.Clamp(a, 0f, 1f);
        if (num.IsLive())
            num.Value = (long)(startValue + ((double)endValue - startValue) * a);
    }
}
