namespace Inkblade.Engine.Physics;

/// <summary>The count of colliders made in one run, their ids' source.</summary>
internal sealed class ColliderNumbers
{
    private int _count;

    public int Next() => ++_count;
}
