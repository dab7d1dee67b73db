using System.Diagnostics;
using System.Text.Json;
using Inkblade.Engine.Hosting;

namespace Inkblade.Tests;

/// <summary>The interface drawn in a real window (Xvfb, software GL), read back from the run report.</summary>
public class WindowedInterfaceTests
{
    [Fact]
    public async Task TheEnemiesBubblesShareOneShaderInsteadOfTwoSwitchesABubble()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        int number = 500 + Random.Shared.Next(90);
        if (File.Exists($"/tmp/.X{number}-lock")) return;   // someone else's display: nothing to test on
        var xvfb = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", "640x1024x24", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        _ = server.StandardError.ReadToEndAsync();
        var dir = Path.Combine(Path.GetTempPath(), "inkblade-tests", "ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A loaded machine can take seconds to start the server: wait for its socket.
            var socket = $"/tmp/.X11-unix/X{number}";
            for (int i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++) await Task.Delay(100);
            if (server.HasExited || !File.Exists(socket)) return;   // the display number was taken: nothing to test on
            // Level 7 at frame 150: three "?" bubbles and a "HELP!" one over the standing figures, each a
            // rounded box and distance-field text, with the screen's bitmap text and boxes round them.
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Inkblade.dll"));
            foreach (var a in new[] { "--autoplay", "--seed", "7", "--level", "7", "--window", "540x960", "--fixed-frames", "--frames", "150",
                         "--data-dir", dir, "--content", HostOptions.DefaultContentRoot(), "--report", report })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{number}";
            using var game = Process.Start(psi)!;
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));

            Assert.True(game.ExitCode == 0, await errors);
            using var json = JsonDocument.Parse(await File.ReadAllTextAsync(report));
            // Bound once for the first bubble's text and let go once at the end: one flush for all four
            // bubbles, where each used to flush going into its text and again coming out.
            Assert.Equal(2, json.RootElement.GetProperty("uiShaderSwitches").GetInt32());
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }
}
