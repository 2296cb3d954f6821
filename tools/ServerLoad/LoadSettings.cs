using System.Globalization;

namespace ServerLoad;

/// <summary>Command line of the load tool.</summary>
public sealed class LoadSettings
{
    public const string Usage = """
        Usage: dotnet run -c Release --project tools/ServerLoad -- MODE [--url URL] [--requests N] [--concurrency C] [--devices D] [--seed S] [--warmup W]
          MODE  mixed   half results (20005), half ranking lists (20006), from D devices
                submit  results only
                list    ranking lists only
                health  GET /health only, the server's own baseline
                fuzz    malformed statistics bodies and keys; counts answers by class
                tapes   race tapes mutated from the real tape --tape FILE (written by the game's --record):
                        broken bytes, edited fields and claims, moved input; counts answers by class and reason
                attack  what an attacker sends to POST /races (random bytes, 20 MB, millions of events in
                        the tape --tape FILE, 500 tapes a second from one device); counts answers by status
                fill    fills board 1 of the PostgreSQL database --db with --rows bests (heavy ties), as the server keeps them
                rank    own-rank latency at rank 1, 10 %, median, 90 %, last and in the largest tie of a filled board,
                        --concurrency readers, --requests per position; --check 1 compares every answer's rank
          --db C      PostgreSQL connection string (fill, rank)
          --rows R    bests to fill (default 1000000)
          --warmup W  requests of the same mode sent first and left out of the figures (default 5000), so
                      that the server's code is compiled at full optimisation before the clock starts
        """;

    public string Mode { get; private init; } = "mixed";
    public Uri Url { get; private set; } = new("http://127.0.0.1:5080/");
    public int Requests { get; private set; } = 50_000;
    public int Concurrency { get; private set; } = 64;
    public int Devices { get; private set; } = 10_000;
    public int Seed { get; private set; } = 1;
    public int Warmup { get; private set; } = 5_000;
    public string? Tape { get; private set; }
    public string? Database { get; private set; }
    public int Rows { get; private set; } = 1_000_000;
    public bool Check { get; private set; }

    public static LoadSettings? Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("mixed" or "submit" or "list" or "health" or "fuzz" or "fill" or "rank" or "tapes" or "attack"))
            return null;
        var s = new LoadSettings { Mode = args[0] };
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--url": s.Url = new Uri(value.TrimEnd('/') + "/"); break;
                case "--requests": s.Requests = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--concurrency": s.Concurrency = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--devices": s.Devices = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": s.Seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--warmup": s.Warmup = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--tape": s.Tape = value; break;
                case "--db": s.Database = value; break;
                case "--rows": s.Rows = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--check": s.Check = value == "1"; break;
                default: return null;
            }
        }
        return s;
    }
}
