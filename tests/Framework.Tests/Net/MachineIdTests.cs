/*
 * Tests how the machine id is derived from a system id file, or from a generated value kept in the
 * settings store. The list of files and the computed id are static state shared with other tests,
 * so the constructor forgets the id and Dispose puts the real list back and forgets it again. Each
 * test points SystemIdFiles at files in its own temporary folder before asking for an identifier.
 */
using Engine.Settings;
using Engine.Testing;
using Framework.Tests.Storage;
using OxBasic.Common;

namespace Framework.Tests.Net;

/// <summary>The machine id: derived from the system's machine id, or from a stand-in kept in the settings store.</summary>
public sealed class MachineIdTests : IDisposable
{
    private const string SystemId = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Field initializers run before a test can replace the list, so this holds the value that
    /// Dispose must restore.
    /// </summary>
    private readonly IReadOnlyList<string> _realFiles = MachineIdentity.SystemIdFiles;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "oxbasic-machineid-" + Guid.NewGuid().ToString("N"));

    public MachineIdTests()
    {
        Directory.CreateDirectory(_folder);
        // Without this, an id computed by an earlier test would be returned and the files set here
        // would go unread.
        CommonTool.ForgetMachineID();
    }

    public void Dispose()
    {
        MachineIdentity.SystemIdFiles = _realFiles;
        CommonTool.ForgetMachineID();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Null content writes nothing and only returns the path. That stands for a missing file under
    /// a new name, but under a name already used in the test it leads back to the file written
    /// earlier.
    /// </summary>
    private string IdFile(string name, string? content)
    {
        var path = Path.Combine(_folder, name);
        if (content != null)
            File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Two_requests_answer_the_same_id_computed_once_from_the_device_identifier()
    {
        MachineIdentity.SystemIdFiles = [IdFile("machine-id", SystemId + "\n")];

        var first = CommonTool.GetMachineID();
        // The list now names a different system id, so an equal second answer shows that the first
        // result was kept.
        MachineIdentity.SystemIdFiles = [IdFile("other", "fedcba9876543210fedcba9876543210\n")];
        var second = CommonTool.GetMachineID();

        Assert.Equal(first, second);
        Assert.Matches("^[0-9a-f]{32}$", first);
        // The file "machine-id" still exists from the first step, so this returns to the first
        // system id; DeviceIdentifier, unlike GetMachineID, reads the list anew on each call here.
        MachineIdentity.SystemIdFiles = [IdFile("machine-id", null)];
        Assert.Equal(CommonTool.GetMD5String(MachineIdentity.DeviceIdentifier()), first);
    }

    [Fact]
    public void The_device_identifier_is_a_keyed_hash_of_the_system_id_never_the_id_itself()
    {
        MachineIdentity.SystemIdFiles = [IdFile("a", SystemId + "\n")];
        var fromA = MachineIdentity.DeviceIdentifier();
        MachineIdentity.SystemIdFiles = [IdFile("b", "fedcba9876543210fedcba9876543210")];
        var fromB = MachineIdentity.DeviceIdentifier();

        Assert.Matches("^[0-9a-f]{32}$", fromA);
        Assert.NotEqual(SystemId, fromA);
        Assert.NotEqual(fromA, fromB);
        MachineIdentity.SystemIdFiles = [IdFile("a", null)];
        Assert.Equal(fromA, MachineIdentity.DeviceIdentifier());
    }

    /// <summary>
    /// The cases are a missing file, an empty one, a word instead of an id, only 16 digits, and 32
    /// characters of which the last is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("uninitialized\n")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdeX")]
    public void A_missing_or_malformed_first_file_falls_through_to_the_second(string? firstContent)
    {
        MachineIdentity.SystemIdFiles = [IdFile("reference", SystemId)];
        var expected = MachineIdentity.DeviceIdentifier();

        // The second file holds the same id in upper case with a line break, so the result matches
        // only if case and trailing white space do not affect the hash.
        MachineIdentity.SystemIdFiles = [IdFile("first", firstContent), IdFile("second", SystemId.ToUpperInvariant() + "\n")];

        Assert.Equal(expected, MachineIdentity.DeviceIdentifier());
    }

    [Fact]
    public void Without_a_system_id_a_stand_in_is_made_once_and_kept_in_the_settings_store()
    {
        MachineIdentity.SystemIdFiles = [IdFile("none", null)];
        using var folder = new PersistentFolder();
        string made;
        using (folder.Start())
        {
            made = MachineIdentity.DeviceIdentifier();
            Assert.Matches("^[0-9a-f]{32}$", made);
            Assert.Equal(made, SettingsStore.Current.GetString(MachineIdentity.FallbackKey));
            Assert.Equal(made, MachineIdentity.DeviceIdentifier());
        }

        // The first run has ended by now, so an equal answer has to come from the value kept in
        // the settings store.
        using (folder.Start())
            Assert.Equal(made, MachineIdentity.DeviceIdentifier());
    }

    [Fact]
    public void A_damaged_stand_in_is_replaced()
    {
        MachineIdentity.SystemIdFiles = [IdFile("none", null)];
        using var host = new TestHost();
        // The stored text is not 32 hex digits, so it must be rejected, and the new id must also
        // overwrite it in the store.
        host.Host.Settings.SetString(MachineIdentity.FallbackKey, "not an id");

        var id = MachineIdentity.DeviceIdentifier();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, host.Host.Settings.GetString(MachineIdentity.FallbackKey));
    }

    [Fact]
    public void On_this_machine_the_id_is_32_lower_case_hex_digits()
    {
        using var host = new TestHost();

        Assert.Matches("^[0-9a-f]{32}$", CommonTool.GetMachineID());
    }
}
