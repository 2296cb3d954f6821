using System.Diagnostics;
using Engine.Logging;

namespace Desktop.Platform;

/// <summary>
/// Opens a web link in the desktop's browser through "xdg-open". Only absolute http and https links with a host
/// are opened, passed as one argument (never through a shell), so a link cannot run anything else.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>Longest link accepted.</summary>
    public const int MaxLength = 2048;

    /// <summary>The desktop's opener program.</summary>
    public const string Opener = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; by default a real process that is not waited for.</param>
    public LinkOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    /// <summary>The link as it would be opened, or null with <paramref name="reason"/> set when it may not be.</summary>
    public static Uri? Check(string? link, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(link))
            reason = "the link is empty";
        else if (link.Length > MaxLength)
            reason = $"the link is longer than {MaxLength} characters";
        else if (link.Any(char.IsControl))
            reason = "the link holds control characters";
        else if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
            reason = "the link is not an absolute address";
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            reason = $"only http and https links are opened, not {uri.Scheme}";
        else if (string.IsNullOrEmpty(uri.Host))
            reason = "the link has no host";
        else
            return uri;
        return null;
    }

    /// <summary>Opens <paramref name="link"/> if it may be opened; false (and one error logged) otherwise.</summary>
    public bool Open(string? link)
    {
        if (Check(link, out var reason) is not { } uri)
        {
            EngineLog.Error($"Link not opened: {reason}");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return _start(start);
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            EngineLog.Error($"Link not opened: {Opener} cannot be started ({e.Message})");
            return false;
        }
    }
}
