namespace OxBasic.AD;

/// <summary>Placement of a banner unit: the application can close it.</summary>
public class ADOuterwear_Banner : ADOuterwear
{
    /// <summary>Plays the banner.</summary>
    public override void Play() => ADPlayer.Play();

    /// <summary>Closes the banner.</summary>
    public override void Close() => (ADPlayer as ADBanner)?.Close();
}
