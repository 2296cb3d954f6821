using Server;
using Server.Hosting;

var (line, error) = ServerCommandLine.Parse(args);
if (line is null || line.Help)
{
    if (error is not null)
        Console.Error.WriteLine("server: " + error);
    Console.Out.WriteLine(ServerCommandLine.Usage);
    return error is null ? 0 : 2;
}

await using var server = await StudioServer.StartAsync(new StudioServerOptions
{
    Urls = line.Urls,
    DataDirectory = line.DataDirectory,
    Database = line.Database,
    ConsoleLog = true,
});
Console.Out.WriteLine($"server: listening on {server.BaseAddress} with data in {server.DataDirectory}");
await server.WaitForShutdownAsync();
return 0;
