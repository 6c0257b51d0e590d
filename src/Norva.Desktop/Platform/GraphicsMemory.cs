using System.Runtime.InteropServices;

namespace Norva.Desktop.Platform;

/// <summary>
/// Reads how much video memory the GL driver reports, with the window's context current:
/// Mesa's renderer query on Linux, then the NVIDIA and AMD memory extensions. 0 when no driver
/// says (the ads' device check then leaves graphics memory out rather than guess).
/// </summary>
internal static partial class GraphicsMemory
{
    private const int GlxRendererVideoMemoryMesa = 0x8187;
    private const int GpuMemoryInfoDedicatedVidmemNvx = 0x9047;
    private const int TextureFreeMemoryAti = 0x87FC;
    private const int GlExtensions = 0x1F03;
    private const int GlNumExtensions = 0x821D;

    public static long ReadMB()
    {
        try
        {
            if (OperatingSystem.IsLinux() && MesaVideoMemoryMB() is long mesa and > 0)
            {
                return mesa;
            }
            if (HasExtension("GL_NVX_gpu_memory_info"))
            {
                int kb = 0;
                glGetIntegerv(GpuMemoryInfoDedicatedVidmemNvx, ref kb);
                return kb / 1024;
            }
            if (HasExtension("GL_ATI_meminfo"))
            {
                // The first value is the free memory of the texture pool in KB: the best this extension gives.
                var values = new int[4];
                glGetIntegervArray(TextureFreeMemoryAti, values);
                return values[0] / 1024;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
        }
        return 0;
    }

    private static long? MesaVideoMemoryMB()
    {
        var proc = glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
        if (proc == IntPtr.Zero)
        {
            return null;
        }
        unsafe
        {
            var query = (delegate* unmanaged<int, uint*, int>)proc;
            uint mb = 0;
            return query(GlxRendererVideoMemoryMesa, &mb) != 0 ? mb : null;
        }
    }

    private static bool HasExtension(string name)
    {
        int count = 0;
        glGetIntegerv(GlNumExtensions, ref count);
        for (uint i = 0; i < count; i++)
        {
            var p = glGetStringi(GlExtensions, i);
            if (p != IntPtr.Zero && Marshal.PtrToStringAnsi(p) == name)
            {
                return true;
            }
        }
        return false;
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, ref int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void glGetIntegervArray(int name, [Out] int[] values);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetStringi(int name, uint index);
}
