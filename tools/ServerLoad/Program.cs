using ServerLoad;

// Bounded load and fuzz runs against a studio server that is already running (see docs/server.md).
var settings = LoadSettings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine(LoadSettings.Usage);
    return 2;
}
return settings.Mode switch
{
    "fuzz" => await FuzzRun.RunAsync(settings),
    "tapes" => await TapeFuzzRun.RunAsync(settings),
    "attack" => await TapeAttackRun.RunAsync(settings),
    "fill" => await FillRun.RunAsync(settings),
    "rank" => await RankRun.RunAsync(settings),
    _ => await LoadRun.RunAsync(settings),
};
