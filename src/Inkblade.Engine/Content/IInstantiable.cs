using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>Something that makes a fresh node hierarchy on request; templates are.</summary>
public interface IInstantiable
{
    Node Instantiate(Node? parent = null);
}
