using System.Globalization;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The database's own score grouping, which its rank functions use, agrees with the server's.</summary>
public sealed class PostgresScoreGroupTests
{
    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task Groups_and_fine_group_bounds_computed_in_the_database_equal_the_servers()
    {
        await using var s = await StoreUnderTest.CreateAsync("postgres");
        float[] scores =
        [
            float.MinValue, -1e6f, -2.5f, -1f, -1e-30f, -float.Epsilon, 0f, float.Epsilon, 1e-40f, 1e-30f, 1f,
            1.0000001f, 2f, 127f, 128f, 255.99998f, 1000f, 1000.0001f, 5000f, 65535.996f, 99999f, 1e6f, 3e38f, float.MaxValue,
        ];
        foreach (var score in scores)
        {
            var literal = score.ToString("R", CultureInfo.InvariantCulture) + "::real";
            var key = Convert.ToInt32(await s.ScalarAsync($"SELECT studio_order_key({literal})"));
            Assert.Equal((RankBucket.Of(score), RankBucket.FineOf(score)), (key >> 16, key >> 8));
            var upper = Convert.ToSingle(await s.ScalarAsync($"SELECT studio_key_score((({key} >> 8) + 1)::bigint << 8)"));
            Assert.Equal(RankBucket.FineUpperBound(RankBucket.FineOf(score)), upper);
        }
        // Past the last key the server's arithmetic gives NaN, which compares above every score in SQL.
        Assert.True(float.IsNaN(RankBucket.FineUpperBound(8388607)));
        Assert.True(float.IsNaN(Convert.ToSingle(await s.ScalarAsync("SELECT studio_key_score((8388607 + 1)::bigint << 8)"))));
    }
}
