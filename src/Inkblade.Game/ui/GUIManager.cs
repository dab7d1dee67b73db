using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using InternalSingleton;

namespace CustomUI;

/// <summary>
/// How the game reaches the interface: the screen manager, the interface camera, the gem counter's node and the
/// switch of interface input.
/// </summary>
public sealed class GUIManager : SceneSingleton<GUIManager>
{
    public Node? eventSystems;
    public ScreenManager? screenManager;
    public Camera? guiCamera;
    public Node? gemsCounter;

    private readonly List<Component> disablesInput = new();

    /// <summary>The node whose activity switches interface input (it carries the dispatcher's switch).</summary>
    public Node? EventSystem => eventSystems.OrNull();
    public ScreenManager? ScreenManager => screenManager.OrNull();
    public Camera? GuiCamera => guiCamera.OrNull();
    public Node? GemsCounter => gemsCounter.OrNull();

    /// <summary>Senders that currently hold interface input off.</summary>
    public IReadOnlyList<Component> DisablesInput => disablesInput;

    public static void ShowScreen(ScreenType screenType, Action<Screen>? onShowStart = null, Action<Screen>? onShowComplete = null)
    {
        // A screen change is a pause the player does not notice: a good moment for a full collection.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        Instance?.ScreenManager?.ShowScreen(screenType, onShowStart, onShowComplete);
    }

    public static void InputDisable(Component? sender) => Instance?.Input(sender, false);

    public static void InputEnable(Component? sender) => Instance?.Input(sender, true);

    /// <summary>Input comes back only when every sender that switched it off has switched it on again.</summary>
    public void Input(Component? sender, bool enable)
    {
        if (sender is null) return;
        if (enable) disablesInput.Remove(sender);
        else if (!disablesInput.Contains(sender)) disablesInput.Add(sender);

        var node = EventSystem;
        if (node is null) return;
        if (enable && disablesInput.Count == 0) node.SetActive(true);
        else if (!enable) node.SetActive(false);
    }
}
