using Engine.Settings;
using Game.Prefs;
using OxBasic.Common;

namespace Game.Sound;

/// <summary>One host's sound state behind <see cref="GameSounds"/>: its manager, its setting and the clips found missing.</summary>
internal sealed class HostSounds
{
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public AudioMgr? Mgr { get; set; }

    public IntPlayerPrefs? SoundOn { get; set; }

    public SettingsStore? Store { get; set; }

    public Action<bool>? SoundOnChanged { get; set; }
}
