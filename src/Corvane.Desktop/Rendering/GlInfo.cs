using System.Runtime.InteropServices;

namespace Corvane.Desktop.Rendering;

/// <summary>
/// What the GL driver says of itself, read once the window's context exists: its renderer string, and whether that
/// names a software rasterizer (llvmpipe and its kin draw every pixel on the CPU, so what is cheap on a GPU,
/// multisampling above all, is dear there).
/// </summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static string? _renderer;

    /// <summary>Names in renderer strings of drivers that rasterize on the CPU.</summary>
    private static readonly string[] SoftwareNames =
        { "llvmpipe", "softpipe", "lavapipe", "swiftshader", "software rasterizer", "microsoft basic render", "gdi generic", "swrast" };

    /// <summary>The GL renderer string of the current context ("unknown" when the GL library cannot be asked).</summary>
    public static string Renderer => _renderer ??= Read();

    /// <summary>True when the current context draws in software.</summary>
    public static bool IsSoftware => IsSoftwareRenderer(Renderer);

    /// <summary>Whether a GL renderer string names a software rasterizer.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private const uint GlMultisample = 0x809D;

    /// <summary>Switches multisampled rasterizing on or off in the current context.</summary>
    public static void SetMultisampling(bool on)
    {
        var f = (delegate* unmanaged<uint, void>)GlFunction(on ? "glEnable" : "glDisable");
        if (f is not null) f(GlMultisample);
    }

    private const uint GlSamples = 0x80A9;

    /// <summary>Samples per pixel of the current context's frame (0 for a plain one, or when GL cannot be asked).</summary>
    public static int Samples
    {
        get
        {
            var f = (delegate* unmanaged<uint, int*, void>)GlFunction("glGetIntegerv");
            if (f is null) return 0;
            int samples = 0;
            f(GlSamples, &samples);
            return samples;
        }
    }

    /// <summary>Forgets the string read, for a new window.</summary>
    public static void Forget() => _renderer = null;

    private static string Read()
    {
        var glGetString = (delegate* unmanaged<uint, byte*>)GlFunction("glGetString");
        if (glGetString is null) return "unknown";
        var text = glGetString(GlRenderer);
        return text is null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "unknown";
    }

    /// <summary>A GL entry point of the current context, through raylib's GL loader, which keeps each in an exported
    /// pointer once the window is open; null where the loader cannot be reached.</summary>
    public static void* GlFunction(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_" + name, out var slot))
            return null;
        return *(void**)slot;
    }
}
