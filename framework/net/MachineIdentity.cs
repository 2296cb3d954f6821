using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Logging;
using Engine.Settings;

namespace OxBasic.Common;

/// <summary>
/// The device identifier on the desktop. It comes from the operating system's machine id, hashed with a key of our
/// own so that the raw system id never leaves the machine; where the system has none, a random id made once and
/// kept in the settings store stands in.
/// </summary>
internal static class MachineIdentity
{
    /// <summary>Settings key of the stand-in id.</summary>
    internal const string FallbackKey = "OxBasic.DeviceId";

    // Purpose text for the keyed hash: ids derived for other programs from the same machine id differ from ours.
    private const string Purpose = "OxBasic.MachineID";
    private const int MaxIdFileBytes = 256;

    private static readonly IReadOnlyList<string> s_systemIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    // A test's choice is an option of its run, never another test's.
    private static readonly RunOption<IReadOnlyList<string>> s_idFiles = new();

    /// <summary>Where the system keeps its machine id, in order of preference; a test may point its flow elsewhere.</summary>
    internal static IReadOnlyList<string> SystemIdFiles
    {
        get => s_idFiles.Value ?? s_systemIdFiles;
        set => s_idFiles.Value = value;
    }

    /// <summary>32 lower-case hex digits that stay the same on this device from run to run.</summary>
    internal static string DeviceIdentifier()
    {
        foreach (var path in SystemIdFiles)
        {
            var systemId = ReadSystemId(path);
            if (systemId != null)
                return Derive(systemId);
        }
        return StoredStandIn();
    }

    // A machine id is 32 hex digits on one line; anything else (missing, unreadable, "uninitialized") does not count.
    private static string? ReadSystemId(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[MaxIdFileBytes];
            var read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            var text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return IsHexId(text) ? text.ToLowerInvariant() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Derive(string systemId)
    {
        var mac = HMACSHA256.HashData(Convert.FromHexString(systemId), Encoding.ASCII.GetBytes(Purpose));
        return Convert.ToHexStringLower(mac, 0, 16);
    }

    private static string StoredStandIn()
    {
        if (!EngineHost.IsRunning)
        {
            EngineLog.Error("Device identifier: the system has no machine id and no engine host runs to keep a stand-in; this run uses a random id.");
            return NewId();
        }
        var store = SettingsStore.Current;
        var stored = store.GetString(FallbackKey, string.Empty);
        if (IsHexId(stored))
            return stored;
        var made = NewId();
        store.SetString(FallbackKey, made);
        store.Save();
        return made;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsHexId(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c))
                return false;
        return true;
    }
}
