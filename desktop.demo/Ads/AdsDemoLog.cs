using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop.Demo.Ads;

/// <summary>
/// The demo's live list of results and statistics, newest at the bottom; every entry is also written to the
/// program's output as "ads: ..." so that a run can be checked afterwards.
/// </summary>
internal sealed class AdsDemoLog
{
    /// <summary>Lines the list shows.</summary>
    public const int Lines = 13;

    private readonly List<UIText> _lines = [];
    private readonly Queue<string> _entries = new();
    private readonly TextWriter _output;

    public AdsDemoLog(Transform parent, Vector2 position, TextWriter output)
    {
        _output = output;
        for (var i = 0; i < Lines; i++)
            _lines.Add(AdsDemoWidgets.Label(parent, "", position + new Vector2(0f, i * 36f), new Vector2(1000f, 36f), 28f));
    }

    /// <summary>Everything listed so far, oldest first.</summary>
    public List<string> All { get; } = [];

    /// <summary>Adds an entry to the output and, as <paramref name="shown"/> when given, to the list on screen.</summary>
    public void Add(string entry, string? shown = null)
    {
        All.Add(entry);
        _output.WriteLine("ads: " + entry);
        _entries.Enqueue(shown ?? entry);
        while (_entries.Count > Lines)
            _entries.Dequeue();
        var i = 0;
        foreach (var line in _entries)
            _lines[i++].Text = line;
    }
}
