using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Velmarsh.Engine.Tests.Platform;

/// <summary>
/// Runs the Velmarsh.AtomicWriter helper (tests/Helpers/AtomicWriter), which rewrites a file in a
/// loop until killed. The helper is found among the solution's build outputs, or built once into a
/// temporary folder when missing, and always runs against this test run's engine assembly.
/// </summary>
public static class CrashWriter
{
    private const string DllName = "Velmarsh.AtomicWriter.dll";
    private static readonly Lazy<string> Dll = new(Prepare, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts the writer on <paramref name="path"/> in <paramref name="mode"/> and returns once its save loop runs.</summary>
    public static Process Start(string path, string mode, int payloadChars)
    {
        var info = new ProcessStartInfo(HelperProgram.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "exec", Dll.Value, path, mode, payloadChars.ToString() }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            process.Kill();
            throw new InvalidOperationException($"writer did not start: {ready.Result} {process.StandardError.ReadToEnd()}");
        }
        return process;
    }

    /// <summary>Kills the writer at once (no chance to finish what it is writing).</summary>
    public static void Kill(Process process)
    {
        if (process.HasExited)
            throw new InvalidOperationException($"writer stopped by itself: {process.StandardError.ReadToEnd()}");
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private static string Prepare()
    {
        var built = HelperProgram.FindBuilt("AtomicWriter") ?? BuildIntoTemp();
        // Copy it beside this run's engine so the writer and the test read the same format.
        var folder = Path.Combine(Path.GetTempPath(), "velmarsh-writer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(built)!))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Velmarsh.Engine.dll"), Path.Combine(folder, "Velmarsh.Engine.dll"), overwrite: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } };
        return Path.Combine(folder, DllName);
    }

    private static string BuildIntoTemp([CallerFilePath] string thisFile = "")
    {
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "Helpers", "AtomicWriter", "AtomicWriter.csproj"));
        var artifacts = Path.Combine(Path.GetTempPath(), "velmarsh-writer-build-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(HelperProgram.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", project, "-c", "Release", "-nologo", "-v", "q", "--artifacts-path", artifacts }) info.ArgumentList.Add(a);
        using var build = Process.Start(info)!;
        var output = build.StandardOutput.ReadToEndAsync();
        build.WaitForExit();
        var dll = Path.Combine(artifacts, "bin", "AtomicWriter", "release", DllName);
        if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException($"could not build {project}: {output.Result}");
        return dll;
    }
}
