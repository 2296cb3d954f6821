namespace OxBasic.AD;

/// <summary>Placement of a rewarded video unit; plays and closes as the base does.</summary>
public class ADOuterwear_RewardedVideo : ADOuterwear
{
}
