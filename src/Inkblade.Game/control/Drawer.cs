using Inkblade.Engine.Core;
using Inkblade.Engine.Splines;

namespace Inkblade.Game.Control;

/// <summary>The parts of a separate path object (the tutorial's): its ribbon generator and its controller.</summary>
public class Drawer : Component
{
    public SplineRibbon? generator;
    public SplineController? controller;

    public SplineRibbon? Generator => generator;
    public SplineController? Controller => controller;
}
