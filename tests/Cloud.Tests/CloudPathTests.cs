/*
 * Pins down which texts CloudPath.Parse accepts, the limits on depth and key length, and when one
 * path contains another. Refusals are checked as CloudException, with the InvalidPath code for
 * malformed keys.
 */
using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Tests;

public sealed class CloudPathTests
{
    /// <summary>
    /// Depth counts keys, not characters or slashes: hiscore/Lvl-3.v2/name has three. Dots and
    /// hyphens are fine inside a key, and the text comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("players_list/Uv8zq24rjldudy7CZP0WfBBR2uKT/coins", 3)]
    [InlineData("hiscore/Lvl-3.v2/name", 3)]
    [InlineData("", 0)]
    public void Accepts_keys_of_letters_digits_and_separators(string text, int depth)
    {
        var path = CloudPath.Parse(text);
        Assert.Equal(text, path.Text);
        Assert.Equal(depth, path.Depth);
    }

    /// <summary>
    /// Doubled, leading and trailing slashes each make an empty key. The sequence %2F is refused as
    /// it stands and not decoded into a slash.
    /// </summary>
    [Theory]
    [InlineData("a//b")]
    [InlineData("/a")]
    [InlineData("a/")]
    [InlineData("a/../b")]
    [InlineData("a/./b")]
    [InlineData("..")]
    [InlineData("a/b c")]
    [InlineData("a/b?c")]
    [InlineData("a/b%2Fc")]
    [InlineData("a\\b")]
    [InlineData("a/\u00e9")]
    [InlineData("a/b\u0000")]
    public void Refuses_empty_dot_and_foreign_keys(string text)
    {
        var e = Assert.Throws<CloudException>(() => CloudPath.Parse(text));
        Assert.Equal(CloudErrorCode.InvalidPath, e.Code);
    }

    [Fact]
    public void Refuses_paths_deeper_or_keys_longer_than_the_limits()
    {
        // Exactly MaxDepth keys still parse and one more does not, so the limit itself is allowed.
        Assert.Equal(CloudPath.MaxDepth, CloudPath.Parse(string.Join('/', Enumerable.Repeat("k", CloudPath.MaxDepth))).Depth);
        Assert.Throws<CloudException>(() => CloudPath.Parse(string.Join('/', Enumerable.Repeat("k", CloudPath.MaxDepth + 1))));
        Assert.Throws<CloudException>(() => CloudPath.Parse(new string('k', CloudPath.MaxKeyLength + 1)));
        Assert.Throws<CloudException>(() => CloudPath.Root.Child(""));
    }

    /// <summary>
    /// Comparison goes key by key: a contains a/b and itself, but not ab, although that text also
    /// starts with a.
    /// </summary>
    [Theory]
    [InlineData("a", "a/b", true)]
    [InlineData("a", "a", true)]
    [InlineData("", "a", true)]
    [InlineData("a", "ab", false)]
    [InlineData("a/b", "a", false)]
    public void Contains_is_by_whole_keys(string outer, string inner, bool expected) =>
        Assert.Equal(expected, CloudPath.Parse(outer).Contains(CloudPath.Parse(inner)));
}
