using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using MTweens;

namespace CustomUI;

/// <summary>
/// Shows one full screen at a time: a request hides and destroys the showing screen, then builds a fresh copy
/// of the first template of the requested type under this node and shows it.
/// </summary>
public sealed class ScreenManager : Component
{
    public const string RequestLogPrefix = "-----[Screens]: ShowScreen ";

    public List<Template?> screens = new();
    public UISharedObjects? uiSharedObjects;

    private readonly Dictionary<Template, ScreenType> _templateTypes = new();
    private ActualScreenWrapper? actualScreenWrapper;
    private Screen? actualScreen;
    private bool _hiding;
    private ScreenRequest? _pending;

    public UISharedObjects? UiSharedObjects => uiSharedObjects;
    public Screen? ActualScreen => actualScreen.OrNull();

    public void ShowScreen(ScreenType screenType, Action<Screen>? onShowStart = null, Action<Screen>? onShowComplete = null)
    {
        Log.Debug($"{RequestLogPrefix}{screenType}");
        var request = new ScreenRequest(screenType, onShowStart, onShowComplete);
        if (_hiding)
        {
            // A request while the old screen is still leaving waits for it; the newest one wins.
            _pending = request;
            return;
        }
        var old = actualScreenWrapper;
        if (old?.screen is not { } oldScreen || !oldScreen.IsAlive())
        {
            Create(request);
            return;
        }
        _hiding = true;
        oldScreen.Hide(old.onHideStart, hidden =>
        {
            EngineObject.Destroy(hidden.Node);
            _hiding = false;
            var next = _pending ?? request;
            _pending = null;
            Create(next);
            old.onHideComplete?.Invoke(hidden);
        });
    }

    /// <summary>Opens the shared rate-us popup; its node is switched off again once it has closed.</summary>
    public void ShowRateUs(Action? onCloseCallback)
    {
        var popup = uiSharedObjects.OrNull()?.RateUsPopup.OrNull();
        if (popup is null) return;
        popup.Node.SetActive(true);
        SoundManager.InstanceIfExist?.AddClickSounds(popup.Node);
        popup.OpenPopup(() =>
        {
            DeactivateWhenClosed(popup);
            onCloseCallback?.Invoke();
        });
    }

    // The popup plays its appearance backward to close: switching it off at once would cut that short.
    private static void DeactivateWhenClosed(RateUsPopup popup)
    {
        var animation = popup.showAnimation.OrNull();
        if (animation is null || !animation.IsPlaying || animation.CurrentState == MTweenState.BeginState)
        {
            popup.Node.SetActive(false);
            return;
        }
        Action? listener = null;
        listener = () =>
        {
            animation.OnSetBeginState.RemoveListener(listener!);
            if (popup.IsAlive()) popup.Node.SetActive(false);
        };
        animation.OnSetBeginState.AddListener(listener);
    }

    private void Create(ScreenRequest request)
    {
        var template = FindTemplate(request.Type);
        var copy = template is null ? null : ObjectCreator.CreateObject<Screen>(template, Node, false, false);
        if (copy is null)
        {
            Log.Warning("-----[Screens]: no screen of type " + request.Type);
            actualScreenWrapper = null;
            actualScreen = null;
            if (request.Type == ScreenType.GameScreen)
            {
                // Play is drawn through the game screen's touch surface: without it nothing can be played.
                Log.Error("the game cannot go on: the game screen could not be made (see the errors above)");
                Loop.Application.Quit(1);
            }
            else if (request.Type is ScreenType.ResultScreen or ScreenType.ResultScreenNewPack)
            {
                // The win is saved already; with no card to press, play goes on as its next button would.
                Log.Error($"-----[Screens]: the {request.Type} could not be made (see the errors above); going on to the next level");
                Inkblade.Game.Core.GameManager.InstanceIfExist?.CreateCurrentLevel();
                ShowScreen(ScreenType.GameScreen);
            }
            return;
        }
        SoundManager.InstanceIfExist?.AddClickSounds(copy.Node);
        var record = new ActualScreenWrapper { screen = copy, onShowStart = request.OnShowStart, onShowComplete = request.OnShowComplete };
        actualScreenWrapper = record;
        actualScreen = copy;
        bool completed = false;
        copy.Show(record.onShowStart, shown =>
        {
            if (completed) return;
            completed = true;
            record.onShowComplete?.Invoke(shown);
        });
    }

    private Template? FindTemplate(ScreenType type)
    {
        for (int i = 0; i < screens.Count; i++)
        {
            var template = screens[i];
            if (template is not null && TypeOf(template) == type) return template;
        }
        return null;
    }

    // A template's type is read from an inert copy built under a switched-off holder, so no hook of it runs.
    private ScreenType TypeOf(Template template)
    {
        if (_templateTypes.TryGetValue(template, out var known)) return known;
        var holder = new Node("ScreenTypeProbe", Node, active: false);
        var type = ScreenType.None;
        try
        {
            var probe = ObjectCreator.CreateObject<Screen>(template, holder, false, false);
            if (probe is not null) type = probe.CurrentScreenType;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
        _templateTypes[template] = type;
        return type;
    }

    private sealed record ScreenRequest(ScreenType Type, Action<Screen>? OnShowStart, Action<Screen>? OnShowComplete);
}
