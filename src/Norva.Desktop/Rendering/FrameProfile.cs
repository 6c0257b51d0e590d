namespace Norva.Desktop.Rendering;

/// <summary>
/// Where one windowed frame went: the engine's own frame, the 3D world and the UI handed to
/// GL, and the present (where a software GL does most of its work), with the draws and
/// triangles of the frame and what gathering and drawing the world allocated. Times in milliseconds.
/// </summary>
public readonly record struct FrameProfile(double Frame, double Engine, double World, double Ui, double Present, int Draws, int Triangles, int WorldDraws = 0, int StaticDraws = 0, long WorldBytes = 0)
{
    /// <summary>Running means over the last frames, for the on-screen profile.</summary>
    public sealed class Window(int size = 60)
    {
        private readonly FrameProfile[] _frames = new FrameProfile[size];
        private int _count;
        private int _next;

        public void Add(FrameProfile p)
        {
            _frames[_next] = p;
            _next = (_next + 1) % _frames.Length;
            _count = Math.Min(_count + 1, _frames.Length);
        }

        public FrameProfile Mean()
        {
            if (_count == 0)
            {
                return default;
            }
            double f = 0, e = 0, w = 0, u = 0, p = 0;
            long d = 0, t = 0, wd = 0, sd = 0;
            for (int i = 0; i < _count; i++)
            {
                var x = _frames[i];
                f += x.Frame;
                e += x.Engine;
                w += x.World;
                u += x.Ui;
                p += x.Present;
                d += x.Draws;
                t += x.Triangles;
                wd += x.WorldDraws;
                sd += x.StaticDraws;
            }
            return new FrameProfile(f / _count, e / _count, w / _count, u / _count, p / _count, (int)(d / _count), (int)(t / _count), (int)(wd / _count), (int)(sd / _count));
        }

        /// <summary>The slowest frame of the window.</summary>
        public double Worst()
        {
            double worst = 0;
            for (int i = 0; i < _count; i++)
            {
                worst = Math.Max(worst, _frames[i].Frame);
            }
            return worst;
        }
    }
}
