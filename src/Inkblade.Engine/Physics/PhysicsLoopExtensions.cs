using Inkblade.Engine.Core;

namespace Inkblade.Engine.Physics;

public static class PhysicsLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's physics world: bodies, joints, layers and the scene queries.</summary>
        public PhysicsWorld Physics => PhysicsWorld.Of(loop);
    }
}
