using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Settings;
using IC.Analytics;
using InformationCollection;

// Runs the engine with the app-events client and the analytics manager (its asset folder holds an enabled
// Facebook configuration), sends one numbered event "KillTest" with parameter "n" per frame through the
// manager, from <first> on, and prints "logged N" once every event up to N is in the durable queue. The parent
// kills it at an arbitrary moment; the event count and a one-minute limit bound it if nobody does.
if (args.Length != 5 || !int.TryParse(args[3], out var first) || !int.TryParse(args[4], out var count))
{
    Console.Error.WriteLine("usage: AppEventsKillChild <data folder> <asset root> <server address> <first> <count>");
    return 2;
}

EngineLog.MessageLogged += (message, _, severity) =>
{
    if (severity >= LogSeverity.Warning)
        Console.Error.WriteLine($"{severity}: {message}");
};
using var host = new EngineHost(new EngineOptions
{
    DataFolder = args[0],
    AssetRoot = args[1],
    Settings = new MemorySettingsStore(),
    LogToStandardError = false,
    LogToFile = false,
});
var client = AppEventsClient.Start(new AppEventsOptions
{
    DataFolder = args[0],
    DeviceId = () => "kill-test-device",
    ServerAddress = new Uri(args[2]),
    BatchSize = 7,
    RetryFirst = TimeSpan.FromMilliseconds(50),
    RetryMost = TimeSpan.FromMilliseconds(200),
    IdlePoll = TimeSpan.FromMilliseconds(50),
});
var mgr = ICMgr.Creat();
var adapter = (FacebookAnalyticsMgr)mgr.ICBases.Single();
var clock = Stopwatch.StartNew();
var sent = first - 1;
var reported = first - 1;
while (reported < first + count - 1 && clock.Elapsed < TimeSpan.FromMinutes(1))
{
    if (sent < first + count - 1)
    {
        sent++;
        mgr.SendEvent("KillTest", new Dictionary<string, string> { ["n"] = sent.ToString(CultureInfo.InvariantCulture) }, IcSdkEnum.All);
    }
    host.RunFrame(1f / 60f);
    if (adapter.delayActions.Count == 0 && client.PendingCount == 0 && reported < sent)
    {
        reported = sent;
        Console.WriteLine($"logged {reported}");
    }
}
return 0;
