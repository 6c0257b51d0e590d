namespace Norva.Engine.Rendering;

/// <summary>
/// An image for materials and UI pictures: either a PNG file the window loads, or RGBA pixels made
/// in code. Shared by reference; <see cref="Version"/> changes when the pixels do.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    private Texture(string name, int width, int height, byte[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        FilePath = path;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>PNG file to load, for file textures.</summary>
    public string? FilePath { get; }

    /// <summary>RGBA8 pixels, row by row from the top, for generated textures.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool IsGenerated => _pixels is not null;

    public int Version { get; private set; }

    /// <summary>Repeat instead of clamping at the edges (roads, grass).</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Smooth instead of pixelated sampling.</summary>
    public bool Bilinear { get; set; } = true;

    public static Texture FromFile(string path, string? name = null) =>
        new(name ?? Path.GetFileNameWithoutExtension(path), 0, 0, null, path);

    /// <summary>Builds a texture from a function of the pixel (x, y), y counted from the top.</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                data[i] = ToByte(c.R);
                data[i + 1] = ToByte(c.G);
                data[i + 2] = ToByte(c.B);
                data[i + 3] = ToByte(c.A);
            }
        }
        return new Texture(name, width, height, data, null);
    }

    /// <summary>
    /// Replaces every pixel of a generated texture (RGBA8, rows from the top), for pictures
    /// redrawn as the game runs; the window uploads the new pixels.
    /// </summary>
    public void Overwrite(ReadOnlySpan<byte> rgba)
    {
        if (_pixels is null)
        {
            throw new InvalidOperationException($"{Name} is loaded from a file; only generated textures can be redrawn");
        }
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"{Name} takes {_pixels.Length} bytes, not {rgba.Length}", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
        Version++;
    }

    public static Texture Solid(string name, Color color) => Generate(name, 1, 1, (_, _) => color);

    public Color GetPixel(int x, int y)
    {
        if (_pixels is null)
        {
            return Color.White;
        }
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
