using System.Diagnostics;
using System.Text.RegularExpressions;
using Tovalo.Engine;
using Xunit.Abstractions;

namespace Tovalo.Desktop.Tests;

/// <summary>The README's commands as a reader types them: every command of its shell blocks runs and ends well.</summary>
public sealed partial class ReadmeTests(ITestOutputHelper output)
{
    static readonly string Repo = Path.GetDirectoryName(AssetPaths.FindAssetsRoot())!;
    static readonly string DataHome = Path.Combine(Path.GetTempPath(), "tovalo-readme-" + Guid.NewGuid().ToString("N"));

    /// <summary>The commands of the shell blocks, a line continued with a backslash joined to the next.</summary>
    static List<string> Commands()
    {
        var commands = new List<string>();
        foreach (Match block in ShellBlock().Matches(File.ReadAllText(Path.Combine(Repo, "README.md"))))
        {
            var current = "";
            foreach (var raw in block.Groups["body"].Value.Split('\n'))
            {
                var line = raw.Trim();
                if (current.Length == 0 && (line.Length == 0 || line.StartsWith('#'))) continue;
                current += line.EndsWith('\\') ? line[..^1] : line;
                if (line.EndsWith('\\')) continue;
                commands.Add(current.Trim());
                current = "";
            }
        }
        return commands;
    }

    /// <summary>Runs a command line with bash in the repository, as a reader's terminal does; its exit code and output.</summary>
    static (int Exit, string Text) Run(string command)
    {
        var psi = new ProcessStartInfo("bash") { WorkingDirectory = Repo, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(command);
        // a command without --data keeps its stores in the user's data folder: the test's own, not the player's
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var @out = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail($"'{command}' did not end"); }
        p.WaitForExit();
        return (p.ExitCode, @out.Result + err.Result);
    }

    [GeneratedRegex(@"```sh\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex ShellBlock();

    /// <summary>A play command opens a window a player closes: here it closes itself after a few frames. The test
    /// command is the one this test runs under, so it is not run again.</summary>
    [Fact]
    public void Every_command_of_the_readme_works_as_written()
    {
        var commands = Commands();
        Assert.Contains("./scripts/play", commands);
        Assert.Contains(commands, c => c.Contains("--preview", StringComparison.Ordinal));
        foreach (var command in commands)
        {
            if (command == "./scripts/test") continue;
            bool plays = command.Contains("./scripts/play", StringComparison.Ordinal) && !command.Contains("--screenshot", StringComparison.Ordinal);
            var run = plays ? command + " --exit-after 30" : command;
            var clock = Stopwatch.StartNew();
            var (exit, text) = Run(run);
            output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s: {run}");
            Assert.True(exit == 0, $"'{run}' ended with {exit}:\n{text}");
            Assert.DoesNotContain("[E]", text);
        }
        Assert.True(File.Exists(Path.Combine(DataHome, "Tovalo", "prefs.json")), "the plain play command kept no stores in the data folder");
        try { Directory.Delete(DataHome, true); } catch (IOException) { }
        // the preview's picture is there, and it is not blank
        var (colours, _) = Shots.Look("/tmp/x.png", null);
        Assert.True(colours > 20, $"the preview looks blank: {colours} colours");
    }
}
