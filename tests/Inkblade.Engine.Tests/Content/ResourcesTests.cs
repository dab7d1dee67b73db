/*
 * Checks how JSON files under the Resources folder become plain objects: single loads, existence
 * checks, whole-folder loads and the errors each reports. The small classes at the top are the
 * load targets; their initial values show which members a file left alone, and the abstract one
 * forces files to name a concrete type. Each test writes its files through a fresh content folder,
 * then calls the static Resources methods and inspects the result and the host's log.
 */
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Content;

public class ProbeSettings
{
    public int lives = 3;
    public float speed = 1.5f;
    public string Title { get; set; } = "default";
}

public abstract class ProbeDescription : INamedAsset
{
    public string AssetName { get; set; } = "";
    public int order;
}

public sealed class ProbeLevelDescription : ProbeDescription { }

public sealed class ProbeBonusDescription : ProbeDescription { public int bonus; }

public sealed class ProbeUnrelatedAsset { public int x; }

public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void LoadSetsNamedMembersKeepsDefaultsAndMakesANewObjectEachTime()
    {
        // The keys differ in case from lives and Title, and the text holds a comment and a
        // trailing comma, all of which must be accepted. Speed is left out, so its initial 1.5 has
        // to survive.
        _content.Write("Resources/ProbeSettings", "{ 'Lives': 5, // designers may comment\n 'title': 'Hard', }");

        var a = Resources.Load<ProbeSettings>("ProbeSettings")!;
        var b = Resources.Load<ProbeSettings>("ProbeSettings")!;

        Assert.Equal(5, a.lives);
        Assert.Equal("Hard", a.Title);
        Assert.Equal(1.5f, a.speed);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void MissingIsNullQuietlyAndBrokenIsNullWithAnErrorNamingFileAndPath()
    {
        var file = _content.Write("Resources/ProbeSettings", "{ 'lives': 'many' }");

        Assert.Null(Resources.Load<ProbeSettings>("Absent"));
        // Counted before the broken file is loaded, since that load adds an error of its own.
        Assert.Equal(0, _content.Host.Log.Count(LogLevel.Error));
        Assert.False(Resources.Exists("Absent"));
        // Exists is true for a file whose content cannot be loaded.
        Assert.True(Resources.Exists("ProbeSettings"));

        Assert.Null(Resources.Load<ProbeSettings>("ProbeSettings"));
        var error = Assert.Single(_content.Host.Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains(file, error);
        Assert.Contains("$.lives", error);
        Assert.Contains("expected a number (int), got \"many\"", error);
    }

    [Fact]
    public void NamesThatLeaveTheContentFolderAreRefused()
    {
        // The file really exists one level above Resources, so the null result cannot be put down
        // to a missing file.
        File.WriteAllText(Path.Combine(_content.Root, "outside.json"), "{}");
        Assert.Null(Resources.Load<ProbeSettings>("../outside"));
        Assert.True(_content.Host.Log.Contains("inside the content folder", LogLevel.Error));
    }

    [Fact]
    public void LoadAllReturnsTheFolderInPathOrderWithConcreteTypesAndNames()
    {
        _content.Write("Resources/LevelDescriptions/b", "{ '$type': 'ProbeLevelDescription', 'order': 2 }");
        _content.Write("Resources/LevelDescriptions/a", "{ '$type': 'ProbeBonusDescription', 'order': 1, 'bonus': 9 }");
        _content.Write("Resources/LevelDescriptions/B2", "{ '$type': 'ProbeLevelDescription', 'order': 0 }");
        _content.Write("Resources/LevelDescriptions/deeper/c", "{ '$type': 'ProbeLevelDescription', 'order': 3 }");
        // Valid JSON, but its type does not derive from ProbeDescription, so LoadAll leaves it
        // out.
        _content.Write("Resources/LevelDescriptions/other", "{ '$type': 'ProbeUnrelatedAsset', 'x': 1 }");
        // Cut off in the middle of a value: it must be logged without stopping its neighbours from
        // loading.
        var broken = _content.Write("Resources/LevelDescriptions/broken", "{ '$type': 'ProbeLevelDescription', 'order': ");
        _content.Write("Resources/Elsewhere/z", "{ '$type': 'ProbeLevelDescription' }");

        // Subfolders are included: deeper/c comes last because "d" sorts after "b", yet its
        // AssetName is just "c", without the folder.
        var all = Resources.LoadAll<ProbeDescription>("LevelDescriptions");

        // Ordinal: upper case sorts before lower case.
        Assert.Equal(new[] { "B2", "a", "b", "c" }, all.ConvertAll(d => d.AssetName));
        Assert.IsType<ProbeBonusDescription>(all[1]);
        Assert.Equal(9, ((ProbeBonusDescription)all[1]).bonus);
        Assert.True(_content.Host.Log.Contains(broken, LogLevel.Error));
        Assert.Empty(Resources.LoadAll<ProbeDescription>("Nowhere"));
    }

    [Fact]
    public void AnAbstractTargetWithoutTypeNameIsAnError()
    {
        // Without a $type there is no concrete class to create, so the error points at the root of
        // the document, "$".
        var file = _content.Write("Resources/Desc", "{ 'order': 1 }");
        Assert.Null(Resources.Load<ProbeDescription>("Desc"));
        Assert.True(_content.Host.Log.Contains($"{file}: $: expected \"$type\"", LogLevel.Error));
    }
}
