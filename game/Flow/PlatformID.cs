namespace Game.Flow;

/// <summary>The store platforms of the studio's back end.</summary>
public enum PlatformID
{
    Google = 1,
    AppStore = 2,
    TapTap = 3,
}
