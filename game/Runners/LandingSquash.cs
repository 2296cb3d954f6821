using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game.Runners;

/// <summary>
/// The landing squash of a runner, timed from the contact: for 0.1 s the person dips 0.1 and the spring centre
/// sinks 0.05 while its height scale falls to 0.3 (linear); at that low point the runner bounces; for the next
/// 0.08 s the spring centre rises back and regains its height (in-quint); from 0.18 s to 0.26 s the person rises
/// back (linear). It is advanced by whole physics steps and keeps no tween or closure, so a landing costs no
/// allocation and the bounce comes after the same number of steps whatever the frame length.
/// </summary>
public struct LandingSquash
{
    public const float DownSeconds = 0.1f;
    public const float SpringUpSeconds = 0.08f;
    public const float PersonUpStart = 0.18f;
    public const float PersonUpSeconds = 0.08f;
    public const float Length = PersonUpStart + PersonUpSeconds;

    private const float PersonDip = 0.1f;
    private const float CentreDip = 0.05f;
    private const float LowScale = 0.3f;

    private float _time;
    private bool _bounced;
    private Vector3 _person0;
    private Vector3 _centre0;
    private float _scale0;

    /// <summary>What a step of the squash reached.</summary>
    public enum Event
    {
        None,

        /// <summary>The low point: the bounce is due.</summary>
        LowPoint,

        /// <summary>The whole squash has played.</summary>
        Done,
    }

    /// <summary>True from <see cref="Start"/> until the step that reports <see cref="Event.Done"/>.</summary>
    public bool Running { get; private set; }

    /// <summary>Starts a squash from the current local placement of <paramref name="person"/> and <paramref name="centre"/>.</summary>
    public void Start(Transform person, Transform centre)
    {
        _time = 0f;
        _bounced = false;
        _person0 = person.LocalPosition;
        _centre0 = centre.LocalPosition;
        _scale0 = centre.LocalScale.Y;
        Running = true;
    }

    /// <summary>Ends a squash without finishing its poses.</summary>
    public void Stop() => Running = false;

    /// <summary>Moves the squash on by <paramref name="dt"/> seconds and poses both objects for the new time.</summary>
    public Event Advance(Transform person, Transform centre, float dt)
    {
        if (!Running)
            return Event.None;
        _time += dt;
        var t = _time;
        var dipped = _person0 - new Vector3(0f, PersonDip, 0f);
        var sunk = _centre0 - new Vector3(0f, CentreDip, 0f);

        person.LocalPosition = t < DownSeconds ? Vector3.Lerp(_person0, dipped, t / DownSeconds)
            : t < PersonUpStart ? dipped
            : Vector3.Lerp(dipped, _person0, Math.Min(1f, (t - PersonUpStart) / PersonUpSeconds));

        float scale;
        if (t < DownSeconds)
        {
            var k = t / DownSeconds;
            centre.LocalPosition = Vector3.Lerp(_centre0, sunk, k);
            scale = _scale0 + (LowScale - _scale0) * k;
        }
        else
        {
            var k = Easing.Evaluate(Ease.InQuint, (t - DownSeconds) / SpringUpSeconds);
            centre.LocalPosition = Vector3.Lerp(sunk, _centre0, k);
            scale = LowScale + (1f - LowScale) * k;
        }
        var s = centre.LocalScale;
        centre.LocalScale = new Vector3(s.X, scale, s.Z);

        // A small tolerance keeps float drift from pushing the low point a step late (five steps of 0.02 s).
        if (!_bounced && t >= DownSeconds - 1e-4f)
        {
            _bounced = true;
            return Event.LowPoint;
        }
        if (t >= Length - 1e-4f)
        {
            Running = false;
            person.LocalPosition = _person0;
            centre.LocalPosition = _centre0;
            centre.LocalScale = new Vector3(s.X, 1f, s.Z);
            return Event.Done;
        }
        return Event.None;
    }
}
