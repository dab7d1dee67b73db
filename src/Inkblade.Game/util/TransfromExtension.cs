/*
 * Each method reads the node's whole vector, changes one component and assigns the vector back;
 * the vector is a struct, so changing the local copy alone would leave the node as it was.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>Replace one component of a node's vector and write it back.</summary>
public static class TransfromExtension
{
    public static void SetLocalScaleX(this Node node, float x)
    {
        var s = node.LocalScale;
        s.X = x;
        node.LocalScale = s;
    }

    public static void SetLocalScaleY(this Node node, float y)
    {
        var s = node.LocalScale;
        s.Y = y;
        node.LocalScale = s;
    }

    public static void SetLocalY(this Node node, float y)
    {
        var p = node.LocalPosition;
        p.Y = y;
        node.LocalPosition = p;
    }
}
