
/*
 * Checks the text form of fill policies, the precedence of rules in a FillTable, and the fill and
 * latency results the table deals out. FillPolicy.TryParse turns text into a policy, TryApply
 * stores one under a unit, a format or the default, and Next draws the outcome of one load. Next
 * advances state held in the table, so tests that compare sequences start from a new table.
 */
using Norva.Ads.Sdk;

namespace Norva.Ads.Tests;

public sealed class FillPolicyTests
{
    [Theory]
    [InlineData("always", FillKind.Always, 0, 1.0, 1, FillPolicy.DefaultMinLatency, FillPolicy.DefaultMaxLatency)]
    [InlineData(" NEVER ", FillKind.Never, 0, 1.0, 1, FillPolicy.DefaultMinLatency, FillPolicy.DefaultMaxLatency)]
    [InlineData("fail-first:3", FillKind.FailFirst, 3, 1.0, 1, FillPolicy.DefaultMinLatency, FillPolicy.DefaultMaxLatency)]
    [InlineData("random:0.25", FillKind.Random, 0, 0.25, 1, FillPolicy.DefaultMinLatency, FillPolicy.DefaultMaxLatency)]
    [InlineData("random:1:-7@0.5-2", FillKind.Random, 0, 1.0, -7, 0.5, 2.0)]
    [InlineData("always@0", FillKind.Always, 0, 1.0, 1, 0.0, 0.0)]
    public void Policies_parse_with_their_latency(string text, FillKind kind, int failCount, double rate, int seed, double min, double max)
    {
        Assert.True(FillPolicy.TryParse(text, out var p, out var error), error);
        Assert.Equal(new FillPolicy(kind, failCount, rate, seed, min, max), p);
    }

    [Theory]
    [InlineData("")]
    [InlineData("sometimes")]
    [InlineData("always:1")]
    [InlineData("fail-first")]
    [InlineData("fail-first:-1")]
    [InlineData("fail-first:x")]
    [InlineData("random:1.5")]
    [InlineData("random:NaN")]
    [InlineData("random:-0.1")]
    [InlineData("random:0.5:seed")]
    [InlineData("always@2-1")]
    [InlineData("always@-1")]
    [InlineData("always@61")]
    [InlineData("always@Infinity")]
    [InlineData("always@")]
    public void Bad_policies_are_refused_with_a_reason(string text)
    {
        Assert.False(FillPolicy.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Unit_beats_format_beats_default()
    {
        var table = new FillTable();
        Assert.True(table.TryApply("never", out _));
        Assert.True(table.TryApply("interstitial=always", out _));
        // A bare policy replaces the default, while a name before "=" picks a format or a unit.
        // All three rules could apply to unit/x as an interstitial, and the unit's wins.
        Assert.True(table.TryApply("unit/x=fail-first:1", out _));

        Assert.Equal(FillKind.FailFirst, table.PolicyFor("unit/x", AdFormat.Interstitial).Kind);
        Assert.Equal(FillKind.Always, table.PolicyFor("unit/y", AdFormat.Interstitial).Kind);
        Assert.Equal(FillKind.Never, table.PolicyFor("unit/y", AdFormat.Banner).Kind);
        Assert.False(table.TryApply("=always", out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Fail_first_counts_the_loads_of_each_unit_on_its_own()
    {
        var table = new FillTable { Default = new FillPolicy(FillKind.FailFirst, FailCount: 2) };
        // ToList runs the four draws now and in order; left lazy, they would not have happened
        // before unit b is asked.
        var a = Enumerable.Range(0, 4).Select(_ => table.Next("a", AdFormat.Banner).Fills).ToList();
        var b = table.Next("b", AdFormat.Banner).Fills;
        Assert.Equal([false, false, true, true], a);
        // Unit a has used up its two failures by now, so a shared counter would let b fill.
        Assert.False(b);
    }

    [Fact]
    public void Random_fill_repeats_for_a_seed_and_keeps_near_its_rate_and_latency_range()
    {
        static List<(bool, double)> Draw(int seed)
        {
            // A new table for each call restarts the sequence, without which the second Draw(5)
            // would continue the first.
            var table = new FillTable { Default = new FillPolicy(FillKind.Random, FillRate: 0.3, Seed: seed, MinLatency: 0.5, MaxLatency: 1.5) };
            return Enumerable.Range(0, 2000).Select(_ => table.Next("unit", AdFormat.Rewarded)).ToList();
        }
        var first = Draw(5);
        Assert.Equal(first, Draw(5));
        Assert.NotEqual(first, Draw(6));
        // A rate of 0.3 over 2000 draws means about 600 fills; the band accepts 500 to 700. With a
        // fixed seed the result does not vary between runs.
        Assert.InRange(first.Count(x => x.Item1) / 2000.0, 0.25, 0.35);
        Assert.All(first, x => Assert.InRange(x.Item2, 0.5, 1.5));
    }
}
