/*
 * Covers the two text helpers: MD5 of a string as lower-case hex, and decoding of a byte buffer as
 * ASCII. Both replace what ASCII cannot hold with a question mark, so different texts can give the
 * same hash.
 */
using System.Security.Cryptography;
using System.Text;
using OxBasic.Common;

namespace Framework.Tests.Net;

/// <summary>The two text functions of the device identity: the MD5 text and the ASCII decoding of buffers.</summary>
public sealed class Md5AndTextTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("?", "d1457b72c3fb323a2671125aef3eab5d")]
    public void GetMD5String_is_the_lower_case_hex_MD5_of_the_text(string text, string expected)
    {
        var md5 = CommonTool.GetMD5String(text);

        Assert.Equal(expected, md5);
        Assert.Matches("^[0-9a-f]{32}$", md5);
    }

    [Theory]
    [InlineData("é")]
    [InlineData("日本")]
    [InlineData("a\u00ffb")]
    public void Characters_outside_ASCII_count_as_question_marks(string text)
    {
        var asAscii = new string(text.Select(c => c < 128 ? c : '?').ToArray());
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(asAscii)));

        Assert.Equal(expected, CommonTool.GetMD5String(text));
    }

    /// <summary>
    /// Trimming touches only the ends: 0, 97, 0, 98, 0 gives "a\0b" with the inner NUL kept. The
    /// byte 200 lies above ASCII and decodes to a question mark.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 97, 98, 0, 0 }, true, "ab")]
    [InlineData(new byte[] { 97, 98, 0, 0 }, false, "ab\0\0")]
    [InlineData(new byte[] { 0, 97, 0, 98, 0 }, true, "a\0b")]
    [InlineData(new byte[] { 97, 200, 98 }, true, "a?b")]
    [InlineData(new byte[] { 0, 0 }, true, "")]
    [InlineData(new byte[0], false, "")]
    public void ByteToString_decodes_ASCII_and_trims_NULs_at_both_ends_on_request(byte[] bytes, bool trim, string expected)
    {
        var text = CommonTool.ByteToString(bytes, trim);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void ByteToString_of_nothing_is_empty()
    {
        Assert.Equal("", CommonTool.ByteToString(null!, true));
    }
}
