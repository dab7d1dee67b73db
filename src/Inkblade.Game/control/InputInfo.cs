using System.Numerics;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Control;

/// <summary>
/// What a pointer handler is told: the camera that cast the ray, the pointer's pixels and the hit that chose
/// the handler. A value, so dispatching every frame while the button is held allocates nothing.
/// </summary>
public readonly record struct InputInfo(Camera camera, Vector2 position, RaycastHit raycastHit);
