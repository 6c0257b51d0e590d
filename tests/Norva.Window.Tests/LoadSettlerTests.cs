using Norva.Desktop.Window;

namespace Norva.Window.Tests;

/// <summary>The collection after a scene's first frame: once per load, and only after a load that made garbage.</summary>
public class LoadSettlerTests
{
    private const long MB = 1024 * 1024;

    [Fact]
    public void A_heavy_load_settles_once_after_its_first_drawn_frame_and_a_light_one_not_at_all()
    {
        int settles = 0;
        var settler = new LoadSettler(loadCount: 1, allocatedNow: 0, settle: () => settles++);

        // Frames of the scene that was there when the window opened: nothing.
        Assert.False(settler.AfterDrawn(1, 100 * MB));
        // A town scene loaded: its first frame settles, the frames after it do not.
        Assert.True(settler.AfterDrawn(2, 150 * MB));
        Assert.False(settler.AfterDrawn(2, 400 * MB));
        Assert.Equal(1, settles);
        // The next load is measured from the last settle, not from the start: 400 - 150 is plenty.
        Assert.True(settler.AfterDrawn(3, 400 * MB));
        // A light menu after it made less than the threshold: left alone, and still counted as seen.
        Assert.False(settler.AfterDrawn(4, 400 * MB + LoadSettler.Threshold - 1));
        Assert.False(settler.AfterDrawn(4, 900 * MB));
        Assert.Equal(2, settles);
        Assert.Equal(2, settler.Settles);
    }
}
