/*
 * Checks how the ads settings are read from a JSON file in a data folder, each test writing into a
 * temporary folder that it deletes afterwards. A bad entry is skipped with a log line while its
 * neighbours still apply, and a file that cannot be used at all leaves the defaults.
 */
using Norva.Ads.Sdk;

namespace Norva.Ads.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_settings_file_sets_fill_and_intervals_and_names_what_it_ignores()
    {
        var dir = Directory.CreateTempSubdirectory("norva-ads-").FullName;
        try
        {
            // The comment and the trailing comma are not strict JSON, yet the values around them
            // must still be read.
            File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), """
                {
                  // testers' file
                  "fill": ["never", "interstitial=fail-first:2", "rubbish", 7],
                  "minInterstitialIntervalSeconds": 30,
                  "sampleUnits": false,
                  "rewardedSeconds": -4,
                  "colour": "blue",
                }
                """);
            using var log = new Log(toConsole: false);
            var s = AdsSettings.Load(dir, log);

            Assert.Equal(FillKind.Never, s.Fill.Default.Kind);
            // The entry for interstitials wins over the general "never", whatever the unit is
            // called.
            Assert.Equal(FillKind.FailFirst, s.Fill.PolicyFor("any", AdFormat.Interstitial).Kind);
            Assert.Equal(30, s.MinInterstitialIntervalSeconds);
            Assert.False(s.UseSampleUnits);
            // A negative length is refused, and the default stands in its place.
            Assert.Equal(AdLayout.DefaultRewardedSeconds, s.RewardedSeconds);
            var lines = log.LinesSince(0);
            // The four are "rubbish", the number 7, the -4 seconds and the unknown key "colour".
            Assert.Equal(4, lines.Count(l => l.Contains("ignored", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Null stands for no file; the other rows are broken JSON and valid JSON whose root is a list
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_missing_or_damaged_file_gives_the_defaults(string? content)
    {
        var dir = Directory.CreateTempSubdirectory("norva-ads-").FullName;
        try
        {
            if (content is not null)
            {
                File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), content);
            }
            using var log = new Log(toConsole: false);
            var s = AdsSettings.Load(dir, log);
            Assert.Equal(FillKind.Always, s.Fill.Default.Kind);
            Assert.False(s.NoAds);
            Assert.True(s.UseSampleUnits);
            Assert.Equal(0, s.MinInterstitialIntervalSeconds);
            // A missing file is normal and logs nothing, while a damaged one logs a single line.
            Assert.Equal(content is null ? 0 : 1, log.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
