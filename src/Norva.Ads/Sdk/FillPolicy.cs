/*
 * Decides whether each simulated ad load fills and how long its answer takes, from short text
 * entries. TryApply splits an entry into target and policy, has FillPolicy.TryParse read the
 * policy, and files it under a unit, under a format or as the default. Next then looks up the
 * policy for a unit, advances that unit's load count and random sequence, and returns the outcome
 * with its latency. Policies are immutable records, while the table's dictionaries and per-unit
 * state are used under one lock.
 */
using System.Globalization;

namespace Norva.Ads.Sdk;

/// <summary>
/// Random has no arm of its own in ToString and Next but is their fallback, so a new kind would act
/// as random until both get an arm for it.
/// </summary>
public enum FillKind
{
    Always,
    Never,
    FailFirst,
    Random,
}

/// <summary>
/// Whether a load of a unit fills and how long the answer takes. Text form, as the command
/// line and the settings file take it: <c>always</c>, <c>never</c>, <c>fail-first:N</c> or
/// <c>random:RATE[:SEED]</c>, each optionally followed by <c>@MIN-MAX</c>, the latency range in
/// seconds (one number for a fixed latency).
/// </summary>
public sealed record FillPolicy(FillKind Kind, int FailCount = 0, double FillRate = 1, int Seed = 1, double MinLatency = FillPolicy.DefaultMinLatency, double MaxLatency = FillPolicy.DefaultMaxLatency)
{
    public const double DefaultMinLatency = 0.3;
    public const double DefaultMaxLatency = 1.2;

    /// <summary>A load waits at most this long for its answer, whatever the settings say.</summary>
    public const double MaxLatencySeconds = 60;

    public static readonly FillPolicy Always = new(FillKind.Always);
    public static readonly FillPolicy Never = new(FillKind.Never);

    public FillPolicy WithLatency(double min, double max) => this with { MinLatency = min, MaxLatency = max };

    public static bool TryParse(string? text, out FillPolicy policy, out string error)
    {
        policy = Always;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "needs a fill policy: always, never, fail-first:N or random:RATE[:SEED], optionally @MIN-MAX seconds";
            return false;
        }
        var body = text.Trim();
        double min = DefaultMinLatency, max = DefaultMaxLatency;
        int at = body.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!TryParseLatency(body[(at + 1)..], out min, out max, out error))
            {
                return false;
            }
            body = body[..at];
        }
        var parts = body.Split(':');
        var name = parts[0].Trim().ToLowerInvariant();
        switch (name)
        {
            // The part counts in these guards send extra or missing parameters, as in always:1 or
            // a bare random, to the default arm's error.
            case "always" when parts.Length == 1:
                policy = new FillPolicy(FillKind.Always, MinLatency: min, MaxLatency: max);
                return true;
            case "never" when parts.Length == 1:
                policy = new FillPolicy(FillKind.Never, MinLatency: min, MaxLatency: max);
                return true;
            case "fail-first" when parts.Length == 2:
                // NumberStyles.None takes digits alone, so a sign, a space or a count beyond
                // int.MaxValue fails. Zero is valid and fills from the first load.
                if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                {
                    error = $"fail-first needs a count of loads, 0 or more: '{parts[1]}'";
                    return false;
                }
                policy = new FillPolicy(FillKind.FailFirst, FailCount: n, MinLatency: min, MaxLatency: max);
                return true;
            case "random" when parts.Length is 2 or 3:
                // The style allows neither sign nor exponent, so -0.5 and 1e-1 fail. Writing
                // !(rate <= 1) instead of rate > 1 also turns NaN down, since comparisons with NaN
                // are false.
                if (!double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double rate) || !(rate <= 1))
                {
                    error = $"random needs a fill rate from 0 to 1: '{parts[1]}'";
                    return false;
                }
                int seed = 1;
                if (parts.Length == 3 && !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                {
                    error = $"random needs a whole number as its seed: '{parts[2]}'";
                    return false;
                }
                policy = new FillPolicy(FillKind.Random, FillRate: rate, Seed: seed, MinLatency: min, MaxLatency: max);
                return true;
            default:
                error = $"'{text.Trim()}' is not a fill policy: always, never, fail-first:N or random:RATE[:SEED], optionally @MIN-MAX seconds";
                return false;
        }
    }

    /// <summary>
    /// One number serves as both ends, because bounds[0] and bounds[^1] are then the same: 0.5
    /// gives 0.5 to 0.5. The dash only separates, so -1 splits into an empty text and 1 and is
    /// refused.
    /// </summary>
    private static bool TryParseLatency(string text, out double min, out double max, out string error)
    {
        error = "";
        min = max = 0;
        var bounds = text.Split('-');
        if (bounds.Length is < 1 or > 2
            || !TryParseSeconds(bounds[0], out min)
            || !TryParseSeconds(bounds[^1], out max)
            || max < min)
        {
            error = $"latency needs seconds as MIN-MAX (or one number), from 0 to {MaxLatencySeconds:0}: '{text}'";
            return false;
        }
        return true;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds <= MaxLatencySeconds && double.IsFinite(seconds);

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        string core = Kind switch
        {
            FillKind.Always => "always",
            FillKind.Never => "never",
            FillKind.FailFirst => $"fail-first:{FailCount}",
            _ => string.Create(inv, $"random:{FillRate}:{Seed}"),
        };
        return string.Create(inv, $"{core}@{MinLatency}-{MaxLatency}");
    }
}

