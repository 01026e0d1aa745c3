/*
 * Starts the built program as a child process and gathers its printed lines for a test to read.
 * ProgramCopy supplies a private program folder whose path can be passed to Run.StartWith, which
 * launches it with dotnet, directly or through bash. Run's handlers append both streams to string
 * builders on background threads, so readers and Append lock the same builder. ErrorLines and
 * OutputLines block until the program exits, so a program that runs on must be signalled first.
 */
using System.Diagnostics;
using System.Text;
using SquadRush;

namespace Desktop.Tests;

/// <summary>
/// A copy of the program's folder whose assets a test may change: files are hard links to the built ones (the
/// same file system, so the copy is quick), and a changed file is written anew, never through the link.
/// </summary>
internal sealed class ProgramCopy : IDisposable
{
    private readonly string _root = Path.Combine(AppContext.BaseDirectory, "..", "program-copies", Guid.NewGuid().ToString("N"));

    public ProgramCopy()
    {
        // cp makes _root itself but not its parent. As _root does not exist yet, the built folder
        // becomes _root instead of landing inside it.
        Directory.CreateDirectory(Path.GetDirectoryName(_root)!);
        using var cp = Process.Start("cp", ["-al", Path.GetDirectoryName(typeof(Program).Assembly.Location)!, _root])!;
        cp.WaitForExit();
        Assert.Equal(0, cp.ExitCode);
    }

    public string Program => Path.Combine(_root, Path.GetFileName(typeof(Program).Assembly.Location));

    public string Asset(string relative) => Path.Combine(_root, "Assets", relative);

    public void WriteAsset(string relative, string text)
    {
        var path = Asset(relative);
        // Deleting drops only this folder's link; writing in place would change the built asset
        // too.
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(_root, true);
}

internal sealed class Run : IDisposable
{
    private Run(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => Append(Output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(Errors, e.Data);
        // Reading starts after the handlers are attached, and both pipes are drained, so a full
        // one cannot stall the program.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public StringBuilder Output { get; } = new();

    public StringBuilder Errors { get; } = new();

    public static Run Start(params string[] args) => StartWith(null, args);

    /// <summary>
    /// Starts the program with <paramref name="setup"/> changing its start first (the environment, the program
    /// file); with <paramref name="shell"/> the program runs under bash after that text (ulimit, trap).
    /// </summary>
    public static Run StartWith(Action<ProcessStartInfo>? setup, string[] args, string? shell = null, string? program = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        dotnet = string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet;
        var start = new ProcessStartInfo(shell == null ? dotnet : "bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (shell != null)
        {
            start.ArgumentList.Add("-c");
            // Bash takes dotnet as $0 and the rest as $@. With "ulimit -n 64" it runs that, then
            // exec replaces bash, so Process.Id is the program's and Signal reaches it.
            start.ArgumentList.Add(shell + "; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(program ?? typeof(Program).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Runs last, so the setup sees the finished argument list.
        setup?.Invoke(start);
        return new Run(Process.Start(start)!);
    }

    public static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    public string[] ErrorLines()
    {
        // Without a timeout this also waits for the redirected streams to end.
        Process.WaitForExit();
        lock (Errors)
        {
            return Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public string[] OutputLines()
    {
        Process.WaitForExit();
        lock (Output)
        {
            return Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
        }
        Process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (to)
        {
            to.Append(line).Append('\n');
        }
    }
}
