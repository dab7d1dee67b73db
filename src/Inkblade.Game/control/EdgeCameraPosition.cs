/*
 * Supplies the limits the camera's follow step clamps X and Z to, each from a live node or else a
 * saved vector.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Control;

/// <summary>The four limits of the camera rig's position on the ground plane.</summary>
public sealed class EdgeCameraPosition
{
    public Node? zMaxEdge, zMinEdge, xMaxEdge, xMinEdge;
    public Vector3 savedZMax, savedZMin, savedXMax, savedXMin;

    public EdgeCameraPosition() { }

    /// <summary>
    /// Leaves the nodes unset, so these vectors are the limits until one is assigned.
    /// </summary>
    public EdgeCameraPosition(Vector3 zMax, Vector3 zMin, Vector3 xMax, Vector3 xMin)
    {
        savedZMax = zMax;
        savedZMin = zMin;
        savedXMax = xMax;
        savedXMin = xMin;
    }

    /// <summary>
    /// Worked out on each read, so a moving node moves its limit.
    /// </summary>
    public Vector3 ZMaxEdge => zMaxEdge.IsAlive() ? zMaxEdge.Position : savedZMax;
    public Vector3 ZMinEdge => zMinEdge.IsAlive() ? zMinEdge.Position : savedZMin;
    public Vector3 XMaxEdge => xMaxEdge.IsAlive() ? xMaxEdge.Position : savedXMax;
    public Vector3 XMinEdge => xMinEdge.IsAlive() ? xMinEdge.Position : savedXMin;
}
