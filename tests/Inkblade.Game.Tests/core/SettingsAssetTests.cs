/*
 * Tests how a settings asset gets its single instance: from a JSON file named after the type under
 * Resources, or from the field initializers when that file is missing or unreadable. Each test
 * starts a host and points the content path at a scratch folder before it first touches
 * ProbeSettings, because the instance is kept once it has been read. The same type is loaded from
 * different content in each test, so the tests rely on an instance not outliving its host.
 */
using Inkblade.Engine.Core;
using InternalSingleton;

namespace Inkblade.Game.Tests.Core;

public class SettingsAssetTests
{
    public sealed class ProbeSettings : SettingsAsset<ProbeSettings>
    {
        public float speed = 2.5f;
        public string label = "plain";
        public int created;

        /// <summary>
        /// Counts its calls, so a second run of the hook on the same instance would show as 2.
        /// </summary>
        protected override void OnInstanceCreated() => created++;
    }

    /// <summary>
    /// With null json the Resources folder exists but holds no file, which gives the missing-asset
    /// case.
    /// </summary>
    private static string ContentWith(TestHost t, string? json)
    {
        var root = t.Scratch("content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        if (json is not null) File.WriteAllText(Path.Combine(root, "Resources", "ProbeSettings.json"), json);
        return root;
    }

    [Fact]
    public void MissingAssetGivesConstructorDefaultsWithOneWarningAndOneCreationHook()
    {
        using var t = new TestHost();
        GameLoop.Current.Application.ContentPath = ContentWith(t, null);

        Assert.False(ProbeSettings.DoesInstanceExist);
        var a = ProbeSettings.Instance;
        var b = ProbeSettings.Instance;

        Assert.Same(a, b);
        Assert.Equal(2.5f, a.speed);
        Assert.Equal("plain", a.label);
        Assert.Equal(1, a.created);
        Assert.Equal("ProbeSettings", ProbeSettings.FileName);
        Assert.True(t.Host.Log.Contains("No instance of ProbeSettings found, using default values", LogLevel.Warning));
    }

    [Fact]
    public void StoredAssetIsLoadedByTypeNameAndTheHookRunsOnceEvenAfterAnExistenceCheck()
    {
        using var t = new TestHost();
        GameLoop.Current.Application.ContentPath = ContentWith(t, """{"speed": 7, "label": "tuned"}""");

        // The check comes before the first read on purpose: if both it and Instance ran the hook,
        // created would be 2.
        Assert.True(ProbeSettings.DoesInstanceExist);
        var a = ProbeSettings.Instance;
        _ = ProbeSettings.Instance;

        Assert.Equal(7f, a.speed);
        Assert.Equal("tuned", a.label);
        Assert.Equal(1, a.created);
    }

    [Fact]
    public void BrokenAssetIsReportedWithItsFileAndTheDefaultsApply()
    {
        using var t = new TestHost();
        // A string where the float belongs makes the file unreadable as settings, so speed stays
        // at its initial 2.5.
        GameLoop.Current.Application.ContentPath = ContentWith(t, """{"speed": "fast"}""");

        var a = ProbeSettings.Instance;

        Assert.Equal(2.5f, a.speed);
        Assert.True(t.Host.Log.Contains(Path.Combine("Resources", "ProbeSettings.json"), LogLevel.Warning));
    }
}
