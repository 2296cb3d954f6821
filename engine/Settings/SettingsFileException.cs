namespace Engine.Settings;

/// <summary>Raised inside the settings store when a file is a database but not one the store can use.</summary>
internal sealed class SettingsFileException(string message) : Exception(message);
