using Game.Flow;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The application root's framework services: the ad centre on its packaged document, advanced every frame.</summary>
public class ServiceStartupTests
{
    [Fact]
    public void TheAdCentreRunsOnThePackagedDocumentAndIsAdvancedEveryFrame()
    {
        using var race = new Race();
        var main = GameMain.Ins;

        Assert.NotNull(main.ConfigMgr);
        Assert.Equal([100, 200, 300, 400, 500], main.ADCenter.rules.Select(r => r.Id));
        Assert.Equal(6, main.ADCenter.ados.Count);
        Assert.DoesNotContain(main.ADCenter.ados, a => a.CanPlay);

        // The sandbox network answers its first loads one real second after they were asked.
        race.Host.RunSeconds(1.2f);

        Assert.Contains(main.ADCenter.ados, a => a.CanPlay);
    }
}
