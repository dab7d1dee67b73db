using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

/// <summary>A headless host with a pool manager and templates made in code.</summary>
public sealed class PoolFixture : IDisposable
{
    public PoolFixture()
    {
        Test = new TestHost();
        Manager = new Node("PoolManager").AddComponent<PoolManager>();
    }

    public TestHost Test { get; }
    public Engine.Hosting.HeadlessHost H => Test.Host;
    public PoolManager Manager { get; }

    public TemplatePool Pool(string name, PoolSettings settings, params IInstantiable[] templates) =>
        Manager.CreateTemplatePool(name, settings, templates);

    public void Dispose() => Test.Dispose();
}

/// <summary>A template made in code: every copy is a fresh node with a counter of how it was told about the pool.</summary>
public sealed class MadeInCode(string name) : IInstantiable
{
    public int Made { get; private set; }

    public Node Instantiate(Node? parent = null)
    {
        Made++;
        var node = new Node(name, parent);
        node.AddComponent<PoolEvents>();
        return node;
    }

    public override string ToString() => name;
}

public sealed class PoolEvents : Component, IPoolable
{
    public int Pops, Pushes;
    public void OnAfterPop() => Pops++;
    public void OnBeforePush() => Pushes++;
}
