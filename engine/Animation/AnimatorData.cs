using Engine.Assets;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// The states an <see cref="Animator"/> can play, as a data asset (an ".asset" file with "type":
/// "AnimatorData"). Example:
/// <code>
/// { "type": "AnimatorData", "DefaultState": "Idle",
///   "States": [ { "Name": "Idle", "Loop": true, "Length": 1,
///                 "Tracks": [ { "Part": "Body", "Channel": "Move",
///                               "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [0, 0.1, 0] } ] } ] } ] }
/// </code>
/// The data is checked once, when an animator first uses it; malformed data is reported by one error and
/// no animator plays it.
/// </summary>
public sealed class AnimatorData : DataAsset
{
    private Dictionary<int, int>? _index;
    private int[] _hashes = Array.Empty<int>();
    private bool _checked;
    private bool _valid;

    public List<StateClip> States { get; set; } = new();

    /// <summary>State an animator enters when enabled; "" for the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Checks the data on first call (logging one error if it is malformed); true when it is usable.</summary>
    internal bool Prepare()
    {
        if (_checked)
            return _valid;
        _checked = true;
        var problem = FindProblem();
        if (problem is not null)
        {
            var where = AssetPath.Length > 0 ? $"'{AssetPath}'" : "(made in code)";
            EngineLog.Error($"Animator data {where}: {problem}; animators using it will not play");
            return false;
        }
        _index = new Dictionary<int, int>(States.Count);
        _hashes = new int[States.Count];
        for (var i = 0; i < States.Count; i++)
        {
            _hashes[i] = NameHash.Of(States[i].Name);
            _index[_hashes[i]] = i;
        }
        _valid = true;
        return true;
    }

    /// <summary>Index of the state with <paramref name="hash"/>, or -1.</summary>
    internal int IndexOf(int hash) => _index is not null && _index.TryGetValue(hash, out var i) ? i : -1;

    internal int HashAt(int index) => _hashes[index];

    internal int DefaultIndex => DefaultState.Length == 0 ? 0 : IndexOf(NameHash.Of(DefaultState));

    private string? FindProblem()
    {
        if (States is null || States.Count == 0)
            return "it has no states";
        var seen = new Dictionary<int, string>();
        for (var s = 0; s < States.Count; s++)
        {
            var state = States[s];
            if (state is null)
                return $"state {s} is empty";
            if (string.IsNullOrEmpty(state.Name))
                return $"state {s} has no name";
            var hash = NameHash.Of(state.Name);
            if (seen.TryGetValue(hash, out var other))
                return other == state.Name ? $"two states are named \"{state.Name}\"" : $"the names \"{other}\" and \"{state.Name}\" have the same hash";
            seen[hash] = state.Name;
            if (!float.IsFinite(state.Length) || state.Length < 0f)
                return $"state \"{state.Name}\" has a length of {state.Length}; it must be 0 or more";
            if (state.Tracks is null)
                return $"state \"{state.Name}\" has no track list";
            for (var t = 0; t < state.Tracks.Count; t++)
            {
                var trackProblem = TrackProblem(state.Tracks[t]);
                if (trackProblem is not null)
                    return $"state \"{state.Name}\", track {t}: {trackProblem}";
            }
        }
        if (DefaultState is null || (DefaultState.Length > 0 && !States.Exists(st => st.Name == DefaultState)))
            return $"the default state \"{DefaultState}\" is not one of its states";
        return null;
    }

    private static string? TrackProblem(PartTrack? track)
    {
        if (track is null)
            return "the track is empty";
        if (track.Part is null)
            return "the part path is missing";
        if (!Enum.IsDefined(track.Channel))
            return $"the channel {(int)track.Channel} is not Move, Turn or Scale";
        if (track.Keys is null || track.Keys.Count == 0)
            return "it has no keys";
        var previous = float.NegativeInfinity;
        for (var k = 0; k < track.Keys.Count; k++)
        {
            var key = track.Keys[k];
            if (key is null)
                return $"key {k} is empty";
            if (!float.IsFinite(key.Time) || key.Time < 0f)
                return $"key {k} has the time {key.Time}; times must be 0 or more";
            if (key.Time < previous)
                return $"key {k} comes before the key ahead of it; keys must be in time order";
            if (!float.IsFinite(key.Value.X) || !float.IsFinite(key.Value.Y) || !float.IsFinite(key.Value.Z))
                return $"key {k} has a value that is not a finite number";
            previous = key.Time;
        }
        return null;
    }
}
