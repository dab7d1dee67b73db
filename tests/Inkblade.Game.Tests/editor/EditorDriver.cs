/*
 * Boots the game headless with the level editor open and turns pointer and key actions into
 * simulated frames for the tests. The constructor must finish before anything else is used: it
 * prepares the data folder, hands over the start options, boots and waits for the editor. Every
 * input method then steps the host itself, so callers can assert as soon as it returns.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Editor;

namespace Inkblade.Game.Tests.Editor;

/// <summary>The game booted into the level editor headless, driven through the same pointer and keys a player uses.</summary>
internal sealed class EditorDriver : IDisposable
{
    public EditorDriver(string edit = "", Action<string>? prepareDataDir = null)
    {
        // The data folder is filled and the options are given before Boot, so files a test plants
        // are there when the editor starts.
        T = new TestHost();
        prepareDataDir?.Invoke(T.DataDir);
        GameStartOptions.Give(T.Host.Loop, new GameStartOptions { Edit = edit });
        T.Host.Boot();
        Assert.True(T.Host.StepUntil(() => Loop.Scene.FindComponent<LevelEditor>() is { IsOpen: true }, 5f), "the editor did not open");
        Editor = LevelEditor.Of(Loop);
        T.Host.Step(3);
    }

    public TestHost T { get; }
    public LevelEditor Editor { get; }
    public GameLoop Loop => T.Host.Loop;
    /// <summary>
    /// Read from the session on each call, so it follows a session change, and it needs an open
    /// session.
    /// </summary>
    public LevelDocument Doc => Editor.Session!.Document;

    public Vector2 Pixel(Vector3 world) => Editor.CameraControl.GroundToScreen(world);

    /// <summary>
    /// Y is set to 0 because the pointer works on the ground plane; a raised entry would otherwise
    /// map to another pixel.
    /// </summary>
    public Vector2 Pixel(LevelEntry e) => Pixel(e.WorldPosition with { Y = 0 });

    public void Tap(Vector2 at)
    {
        // Down and Up are put in separate frames, so the press is seen before the release.
        T.Host.Pointer.Move(at);
        T.Host.Pointer.Down(at);
        T.Host.Step();
        T.Host.Pointer.Up(at);
        T.Host.Step(2);
    }

    public void Tap(Component element) => Tap(element.RectTransform().ScreenRect.Center);

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        T.Host.Pointer.Move(from);
        T.Host.Pointer.Down(from);
        T.Host.Step();
        // Starts at 1 because the press already happened at the start point; with 8 steps the
        // pointer travels in eighths and the last move lands exactly on the target.
        for (int i = 1; i <= steps; i++)
        {
            T.Host.Pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
            T.Host.Step();
        }
        T.Host.Pointer.Up(to);
        T.Host.Step(2);
    }

    public void Scroll(Vector2 over, float notches)
    {
        T.Host.Pointer.Move(over);
        T.Host.Step();
        T.Host.Pointer.Scroll(notches);
        T.Host.Step(2);
    }

    /// <summary>Presses keys together (a modifier first) for a frame, then lets go.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) T.Host.Keys.Hold(k);
        T.Host.Step();
        foreach (var k in keys) T.Host.Keys.Release(k);
        T.Host.Step(2);
    }

    public void Type(string text)
    {
        T.Host.Keys.Type(text);
        T.Host.Step(2);
    }

    /// <summary>
    /// Fails on none as well as on two or more, so it also checks that no duplicate was placed.
    /// </summary>
    public LevelEntry Only(EntryKind kind) => Assert.Single(Doc.OfKind(kind));

    public void Dispose() => T.Dispose();
}
