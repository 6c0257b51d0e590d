namespace Norva.Ads.Sdk;

/// <summary>What a test ad shows: a made-up advertiser, a line about it and its colours (hex).</summary>
public sealed record Creative(string Advertiser, string Headline, string Background, string Accent)
{
    /// <summary>Every ad the SDK serves is marked so; no real network is ever asked.</summary>
    public const string TestAdLabel = "Test Ad";

    private static readonly Creative[] s_all =
    [
        new("Brightwater Auto Spa", "Foam that lifts the mud, not the paint.", "#0B3C5D", "#5BC0EB"),
        new("Kestrel Tyre Works", "Grip for every season. Fitted while you wait.", "#2E2E2E", "#F4D35E"),
        new("Old Mill Fuel Co.", "Fill up, drive on. Every tenth tank on us.", "#5C2A1E", "#F29E4C"),
        new("Lantern Street Parking", "Spaces that are wider than they look.", "#1E3D2F", "#7BD389"),
        new("Copperline Motor Oil", "Quiet engines since never, actually.", "#3B1F4A", "#E59CF2"),
        new("Harbour Lights Ferry", "Your car crosses the bay while you nap.", "#12355B", "#FFD166"),
    ];

    public static IReadOnlyList<Creative> All => s_all;

    /// <summary>The creative of the n-th ad served: the same run shows the same sequence.</summary>
    public static Creative ForServe(long n) => s_all[(int)(n % s_all.Length)];
}
