using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// A text atlas on the graphics device as one channel that is read as white with that coverage as alpha: half
/// the memory of raylib's grey-and-alpha texture, and sampled to the same values. raylib reads a one-channel
/// texture as grey with full alpha; the two GL calls that read it the other way round are not among its own.
/// </summary>
internal static unsafe partial class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static bool resolved;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, void> texParameteri;

    /// <summary>A texture from a one-channel coverage image (main thread, with the window open).</summary>
    public static Texture2D Load(Image coverage)
    {
        if (Resolve())
        {
            var texture = LoadTextureFromImage(coverage);
            if (texture.Id != 0)
            {
                bindTexture(Texture2D, texture.Id);
                texParameteri(Texture2D, SwizzleR, One);
                texParameteri(Texture2D, SwizzleG, One);
                texParameteri(Texture2D, SwizzleB, One);
                texParameteri(Texture2D, SwizzleA, Red);
                bindTexture(Texture2D, 0);
            }
            return texture;
        }
        // Without the GL library's own entry points: raylib's grey-and-alpha, white all over.
        var n = coverage.Width * coverage.Height;
        var from = (byte*)coverage.Data;
        var pixels = (byte*)MemAlloc((uint)(2 * n));
        for (var i = 0; i < n; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = from[i];
        }
        var image = coverage with { Data = pixels, Format = PixelFormat.UncompressedGrayAlpha };
        var t = LoadTextureFromImage(image);
        UnloadImage(image);
        return t;
    }

    private static bool Resolve()
    {
        if (resolved)
        {
            return bindTexture != null && texParameteri != null;
        }
        resolved = true;
        if (OperatingSystem.IsWindows())
        {
            // These two calls are as old as GL itself: the system's library exports them.
            if (NativeLibrary.TryLoad("opengl32.dll", out var gl)
                && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
            }
        }
        else
        {
            // Through the library the window's context came from, never loading another one (that alone would
            // cost more than the atlases save).
            foreach (var name in (ReadOnlySpan<string>)["libGLX.so.0", "libGL.so.1"])
            {
                var glx = dlopen(name, LoadLazy | LoadNoLoad);
                if (glx != 0 && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookUp))
                {
                    var proc = (delegate* unmanaged<byte*, nint>)lookUp;
                    fixed (byte* b = "glBindTexture\0"u8, p = "glTexParameteri\0"u8)
                    {
                        bindTexture = (delegate* unmanaged<int, uint, void>)proc(b);
                        texParameteri = (delegate* unmanaged<int, int, int, void>)proc(p);
                    }
                    break;
                }
            }
        }
        return bindTexture != null && texParameteri != null;
    }

    private const int LoadLazy = 0x1;
    private const int LoadNoLoad = 0x4;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string name, int flags);
}
