/*
 * Sets a staff password from the command line and returns the process exit code: 0 when stored, 1
 * when storing failed, 2 when the input was missing or did not match. SetAsync collects the
 * password twice through Ask, then hands it to StudioServer. Prompts and errors go to standard
 * error, leaving standard output for the success line.
 */
using System.Text;

namespace Server.Hosting;

/// <summary>
/// `--set-admin NAME`: asks for the new password twice, without echo on a terminal (or reads two lines from
/// standard input), and stores its salted hash. The password is never printed or logged.
/// </summary>
public static class AdminPassword
{
    public static async Task<int> SetAsync(ServerCommandLine line, string name)
    {
        var first = Ask($"New password for {name}: ");
        var second = Ask("Again: ");
        // Null comes only from redirected input that ends before giving two lines.
        if (first is null || second is null)
        {
            Console.Error.WriteLine("server: no password given");
            return 2;
        }
        if (first != second)
        {
            Console.Error.WriteLine("server: the two passwords differ; nothing changed");
            return 2;
        }
        try
        {
            await StudioServer.SetAdminAsync(new StudioServerOptions { DataDirectory = line.DataDirectory, Database = line.Database }, name, first);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or System.Data.Common.DbException or Microsoft.Extensions.Options.OptionsValidationException)
        {
            Console.Error.WriteLine("server: cannot set the password: " + e.Message);
            return 1;
        }
        Console.Out.WriteLine($"server: staff account {name} is set; sign in at /dashboard");
        return 0;
    }

    private static string? Ask(string prompt)
    {
        // Console.ReadKey throws when input is redirected, so piped input is read by line and gets
        // no prompt.
        if (Console.IsInputRedirected)
            return Console.In.ReadLine();
        Console.Error.Write(prompt);
        var text = new StringBuilder();
        while (true)
        {
            // Intercepting suppresses the echo, and with it the terminal's line editing, so
            // Backspace is handled by hand below.
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
                break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0)
                    text.Length--;
                continue;
            }
            // Arrow and function keys carry the control character '\0' and are dropped here.
            if (!char.IsControl(key.KeyChar))
                text.Append(key.KeyChar);
        }
        Console.Error.WriteLine();
        return text.ToString();
    }
}
