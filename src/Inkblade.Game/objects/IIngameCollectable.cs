using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Objects;

/// <summary>A pick-up's way from its place in the arena to its mark on the interface.</summary>
public interface IIngameCollectable
{
    void SetCameras(Camera? gameCamera, Camera? uiCamera);
    void SetTargetTransform(Node? finishTransform);
    void Collect(Action? onFinishCallback);
}
