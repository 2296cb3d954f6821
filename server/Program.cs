/*
 * Runs one of three jobs chosen by the command line: print the usage, set a staff password, or
 * serve until shutdown. The exit code is 0 after help or a normal shutdown, 2 for a bad command
 * line and 1 when the server cannot start.
 */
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

if (line.SetAdmin is { } admin)
    return await AdminPassword.SetAsync(line, admin);

StudioServer server;
// The listed exception types become one error line and exit code 1; any other type escapes with
// its stack trace.
try
{
    server = await StudioServer.StartAsync(new StudioServerOptions
    {
        Urls = line.Urls,
        DataDirectory = line.DataDirectory,
        Database = line.Database,
        ConsoleLog = true,
    });
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                               or ArgumentException or System.Data.Common.DbException
                               or Microsoft.Extensions.Options.OptionsValidationException)
{
    Console.Error.WriteLine("server: cannot start: " + e.Message);
    return 1;
}

await using (server)
{
    Console.Out.WriteLine($"server: listening on {server.BaseAddress} with data in {server.DataDirectory}");
    await server.WaitForShutdownAsync();
}
return 0;
