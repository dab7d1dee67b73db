using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Persistence;

namespace Inkblade.Engine.Tests;

/// <summary>Where the window opens: the size asked for, the one left last time, else portrait fitted to the monitor.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly Vector2Int Minimum = new(270, 480);
    private readonly string _file = Path.Combine(Path.GetTempPath(), "inkblade-placement-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData(1366, 768, 380, 675)]    // the laptop screen the old 540x960 window did not fit
    [InlineData(1920, 1080, 534, 950)]
    [InlineData(2560, 1440, 713, 1267)]
    [InlineData(1080, 1920, 950, 1689)]  // a portrait monitor: the width bounds it
    [InlineData(800, 480, 270, 480)]     // never under the minimum
    public void TheDefaultIsTheLargestPortraitWindowThatFitsTheMonitor(int monitorW, int monitorH, int w, int h)
    {
        var size = WindowPlacement.Fit(new MonitorArea(0, 0, monitorW, monitorH), Minimum);
        Assert.Equal(new Vector2Int(w, h), size);
        if (w > Minimum.x) Assert.InRange(size.x / (float)size.y, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
    }

    [Fact]
    public void TheSizeAndPlaceLeftLastTimeComeBackWhileTheyStillFitTheDesktop()
    {
        var laptop = new[] { new MonitorArea(0, 0, 1366, 768) };
        var store = new KeyValueStore(_file);
        var fresh = WindowPlacement.Choose(null, store, laptop, Minimum);
        Assert.Equal(new Vector2Int(380, 675), fresh.Size);
        Assert.Null(fresh.Position);

        WindowPlacement.Remember(store, new Vector2Int(420, 700), new Vector2Int(100, 30));
        store.Save();
        var again = WindowPlacement.Choose(null, new KeyValueStore(_file), laptop, Minimum);
        Assert.Equal(new Vector2Int(420, 700), again.Size);
        Assert.Equal(new Vector2Int(100, 30), again.Position);

        // The command line's size wins; the place stays.
        var asked = WindowPlacement.Choose(new Vector2Int(300, 500), store, laptop, Minimum);
        Assert.Equal((new Vector2Int(300, 500), (Vector2Int?)new Vector2Int(100, 30)), (asked.Size, asked.Position));

        // Left on a second monitor that is gone now: centred on the one there is.
        WindowPlacement.Remember(store, new Vector2Int(420, 700), new Vector2Int(2000, 100));
        Assert.Null(WindowPlacement.Choose(null, store, laptop, Minimum).Position);
        var twoMonitors = new[] { laptop[0], new MonitorArea(1366, 0, 1920, 1080) };
        Assert.Equal(new Vector2Int(2000, 100), WindowPlacement.Choose(null, store, twoMonitors, Minimum).Position);

        // A size kept from a bigger monitor, or below the minimum (a hand-edited store), is fitted anew.
        WindowPlacement.Remember(store, new Vector2Int(1000, 1700), new Vector2Int(0, 0));
        Assert.Equal(new Vector2Int(380, 675), WindowPlacement.Choose(null, store, laptop, Minimum).Size);
        WindowPlacement.Remember(store, new Vector2Int(10, 10), new Vector2Int(0, 0));
        Assert.Equal(new Vector2Int(380, 675), WindowPlacement.Choose(null, store, laptop, Minimum).Size);

        // With no monitor reported nothing else bounds a stored size: a damaged one is not taken.
        WindowPlacement.Remember(store, new Vector2Int(int.MaxValue, int.MaxValue), new Vector2Int(int.MaxValue, int.MinValue));
        var blind = WindowPlacement.Choose(null, store, [], Minimum);
        Assert.True(blind.Size.x <= WindowPlacement.MaxSide && blind.Size.y <= WindowPlacement.MaxSide, $"{blind.Size}");
        Assert.Null(WindowPlacement.Choose(null, store, laptop, Minimum).Position);
    }

    [Fact]
    public void CentringPutsTheWindowInTheMiddleOfItsMonitor()
    {
        Assert.Equal(new Vector2Int(493, 46), WindowPlacement.Centred(new MonitorArea(0, 0, 1366, 768), new Vector2Int(380, 675)));
        Assert.Equal(new Vector2Int(1366 + 692, 65), WindowPlacement.Centred(new MonitorArea(1366, 0, 1920, 1080), new Vector2Int(536, 950)));
    }
}
