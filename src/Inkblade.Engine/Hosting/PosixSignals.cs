using System.Runtime.InteropServices;

namespace Inkblade.Engine.Hosting;

/// <summary>SIGINT and SIGTERM ask the host to quit cleanly instead of killing the process.</summary>
public static class PosixSignals
{
    public static IDisposable OnQuitSignal(Action<int> quit)
    {
        var regs = new List<PosixSignalRegistration>();
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                regs.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    quit(0);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows lacks SIGTERM; Ctrl+C still maps to SIGINT.
            }
        }
        return new Reactive.Subscription(() => { foreach (var r in regs) r.Dispose(); });
    }
}
