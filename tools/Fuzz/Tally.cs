namespace Fuzz;

/// <summary>How the inputs of one target went.</summary>
public sealed class Tally(string target)
{
    public string Target { get; } = target;

    public int Inputs { get; set; }

    /// <summary>Loaded and used without an error.</summary>
    public int Taken { get; set; }

    /// <summary>Refused with an error, as bad input should be.</summary>
    public int Refused { get; set; }

    /// <summary>An exception escaped the loaders, or the engine had to catch one while the input was in use.</summary>
    public int Unhandled { get; set; }

    /// <summary>An input that did not finish within the time limit.</summary>
    public int Hangs { get; set; }

    /// <summary>The worker process died during an input.</summary>
    public int Crashes { get; set; }

    public double Seconds { get; set; }

    public static string Header => "target  inputs  taken  refused  unhandled  hangs  crashes  seconds";

    public override string ToString() =>
        $"{Target,-7} {Inputs,6} {Taken,6} {Refused,8} {Unhandled,10} {Hangs,6} {Crashes,8} {Seconds,8:F0}";
}
