using Norva.Game.Core;
using Norva.Game.Progress;

namespace Norva.Game.Tests.Progress;

public sealed class ProgressRulesTests
{
    [Theory]
    // seconds, par, hits, hits count, stars
    [InlineData(15.5f, 15.5f, 0, false, 3)]
    [InlineData(23f, 20f, 0, false, 3)]        // exactly par x 1.15
    [InlineData(23.01f, 20f, 0, false, 2)]
    [InlineData(30f, 20f, 0, false, 2)]        // exactly par x 1.5
    [InlineData(30.01f, 20f, 0, false, 1)]
    [InlineData(500f, 20f, 0, false, 1)]
    [InlineData(10f, 20f, 1, true, 2)]         // parking: a knock takes the third star
    [InlineData(25f, 20f, 4, true, 1)]
    [InlineData(40f, 20f, 9, true, 1)]         // never below one
    [InlineData(10f, 20f, 5, false, 3)]        // knocks do not count in the other modes
    public void Stars_follow_the_par_and_a_knock_costs_a_star_where_knocks_count(float seconds, float par, int hits, bool hitsCount, int stars) =>
        Assert.Equal(stars, StarRule.Stars(seconds, par, hits, hitsCount));

    [Fact]
    public void Best_time_and_stars_are_kept_each_only_when_better_under_keys_of_their_own()
    {
        var prefs = PreferenceStore.InMemory(new Log(null, false, false));
        var book = new ProgressBook(prefs);
        float par = ParTimes.Seconds(PrefKeys.ModeParking, 2)!.Value;

        var first = book.Record(PrefKeys.ModeParking, 2, par * 1.4f, hits: 0);
        Assert.Equal((2, true), (first.Stars, first.NewBest));
        Assert.Equal((int)MathF.Round(par * 1.4f * 1000f), prefs.GetInt("BestTime.Parking.2"));
        Assert.Equal(2, prefs.GetInt("Stars.Parking.2"));

        // Faster but with a knock: a new best time, and still two stars (not three).
        var second = book.Record(PrefKeys.ModeParking, 2, par, hits: 1);
        Assert.Equal((2, true), (second.Stars, second.NewBest));
        Assert.Equal((int)MathF.Round(par * 1000f), prefs.GetInt("BestTime.Parking.2"));

        // Slower and clean: three stars, the best time stays.
        var third = book.Record(PrefKeys.ModeParking, 2, par * 1.1f, hits: 0);
        Assert.Equal((3, false), (third.Stars, third.NewBest));
        Assert.Equal(par, third.BestSeconds, 3);
        Assert.Equal(3, prefs.GetInt("Stars.Parking.2"));

        // A slow run takes nothing away.
        book.Record(PrefKeys.ModeParking, 2, par * 3f, hits: 2);
        Assert.Equal((int)MathF.Round(par * 1000f), prefs.GetInt("BestTime.Parking.2"));
        Assert.Equal(3, prefs.GetInt("Stars.Parking.2"));

        // Other levels and modes, and the rules' own keys, are untouched.
        Assert.Equal(["BestTime.Parking.2", "Stars.Parking.2"], prefs.Entries().Select(x => x.Key).Order());
    }

    [Theory]
    [InlineData("BestTime.Stunt.3", "text", "fast")]
    [InlineData("BestTime.Stunt.3", "int", "-5")]
    [InlineData("Stars.Stunt.3", "int", "99")]
    public void A_damaged_progress_key_is_read_as_safe_and_replaced_by_the_next_real_result(string key, string type, string value)
    {
        var prefs = PreferenceStore.InMemory(new Log(null, false, false));
        if (type == "int")
        {
            prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            prefs.SetString(key, value);
        }
        var book = new ProgressBook(prefs);

        var result = book.Record(PrefKeys.ModeStunt, 3, 30f, 0);

        Assert.InRange(book.Stars(PrefKeys.ModeStunt, 3), 1, 3);
        Assert.True(book.BestSeconds(PrefKeys.ModeStunt, 3) is > 0f);
        Assert.True(result.NewBest);
    }

    [Theory]
    [InlineData(15.5f, "15.5 s")]
    [InlineData(59.94f, "59.9 s")]
    [InlineData(64.2f, "1:04.2")]
    [InlineData(101.44f, "1:41.4")]
    public void Times_read_as_seconds_under_a_minute_and_as_minutes_above(float seconds, string shown) =>
        Assert.Equal(shown, ProgressBook.Clock(seconds));
}
