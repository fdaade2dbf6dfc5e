using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>Raylib's own messages, warnings and above, go to the game log.</summary>
static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warning("raylib: " + message); break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error("raylib: " + message); break;
                default: break;
            }
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
