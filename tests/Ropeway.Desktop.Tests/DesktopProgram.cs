using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>Runs the built desktop program (copied beside the tests) as a child process.</summary>
internal static partial class DesktopProgram
{
    public const int SigTerm = 15;

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Ropeway.Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanOpenWindow => HasDisplay || XvfbRun != null;

    /// <summary>
    /// True when the window tests cannot run here. On CI that is a failure, not a skip: a
    /// machine that silently stopped drawing would otherwise pass.
    /// </summary>
    public static bool NoWindowHere(ITestOutputHelper output)
    {
        if (CanOpenWindow)
            return false;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true",
            "CI=true but there is neither a DISPLAY nor xvfb-run; install xvfb and xauth.");
        output.WriteLine("Skipped: no DISPLAY and no xvfb-run on this machine.");
        return true;
    }

    /// <summary>Starts the program; with a window and no display it runs inside a fresh Xvfb.</summary>
    public static RunningProgram Start(bool window, params string[] args) => Start(window, null, args);

    /// <param name="environment">Variables set for the program on top of this process's own.</param>
    public static RunningProgram Start(bool window, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        if (window && !HasDisplay)
        {
            info.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x800x24");
            info.ArgumentList.Add(DotnetHost);
        }
        else
        {
            info.FileName = DotnetHost;
        }

        info.ArgumentList.Add(DllPath);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return new RunningProgram(Process.Start(info) ?? throw new InvalidOperationException("could not start the program"));
    }

    public static void Terminate(int pid) =>
        Assert.True(kill(pid, SigTerm) == 0, $"kill({pid}, SIGTERM) failed: errno {Marshal.GetLastPInvokeError()}");

    static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);
}

/// <summary>A started program whose output is collected line by line.</summary>
internal sealed class RunningProgram : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _stdout = new();
    readonly StringBuilder _stderr = new();

    public RunningProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Stdout
    {
        get
        {
            lock (_stdout)
                return _stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
                return _stderr.ToString();
        }
    }

    public string Transcript => $"--- stdout ---\n{Stdout}--- stderr ---\n{Stderr}";

    /// <summary>Waits for a line of standard output that starts with <paramref name="prefix"/> and returns it.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var line in Stdout.Split('\n'))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                    return line;
            }

            if (_process.HasExited)
                break;
            Thread.Sleep(50);
        }

        Assert.Fail($"no line starting with '{prefix}' within {timeout.TotalSeconds} s\n{Transcript}");
        return "";
    }

    /// <summary>Waits for the exit and returns the exit code; a program that hangs is killed and fails the test.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {timeout.TotalSeconds} s\n{Transcript}");
        }

        // Drains the redirected output.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    static void Append(StringBuilder into, string? line)
    {
        if (line == null)
            return;
        lock (into)
            into.Append(line).Append('\n');
    }
}
