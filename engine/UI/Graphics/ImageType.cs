namespace Engine.UI;

/// <summary>How a <see cref="UIImage"/> lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine patches: corners kept at their size, edges and centre stretched.</summary>
    Sliced = 1,

    /// <summary>Only a fraction of the sprite shown, by <see cref="UIImage.FillMethod"/> and <see cref="UIImage.FillAmount"/>.</summary>
    Filled = 2,
}
