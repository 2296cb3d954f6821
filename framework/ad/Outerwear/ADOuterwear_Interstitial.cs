namespace OxBasic.AD;

/// <summary>Placement of an interstitial unit; plays and closes as the base does.</summary>
public class ADOuterwear_Interstitial : ADOuterwear
{
}
