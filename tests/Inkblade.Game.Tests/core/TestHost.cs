/*
 * Gives each test a headless host with its own data folder, so that stored progress and logs don't
 * leak between tests. The constructor builds the options, lets the caller change them, then
 * creates the host; Dispose stops the host before it deletes the folder.
 */
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests;

/// <summary>A headless host on a fresh temporary data folder, removed again when disposed.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? contentRoot = null, Action<HostOptions>? configure = null, int? startLevel = null,
        bool endless = false, bool debug = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var options = new HostOptions { DataDir = DataDir, Seed = 1, TemplateRoots = GameContent.TemplateRoots };
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        // Runs last, so the caller's values win over the defaults above, including Seed. A DataDir
        // changed here reaches the host but not this object's DataDir property.
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
        // Start options need the host's loop, so they follow its creation. They are given only
        // when an argument differs from its default.
        if (startLevel is not null || endless || debug)
            GameStartOptions.Give(Host.Loop, new GameStartOptions { StartLevel = startLevel, Endless = endless, Debug = debug });
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that can't be deleted because of an IOException is left behind, so that cleanup
        // doesn't fail a test that passed.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A scratch folder under the data folder, for content written by a test.</summary>
    public string Scratch(string name)
    {
        var dir = Path.Combine(DataDir, name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
