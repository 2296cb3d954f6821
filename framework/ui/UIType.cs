namespace OxBasic.UI;

/// <summary>The fixed layers panels are shown on; the manager makes one layer object per value, named after it.</summary>
public enum UIType
{
    HUDUI = 0,
    SceneBack = 1,
    SceneUI = 2,
    WindowUI = 100,
    WarningUI = 200,
    BannerUI = 300,
    LoadingUI = 400,
    DisplayUI = 500,
    TopUI = 600,
}
