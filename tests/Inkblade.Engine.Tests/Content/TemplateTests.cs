/*
 * Covers templates: JSON files that describe a node with components and children, loaded once and
 * instantiated into independent copies. The tests write template files into a fresh content
 * folder, load them through the static Template class and check the resulting node tree. They
 * follow values into fields, references by id within a file and across nested templates, overrides
 * placed on nested copies, and the file, JSON path and text carried by each load error. Files must
 * be written before the load that needs them, including those a template only refers to.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Sets the members of ProbeAll in one file, with several notations for the same kind of value,
    /// such as vectors as arrays and as objects. Keys like Speed and gain differ in case from the
    /// members. A test that loads it must also write Templates/Bullet and Resources/ProbeSettings,
    /// because a reference to a missing file makes the load fail.
    /// </summary>
    private const string EveryKind = """
    {
      'name': 'Probe', 'layer': 8, 'tag': 'Enemy',
      'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': {'x': 2, 'y': 2, 'z': 2},
      'components': [
        { 'type': 'ProbeAll', 'id': 'all', 'fields': {
            'count': 7, 'Speed': 2.5, 'precise': 0.125, 'big': 9000000000, 'flag': true, 'label': 'hi',
            'mood': 'angry', 'v2': [1, 2], 'v3': {'x': 1, 'y': 2, 'z': 3}, 'rotation': [90, 0, 0],
            'tint': '#FF000080', 'tint32': {'r': 1, 'g': 2, 'b': 3},
            'range': [0.5, 1.5],
            'curve': {'keys': [{'time': 0, 'value': 0, 'inTangent': 0, 'outTangent': 1}, {'time': 1, 'value': 2}]},
            'numbers': [1, 2, 3], 'words': ['a', 'b'], 'points': [[0, 0, 1]], 'maybe': null,
            'other': '#muzzle', 'target': '#muzzle', 'objectsToActivate': ['#hit', '#muzzle'],
            'spawn': 'Templates/Bullet', 'spawnable': 'Templates/Bullet', 'settings': 'Resources/ProbeSettings',
            'gain': 0.75 } }
      ],
      'children': [
        { 'name': 'Muzzle', 'id': 'muzzle', 'active': false, 'position': [0, 1, 0.5],
          'components': [ { 'type': 'ProbeTarget', 'id': 'hit', 'enabled': false } ] }
      ]
    }
    """;

    [Fact]
    public void EveryValueKindReachesItsField()
    {
        _content.Write("Templates/Probe", EveryKind);
        _content.Write("Templates/Bullet", "{ 'name': 'Bullet' }");
        _content.Write("Resources/ProbeSettings", "{ 'lives': 9 }");

        var root = Template.Load("Templates/Probe").Instantiate();
        var p = root.GetComponent<ProbeAll>()!;
        var muzzle = root.GetChild(0);

        Assert.Equal(("Probe", 8, "Enemy"), (root.Name, root.Layer, root.Tag));
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.LocalScale);
        // Rotations are compared by the angle between them, because the conversion from Euler
        // degrees to a quaternion need not be exact to the last bit.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), root.LocalRotation) < 0.01f);
        Assert.Equal((7, 2.5f, 0.125, 9000000000L, true, "hi"), (p.count, p.speed, p.precise, p.big, p.flag, p.label));
        Assert.Equal(ProbeMood.Angry, p.mood);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.v2, p.v3));
        Assert.True(Rotations.Angle(Rotations.Euler(90, 0, 0), p.rotation) < 0.01f);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255. The next colour gives no
        // alpha and gets 255, fully opaque.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Color32(1, 2, 3, 255), p.tint32);
        Assert.Equal((0.5f, 1.5f), (p.range.min, p.range.max));
        Assert.Equal(2, p.curve.keys.Count);
        // The second key leaves out its tangents, so they keep the default of 0.
        Assert.Equal((1f, 2f, 0f), (p.curve.keys[1].time, p.curve.keys[1].value, p.curve.keys[1].outTangent));
        Assert.Equal(1f, p.curve.keys[0].outTangent);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(new Vector3(0, 0, 1), Assert.Single(p.points));
        // The field starts at 4, so null shows that the JSON null was written and not skipped.
        Assert.Null(p.maybe);
        Assert.Equal(0.75f, p.Gain);

        // The type of the field decides what an id gives: #muzzle in a Node field is the node
        // itself, while in the ProbeTarget field below it is the component on that node.
        Assert.Same(muzzle, p.other);
        Assert.False(muzzle.ActiveSelf);
        var hit = muzzle.GetComponent<ProbeTarget>()!;
        Assert.False(hit.Enabled);
        Assert.Same(hit, p.target);
        // The list holds #hit, the component's own id, and #muzzle, the node carrying it. Both
        // lead to the same component, so it appears twice.
        Assert.Equal(new IProbeActivatable[] { hit, hit }, p.objectsToActivate);

        Assert.Equal("Templates/Bullet", p.spawn!.Path);
        // Both fields name the same path and get the same Template object, whether declared as the
        // class or as the interface.
        Assert.Same(p.spawn, p.spawnable);
        Assert.Equal("Bullet", p.spawnable!.Instantiate().Name);
        // Here the string is a path to a resource, which is loaded into a ProbeSettings object; 9
        // differs from the default of 3.
        Assert.Equal(9, p.settings!.lives);
    }

    [Fact]
    public void AwakeSeesTheFieldsAndAnInactiveTemplateStaysInactive()
    {
        _content.Write("Templates/Fast", "{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'speed': 9 } } ] }");
        _content.Write("Templates/Off", "{ 'active': false, 'components': [ { 'type': 'ProbeAll' } ] }");
        var parent = new Node("Parent");

        // The generic form returns the component on the new root, not the node.
        var fast = Template.Load("Templates/Fast").Instantiate<ProbeAll>(parent)!;
        var off = Template.Load("Templates/Off").Instantiate(parent);

        Assert.Same(parent, fast.Node.Parent);
        Assert.Equal((1, 9f), (fast.awakeCount, fast.speedAtAwake));
        Assert.False(off.ActiveSelf);
        // Awake has not run on a node that was created inactive, so the count is still 0.
        Assert.Equal(0, off.GetComponent<ProbeAll>()!.awakeCount);
    }

    [Fact]
    public void NestedTemplatesArePlacedWithOverrides()
    {
        // The enemy's target refers to gun, an id in its own file. Each copy placed by another
        // template must resolve it to its own Gun child.
        _content.Write("Templates/Enemy", """
        { 'name': 'Enemy', 'components': [ { 'type': 'ProbeAll', 'fields': { 'speed': 1, 'label': 'grunt', 'target': '#gun' } } ],
          'children': [ { 'name': 'Gun', 'id': 'gun', 'components': [ { 'type': 'ProbeTarget', 'id': 'gunTarget' } ] } ] }
        """);
        // Adds a second level of nesting: the level reaches this enemy through the squad's id and
        // then leader.
        _content.Write("Templates/Squad", """
        { 'name': 'Squad', 'id': 'squad', 'children': [ { 'template': 'Templates/Enemy', 'id': 'leader', 'position': [0, 0, 4] } ] }
        """);
        // Ids inside a nested template are reached by a path of ids, such as #a/gun or
        // #squad/leader/gun. Override keys are either a component type on the nested root or an id
        // relative to that nested template, so #leader/gunTarget starts inside the squad.
        _content.Write("Levels/Level1", """
        { 'name': 'Level1',
          'components': [ { 'type': 'ProbeAll', 'fields': { 'objectsToActivate': ['#a/gun', '#b/gunTarget', '#squad/leader/gun'] } } ],
          'children': [
            { 'template': 'Templates/Enemy', 'id': 'a', 'name': 'A', 'position': [1, 0, 2],
              'overrides': { 'ProbeAll': { 'speed': 5 }, '#gunTarget': { 'hits': 2 } } },
            { 'template': 'Templates/Enemy', 'id': 'b', 'rotation': [0, 180, 0], 'active': false,
              'overrides': { '#gun': { 'name': 'Rifle', 'position': [0, 1, 0] } } },
            { 'template': 'Templates/Squad', 'id': 'squad', 'overrides': { '#leader/gunTarget': { 'hits': 7 } } }
          ] }
        """);

        var level = Template.Load("Levels/Level1").Instantiate();
        var a = level.GetChild(0);
        var b = level.GetChild(1);
        var leader = level.GetChild(2).GetChild(0);

        Assert.Equal(("A", new Vector3(1, 0, 2)), (a.Name, a.LocalPosition));
        // Speed is overridden from 1 to 5, while label, which the override does not mention, keeps
        // the template's value.
        Assert.Equal((5f, "grunt"), (a.GetComponent<ProbeAll>()!.speed, a.GetComponent<ProbeAll>()!.label));
        Assert.Equal(2, a.GetChild(0).GetComponent<ProbeTarget>()!.hits);
        // The nested template's own reference resolves inside its own copy.
        Assert.Same(a.GetChild(0).GetComponent<ProbeTarget>(), a.GetComponent<ProbeAll>()!.target);

        // This copy is given an id but no name, so it keeps the template's name Enemy, and its
        // speed of 1 shows that the override on the first copy did not leak into it.
        Assert.Equal(("Enemy", 1f, false), (b.Name, b.GetComponent<ProbeAll>()!.speed, b.ActiveSelf));
        Assert.Equal(("Rifle", new Vector3(0, 1, 0)), (b.GetChild(0).Name, b.GetChild(0).LocalPosition));
        Assert.Equal(0, b.GetChild(0).GetComponent<ProbeTarget>()!.hits);

        Assert.Equal((new Vector3(0, 0, 4), 7), (leader.LocalPosition, leader.GetChild(0).GetComponent<ProbeTarget>()!.hits));
        var list = level.GetComponent<ProbeAll>()!.objectsToActivate;
        // The three references use different forms: a node path, a component path and a path
        // through two levels. All give the gun's ProbeTarget, in the order of the JSON array, even
        // below the inactive copy.
        Assert.Equal(new IProbeActivatable?[]
        {
            a.GetChild(0).GetComponent<ProbeTarget>(),
            b.GetChild(0).GetComponent<ProbeTarget>(),
            leader.GetChild(0).GetComponent<ProbeTarget>(),
        }, list);
    }

    [Fact]
    public void CopiesShareNothingAndReferToThemselves()
    {
        _content.Write("Templates/Probe", EveryKind);
        _content.Write("Templates/Bullet", "{ }");
        _content.Write("Resources/ProbeSettings", "{ }");
        var template = Template.Load("Templates/Probe");

        var one = template.Instantiate().GetComponent<ProbeAll>()!;
        var two = template.Instantiate().GetComponent<ProbeAll>()!;

        Assert.NotSame(one.Node, two.Node);
        // References inside a copy must point into that same copy, not to the first copy or to
        // some shared master.
        Assert.Same(one.Node.GetChild(0), one.other);
        Assert.Same(two.Node.GetChild(0), two.other);
        Assert.Same(two.Node.GetChild(0).GetComponent<ProbeTarget>(), two.target);

        // Changes a list, an object within a list, an array and a reference list of the first
        // copy, so that anything shared would show up in the second.
        one.numbers.Add(4);
        one.curve.keys[0].value = 42;
        one.words[0] = "changed";
        one.objectsToActivate.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, two.numbers);
        Assert.Equal(0, two.curve.keys[0].value);
        Assert.Equal("a", two.words[0]);
        Assert.Equal(2, two.objectsToActivate.Count);
        // A copy made after the changes shows that the template itself was not altered either.
        Assert.Equal(new[] { 1, 2, 3 }, template.Instantiate().GetComponent<ProbeAll>()!.numbers);
    }

    /// <summary>
    /// Each row gives the broken JSON, the path where the error must be reported and part of its
    /// text. Array positions count from zero, so a bad second element of numbers is reported at
    /// numbers[1]. Text that cannot be parsed at all is reported at the root, "$". A template that
    /// nests itself shows the loop in its message, with its own name at both ends.
    /// </summary>
    [Theory]
    [InlineData("{ 'components': [ { 'type': 'NoSuchThing' } ] }", "$.components[0].type", "expected the name of a known component type, got \"NoSuchThing\"")]
    [InlineData("{ 'components': [ { 'type': 'ProbeDuplicate' } ] }", "$.components[0].type", "names several types")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'sped': 1 } } ] }", "$.components[0].fields.sped", "expected a public field or settable property of ProbeAll")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'count': 'seven' } } ] }", "$.components[0].fields.count", "expected a number (int), got \"seven\"")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'mood': 'Sad' } } ] }", "$.components[0].fields.mood", "expected one of Calm, Angry")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'numbers': [1, 'x'] } } ] }", "$.components[0].fields.numbers[1]", "expected a number")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'tint': 'red' } } ] }", "$.components[0].fields.tint", "expected a colour")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'other': '#nobody' } } ] }", "$.components[0].fields.other", "does not name a node or component of this file")]
    [InlineData("{ 'id': 'n', 'components': [ { 'type': 'ProbeAll', 'fields': { 'target': '#n' } } ] }", "$.components[0].fields.target", "expected a reference to a ProbeTarget")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'spawn': 'Templates/Gone' } } ] }", "$.components[0].fields.spawn", "names no template")]
    [InlineData("{ 'components': [ { 'type': 'ProbeAll', 'fields': { 'settings': 'Resources/Gone' } } ] }", "$.components[0].fields.settings", "names no resource")]
    [InlineData("{ 'children': [ { 'template': 'Templates/Broken' } ] }", "$.children[0].template", "nests itself (Templates/Broken → Templates/Broken)")]
    [InlineData("{ 'children': [ { 'template': 'Templates/Other', 'overrides': { 'ProbeTarget': {} } } ] }", "$.children[0].overrides.ProbeTarget", "it has no ProbeTarget")]
    [InlineData("{ 'layer': 40 }", "$.layer", "expected a layer 0..31")]
    [InlineData("{ 'postion': [0, 0, 0] }", "$.postion", "expected one of the node keys")]
    [InlineData("{ 'name': 'x', ", "$", "expected valid JSON")]
    public void ErrorsNameTheFileThePathAndWhatWasExpected(string json, string jsonPath, string expected)
    {
        var file = _content.Write("Templates/Broken", json);
        _content.Write("Templates/Outer", "{ 'children': [ { 'template': 'Templates/Broken' } ] }");
        // Has a ProbeAll but no ProbeTarget, which the row that overrides a ProbeTarget relies on.
        _content.Write("Templates/Other", "{ 'components': [ { 'type': 'ProbeAll' } ] }");

        var ex = Assert.Throws<ContentException>(() => Template.Load("Templates/Broken"));

        Assert.Equal(file, ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(expected, ex.Problem);
        Assert.StartsWith($"{file}: {jsonPath}: ", ex.Message);
        // TryLoad meets the same error but returns null and logs the message instead of throwing.
        Assert.Null(Template.TryLoad("Templates/Broken"));
        Assert.True(_content.Host.Log.Contains(ex.Message, LogLevel.Error));
    }

    [Fact]
    public void NestingThroughAnotherTemplateIsCaughtWhereTheLoopCloses()
    {
        // A places B, and B's second child places A again.
        _content.Write("Templates/A", "{ 'children': [ { 'template': 'Templates/B' } ] }");
        var b = _content.Write("Templates/B", "{ 'children': [ { 'name': 'x' }, { 'template': 'Templates/A' } ] }");

        var ex = Assert.Throws<ContentException>(() => Template.Load("Templates/A"));

        // The error blames the file and child that lead back to a template still being loaded,
        // here the second child of B, and not A, where the load began.
        Assert.Equal((b, "$.children[1].template"), (ex.File, ex.JsonPath));
        Assert.Contains("(Templates/A → Templates/B → Templates/A)", ex.Problem);
    }

    [Fact]
    public void RegisteredReadersAndOverrideReferencesResolvePerCopy()
    {
        // Teaches the loader to build a ProbeTag from text: "units:grunt" is split at the colon
        // into two parts. Text without a colon throws a FormatException, whose message becomes the
        // Problem of the ContentException checked at the end.
        ContentConverters.Register(e => e.GetString() is { } s && s.Contains(':')
            ? new ProbeTag { Parts = s.Split(':') }
            : throw new FormatException("expected \"group:name\""));
        _content.Write("Templates/Tagged", "{ 'components': [ { 'type': 'ProbeTagged', 'fields': { 'tag': 'units:grunt' } } ] }");
        // The override's #holder is an id of this outer file, not of the nested template, so it
        // has to resolve to the outer root of whichever copy is being made.
        _content.Write("Templates/Holder", """
        { 'id': 'holder', 'children': [ { 'template': 'Templates/Tagged', 'overrides': { 'ProbeTagged': { 'owner': '#holder' } } } ] }
        """);
        var bad = _content.Write("Templates/BadTag", "{ 'components': [ { 'type': 'ProbeTagged', 'fields': { 'tag': 'grunt' } } ] }");

        var template = Template.Load("Templates/Holder");
        var one = template.Instantiate();
        var two = template.Instantiate();
        var first = one.GetChild(0).GetComponent<ProbeTagged>()!;
        var second = two.GetChild(0).GetComponent<ProbeTagged>()!;

        Assert.Equal(new[] { "units", "grunt" }, first.tag!.Parts);
        // The reader's result is not shared between copies: each gets its own ProbeTag.
        Assert.NotSame(first.tag, second.tag);
        Assert.Same(one, first.owner);
        Assert.Same(two, second.owner);
        var ex = Assert.Throws<ContentException>(() => Template.Load("Templates/BadTag"));
        Assert.Equal((bad, "$.components[0].fields.tag", "expected \"group:name\""), (ex.File, ex.JsonPath, ex.Problem));
    }

    [Fact]
    public void AFailedLoadCanBeRetriedOnceTheFileIsFixed()
    {
        // A failed load must leave nothing behind under this path, or the second load would not
        // see the rewritten file.
        _content.Write("Templates/Later", "{ 'components': [ { 'type': 'Nope' } ] }");
        Assert.Throws<ContentException>(() => Template.Load("Templates/Later"));
        _content.Write("Templates/Later", "{ 'name': 'Fixed' }");
        Assert.Equal("Fixed", Template.Load("Templates/Later").Instantiate().Name);
    }
}
