using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickfall.Bench;

/// <summary>
/// Start-up of the real window (needs a display): the game's own "start: first frame N ms, home M ms" line, for three
/// fresh starts each of the game built beside the bench and, when given, a player build's program.
/// </summary>
public static partial class StartMeasure
{
    public static void Run(string? releaseProgram, int runs = 3)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("start: needs a display (DISPLAY); none is set");
            return;
        }
        var built = Path.Combine(AppContext.BaseDirectory, "Brickfall.dll");
        var kinds = new List<(string Name, string Program, string[] Prefix)> { ("built", "dotnet", [built]) };
        if (releaseProgram is not null) kinds.Add(("release", releaseProgram, []));
        Console.WriteLine(MachineLoad.Line("start"));
        for (var run = 1; run <= runs; run++)
            foreach (var (name, program, prefix) in kinds)
            {
                var (first, home) = Once(program, prefix);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start kind={name} run={run} first_frame_ms={first} home_ms={home}"));
            }
        Console.WriteLine(MachineLoad.Line("end"));
    }

    private static (string First, string Home) Once(string program, string[] prefix)
    {
        var data = Directory.CreateTempSubdirectory("brickfall-start-");
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in prefix) start.ArgumentList.Add(arg);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.FullName);
            using var game = Process.Start(start)!;
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var log = Path.Combine(data.FullName, "log.txt");
            var watch = Stopwatch.StartNew();
            Match found = Match.Empty;
            while (watch.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited && !(found = StartLine().Match(Read(log))).Success) Thread.Sleep(50);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            return found.Success ? (found.Groups[1].Value, found.Groups[2].Value) : ("none", "none");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static string Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    [GeneratedRegex(@"start: first frame (\d+) ms, home (\d+) ms")]
    private static partial Regex StartLine();
}
