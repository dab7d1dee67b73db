using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Content;

/// <summary>A throw-away content folder on disk with a headless host reading from it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "inkblade-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(new HostOptions { ContentRoot = Root, DataDir = Path.Combine(Root, "data") });
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    /// <summary>Writes content/<paramref name="relative"/>.json; single quotes stand for double quotes to keep tests readable.</summary>
    public string Write(string relative, string json)
    {
        var file = Path.Combine(Root, relative + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json.Replace('\'', '"'));
        return file;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
