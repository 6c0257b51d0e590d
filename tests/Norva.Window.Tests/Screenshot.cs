using Raylib_cs;

namespace Norva.Window.Tests;

/// <summary>A PNG read back into pixels (raylib decodes it on the CPU; no window needed).</summary>
internal sealed class Screenshot : IDisposable
{
    private Raylib_cs.Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"{path} is not a readable image");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

    /// <summary>Pixels of the rectangle (shrunk by <paramref name="inset"/>) far from the rectangle's most common colour.</summary>
    public int InkPixels(UiRect r, int inset = 2, int threshold = 90)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        var pixels = new List<Raylib_cs.Color>();
        for (int y = (int)r.Y + inset; y < (int)r.YMax - inset; y++)
        {
            for (int x = (int)r.X + inset; x < (int)r.XMax - inset; x++)
            {
                var c = At(x, y);
                pixels.Add(c);
                var key = (c.R, c.G, c.B);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var (br, bg, bb) = counts.MaxBy(kv => kv.Value).Key;
        return pixels.Count(c => Math.Abs(c.R - br) + Math.Abs(c.G - bg) + Math.Abs(c.B - bb) > threshold);
    }

    public void Dispose()
    {
        if (_image.Width > 0)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
