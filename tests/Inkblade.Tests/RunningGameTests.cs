using System.Diagnostics;
using Inkblade.Engine.Hosting;

namespace Inkblade.Tests;

/// <summary>The game as its own process: what signals, a full stderr and hostile files do to a real run.</summary>
public class RunningGameTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkblade-tests", "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Inkblade.dll"));
        foreach (var a in new[] { "--headless", "--seed", "1", "--data-dir", dataDir, "--content", HostOptions.DefaultContentRoot() }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", path)!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    // The game we started, by its own id.
    private static int Terminate(Process game)
    {
        using var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Fact]
    public async Task ASignalDuringTheQuitSaveDoesNotKillTheGame()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = TempDir();
        // The save writes prefs.json.tmp first; as a pipe it holds the save open until this test reads it. Nobody
        // plays, so nothing is won and saved before the quit.
        var temp = Path.Combine(data, "prefs.json.tmp");
        MakeFifo(temp);
        using var game = Process.Start(Game(data, "--level", "3"))!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        await Task.Delay(TimeSpan.FromSeconds(3));
        Assert.False(game.HasExited, "the game stopped before it was asked to");

        Assert.Equal(0, Terminate(game));       // quit: the quit-time save starts and waits on the pipe
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.Equal(0, Terminate(game));       // a second signal, in the middle of the save
        await Task.Delay(TimeSpan.FromSeconds(1));
        Assert.False(game.HasExited, $"the game ended during its save: {(game.HasExited ? game.ExitCode : 0)}");

        // Let the save go through, and see what it wrote.
        // (cat reads a pipe plainly; .NET's file reading returns at once on one with no data yet.)
        var cat = new ProcessStartInfo("cat") { RedirectStandardOutput = true, UseShellExecute = false };
        cat.ArgumentList.Add(temp);
        using var reader = Process.Start(cat)!;
        var saved = await reader.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("\"level_number_statistics\": 2", saved);
        Assert.DoesNotContain("[Error]", await errors);
    }

    [Fact]
    public async Task AWindowWithoutOpenGlEndsWithOneLineAndCodeOneInsteadOfASegfault()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // An X server without GLX: GLFW makes no context, and raylib used to go on into null GL calls.
        int number = 700 + Random.Shared.Next(90);
        var xvfb = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-extension", "GLX" }) xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            if (server.HasExited) return;   // the display number was taken: nothing to test on
            var psi = Game(TempDir(), "--frames", "5");
            psi.ArgumentList.Remove("--headless");
            psi.Environment["DISPLAY"] = $":{number}";
            using var game = Process.Start(psi)!;
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.Equal(1, game.ExitCode);
            var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines, l => l.Contains("the window cannot be opened", StringComparison.Ordinal));
            Assert.Contains("GLX", line);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Fact]
    public async Task AFullStderrNeverStopsTheGame()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        var data = TempDir();
        var psi = Game(data, "--autoplay", "--levels", "2");
        // Through a shell only for the redirection: the game's stderr is /dev/full, every write fails.
        var sh = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        sh.ArgumentList.Add("-c");
        sh.ArgumentList.Add("exec \"$0\" \"$@\" 2>/dev/full");
        sh.ArgumentList.Add(psi.FileName);
        foreach (var a in psi.ArgumentList) sh.ArgumentList.Add(a);
        using var game = Process.Start(sh)!;
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));

        Assert.Equal(0, game.ExitCode);
        var log = await File.ReadAllTextAsync(Path.Combine(data, "inkblade.log"));
        Assert.Contains("log: stopped writing to the console: IOException", log);
        Assert.Contains("\"level_number_statistics\": 2", await File.ReadAllTextAsync(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public async Task ARemoteConfigurationThatIsAPipeOrADeviceIsRefusedInOneLine()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = TempDir();
        var fifo = Path.Combine(data, "remote.json");
        MakeFifo(fifo);
        foreach (var path in new[] { fifo, "/dev/zero" })
        {
            using var game = Process.Start(Game(data, "--frames", "200", "--remote-config", path))!;
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.Equal(0, game.ExitCode);
            var line = Assert.Single((await errors).Split('\n'), l => l.Contains("remote configuration", StringComparison.Ordinal));
            Assert.Equal($"[Warning] remote configuration '{path}' cannot be read (not a regular file (a folder, pipe or device); only plain files are read); using the default game settings", line);
        }
    }
}
