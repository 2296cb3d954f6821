/*
 * Checks the game's sound effects: loading, reuse of audio sources, release of clips and the size
 * of the sound files. The tests play clips through GameSounds, step the host to let them end, and
 * look at the manager's sources and at the asset loader's handle counts. A handle count of 1 means
 * that a clip is still kept loaded even when no source has it.
 */
using Engine;
using Engine.Assets;
using Engine.Testing;
using Game.Sound;
using Game.Tests.Support;

namespace Game.Tests.Sound;

public sealed class GameSoundsTests : IDisposable
{
    private readonly TestHost _host = new(assetRoot: GameAssets.Root);
    private readonly LogRecorder _log = new();

    /// <summary>
    /// Field initialisers run before this body, so the host and the recorder already exist when
    /// logging is set up.
    /// </summary>
    public GameSoundsTests() => LogHelper.Init();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_sound_that_does_not_load_is_reported_once_and_the_others_still_play()
    {
        const string missing = "Resources/Game/Sounds/NoSuchSound.wav";
        // Trying again on five separate frames would give five errors if the failure were not
        // remembered.
        for (var i = 0; i < 5; i++)
        {
            GameSounds.PlayEffect(missing);
            _host.Step();
        }
        GameSounds.PlayEffect(GameSounds.Land);

        Assert.Single(_log.Errors, e => e.Contains("no audio:" + missing));
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Land));
    }

    [Fact]
    public void Effects_taking_turns_on_an_idle_source_come_back_loaded_and_allocate_nothing()
    {
        GameSounds.PlayEffect(GameSounds.Land);
        // Two seconds let the landing sound end, so the gold sound can take over its idle source.
        _host.RunSeconds(2f);
        GameSounds.PlayEffect(GameSounds.Gold);
        Assert.Equal(GameSounds.Sources, GameSounds.Manager.Sources.Count);
        Assert.False(GameSounds.Manager.HoldsClip(GameSounds.Land));
        Assert.Equal(1, AssetLoader.Current.HandleCount(GameSounds.Land));
        _host.RunSeconds(2f);

        // The plays above have already done the one-time work, so only the repeated cost is
        // measured.
        var bytes = 0L;
        foreach (var clip in new[] { GameSounds.Land, GameSounds.Gold, GameSounds.Land })
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            GameSounds.PlayEffect(clip);
            // Only the PlayEffect call lies between the two readings; what the host allocates
            // while stepping is not counted.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(GameSounds.Manager.IsPlaying(clip));
            _host.RunSeconds(2f);
        }

        Assert.Equal(0, bytes);
        Assert.Equal(GameSounds.Sources, GameSounds.Manager.Sources.Count);
    }

    [Fact]
    public void The_held_clips_are_let_go_with_the_manager()
    {
        var mgr = GameSounds.Manager;
        // Getting the manager is enough to load the clips, so the counts are 1 before anything is
        // played.
        Assert.All(GameSounds.Clips, clip => Assert.Equal(1, AssetLoader.Current.HandleCount(clip)));

        SceneObject.Destroy(mgr.Owner);
        // The handles are expected back only after a step has carried out the destruction.
        _host.Step();

        Assert.All(GameSounds.Clips, clip => Assert.Equal(0, AssetLoader.Current.HandleCount(clip)));
    }

    [Theory]
    [InlineData(GameSounds.Music)]
    [InlineData(GameSounds.Stroke)]
    [InlineData(GameSounds.Land)]
    [InlineData(GameSounds.Gold)]
    [InlineData(GameSounds.Finish)]
    [InlineData(GameSounds.Success)]
    [InlineData(GameSounds.Failure)]
    [InlineData(GameSounds.Click)]
    public void Every_shipped_sound_loads_and_stays_small(string clip)
    {
        GameSounds.PlayEffect(clip);

        Assert.True(GameSounds.Manager.HoldsClip(clip), $"{clip} did not load");
        Assert.Empty(_log.Errors);
        var size = new FileInfo(Path.Combine(GameAssets.Root, clip)).Length;
        // The limit is on the file's size on disk, 300,000 bytes, not on the decoded sound.
        Assert.True(size < 300_000, $"{clip} is {size} bytes");
    }
}
