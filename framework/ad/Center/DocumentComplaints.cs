using System.Globalization;

namespace OxBasic.AD;

/// <summary>
/// The error lines of one placement document: each is logged on the SYS channel up to <see cref="Limit"/>, and
/// the count of the rest in one closing line, so that a huge broken document cannot flood the log.
/// </summary>
internal sealed class DocumentComplaints
{
    /// <summary>Lines logged one by one per document.</summary>
    public const int Limit = 100;

    private int _count;

    public void Add(string line)
    {
        if (++_count <= Limit)
            XDebug.LogError(line, LogHelper.SYS);
    }

    /// <summary>Logs how many lines were left out, if any.</summary>
    public void Finish()
    {
        if (_count > Limit)
            XDebug.LogError(string.Create(CultureInfo.InvariantCulture, $"{_count - Limit} more ad unit errors in this document are not shown"), LogHelper.SYS);
    }
}
