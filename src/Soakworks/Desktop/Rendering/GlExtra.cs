using System.Runtime.InteropServices;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The few GL entry points raylib does not pass on (or passes on wrongly), looked up from the GL library of the
/// window's context. Each is null where it cannot be found; callers then do without.
/// </summary>
internal static unsafe class GlExtra
{
    public const int Less = 0x0201, LessOrEqual = 0x0203;

    private static bool s_looked;
    private static delegate* unmanaged<int, void> s_depthFunc;
    private static delegate* unmanaged<void> s_finish;
    private static delegate* unmanaged<void> s_flush;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blit;
    private static delegate* unmanaged<int, int, int, void> s_texParameteri;

    private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;

    /// <summary>glBlitFramebuffer (raylib's wrapper takes no arguments in this binding).</summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blitFramebuffer
    {
        get { Look(); return s_blit; }
    }

    /// <summary>Sets the depth comparison; raylib's own is <see cref="LessOrEqual"/>. Returns false when unavailable.</summary>
    public static bool DepthFunc(int func)
    {
        Look();
        if (s_depthFunc == null) return false;
        s_depthFunc(func);
        return true;
    }

    /// <summary>
    /// Makes a one-channel texture sample as white with the channel as its alpha, as a grey-alpha texture whose
    /// grey is all white does, in half its memory. Returns false when the GL cannot (the texture then samples as
    /// raylib made it: grey, opaque).
    /// </summary>
    public static bool SampleRedAsAlpha(uint texture)
    {
        Look();
        if (s_texParameteri == null) return false;
        Raylib_cs.Rlgl.EnableTexture(texture);
        s_texParameteri(Texture2D, SwizzleR, One);
        s_texParameteri(Texture2D, SwizzleG, One);
        s_texParameteri(Texture2D, SwizzleB, One);
        s_texParameteri(Texture2D, SwizzleA, Red);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Waits for the GL to finish what it was given (profiling only).</summary>
    public static void Finish()
    {
        Look();
        if (s_finish != null) s_finish();
    }

    /// <summary>Hands what the GL was given to its rasteriser without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        Look();
        if (s_flush != null) s_flush();
    }

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gpa);
        s_depthFunc = (delegate* unmanaged<int, void>)Proc(gl, gpa, "glDepthFunc");
        s_finish = (delegate* unmanaged<void>)Proc(gl, gpa, "glFinish");
        s_texParameteri = (delegate* unmanaged<int, int, int, void>)Proc(gl, gpa, "glTexParameteri");
        s_flush = (delegate* unmanaged<void>)Proc(gl, gpa, "glFlush");
        s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Proc(gl, gpa, "glBlitFramebuffer");
    }

    private static nint Proc(nint gl, nint getProcAddress, string name)
    {
        if (NativeLibrary.TryGetExport(gl, name, out var f)) return f;
        if (getProcAddress == 0) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, nint>)getProcAddress)(p);
    }
}
