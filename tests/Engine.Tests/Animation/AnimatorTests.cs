/*
 * Runs an Animator on a three-object tree (Runner, Body, Head) and checks the transforms it
 * writes. Each test makes data through MakeData, hands it to a new component through AddAnimator,
 * then advances TestHost in 0.02 s frames, so elapsed time is the step count times 0.02. Poses are
 * read from _body, _head and _runner, and log output from a LogRecorder opened inside the test.
 * xUnit builds a new instance of the class per test, so tests that change the data or the tree
 * cannot affect each other.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private static readonly int Low = NameHash.Of("Low");
    private static readonly int High = NameHash.Of("High");
    private static readonly int Jump = NameHash.Of("Jump");
    private static readonly int Spin = NameHash.Of("Spin");

    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly SceneObject _runner = new("Runner");
    private readonly Transform _body;
    private readonly Transform _head;

    public AnimatorTests()
    {
        // The object names matter: tracks find their target by path below the animated object, so
        // Body and Body/Head must match this tree.
        _body = new SceneObject("Body").Transform;
        _body.SetParent(_runner.Transform);
        _head = new SceneObject("Head").Transform;
        _head.SetParent(_body);
        // No state moves the head, so this offset must survive playback; the cross-fade test
        // checks it at the end.
        _head.LocalPosition = new Vector3(0f, 0.5f, 0f);
    }

    public void Dispose() => _host.Dispose();

    private static PartTrack Track(string part, TrackChannel channel, params (float Time, Vector3 Value)[] keys) => new()
    {
        Part = part,
        Channel = channel,
        Keys = keys.Select(k => new TrackKey(k.Time, k.Value)).ToList(),
    };

    /// <summary>
    /// Single-key tracks act as fixed poses, which makes blend results easy to work out. The
    /// position in States matters as well, because tests reach Jump as index 2, High as 1 and Spin
    /// as 3. The empty part in Spin targets the animated object itself.
    /// </summary>
    private static AnimatorData MakeData() => new()
    {
        DefaultState = "Low",
        States =
        [
            new StateClip { Name = "Low", Loop = true, Length = 1f, Tracks = [Track("Body", TrackChannel.Move, (0f, new Vector3(0f, 1f, 0f)))] },
            new StateClip
            {
                Name = "High", Loop = true, Length = 1f,
                Tracks =
                [
                    Track("Body", TrackChannel.Move, (0f, new Vector3(0f, 3f, 0f))),
                    Track("Body/Head", TrackChannel.Turn, (0f, new Vector3(0f, 90f, 0f))),
                ],
            },
            new StateClip { Name = "Jump", Length = 0.5f, Tracks = [Track("Body", TrackChannel.Move, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 2f, 0f)))] },
            new StateClip { Name = "Spin", Loop = true, Tracks = [Track("", TrackChannel.Scale, (0f, Vector3.One), (1f, new Vector3(3f)))] },
        ],
    };

    private Animator AddAnimator(AnimatorData data)
    {
        var animator = _runner.AddComponent<Animator>();
        animator.Data = data;
        return animator;
    }

    [Fact]
    public void A_cross_fade_averages_both_poses_halfway_and_shows_only_the_new_state_after_it()
    {
        var animator = AddAnimator(MakeData());
        // Nothing has called Play, so the pose seen here comes from DefaultState.
        _host.Step(2);
        Assert.Equal(new Vector3(0f, 1f, 0f), _body.LocalPosition);
        Assert.Equal(Low, animator.CurrentStateHash);

        animator.CrossFade(High, 0.2f);
        // Five frames are 0.1 s, half of the 0.2 s fade. Body height is then (1 + 3) / 2 = 2, and
        // the head, which Low does not drive, is halfway from its bound 0 to 90 degrees. The
        // current hash already names the target state during the fade.
        _host.Step(5);

        Assert.True(animator.IsInTransition);
        Assert.Equal(High, animator.CurrentStateHash);
        Assert.Equal(2f, _body.LocalPosition.Y, 4);
        Assert.Equal(45f, _head.LocalEulerAngles.Y, 2);

        _host.Step(5);

        // Ten 0.02 s frames sum to a hair under 0.2 s in floats; the fade still ends on the tenth.
        Assert.False(animator.IsInTransition);
        Assert.Equal(new Vector3(0f, 3f, 0f), _body.LocalPosition);
        Assert.Equal(90f, _head.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), _head.LocalPosition);
    }

    [Fact]
    public void Channels_the_new_state_does_not_drive_fade_back_to_their_bound_values()
    {
        var animator = AddAnimator(MakeData());
        _host.Step();
        animator.Play(High);
        _host.Step();
        Assert.Equal(90f, _head.LocalEulerAngles.Y, 3);

        animator.CrossFade(Low, 0.2f);
        // Fifteen frames are 0.3 s, well past the fade. Low has no head track, so the turn left by
        // High must return to 0 instead of staying at 90.
        _host.Step(15);

        Assert.Equal(0f, _head.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(0f, 1f, 0f), _body.LocalPosition);
    }

    [Fact]
    public void A_one_shot_state_interpolates_then_holds_its_last_key_and_a_looping_one_wraps()
    {
        var animator = AddAnimator(MakeData());
        _host.Step();
        animator.Play(Jump);
        // Ten frames are 0.2 s of a 0.5 s rise to 2, giving 0.2 / 0.5 * 2 = 0.8.
        _host.Step(10);
        Assert.Equal(0.8f, _body.LocalPosition.Y, 4);

        // The total is now 1 s, twice the length of Jump. It does not loop, so the last key is
        // held.
        _host.Step(40);
        Assert.Equal(new Vector3(0f, 2f, 0f), _body.LocalPosition);
        Assert.True(animator.NormalizedTime >= 1f);

        animator.Play(Spin);
        // Spin sets no Length but plays as 1 s long, the time of its last key. After 1.5 s the
        // pose wraps to 0.5 s, so the scale is 1 + 2 * 0.5 = 2, while NormalizedTime keeps
        // counting whole loops and reads 1.5.
        _host.Step(75);
        Assert.Equal(2f, _runner.Transform.LocalScale.X, 3);
        Assert.Equal(1.5f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void An_unknown_hash_logs_one_warning_and_keeps_the_current_state()
    {
        var animator = AddAnimator(MakeData());
        _host.Step();
        using var log = new LogRecorder();

        // A rejected request must leave no half-started fade behind, hence the checks on hash,
        // transition flag and pose below.
        animator.CrossFade(NameHash.Of("Dance"), 0.2f);
        _host.Step();

        Assert.Single(log.Warnings);
        Assert.Contains("no state with hash", log.Warnings[0]);
        Assert.Equal(Low, animator.CurrentStateHash);
        Assert.False(animator.IsInTransition);
        Assert.Equal(new Vector3(0f, 1f, 0f), _body.LocalPosition);
    }

    [Fact]
    public void Malformed_data_gives_one_error_and_the_animators_using_it_do_nothing()
    {
        var data = MakeData();
        // Puts the 0.5 s key before the 0 s key. Jump is never played here, so the error shows
        // that one bad track rejects the whole data.
        data.States[2].Tracks[0].Keys.Reverse();
        using var log = new LogRecorder();

        var first = AddAnimator(data);
        // A second animator shares the same data object; the single error expected below shows
        // that the fault is reported per data, not per animator.
        var other = new SceneObject("Other").AddComponent<Animator>();
        other.Data = data;
        first.Play(Low);
        first.CrossFade(High, 0.2f);
        _host.Step(3);

        Assert.Single(log.Errors);
        Assert.Contains("\"Jump\"", log.Errors[0]);
        Assert.Contains("time order", log.Errors[0]);
        Assert.Empty(log.Warnings);
        // With no usable data the hash stays 0, Play and CrossFade add no warnings, and Body keeps
        // its starting position.
        Assert.Equal(0, first.CurrentStateHash);
        Assert.Equal(Vector3.Zero, _body.LocalPosition);
    }

    [Fact]
    public void A_missing_part_is_warned_about_once_and_the_other_tracks_still_play()
    {
        var data = MakeData();
        // Two states name the same absent part, yet one warning is expected, and High must still
        // move Body.
        data.States[1].Tracks.Add(Track("Body/Tail", TrackChannel.Move, (0f, Vector3.One)));
        data.States[3].Tracks.Add(Track("Body/Tail", TrackChannel.Scale, (0f, Vector3.One)));
        using var log = new LogRecorder();

        var animator = AddAnimator(data);
        animator.Play(High);
        _host.Step();

        Assert.Single(log.Warnings);
        Assert.Contains("Body/Tail", log.Warnings[0]);
        Assert.Equal(new Vector3(0f, 3f, 0f), _body.LocalPosition);
    }

    [Fact]
    public void Animator_data_loads_from_an_asset_file_and_a_bad_file_names_itself()
    {
        _host.WriteAsset("Anim/Runner.asset", """
            { "type": "AnimatorData", "DefaultState": "Bob",
              "States": [ { "Name": "Bob", "Loop": true, "Length": 0.4,
                            "Tracks": [ { "Part": "Body", "Channel": "Move",
                                          "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.2, "Value": [0, 0.2, 0] } ] } ] } ] }
            """);
        _host.WriteAsset("Anim/Bad.asset", """
            { "type": "AnimatorData", "States": [ { "Name": "Bob", "Length": -1, "Tracks": [] } ] }
            """);
        var handle = AssetLoader.Current.Load<AnimatorData>("Anim/Runner.asset");
        Assert.NotNull(handle.Asset);

        var animator = AddAnimator(handle.Asset!);
        // Five frames are 0.1 s, halfway to the key at 0.2 s, so the height is 0.1.
        _host.Step(5);
        Assert.Equal(NameHash.Of("Bob"), animator.CurrentStateHash);
        Assert.Equal(0.1f, _body.LocalPosition.Y, 4);

        // Recording starts only now, so the single error counted below belongs to the bad file.
        // Swapping in its data also clears the state that was playing, which takes the hash back
        // to 0.
        using var log = new LogRecorder();
        var bad = AssetLoader.Current.Load<AnimatorData>("Anim/Bad.asset");
        animator.Data = bad.Asset;
        _host.Step();
        Assert.Single(log.Errors);
        Assert.Contains("Anim/Bad.asset", log.Errors[0]);
        Assert.Equal(0, animator.CurrentStateHash);
    }
}
