using Engine.Settings;

namespace Engine;

/// <summary>How to start an <see cref="EngineHost"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the settings store and the log file; null resolves the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder that asset paths such as "Resources/UI/Panel.prefab" are relative to.</summary>
    public string? AssetRoot { get; init; }

    /// <summary>Source of real time; the system timer when null.</summary>
    public IRealClock? RealClock { get; init; }

    /// <summary>A settings store to use instead of the SQLite file in the data folder.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>
    /// Opens the store of the data folder when no <see cref="Settings"/> is given, called once the host's log
    /// sinks are in place (so what the opening logs reaches them); <see cref="SqliteSettingsStore.Open"/> when null.
    /// </summary>
    public Func<string, SettingsStore>? OpenSettings { get; init; }

    /// <summary>Seed of the engine's random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Write the engine log to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Write the engine log to "engine.log" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}
