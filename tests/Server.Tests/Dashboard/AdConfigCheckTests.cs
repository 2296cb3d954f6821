/*
 * Feeds JSON documents to AdConfigCheck.Problems, which returns a list of problem texts, empty
 * when the document is accepted. Accepted samples must give an empty list, refused ones a text
 * holding the path of the wrong field. The server's own default document goes through the same
 * check.
 */
using Server.Dashboard.Content;

namespace Server.Tests.Dashboard;

public sealed class AdConfigCheckTests
{
    /// <summary>
    /// Ids may come in any order in Ads, PlayDur may be 0 or a fraction, and ADMgrType 11 still
    /// passes. Both lists may be missing, and a rule needs no more than its Id.
    /// </summary>
    [Theory]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"},{"Id":2,"ADMgrType":11,"ADId":"u2"}],"RuleInfo":[{"Id":1,"Ads":[2,1],"PlayDur":30.5},{"Id":2,"Ads":[],"PlayDur":0}]}""")]
    [InlineData("""{"ADInfo":[],"RuleInfo":[]}""")]
    [InlineData("""{}""")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"}],"RuleInfo":[{"Id":7}]}""")]
    public void A_document_in_the_games_format_passes(string document) => Assert.Empty(AdConfigCheck.Problems(document));

    /// <summary>
    /// The second argument is a fragment that one of the problems must contain, so further problems
    /// do not fail a case. ADMgrType 12 is just past the accepted 11, and 3000000000 is above the
    /// int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"}],"RuleInfo":[{"Id":1,"Ads":[1],"PlayDur":"soon"}]}""", "RuleInfo[0].PlayDur")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"}],"RuleInfo":[{"Id":1,"Ads":[1],"PlayDur":-1}]}""", "RuleInfo[0].PlayDur")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"}],"RuleInfo":[{"Id":1,"Ads":[3]}]}""", "RuleInfo[0].Ads[0]: 3 is no ad unit")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"u1"}],"RuleInfo":[{"Id":1,"Ads":[1.5]}]}""", "RuleInfo[0].Ads[0]")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":12,"ADId":"u1"}]}""", "ADInfo[0].ADMgrType")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0}]}""", "ADInfo[0].ADId")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":""}]}""", "ADInfo[0].ADId")]
    [InlineData("""{"ADInfo":[{"Id":1,"ADMgrType":0,"ADId":"a"},{"Id":1,"ADMgrType":0,"ADId":"b"}]}""", "ADInfo[1].Id: 1 is used")]
    [InlineData("""{"ADInfo":[{"Id":3000000000,"ADMgrType":0,"ADId":"a"}]}""", "ADInfo[0].Id")]
    [InlineData("""{"ADInfo":{},"RuleInfo":[]}""", "ADInfo: must be a list")]
    [InlineData("""{"RuleInfo":[{"Id":1,"PlayDuration":5}]}""", "RuleInfo[0].PlayDuration: unknown key")]
    [InlineData("""{"RuleInfo":[{"Id":1},{"Id":1}]}""", "RuleInfo[1].Id: 1 is used")]
    [InlineData("""{"ADInfo":[],"ADInfo":[]}""", "ADInfo: given twice")]
    [InlineData("""[1]""", "one JSON object")]
    [InlineData("""{"ADInfo":[""", "not JSON")]
    public void A_bad_document_is_refused_with_the_field_named(string document, string problem) =>
        Assert.Contains(AdConfigCheck.Problems(document), p => p.Contains(problem, StringComparison.Ordinal));

    /// <summary>
    /// Staff edit this document in the dashboard, so a default that failed would block even an
    /// unrelated change.
    /// </summary>
    [Fact]
    public void The_servers_default_document_passes() => Assert.Empty(AdConfigCheck.Problems(Server.Content.DefaultContent.AdConfig));
}
