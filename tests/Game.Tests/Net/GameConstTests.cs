using Engine.Settings;
using Engine.Testing;
using Game.Flow;

namespace Game.Tests.Net;

/// <summary>The studio back end's addresses: from the option, the setting or the default.</summary>
public sealed class GameConstTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        GameConst.Reset();
        _host.Dispose();
    }

    [Theory]
    // override, setting, expected base address, an error logged
    [InlineData(null, null, "http://127.0.0.1:5080", false)]
    [InlineData(null, "https://stats.example.test:8443/", "https://stats.example.test:8443", false)]
    [InlineData(null, "ftp://stats.example.test", "http://127.0.0.1:5080", true)]
    [InlineData(null, "http://user:secret@stats.example.test", "http://127.0.0.1:5080", true)]
    [InlineData(null, "http://stats.example.test/?a=1", "http://127.0.0.1:5080", true)]
    [InlineData("http://10.0.0.2:7000/base/", "https://stats.example.test", "http://10.0.0.2:7000/base", false)]
    public void The_statistics_endpoint_follows_the_option_then_the_setting_then_the_default(string? option, string? setting, string expected, bool error)
    {
        using var log = new LogRecorder();
        GameConst.ServerOverride = option;
        if (setting is not null)
            SettingsStore.Current.SetString(GameConst.ServerUrlKey, setting);

        Assert.Equal(expected + "/GameStatic.asmx/GameStaticData", GameConst.GameDataUrl);
        Assert.Equal(error, log.Errors.Any(e => e.Contains(GameConst.ServerUrlKey)));
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret"));
    }

    [Fact]
    public void The_ad_configuration_addresses_are_formatted_once_on_first_read()
    {
        var first = GameConst.ADCfgUrl;
        SettingsStore.Current.SetString(GameConst.ServerUrlKey, "http://elsewhere.test");
        var second = GameConst.ADCfgUrl;

        Assert.Same(first, second);
        Assert.Equal(["http://127.0.0.1:5080/Config/1/1/ADRuleCfg_Android.json"], second);
    }

    [Fact]
    public void The_leaderboard_is_off_unless_the_option_or_the_setting_switches_it_on()
    {
        Assert.False(GameConst.LeaderboardOn);
        SettingsStore.Current.SetInt(GameConst.LeaderboardKey, 1);
        Assert.True(GameConst.LeaderboardOn);
        SettingsStore.Current.SetInt(GameConst.LeaderboardKey, 0);
        GameConst.LeaderboardOverride = true;
        Assert.True(GameConst.LeaderboardOn);
    }
}
