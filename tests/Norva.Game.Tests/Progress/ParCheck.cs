using Norva.Game.Progress;

namespace Norva.Game.Tests.Progress;

/// <summary>A level's par must stay the autopilot's own time: a change to the level or the pilot that moves it fails here.</summary>
internal static class ParCheck
{
    public static void AssertNear(string mode, int level, float seconds)
    {
        var par = ParTimes.Seconds(mode, level);
        Assert.True(par.HasValue, $"{mode} {level} has no par");
        float margin = MathF.Max(0.3f, par!.Value * 0.02f);
        Assert.True(MathF.Abs(seconds - par.Value) <= margin,
            $"{mode} {level}: the autopilot took {seconds:0.0} s, the par is {par:0.0} s; update the par");
    }
}
