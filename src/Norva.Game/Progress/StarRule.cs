namespace Norva.Game.Progress;

/// <summary>
/// How many stars a completed level earns against its par: 3 within 15 % of it, 2 within 50 %,
/// 1 otherwise. Where knocks count (the parking mode), any knock takes one star off, so three
/// stars need a clean run.
/// </summary>
public static class StarRule
{
    public const float ThreeStarFactor = 1.15f;

    public const float TwoStarFactor = 1.5f;

    public const int Most = 3;

    public static int Stars(float seconds, float parSeconds, int hits = 0, bool hitsCount = false)
    {
        int stars = seconds <= parSeconds * ThreeStarFactor ? 3
            : seconds <= parSeconds * TwoStarFactor ? 2
            : 1;
        if (hitsCount && hits > 0)
        {
            stars--;
        }
        return Math.Max(1, stars);
    }

    /// <summary>Filled and empty stars for a label: "★★☆".</summary>
    public static string Show(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, Most)) + new string('\u2606', Most - Math.Clamp(stars, 0, Most));
}
