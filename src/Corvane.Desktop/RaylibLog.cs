using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvane.Desktop;

/// <summary>Sends raylib's own log through the program's output: warnings and errors only, on standard error
/// (raylib alone prints everything down to info, and part of it on standard output).</summary>
internal static unsafe class RaylibLog
{
    private static ProgramOutput? _output;

    /// <summary>Call before the first raylib call that may log.</summary>
    public static void Install(ProgramOutput output)
    {
        _output = output;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || _output is null) return;
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        _output.Say("raylib: " + message);
    }
}
