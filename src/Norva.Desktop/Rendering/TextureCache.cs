using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Window;
using Raylib_cs;
using EngineTexture = Norva.Engine.Rendering.Texture;

namespace Norva.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by the texture object itself and refreshed when its
/// version moves. A file that cannot be loaded draws white, with one log line. Small generated
/// pictures the UI draws (icons, badges, gradients) go into the UI atlas instead, once per
/// distinct picture, so they batch with the panels and text around them.
/// </summary>
internal sealed class TextureCache(Log log, AssetPaths assets) : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Owned;
        public int LastFrame;
    }

    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (scene reloads make new ones).</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Generated textures seen changing after they were made; weak, so a dropped one goes.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, EngineTexture> _changing = [];
    private Texture2D _white;
    private int _frame;

    /// <summary>Generated pictures up to this size (either way) go into the UI atlas.</summary>
    public const int AtlasSpriteMax = 128;

    private sealed class Sprite
    {
        public AtlasRegion Region;
        public int Version;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, Sprite> _sprites = [];

    /// <summary>Pictures already in the atlas by their pixels: scenes make fresh copies of the same icon.</summary>
    private readonly Dictionary<(int Width, int Height, int Hash), (byte[] Pixels, AtlasRegion Region)> _spritePixels = [];

    private int _spriteGeneration;

    public UiAtlas Atlas { get; } = new();

    /// <summary>
    /// Where a UI picture sits in the atlas, packing it on first sight; false for pictures that keep
    /// their own texture (files, large or pixelated ones, ones that change) or when the atlas is full.
    /// </summary>
    public bool TryAtlas(EngineTexture texture, out AtlasRegion region)
    {
        region = default;
        if (_spriteGeneration != Atlas.Generation)
        {
            _spritePixels.Clear();
            _spriteGeneration = Atlas.Generation;
        }
        if (!texture.IsGenerated || !texture.Bilinear || texture.Width > AtlasSpriteMax || texture.Height > AtlasSpriteMax || _changing.TryGetValue(texture, out _))
        {
            return false;
        }
        if (_sprites.TryGetValue(texture, out var sprite))
        {
            if (sprite.Version != texture.Version)
            {
                // Redrawn after it was made: it is drawn from a texture of its own from now on.
                _sprites.Remove(texture);
                _changing.AddOrUpdate(texture, texture);
                return false;
            }
            if (Atlas.IsCurrent(sprite.Region))
            {
                region = sprite.Region;
                return true;
            }
        }
        var pixels = texture.Pixels;
        var hash = new HashCode();
        hash.AddBytes(pixels);
        var key = (texture.Width, texture.Height, hash.ToHashCode());
        if (_spritePixels.TryGetValue(key, out var known) && Atlas.IsCurrent(known.Region) && pixels.SequenceEqual(known.Pixels))
        {
            region = known.Region;
        }
        else
        {
            if (!Atlas.TryReserve(texture.Width, texture.Height, out region))
            {
                return false;
            }
            Atlas.WriteRgba(region, pixels);
            _spritePixels[key] = (pixels.ToArray(), region);
        }
        _sprites.AddOrUpdate(texture, new Sprite { Region = region, Version = texture.Version });
        return true;
    }

    /// <summary>Raylib's 1x1 white texture, for untextured surfaces.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            return _white;
        }
    }

    /// <summary>Whether the texture has its GPU copy already.</summary>
    public bool Has(EngineTexture texture) => _entries.ContainsKey(texture);

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (_entries.TryGetValue(texture, out var e))
        {
            e.LastFrame = _frame;
            if (e.Version == texture.Version || !texture.IsGenerated)
            {
                return e.Gpu;
            }
            if (e.Owned && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height && e.Gpu.Mipmaps <= 1)
            {
                Raylib.UpdateTexture(e.Gpu, texture.Pixels);
                e.Version = texture.Version;
                return e.Gpu;
            }
            Release(e);
            _entries.Remove(texture);
            // It changes after it was made (a map, a gauge): no mipmaps, so the next change is a
            // plain update of the pixels rather than a new texture and its mipmaps every frame.
            _changing.AddOrUpdate(texture, texture);
        }
        var entry = Load(texture);
        entry.LastFrame = _frame;
        _entries.Add(texture, entry);
        return entry.Gpu;
    }

    private unsafe Entry Load(EngineTexture texture)
    {
        Texture2D gpu;
        // Ground textures are seen at grazing angles: mipmaps keep them from shimmering.
        bool mipmaps = texture.Bilinear && (!texture.IsGenerated || (texture.Width * texture.Height > 64 && !_changing.TryGetValue(texture, out _)));
        if (texture.IsGenerated)
        {
            fixed (byte* p = texture.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = mipmaps ? WithMipmaps(Raylib.ImageCopy(image)) : Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            var path = assets.Resolve(texture.FilePath ?? "");
            gpu = path is null ? default : WithMipmaps(Raylib.LoadImage(path), mipmaps);
            if (gpu.Id == 0)
            {
                log.Warn($"texture {texture.Name}: cannot load {texture.FilePath}; drawing it white");
                return new Entry { Gpu = White, Version = texture.Version, Owned = false };
            }
        }
        if (texture.Bilinear)
        {
            Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new Entry { Gpu = gpu, Version = texture.Version, Owned = true };
    }

    /// <summary>
    /// Uploads an image raylib owns (and frees it), with its mipmaps made on the CPU: a software
    /// GL takes several times longer to make them, and over 100 ms the first time.
    /// </summary>
    private static unsafe Texture2D WithMipmaps(Raylib_cs.Image image, bool mipmaps = true)
    {
        if (image.Data == null)
        {
            return default;
        }
        if (mipmaps)
        {
            Raylib.ImageMipmaps(&image);
        }
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    private static void Release(Entry e)
    {
        if (e.Owned && e.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(e.Gpu);
        }
        e.Owned = false;
    }

    /// <summary>Frees the GPU copies of textures nothing drew for a while; call once a frame.</summary>
    public void Sweep(int frame)
    {
        _frame = frame;
        if (frame % 120 != 0)
        {
            return;
        }
        List<EngineTexture>? stale = null;
        foreach (var (texture, e) in _entries)
        {
            if (frame - e.LastFrame > EvictAfterFrames)
            {
                (stale ??= []).Add(texture);
            }
        }
        foreach (var texture in stale ?? [])
        {
            Release(_entries[texture]);
            _entries.Remove(texture);
        }
    }

    /// <summary>Textures with a GPU copy now.</summary>
    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Release(e);
        }
        _entries.Clear();
        Atlas.Dispose();
    }
}
