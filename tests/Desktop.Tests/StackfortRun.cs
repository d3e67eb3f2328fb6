using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// Runs the built game (dotnet exec of stackfort.dll) as a child process: a raylib window inside the test runner's
/// own process could hang it. Collects the exit code and everything printed.
/// </summary>
public sealed record StackfortRun(int ExitCode, string Output, string Error)
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string ProgramPath { get; } = Metadata("StackfortDll");

    public static string AssetsFolder { get; } = Metadata("AssetsFolder");

    private static string Metadata(string key)
    {
        string? value = typeof(StackfortRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        if (string.IsNullOrEmpty(value)) throw new InvalidOperationException($"The test assembly does not record '{key}'; build it through its project file.");
        return value;
    }

    /// <summary>
    /// Runs the game with these arguments until it exits; extra environment variables are set (or removed when
    /// null). <paramref name="whileRunning"/> runs on the test's thread as soon as the game has started.
    /// </summary>
    public static StackfortRun Start(string? display, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, Action<Running>? whileRunning = null)
    {
        if (!File.Exists(ProgramPath)) throw new FileNotFoundException($"The game is not built at '{ProgramPath}'.");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(ProgramPath);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach ((string k, string? v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using Process p = Process.Start(psi)!;
        var running = new Running(p.Id);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) running.Add(e.Data);
        };
        p.BeginErrorReadLine();
        p.StandardInput.Close();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        try
        {
            whileRunning?.Invoke(running);
        }
        catch
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            throw;
        }
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"stackfort {string.Join(' ', args)} did not finish within {Timeout.TotalSeconds} s. Its stderr so far:\n{running.Text}");
        }
        p.WaitForExit(); // drains the asynchronous stderr reader
        return new StackfortRun(p.ExitCode, output.Result, running.Text);
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";

    /// <summary>The game while it runs: what it has printed to stderr so far.</summary>
    public sealed class Running
    {
        private readonly StringBuilder _text = new();

        internal Running(int processId) => ProcessId = processId;

        /// <summary>The game's process (dotnet exec runs it in its own process).</summary>
        public int ProcessId { get; }

        public string Text
        {
            get
            {
                lock (_text) return _text.ToString();
            }
        }

        internal void Add(string line)
        {
            lock (_text)
            {
                _text.AppendLine(line);
                Monitor.PulseAll(_text);
            }
        }

        /// <summary>Waits until the game has printed a line containing this text.</summary>
        public void WaitFor(string text, TimeSpan timeout)
        {
            var wait = Stopwatch.StartNew();
            lock (_text)
            {
                while (!_text.ToString().Contains(text, StringComparison.Ordinal))
                {
                    TimeSpan left = timeout - wait.Elapsed;
                    if (left <= TimeSpan.Zero) throw new TimeoutException($"The game did not print \"{text}\" within {timeout.TotalSeconds} s. It printed:\n{_text}");
                    Monitor.Wait(_text, left);
                }
            }
        }
    }
}
