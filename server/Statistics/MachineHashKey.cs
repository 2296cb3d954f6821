using System.Security.Cryptography;
using System.Text;

namespace Server.Statistics;

/// <summary>
/// Finds the key of <see cref="MachineMask"/>: the configured one, or else the key file in the data folder,
/// written with fresh random bytes (readable by its owner only) on the first start.
/// </summary>
public static class MachineHashKey
{
    public const string FileName = "machine-hash.key";

    public static byte[] Resolve(string? configured, string dataDirectory)
    {
        if (!string.IsNullOrEmpty(configured))
            return Encoding.UTF8.GetBytes(configured);

        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            TryCreate(path);
        var text = File.ReadAllText(path).Trim();
        if (text.Length < 32)
            throw new InvalidOperationException($"The machine hash key file {path} is too short; delete it to have a new one made.");
        return Encoding.UTF8.GetBytes(text);
    }

    private static void TryCreate(string path)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process starting on the same folder made it first; its key is the one.
            File.Delete(temp);
        }
    }
}
