/*
 * Checks that the byte maps lose no information and that message keys are computed as expected.
 */
using OxBasic.Wire;

namespace Server.Tests;

public sealed class WireMapsTests
{
    [Fact]
    public void Both_maps_are_permutations_and_every_byte_survives_both_directions()
    {
        Assert.Equal(256, ByteMaps.Send.ToArray().Distinct().Count());
        Assert.Equal(256, ByteMaps.Recv.ToArray().Distinct().Count());

        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var request = all.ToArray();
        ByteMaps.Apply(ByteMaps.Send, request);
        // Rules out a map that changes nothing, for which the round trip below would pass
        // trivially.
        Assert.NotEqual(all, request);
        ByteMaps.Apply(ByteMaps.SendInverse, request);
        Assert.Equal(all, request);

        var reply = all.ToArray();
        ByteMaps.Apply(ByteMaps.RecvInverse, reply);
        ByteMaps.Apply(ByteMaps.Recv, reply);
        Assert.Equal(all, reply);
    }

    [Fact]
    public void Keys_fold_main_and_sub_without_checking_overflow()
    {
        // 2 * 10000 + 6 = 20006.
        Assert.Equal(20006u, MessageKeys.Key(2, 6));
        // 429497 * 10000 is 4294970000, which wraps past 2^32 to 2704.
        Assert.Equal(unchecked(429497u * 10000u + 0u), MessageKeys.Key(429497, 0));
    }
}
