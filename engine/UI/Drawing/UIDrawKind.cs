namespace Engine.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the backend to draw.</summary>
public enum UIDrawKind
{
    /// <summary>A four-cornered shape, textured or plain; a triangle repeats its third corner.</summary>
    Quad = 0,

    /// <summary>One line of text.</summary>
    Text = 1,
}
