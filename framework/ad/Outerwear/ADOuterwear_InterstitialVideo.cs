namespace OxBasic.AD;

/// <summary>Placement of an interstitial video unit; plays and closes as the base does.</summary>
public class ADOuterwear_InterstitialVideo : ADOuterwear
{
}
