namespace OxBasic.AD;

/// <summary>Placement of a native unit: its window goes under the centre's <see cref="ADCenter.Data_Transform"/>; the application can close it.</summary>
public class ADOuterwear_Native : ADOuterwear
{
    /// <summary>Places the window under the centre's transform at this moment, then plays.</summary>
    public override void Play()
    {
        if (ADPlayer is ADNative native)
            native.windowParent = adcenter.Data_Transform;
        ADPlayer.Play();
    }

    /// <summary>Closes the native ad.</summary>
    public override void Close() => (ADPlayer as ADNative)?.Close();
}
