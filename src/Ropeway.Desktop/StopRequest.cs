using System.Runtime.InteropServices;

namespace Ropeway.Desktop;

/// <summary>
/// Asks the frame loop to end. Ctrl+C and SIGTERM arrive on other threads; they only set the
/// flag, and the loop quits the engine on its own thread.
/// </summary>
public sealed class StopRequest : IDisposable
{
    volatile string? _reason;
    PosixSignalRegistration? _sigterm;
    ConsoleCancelEventHandler? _cancelKey;

    public bool IsRequested => _reason != null;

    public string Reason => _reason ?? "";

    /// <summary>The first reason wins; later requests change nothing.</summary>
    public void Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null);

    /// <summary>Routes Ctrl+C and SIGTERM here instead of letting them kill the process before it saves.</summary>
    public void ListenToSignals()
    {
        _cancelKey = (_, e) =>
        {
            e.Cancel = true;
            Request("Ctrl+C");
        };
        Console.CancelKeyPress += _cancelKey;
        if (!OperatingSystem.IsWindows())
        {
            _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                Request("SIGTERM");
            });
        }
    }

    public void Dispose()
    {
        if (_cancelKey != null)
            Console.CancelKeyPress -= _cancelKey;
        _cancelKey = null;
        _sigterm?.Dispose();
        _sigterm = null;
    }
}