/// <summary>
/// Fill policies by unit identifier, then by format, then one for everything else. Each unit
/// keeps its own count of loads and its own random sequence, so what one unit gets does not
/// depend on how loads of other units interleave on other threads.
/// </summary>
public sealed class FillTable
{
    private readonly Dictionary<string, FillPolicy> _byUnit = new(StringComparer.Ordinal);
    private readonly Dictionary<AdFormat, FillPolicy> _byFormat = [];
    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Test ads always fill on a real network; the simulation does the same unless told otherwise.</summary>
    public FillPolicy Default { get; set; } = FillPolicy.Always;

    public void SetForUnit(string unitId, FillPolicy policy)
    {
        lock (_gate)
        {
            _byUnit[unitId] = policy;
            // Dropping the state restarts the unit: its next load is attempt 0 again, with a
            // random sequence from the seed of the new policy.
            _units.Remove(unitId);
        }
    }

    public void SetForFormat(AdFormat format, FillPolicy policy)
    {
        lock (_gate)
        {
            _byFormat[format] = policy;
            // A state does not record its format, so all of them go, and units with a policy of
            // their own start over too.
            _units.Clear();
        }
    }

    /// <summary>
    /// A unit's own policy wins over its format's, which wins over Default. Next calls this with
    /// the lock already held, which works because a thread can re-enter a lock it owns.
    /// </summary>
    public FillPolicy PolicyFor(string unitId, AdFormat format)
    {
        lock (_gate)
        {
            if (_byUnit.TryGetValue(unitId, out var p))
            {
                return p;
            }
            return _byFormat.TryGetValue(format, out var f) ? f : Default;
        }
    }

    /// <summary>Decides the next load of a unit: whether it fills and after how many seconds.</summary>
    public (bool Fills, double LatencySeconds) Next(string unitId, AdFormat format)
    {
        lock (_gate)
        {
            var policy = PolicyFor(unitId, format);
            if (!_units.TryGetValue(unitId, out var state))
            {
                // The hash gives units that share a seed different sequences. The seed is read
                // only here, when the state is made.
                state = new UnitState(new Random(policy.Seed ^ StableHash(unitId)));
                _units.Add(unitId, state);
            }
            // Counts from 0, so with fail-first:2 attempts 0 and 1 fail and attempt 2 fills.
            int attempt = state.Loads++;
            // NextDouble is at least 0 and below 1, so a rate of 0 never fills and a rate of 1
            // always does.
            bool fills = policy.Kind switch
            {
                FillKind.Always => true,
                FillKind.Never => false,
                FillKind.FailFirst => attempt >= policy.FailCount,
                _ => state.Random.NextDouble() < policy.FillRate,
            };
            // A random policy has already drawn once for the fill, so the order of the two draws
            // is part of what a seed repeats. With 0.3 to 1.2, a draw of 0.5 gives 0.75 s.
            double latency = policy.MinLatency + (state.Random.NextDouble() * (policy.MaxLatency - policy.MinLatency));
            return (fills, latency);
        }
    }

    /// <summary>Reads one <c>[TARGET=]POLICY</c> entry; TARGET is a unit identifier or a format name.</summary>
    public bool TryApply(string entry, out string error)
    {
        error = "";
        int eq = entry.IndexOf('=', StringComparison.Ordinal);
        var policyText = eq >= 0 ? entry[(eq + 1)..] : entry;
        // Parsed before anything is stored, so a bad entry leaves the table as it was.
        if (!FillPolicy.TryParse(policyText, out var policy, out error))
        {
            return false;
        }
        if (eq < 0)
        {
            Default = policy;
            return true;
        }
        var target = entry[..eq].Trim();
        if (target.Length == 0)
        {
            error = $"'{entry}' names no unit or format before '='";
            return false;
        }
        // Format names are tried first, so rewarded=never sets the format, and a unit whose
        // identifier spells a format name cannot be reached through an entry.
        if (TryParseFormat(target, out var format))
        {
            SetForFormat(format, policy);
        }
        else
        {
            SetForUnit(target, policy);
        }
        return true;
    }

    public static bool TryParseFormat(string text, out AdFormat format)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "banner":
                format = AdFormat.Banner;
                return true;
            case "medium-rectangle" or "mrec":
                format = AdFormat.MediumRectangle;
                return true;
            case "interstitial":
                format = AdFormat.Interstitial;
                return true;
            case "rewarded":
                format = AdFormat.Rewarded;
                return true;
            case "rewarded-interstitial":
                format = AdFormat.RewardedInterstitial;
                return true;
            default:
                format = default;
                return false;
        }
    }

    // string.GetHashCode differs per process; runs with one seed must repeat.
    private static int StableHash(string text)
    {
        unchecked
        {
            // The start value is above int.MaxValue and the products below can overflow, so both
            // rely on the unchecked block to wrap.
            int h = (int)2166136261;
            foreach (char c in text)
            {
                h = (h ^ c) * 16777619;
            }
            return h;
        }
    }

    private sealed class UnitState(Random random)
    {
        public Random Random { get; } = random;

        public int Loads { get; set; }
    }
}
