using Inkblade.Engine.Core;
using Inkblade.Game.Core;

namespace Inkblade.Game.Editor;

public sealed partial class LevelEditor : Component
{
    internal static bool OpenAtStart(GameManager manager, string spec) => false;
}
