/*
 * Reads the balance table once, from the path recorded in the test assembly's metadata, and parses
 * it into outcomes that the tests share.
 */
using System.Reflection;
using Game.Balance;

namespace Game.Tests.Support;

/// <summary>The committed balance table (tests/Game.Tests/Data/balance.tsv, written by tools/Balance): one outcome per level and plan.</summary>
internal static class BalanceTable
{
    /// <summary>
    /// Loading happens in the static initializer, so a bad table surfaces as a
    /// TypeInitializationException around the real error.
    /// </summary>
    public static IReadOnlyList<PlanOutcome> Rows { get; } = Load();

    private static List<PlanOutcome> Load()
    {
        var path = typeof(BalanceTable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "BalanceTable").Value!;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != PlanOutcome.Header)
            throw new InvalidDataException($"{path} does not start with the balance table's header");
        return lines.Skip(1).Where(l => l.Length > 0)
            .Select((l, i) => PlanOutcome.Parse(l) ?? throw new InvalidDataException($"{path}:{i + 2}: not an outcome line")).ToList();
    }
}
