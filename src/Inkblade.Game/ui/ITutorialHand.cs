using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace CustomUI;

/// <summary>The animated finger that demonstrates a stroke on tutorial levels.</summary>
public interface ITutorialHand
{
    Node Node { get; }
    void SetPositionsAndCamera(Node followTransform, List<Node> finishPosition, Camera? gameCamera);
    void Clear();
    void Complete();
}
