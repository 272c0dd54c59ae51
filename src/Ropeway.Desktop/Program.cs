/*
 * Turns the command line into one run and its exit code: bad arguments and help are answered
 * directly on the console before the log is attached; otherwise the preview sheet, headless or
 * window run supplies the code.
 */
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop;

public static class Program
{
    /// <summary>
    /// Differs from 1, which a fatal exception or failed preview sheet returns.
    /// </summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        if (!ShellOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Ropeway.Desktop: " + error);
            Console.Error.WriteLine(ShellOptions.Usage);
            return UsageError;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(ShellOptions.Usage);
            return 0;
        }

        ConsoleLog.Attach();
        using var stop = new StopRequest();
        stop.ListenToSignals();
        try
        {
            // A sheet path wins over Headless when both are set.
            if (options.PreviewSheetPath != null)
                return PreviewSheet.Run(options.PreviewSheetPath);
            return options.Headless ? HeadlessShell.Run(options, stop) : WindowShell.Run(options, stop);
        }
        catch (Exception ex)
        {
            // Runs before the finally block detaches the console log.
            Log.Error($"[Shell] Fatal: {ex}");
            return 1;
        }
        finally
        {
            ConsoleLog.Detach();
        }
    }
}
