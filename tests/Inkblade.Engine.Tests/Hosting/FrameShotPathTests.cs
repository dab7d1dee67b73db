/*
 * Pins how a frame number goes into a picture's path: before the extension, whose case is kept,
 * with .png added where there is none.
 */
using Inkblade.Engine.Hosting;

namespace Inkblade.Engine.Tests;

public class FrameShotPathTests
{
    [Theory]
    [InlineData("out/shot.png", 120, "out/shot-120.png")]
    [InlineData("shot.png", 1, "shot-1.png")]
    [InlineData("out/shot", 7, "out/shot-7.png")]
    [InlineData("/tmp/a.b/run.PNG", 3000, "/tmp/a.b/run-3000.PNG")]
    public void FramePicturesLieBesideTheLastFrameWithTheFrameInTheName(string path, long frame, string expected) =>
        Assert.Equal(expected, DesktopHost.FrameShotPath(path, frame));
}
