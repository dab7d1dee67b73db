using Inkblade.Engine.Core;

namespace Inkblade.Game.Objects;

/// <summary>Sets off a designer-made list of objects and units, in list order.</summary>
public class Activator : Component
{
    public List<IActivatable?> objectsToActivate = new();

    public void ActivateAll()
    {
        // Entries may remove components (a released frozen object does), so walk by index.
        for (int i = 0; i < objectsToActivate.Count; i++)
        {
            var target = objectsToActivate[i];
            if (target is null || (target is EngineObject o && o.IsDestroyed)) continue;
            target.Activate();
        }
    }
}
