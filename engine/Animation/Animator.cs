using System.Numerics;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorData"/> on its object's parts, advanced every frame on game time.
/// States are named by <see cref="NameHash"/>. <see cref="CrossFade"/> blends linearly from the pose shown at
/// the call to the new state over a fixed time in seconds; afterwards only the new state shows. A channel
/// that the current state does not animate returns to the value it had when the animator was bound. When
/// enabled the animator starts the data's default state.
/// </summary>
public sealed class Animator : ScriptComponent
{
    // Fades end this close to their length, so that frame times summed in floats end them on the expected frame.
    private const float FadeEndTolerance = 1e-5f;

    private AnimatorData? _data;
    private bool _bound;
    private bool _ready;
    private bool _warnedNoData;
    private PartBinding[] _bindings = Array.Empty<PartBinding>();
    private int[][] _trackBindings = Array.Empty<int[]>();
    private float[] _lengths = Array.Empty<float>();
    private Vector3[] _pose = Array.Empty<Vector3>();
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _shown = Array.Empty<Vector3>();
    private int _state = -1;
    private float _time;
    private int _loops;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeLength;

    /// <summary>The states to play; setting other data rebinds and starts its default state.</summary>
    public AnimatorData? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
                return;
            _data = value;
            _bound = false;
            _ready = false;
            _state = -1;
            _fading = false;
            if (IsActiveAndEnabled)
                EnterDefaultState();
        }
    }

    /// <summary>Hash of the state playing (the one faded to during a cross-fade); 0 when none.</summary>
    public int CurrentStateHash => _ready && _state >= 0 ? _data!.HashAt(_state) : 0;

    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Time in the current state divided by its length: the whole part counts completed loops; 1 or more once a one-shot state has ended.</summary>
    public float NormalizedTime
    {
        get
        {
            if (!_ready || _state < 0)
                return 0f;
            var length = _lengths[_state];
            return length > 0f ? _loops + _time / length : 1f;
        }
    }

    /// <summary>True when the data has a state with <paramref name="hash"/>.</summary>
    public bool HasState(int hash) => Ready(false) && _data!.IndexOf(hash) >= 0;

    /// <summary>Switches to the state with <paramref name="hash"/> at once, from its start.</summary>
    public void Play(int hash)
    {
        var index = Find(hash);
        if (index < 0)
            return;
        Enter(index);
        _fading = false;
    }

    /// <summary>
    /// Starts the state with <paramref name="hash"/> from its start and blends to it from the current pose over
    /// <paramref name="fadeSeconds"/> seconds (0 or less switches at once). Fading to the state already playing
    /// starts it again. An unknown hash is logged and the current state goes on.
    /// </summary>
    public void CrossFade(int hash, float fadeSeconds)
    {
        var index = Find(hash);
        if (index < 0)
            return;
        if (!(fadeSeconds > 0f))
        {
            Play(hash);
            return;
        }
        Array.Copy(_shown, _from, _shown.Length);
        Enter(index);
        _fading = true;
        _fadeElapsed = 0f;
        _fadeLength = fadeSeconds;
    }

    protected internal override void OnEnabled() => EnterDefaultState();

    protected internal override void OnFrame() => Advance(Clock.DeltaTime);

    /// <summary>Moves the state and the fade on by <paramref name="deltaTime"/> and shows the resulting pose.</summary>
    internal void Advance(float deltaTime)
    {
        if (!_ready || _state < 0)
            return;
        var dt = MathF.Max(0f, deltaTime);
        StepTime(dt);
        Sample(_state, _pose);
        if (_fading)
        {
            _fadeElapsed += dt;
            var w = _fadeElapsed / _fadeLength;
            if (_fadeElapsed >= _fadeLength - FadeEndTolerance)
                _fading = false;
            else
                for (var i = 0; i < _pose.Length; i++)
                    _pose[i] = Vector3.Lerp(_from[i], _pose[i], w);
        }
        for (var i = 0; i < _bindings.Length; i++)
        {
            _bindings[i].Apply(_pose[i]);
            _shown[i] = _pose[i];
        }
    }

    private void EnterDefaultState()
    {
        if (!Ready(false))
            return;
        var index = _data!.DefaultIndex;
        if (index >= 0)
            Enter(index);
        _fading = false;
    }

    private void Enter(int index)
    {
        _state = index;
        _time = 0f;
        _loops = 0;
    }

    private void StepTime(float dt)
    {
        _time += dt;
        var length = _lengths[_state];
        if (!_data!.States[_state].Loop || !(length > 0f) || _time < length)
            return;
        var wraps = (int)(_time / length);
        _loops += wraps;
        _time -= wraps * length;
    }

    /// <summary>Writes the pose of <paramref name="state"/> at the current time into <paramref name="into"/>.</summary>
    private void Sample(int state, Vector3[] into)
    {
        for (var i = 0; i < _bindings.Length; i++)
            into[i] = _bindings[i].Rest;
        var clip = _data!.States[state];
        var time = MathF.Min(_time, _lengths[state]);
        var map = _trackBindings[state];
        for (var t = 0; t < map.Length; t++)
            if (map[t] >= 0)
                into[map[t]] = clip.Tracks[t].Sample(time);
    }

    private int Find(int hash)
    {
        if (!Ready(true))
            return -1;
        var index = _data!.IndexOf(hash);
        if (index < 0)
            EngineLog.Warning($"Animator on '{Owner.Name}': no state with hash {hash} in {DataName}; it keeps playing its current state");
        return index;
    }

    private string DataName => _data is null ? "no data" : _data.AssetPath.Length > 0 ? $"'{_data.AssetPath}'" : "its data";

    /// <summary>
    /// Binds the data to this object's parts on first need; false when there is nothing usable to play. Without
    /// data, a request to play (<paramref name="playRequest"/>) is warned about once.
    /// </summary>
    private bool Ready(bool playRequest)
    {
        if (_bound)
            return _ready;
        if (_data is null)
        {
            if (playRequest && !_warnedNoData)
            {
                _warnedNoData = true;
                EngineLog.Warning($"Animator on '{Owner.Name}' has no animator data; it does nothing");
            }
            return false;
        }
        _bound = true;
        _ready = _data.Prepare();
        if (_ready)
            Bind(_data);
        return _ready;
    }

    private void Bind(AnimatorData data)
    {
        var bindings = new List<PartBinding>();
        var byTarget = new Dictionary<(Transform, TrackChannel), int>();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        _trackBindings = new int[data.States.Count][];
        _lengths = new float[data.States.Count];
        for (var s = 0; s < data.States.Count; s++)
        {
            var clip = data.States[s];
            _lengths[s] = clip.EffectiveLength;
            var map = _trackBindings[s] = new int[clip.Tracks.Count];
            for (var t = 0; t < clip.Tracks.Count; t++)
            {
                var track = clip.Tracks[t];
                var target = track.Part.Length == 0 ? Transform : Transform.Find(track.Part);
                if (target is null)
                {
                    map[t] = -1;
                    if (missing.Add(track.Part))
                        EngineLog.Warning($"Animator on '{Owner.Name}': state \"{clip.Name}\" of {DataName} names the part '{track.Part}', which is not below the object; its tracks are skipped");
                    continue;
                }
                if (!byTarget.TryGetValue((target, track.Channel), out var index))
                {
                    index = bindings.Count;
                    byTarget[(target, track.Channel)] = index;
                    bindings.Add(PartBinding.Capture(target, track.Channel));
                }
                map[t] = index;
            }
        }
        _bindings = bindings.ToArray();
        _pose = new Vector3[_bindings.Length];
        _from = new Vector3[_bindings.Length];
        _shown = new Vector3[_bindings.Length];
        for (var i = 0; i < _bindings.Length; i++)
            _shown[i] = _bindings[i].Rest;
    }
}
