using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>
/// The UI's quads straight into rlgl's batch, in the order given. rlgl keeps consecutive quads of
/// one texture in a single draw, so the texture is only switched (and a draw spent) when the next
/// quad's texture differs; <see cref="Draws"/> counts those switches and any batch that filled up.
/// </summary>
internal sealed class UiQuads
{
    private const uint Unknown = uint.MaxValue;

    private UiAtlas? _atlas;
    private uint _texture = Unknown;
    private bool _open;

    public int Draws { get; private set; }

    public void Begin(UiAtlas atlas)
    {
        _atlas = atlas;
        Draws = 0;
        _texture = Unknown;
        _open = false;
    }

    /// <summary>The texture of an atlas page, or null while it has none (nothing sent up yet).</summary>
    public uint? Page(int page)
    {
        if (_atlas is null || page >= _atlas.PageCount)
        {
            return null;
        }
        uint id = _atlas.Texture(page).Id;
        return id == 0 ? null : id;
    }

    /// <summary>The texture to draw plain colour from and the texture coordinate of white in it.</summary>
    public uint WhiteTexture(out Vector2 uv)
    {
        if (_atlas is not null && _atlas.White(out var white) && Page(white.Page) is { } page)
        {
            // The middle of the patch: every filter and mipmap level reads white there.
            uv = new Vector2((white.Rect.X + white.Rect.Width / 2f) / UiAtlas.PageSize, (white.Rect.Y + white.Rect.Height / 2f) / UiAtlas.PageSize);
            return page;
        }
        uv = new Vector2(0.5f, 0.5f);
        return Rlgl.GetTextureIdDefault();
    }

    public void Solid(float x0, float y0, float x1, float y1, Raylib_cs.Color color)
    {
        uint texture = WhiteTexture(out var uv);
        Quad(texture, x0, y0, x1, y1, uv.X, uv.Y, uv.X, uv.Y, color);
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1), texture coordinates likewise.</summary>
    public void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        Use(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners in raylib's own order (top left, bottom left, bottom right, top right): the
        // winding it draws front-facing.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>A triangle as a quad with its last corner doubled, turned to face the screen.</summary>
    public void Triangle(uint texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Raylib_cs.Color color)
    {
        if (FacesAway(a, b, c))
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }
        Use(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>Whether the corners (window pixels, y down) wind the other way from raylib's quads.</summary>
    internal static bool FacesAway(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f;

    private void Use(uint texture)
    {
        if (!_open)
        {
            // Begin before the texture: rlgl starts a new draw with its default texture when the
            // primitive kind changes.
            Rlgl.Begin(DrawMode.Quads);
            _open = true;
        }
        if (texture != _texture)
        {
            Rlgl.SetTexture(texture);
            _texture = texture;
            Draws++;
        }
        if (Rlgl.CheckRenderBatchLimit(4))
        {
            Draws++;
        }
    }

    /// <summary>Something else is about to draw through raylib: the next quad sets its texture again.</summary>
    public void Interrupt()
    {
        if (_open)
        {
            Rlgl.End();
            _open = false;
        }
        _texture = Unknown;
    }

    public void End()
    {
        if (_open)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _open = false;
        }
        _texture = Unknown;
    }
}
