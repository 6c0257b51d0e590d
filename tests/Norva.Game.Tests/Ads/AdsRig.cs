using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Game.Ads;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Ads;

/// <summary>The reward receiver is one per process, so the manager's tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsStatics
{
    public const string Name = "ad manager statics";
}

/// <summary>
/// An engine holding the game's ad manager over the simulated SDK: each tier has its own unit
/// (test ads off), loads answer at once unless the fill says otherwise, and full-screen ads
/// stay up until the test closes them.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string High = "norva-sim/interstitial/high";
    public const string Medium = "norva-sim/interstitial/medium";
    public const string Normal = "norva-sim/interstitial/normal";

    public AdsRig(Action<AdsManager>? configure = null, IEnumerable<string>? fill = null, bool online = true, long systemMB = 8192, long graphicsMB = 4096)
    {
        Host = new HeadlessHost(new EngineOptions { LogToConsole = false }, 0.02f);
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        Engine.Platform.SystemMemoryMB = systemMB;
        Engine.Platform.GraphicsMemoryMB = graphicsMB;
        Engine.Platform.LinkOpener = Opened.Add;
        var settings = new AdsSettings { InterstitialCloseDelaySeconds = 0, RewardedSeconds = 0.1, RewardedCloseDelaySeconds = 0 };
        foreach (var entry in fill ?? ["always@0"])
        {
            Assert.True(settings.Fill.TryApply(entry, out var error), error);
        }
        Settings = settings;
        Sdk = MobileAds.For(Engine);
        Sdk.Configure(settings);
        Sdk.HasViewer = true;
        Online = online;
        Host.BuildScene(e =>
        {
            Manager = AdsSetup.Build(e);
            Manager.isTestAds = false;
            Manager.NetworkReachable = () => Online;
            configure?.Invoke(Manager);
        });
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public MobileAds Sdk { get; }

    public AdsSettings Settings { get; }

    public AdsManager Manager { get; private set; } = null!;

    public bool Online { get; set; }

    public List<string> Opened { get; } = [];

    private int _logMark;

    /// <summary>Log lines since the last call (or the start).</summary>
    public List<string> NewLines()
    {
        var lines = Engine.Log.LinesSince(_logMark);
        _logMark = Engine.Log.Count;
        return lines;
    }

    /// <summary>Runs frames until the SDK, its queue and the delayed calls have nothing left (bounded).</summary>
    public void Settle(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Assert.True(Sdk.WaitIdle(TimeSpan.FromSeconds(10)), "the SDK's thread did not go idle");
            if (Sdk.Queue.Pending == 0 && Engine.Delayed.Count == 0 && i > 0)
            {
                return;
            }
            Host.Step();
        }
        throw new TimeoutException("the ads did not settle");
    }

    /// <summary>Runs frames for a span of game time, letting the SDK answer between frames.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Host.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Sdk.WaitIdle(TimeSpan.FromSeconds(10)));
            Host.Step();
        }
    }

    /// <summary>Closes the full-screen ad on screen as the player would and lets its events arrive.</summary>
    public void CloseAd()
    {
        Assert.NotNull(Sdk.Presenting);
        Host.Step();
        Assert.True(Sdk.CloseFullScreen());
        Assert.True(Sdk.WaitIdle());
    }

    public static void Tiers(AdsManager m, bool high, bool medium, bool normal) =>
        m.Ecpm = new AdsEcpm { HighEcpmAds = high, MediumEcpmAds = medium, NormalEcpmAds = normal };

    public void Dispose() => Host.Dispose();
}
