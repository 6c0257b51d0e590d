using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>
/// A multisampled frame the picture is drawn into and resolved from into the window, for a
/// window opened without multisampling. Unlike the window's own, it can follow the window's
/// size: a software GL pays for multisampling per pixel (four samples' memory and the resolve),
/// so it is kept only where the window is small enough for it to pay. Uses the GL entry points
/// raylib loaded; where they cannot be found it is simply never used.
/// </summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    private const uint Complete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600;
    private const int Samples = 4;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _attach;
    private readonly delegate* unmanaged<uint, uint> _status;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;

    private uint _fbo;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private bool _bound;
    private bool _broken;

    private MsaaTarget(IntPtr raylib)
    {
        IntPtr Gl(string name) => NativeLibrary.TryGetExport(raylib, "glad_gl" + name, out var at) ? *(IntPtr*)at : IntPtr.Zero;
        var fns = new[]
        {
            Gl("GenFramebuffers"), Gl("DeleteFramebuffers"), Gl("BindFramebuffer"), Gl("GenRenderbuffers"), Gl("DeleteRenderbuffers"),
            Gl("BindRenderbuffer"), Gl("RenderbufferStorageMultisample"), Gl("FramebufferRenderbuffer"), Gl("CheckFramebufferStatus"), Gl("BlitFramebuffer"),
        };
        Usable = Array.TrueForAll(fns, f => f != IntPtr.Zero);
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)fns[0];
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)fns[1];
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)fns[2];
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)fns[3];
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)fns[4];
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)fns[5];
        _storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)fns[6];
        _attach = (delegate* unmanaged<uint, uint, uint, uint, void>)fns[7];
        _status = (delegate* unmanaged<uint, uint>)fns[8];
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)fns[9];
    }

    /// <summary>False when raylib's GL entry points for it could not be found: the picture is then drawn without it.</summary>
    public bool Usable { get; private set; }

    /// <summary>Made once the window's GL context exists (raylib loads the entry points with it); null when raylib's library cannot be opened.</summary>
    public static MsaaTarget? Open() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ? new MsaaTarget(lib) : null;

    /// <summary>Sends what follows into the multisampled frame, made (again) at this size; false, with nothing changed, when it cannot be.</summary>
    public bool Begin(int width, int height)
    {
        if (!Usable || width <= 0 || height <= 0)
        {
            return false;
        }
        if (width != _width || height != _height)
        {
            Release();
            if (!Make(width, height))
            {
                Release();
                Usable = false;
                _broken = true;
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, _fbo);
        _bound = true;
        return true;
    }

    /// <summary>True once the driver refused the frame (logged by the caller, once).</summary>
    public bool Broken => _broken;

    /// <summary>Resolves the frame into the window's and draws into the window from then on.</summary>
    public void Resolve()
    {
        if (!_bound)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        _bound = false;
    }

    private bool Make(int width, int height)
    {
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        (_fbo, _color, _depth, _width, _height) = (fbo, color, depth, width, height);
        _bindRenderbuffer(Renderbuffer, color);
        _storageMultisample(Renderbuffer, Samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, depth);
        _storageMultisample(Renderbuffer, Samples, Depth24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _attach(Framebuffer, ColorAttachment0, Renderbuffer, color);
        _attach(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool ok = _status(Framebuffer) == Complete;
        _bindFramebuffer(Framebuffer, 0);
        return ok;
    }

    /// <summary>Frees the frame's memory (a window that grows past the budget keeps none of it).</summary>
    public void Release()
    {
        if (_fbo == 0)
        {
            return;
        }
        uint fbo = _fbo, color = _color, depth = _depth;
        _deleteFramebuffers(1, &fbo);
        _deleteRenderbuffers(1, &color);
        _deleteRenderbuffers(1, &depth);
        (_fbo, _color, _depth, _width, _height) = (0, 0, 0, 0, 0);
    }

    public void Dispose() => Release();
}
