namespace Engine.Physics;

/// <summary>
/// Pairs of colliders that overlapped with a trigger among them, step by step. A pair present now and absent
/// in the step before is an enter. Jitter2 tests a pair only when one of its bodies was awake as the step
/// began, so a pair of sleeping bodies keeps its place instead of ending.
/// </summary>
internal sealed class TriggerTracker
{
    // Room for the pairs of a busy scene from the start, so that the first overlaps do not grow the tables mid-game.
    private const int Room = 16;

    private Dictionary<long, (Collider A, Collider B)> _previous = new(Room);
    private Dictionary<long, (Collider A, Collider B)> _current = new(Room);
    private readonly List<long> _forget = new(Room);

    /// <summary>Called from the narrow-phase filter for every overlapping pair that involves a trigger.</summary>
    public void Record(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        _current[Key(a, b)] = (a, b);
    }

    /// <summary>After a step: adds the pairs that began overlapping to <paramref name="entered"/>.</summary>
    public void EndStep(List<(Collider A, Collider B)> entered)
    {
        foreach (var (key, pair) in _current)
            if (!_previous.ContainsKey(key))
                entered.Add(pair);
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key) && Untested(pair.A, pair.B))
                _current[key] = pair;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    /// <summary>Drops every pair of a collider that left the world, so that coming back is a new enter.</summary>
    public void Forget(Collider collider)
    {
        Forget(_previous, collider);
        Forget(_current, collider);
    }

    private void Forget(Dictionary<long, (Collider A, Collider B)> pairs, Collider collider)
    {
        foreach (var (key, pair) in pairs)
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
                _forget.Add(key);
        foreach (var key in _forget)
            pairs.Remove(key);
        _forget.Clear();
    }

    private static bool Untested(Collider a, Collider b) =>
        a.Body is { } bodyA && b.Body is { } bodyB && a.Shape is not null && b.Shape is not null
        && !bodyA.AwakeBeforeStep && !bodyB.AwakeBeforeStep;

    private static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;
}
