namespace OxBasic.AD;

/// <summary>The ad networks. The number is what the configuration document stores; the name builds class and asset names.</summary>
public enum ADMgrType
{
    ADMOB = 0,
    AudienceNetwork = 1,
    Mintegral = 2,
    Union = 3,
    TopOn = 4,
    AD4399 = 5,
    IronSource = 6,
    EXTypeAD = 7,
    TencentAD = 8,
    JSAd = 9,
    Sunit = 10,
    Applove = 11,
}
