/*
 * Draws the live particles of a list of emitters in two passes over it, puffs first and then
 * streaks, so each pass binds its texture once. Draw flushes what was batched earlier, turns depth
 * writes and face culling off, and puts both back at the end. Puff and Streak turn one particle
 * into four corners, which Vertex hands to raylib between Begin and End. The puff texture lives
 * from the constructor to Dispose, and both need the GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// Particles as camera-facing quads (soft round puffs) or as streaks along their velocity
/// (rain), all through raylib's vertex batch: one draw call per texture, not per particle.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D _puff;

    public ParticleRenderer()
    {
        // White all over with only the alpha falling towards the rim, so the particle's own colour
        // decides the tint and the quad's corners do not show.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _puff = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_puff, TextureFilter.Bilinear);
    }

    /// <returns>Draw calls issued (an estimate: one per emitter kind in use).</returns>
    public int Draw(IReadOnlyList<ParticleEmitter> emitters, Vector3 right, Vector3 up, Vector3 eye)
    {
        if (emitters.Count == 0)
        {
            return 0;
        }
        // Particles are see-through: test depth against the world but never write it.
        Rlgl.DrawRenderBatchActive();
        // Changed only after the flush above: batched geometry is drawn with the state current at
        // the flush, so what was queued earlier would otherwise lose its depth writes.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int calls = 0;
        foreach (bool streaks in (ReadOnlySpan<bool>)[false, true])
        {
            bool begun = false;
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (!e.IsActiveAndEnabled || e.Streaks != streaks || e.Particles.Count == 0)
                {
                    continue;
                }
                // Bound at the first emitter with particles, so a pass without any costs no flush
                // and is not counted.
                if (!begun)
                {
                    Rlgl.SetTexture(streaks ? Rlgl.GetTextureIdDefault() : _puff.Id);
                    begun = true;
                    calls++;
                }
                var particles = e.Particles;
                for (int j = 0; j < particles.Count; j++)
                {
                    var p = particles[j];
                    var c = e.ColorAt(p);
                    // About one step of an 8-bit channel (1/255 is 0.0039), too faint to be worth
                    // a quad.
                    if (c.A <= 0.004f)
                    {
                        continue;
                    }
                    // Makes room for one quad, drawing the batch early when it is full, so a pass
                    // can cost more real draws than the one counted.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4f(c.R, c.G, c.B, c.A);
                    if (streaks)
                    {
                        Streak(p, eye);
                    }
                    else
                    {
                        Puff(p, right, up);
                    }
                    Rlgl.End();
                }
            }
            if (begun)
            {
                // Flushed while depth writes are still off and this pass's texture is still bound.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }

    private static void Puff(in Particle p, Vector3 right, Vector3 up)
    {
        float h = MathF.Max(p.Size, 0f) * 0.5f;
        var r = right * h;
        var u = up * h;
        Vertex(p.Position - r - u, 0, 1);
        Vertex(p.Position + r - u, 1, 1);
        Vertex(p.Position + r + u, 1, 0);
        Vertex(p.Position - r + u, 0, 0);
    }

    /// <summary>
    /// The head sits at the particle and the tail trails back along its velocity: at speed 10 and
    /// size 0.02 the length is max(0.04, 0.4) = 0.4.
    /// </summary>
    private static void Streak(in Particle p, Vector3 eye)
    {
        var v = p.Velocity;
        float speed = v.Length();
        var along = speed > 1e-4f ? v / speed : Vector3.UnitY;
        // About as long as the path it covers in a few hundredths of a second.
        float length = MathF.Max(p.Size * 2f, speed * 0.04f);
        var side = Vector3.Cross(along, eye - p.Position);
        // Seen end on, the cross product is nearly zero and cannot be normalized, so a fixed side
        // is used. Otherwise each side is a quarter of the size, making the streak half its size
        // wide.
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * MathF.Max(p.Size, 0.005f) * 0.25f : Vector3.UnitX * 0.01f;
        var head = p.Position;
        var tail = p.Position - along * length;
        Vertex(tail - side, 0, 1);
        Vertex(head - side, 1, 1);
        Vertex(head + side, 1, 0);
        Vertex(tail + side, 0, 0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_puff);
}
