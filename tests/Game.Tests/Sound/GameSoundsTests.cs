using Engine.Testing;
using Game.Sound;
using Game.Tests.Support;

namespace Game.Tests.Sound;

public sealed class GameSoundsTests : IDisposable
{
    private readonly TestHost _host = new(assetRoot: GameAssets.Root);
    private readonly LogRecorder _log = new();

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
        for (var i = 0; i < 5; i++)
        {
            GameSounds.PlayEffect(missing);
            _host.Step();
        }
        GameSounds.PlayEffect(GameSounds.Land);

        Assert.Single(_log.Errors, e => e.Contains("no audio:" + missing));
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Land));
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
        Assert.True(size < 300_000, $"{clip} is {size} bytes");
    }
}
