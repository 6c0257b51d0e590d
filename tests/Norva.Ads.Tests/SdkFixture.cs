using System.Numerics;

using Norva.Ads.Sdk;

namespace Norva.Ads.Tests;

/// <summary>An engine with its ads SDK answering at once (no latency) unless a test says otherwise.</summary>
internal sealed class SdkFixture : IDisposable
{
    public SdkFixture(string fill = "always@0")
    {
        Host = new HeadlessHost(new EngineOptions { LogToConsole = false }, 0.1f);
        Host.Engine.Input.ScreenSize = new Vector2(1280, 720);
        var settings = new AdsSettings();
        Assert.True(settings.Fill.TryApply(fill, out var error), error);
        Sdk = MobileAds.For(Host.Engine);
        Sdk.Configure(settings);
        Sdk.HasViewer = true;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public MobileAds Sdk { get; }

    public AdsSettings Settings => Sdk.Settings;

    /// <summary>Lets the SDK's thread deliver everything, then runs a frame so the queue runs.</summary>
    public void Settle(int frames = 1)
    {
        Assert.True(Sdk.WaitIdle(TimeSpan.FromSeconds(10)), "the SDK's thread did not go idle");
        Host.Step(frames);
    }

    public void Dispose() => Host.Dispose();
}
