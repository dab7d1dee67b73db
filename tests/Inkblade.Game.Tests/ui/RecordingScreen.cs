/*
 * Appends each hook call to one static list as "node.hook", so the order across several screens
 * can be compared; the list outlives a test and has to be cleared before use.
 */
using CustomUI;

namespace Inkblade.Game.Tests.Ui;

/// <summary>A screen that writes its hooks into a shared journal.</summary>
public sealed class RecordingScreen : Screen
{
    public static readonly List<string> Journal = new();

    public override void ShowStart() => Journal.Add(Node.Name + ".ShowStart");
    public override void ShowFinish() => Journal.Add(Node.Name + ".ShowFinish");
    public override void HideStart() => Journal.Add(Node.Name + ".HideStart");
    public override void HideFinish() => Journal.Add(Node.Name + ".HideFinish");
    protected override void OnDestroy() => Journal.Add(Node.Name + ".Destroyed");
}
