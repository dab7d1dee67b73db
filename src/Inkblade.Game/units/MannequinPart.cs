using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Units;

/// <summary>How one bone of the mannequin looks: a primitive placed in the bone's space.</summary>
public sealed record MannequinPart(string Bone, MannequinShape Shape, Vector3 Center, CapsuleDirection Direction, float Height, float Radius);
