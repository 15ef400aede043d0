/*
 * Tests that UserCacheFolder.For picks the cache folder from the platform, a variable lookup and a
 * fallback home, and returns null when no home is known.
 */
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public sealed class UserCacheFolderTests
{
    [Theory]
    [InlineData(StorePlatform.Linux, "XDG_CACHE_HOME=/xdg;HOME=/home/ann", "/xdg/Palisade")]
    [InlineData(StorePlatform.Linux, "XDG_CACHE_HOME=;HOME=/home/ann", "/home/ann/.cache/Palisade")]
    [InlineData(StorePlatform.Linux, "XDG_CACHE_HOME=rel/cache;HOME=/home/ann", "/home/ann/.cache/Palisade")]
    [InlineData(StorePlatform.Linux, "", "/fallback/.cache/Palisade")]
    [InlineData(StorePlatform.MacOS, "HOME=/Users/ann", "/Users/ann/Library/Caches/Palisade")]
    public void The_cache_folder_follows_the_platform_s_rules(StorePlatform platform, string variables, string expected)
    {
        // An empty value is kept as an empty string, so the blank XDG_CACHE_HOME row differs from
        // an unset variable. Both blank and relative values must fall back to ".cache" under the
        // home.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, UserCacheFolder.For(platform, name => env.GetValueOrDefault(name), "/fallback"));
    }

    [Fact]
    public void Without_any_home_there_is_no_cache_folder()
    {
        // The lookup answers null to every name and no fallback is passed, which leaves no folder
        // to build on.
        Assert.Null(UserCacheFolder.For(StorePlatform.Linux, _ => null));
    }
}
