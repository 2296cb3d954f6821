namespace Engine.Settings;

/// <summary>The kind of value a settings key holds.</summary>
internal enum SettingKind
{
    Int,
    Float,
    Text,
}
