/*
 * Runs the built server as a separate process with --set-admin, then opens the same data folder
 * with a server inside the test to see what was stored. The order matters: one run sets the
 * password, a second is refused, and only then is the stored credential read, so it also shows
 * that the refused run left the first password in place.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Server.Dashboard.Auth;
using Server.Dashboard.Storage;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>The server program's --set-admin, as run from a shell with the password on standard input.</summary>
public sealed class SetAdminCommandTests
{
    /// <summary>
    /// Returns the exit code with both output streams joined, so a check on the text covers errors
    /// as well.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(string folder, string input)
    {
        var start = new ProcessStartInfo(Engine.Testing.DotnetHost.Path)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--set-admin", "ann", "--data-dir", folder })
            start.ArgumentList.Add(arg);
        // The double underscore is how .NET configuration writes a section in an environment
        // variable.
        start.Environment["Dashboard__PasswordIterations"] = "10000";
        using var process = Process.Start(start)!;
        await process.StandardInput.WriteAsync(input);
        // Closing the input gives the program an end of file, so a further read cannot wait for
        // ever.
        process.StandardInput.Close();
        // Both streams are read while the program runs; left until after its exit, a full pipe
        // could block it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output + await errors);
    }

    [Fact]
    public async Task The_password_is_read_twice_stored_as_a_hash_and_never_printed_and_two_different_ones_change_nothing()
    {
        using var folder = new TempFolder();
        var (code, output) = await RunAsync(folder.Path, "first long password\nfirst long password\n");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("first long password", output);

        // The two lines differ in their last letter only.
        var (refused, said) = await RunAsync(folder.Path, "second long password\nsecond long passwort\n");
        Assert.Equal(2, refused);
        Assert.Contains("differ", said);

        await using var server = await StudioServer.StartAsync(new StudioServerOptions { DataDirectory = folder.Path });
        var credential = await server.Services.GetRequiredService<IDashboardStore>().GetAdminAsync("ann", CancellationToken.None);
        Assert.NotNull(credential);
        // The count set through the environment is kept with the hash.
        Assert.Equal(10000, credential.Iterations);
        Assert.True(PasswordHasher.Verify(credential, "first long password", 10000));
        Assert.False(PasswordHasher.Verify(credential, "second long password", 10000));
        // Nor is it in the database's files (the file and its log) in the clear.
        foreach (var file in Directory.GetFiles(folder.Path, Server.Storage.SqliteStudioStore.FileName + "*"))
            Assert.DoesNotContain("first long password", System.Text.Encoding.Latin1.GetString(await File.ReadAllBytesAsync(file)));
    }
}
