/*
 * Checks the typed key-value store in memory, on disk and through a host. The first tests build a
 * store on a file path, save it and open a second store on the same path to see what really
 * reached the disk. The later ones open a HeadlessHost with the same folder as its data directory
 * and use KeyValueStore.Current, which loads from there and is saved when the host closes.
 */
using System.Text.Json;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Persistence;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Persistence;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so none sees another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "inkblade-kv-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Uses the store's own file name, so a host with _dir as its data directory reads and writes
    /// this same file.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, KeyValueStore.FileName);

    [Fact]
    public void TypedValuesDefaultsAndOneValuePerKey()
    {
        var store = new KeyValueStore(PrefsPath);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.False(store.HasKey("missing"));

        store.SetInt("level", 3);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Hero");
        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Hero", store.GetString("name"));
        // Reading under the wrong type gives the default, not a converted value.
        Assert.Equal(-1, store.GetInt("volume", -1));

        // A key has one value across the types: the string replaces the number, and GetInt falls
        // back to its default of 0.
        store.SetString("level", "three");
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("three", store.GetString("level"));

        store.DeleteKey("level");
        Assert.False(store.HasKey("level"));
        Assert.True(store.HasKey("volume"));
        store.DeleteAll();
        Assert.False(store.HasKey("volume") || store.HasKey("name"));
    }

    [Fact]
    public void SavedValuesReloadFromTheDocumentedShape()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("coins", 120);
        store.SetFloat("sensitivity", 0.1f);
        store.SetString("quote", "say \"hi\"\n");
        Assert.True(store.Save());

        using (var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
        {
            Assert.Equal(120, doc.RootElement.GetProperty("int").GetProperty("coins").GetInt32());
            // Compared exactly as a float: 0.1f must come back from the text as the same value.
            Assert.Equal(0.1f, doc.RootElement.GetProperty("float").GetProperty("sensitivity").GetSingle());
            Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("string").ValueKind);
        }

        var again = new KeyValueStore(PrefsPath);
        Assert.Equal(120, again.GetInt("coins"));
        Assert.Equal(0.1f, again.GetFloat("sensitivity"));
        Assert.Equal("say \"hi\"\n", again.GetString("quote"));
        // Saving goes through a temporary file, which must be gone after a save that worked.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void InterruptedSaveLeavesThePreviousFileIntact()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("best", 10);
        store.Save();
        var before = File.ReadAllText(PrefsPath);

        store.SetInt("best", 99);
        // The hook runs before the new file takes the old one's place, so throwing here stands for
        // a crash between the two. Save must report it as false and not let the exception out.
        store.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllText(PrefsPath));
        // A new store reads the disk and finds 10, while the first one still holds 99 in memory;
        // the save below writes that without setting it again.
        Assert.Equal(10, new KeyValueStore(PrefsPath).GetInt("best"));

        // The leftover temporary file does not stop the next save.
        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(99, new KeyValueStore(PrefsPath).GetInt("best"));
    }

    [Theory]
    [InlineData("{\"int\": {\"a\": 1", "bad JSON")]
    [InlineData("[1, 2]", "$: expected an object")]
    [InlineData("{\"int\": {\"a\": 1.5}}", "$.int.a: expected a whole number")]
    [InlineData("{\"float\": {\"a\": \"x\"}}", "$.float.a: expected a number")]
    [InlineData("{\"string\": {\"a\": 3}}", "$.string.a: expected a string")]
    [InlineData("{\"bool\": {}}", "$.bool")]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content, string reason)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir });
        // Must come before the first use of Current, which loads the file.
        File.WriteAllText(PrefsPath, content);

        var store = KeyValueStore.Current;

        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(PrefsPath));
        // Exactly one file set aside, with its content unchanged, so a damaged store can still be
        // mended by hand.
        var aside = Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(PrefsPath, warning.Text);
        // The reason names the place of the bad value, such as $.int.a for a fraction under "int".
        Assert.Contains(reason, warning.Text);
    }

    [Fact]
    public void CurrentIsPerHostAndSavesOnQuit()
    {
        using (var host = new HeadlessHost(new HostOptions { DataDir = _dir }))
        {
            KeyValueStore.Current.SetInt("runs", 1);
            // Within one host it must be the same object, or values set through one call would be
            // missing from the next.
            Assert.Same(KeyValueStore.Current, KeyValueStore.Current);
        }
        // Nothing called Save, so the file can only come from the host being disposed.
        Assert.True(File.Exists(PrefsPath));

        using (var host = new HeadlessHost(new HostOptions { DataDir = _dir }))
        {
            // A new host must not keep the old store: the 1 is read back from the file.
            Assert.Equal(1, KeyValueStore.Current.GetInt("runs"));
        }
    }
}
