using System.Diagnostics;
using Engine.Logging;
using Engine.Settings;

// Opens the settings store in the folder given as the first argument and commits one frame after another,
// continuing after the last frame already stored, printing "committed N" once frame N is committed. The parent
// kills it at an arbitrary moment; the frame count and a one-minute limit bound it if nobody does.
if (args.Length != 2 || !int.TryParse(args[1], out var frames))
{
    Console.Error.WriteLine("usage: SettingsCrashChild <folder> <frames>");
    return 2;
}

EngineLog.MessageLogged += (message, _, severity) => Console.Error.WriteLine($"{severity}: {message}");
using var store = SqliteSettingsStore.Open(args[0]);
var clock = Stopwatch.StartNew();
var start = store.GetInt("last") + 1;
for (var n = start; n < start + frames && clock.Elapsed < TimeSpan.FromMinutes(1); n++)
{
    store.SetInt($"frame{n}.int", n * 7919);
    store.SetFloat($"frame{n}.float", n / 3f);
    store.SetString($"frame{n}.text", $"frame {n}");
    store.SetString($"filler{n % 10}", new string((char)('a' + n % 26), 3000) + n);
    store.SetInt($"pending{n}", n);
    store.DeleteKey($"pending{n - 1}");
    store.SetInt("last", n);
    store.Commit();
    Console.WriteLine($"committed {n}");
}
return 0;
