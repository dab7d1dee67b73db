/*
 * Starts several levels at several window sizes, waits for the drag hint, and compares its screen
 * rectangle with those of the hero, the window and the level cells. The hero has no rectangle of
 * its own, so FigureOnScreen projects its meshes through the level's camera to get one.
 */
using CustomUI;
using Inkblade.Engine.UI;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Ui;

/// <summary>The drag hint and the hero on screen, at the window shapes a player may have.</summary>
public class DragHintPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 600)]
    [InlineData(300, 960)]
    public void TheDragHintNeverCoversTheHero(int width, int height)
    {
        // Stored numbers count from 0, so these are levels 1, 4 and 7. Each gets a new host, so no
        // state carries over.
        foreach (int stored in new[] { 0, 3, 6 })
        {
            using var t = new TestHost(configure: o => o.ScreenSize = new(width, height));
            var flow = UiFlow.Start(t, stored);
            var hint = (UITutorial)flow.Screens.UiSharedObjects!.DragTutorial!;
            Assert.True(t.Host.StepUntil(() => hint.IsShown, 2f));
            // Measured half a second after the hint reports itself shown, not at its first frame.
            t.Host.StepSeconds(0.5f);

            var shown = hint.RectTransform().ScreenRect;
            var hero = FigureOnScreen(flow.Level);
            // Rectangles overlap only when the intersection has both width and height, so one of
            // them at zero or below is enough.
            Assert.True(shown.Intersect(hero).Width <= 0 || shown.Intersect(hero).Height <= 0,
                $"level {stored + 1} at {width}x{height}: the hint {shown} covers the hero {hero}");
            // Whole on screen, below the level cells.
            Assert.InRange(shown.YMin, 0, height);
            Assert.True(shown.XMin >= 0 && shown.XMax <= width, $"the hint {shown} runs off a {width} px wide window");
            var cells = flow.Showing<GameScreen>().Node.GetComponentInChildren<LevelProgressController>()!.RectTransform().ScreenRect;
            // Screen Y grows upwards, so the hint's top edge must not pass the cells' bottom edge.
            Assert.True(shown.YMax <= cells.YMin, $"the hint {shown} runs into the level cells {cells}");
        }
    }

    // What the hero's parts cover on screen, from their drawn bounds.
    private static Rect FigureOnScreen(BaseLevel level)
    {
        var camera = level.CameraBehaviour!.MainCamera!;
        // Starting from the opposite extremes lets the first projected corner replace both.
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var part in level.Character!.Node.GetComponentsInChildren<Inkblade.Engine.Rendering.MeshRenderer>())
        {
            var b = part.Bounds;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick min or max per axis, covering the box's eight
                // corners: i = 5 (binary 101) takes max X, min Y, max Z.
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(corner);
                min = System.Numerics.Vector2.Min(min, new(s.X, s.Y));
                max = System.Numerics.Vector2.Max(max, new(s.X, s.Y));
            }
        }
        return Rect.FromMinMax(min, max);
    }
}
