namespace Engine.Assets;

/// <summary>What a file under the asset root loads as, decided by its extension.</summary>
internal enum AssetKind
{
    Template,
    Scene,
    Data,
    Text,
    Texture,
    Audio,
    Font,
}
