using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using S = CustomUI.MenuStyle;

namespace CustomUI;

/// <summary>
/// Escape pauses the game and opens this menu: resume, restart the level, settings, quit. The window losing the
/// focus pauses too, and the game waits for the player to resume (coming back to the window does not start it by
/// itself). Play stands still through the loop's pause, whatever the slow motion was doing; the menu's backdrop
/// takes every click, and a stroke held when the menu opened is dropped.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string Title = "PAUSED";

    private Node _overlay = null!;
    private CanvasGroup _group = null!;
    private RectTransform _card = null!;
    private Node _menuPage = null!;
    private float _appear = 1f;
    private bool _wasFocused = true;

    public bool IsOpen => _overlay.ActiveSelf;
    public bool IsSettingsOpen => IsOpen && Settings.Node.ActiveSelf;

    public Button ResumeButton { get; private set; } = null!;
    public Button RestartButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;
    public Button MyLevelsButton { get; private set; } = null!;
    public Button EditorButton { get; private set; } = null!;
    public SettingsPanel Settings { get; private set; } = null!;
    public MyLevelsPanel MyLevels { get; private set; } = null!;

    /// <summary>A page over the game that takes Escape for itself when it has something to close (the level editor).</summary>
    public IEscapeTaker? EscapeTaker { get; set; }

    public bool IsMyLevelsOpen => IsOpen && MyLevels.Node.ActiveSelf;

    /// <summary>The menu over the scene, closed; it watches for Escape and the focus from now on.</summary>
    public static PauseMenu Create(Node? parent = null)
    {
        var root = new Node("PauseMenu", parent) { RunsWhilePaused = true };
        root.AddComponent<Canvas>().SortOrder = S.SortOrder;
        if (PlayerSettings.InstanceIfExist is null) root.AddComponent<PlayerSettings>();
        var menu = root.AddComponent<PauseMenu>();
        menu.Build(root);
        return menu;
    }

    private void Build(Node root)
    {
        _overlay = new Node("Overlay", root);
        RectTransform.Of(_overlay).Stretch();
        _group = _overlay.AddComponent<CanvasGroup>();
        // The backdrop catches every press, so nothing reaches the floor under it.
        MenuParts.Box(_overlay, "Backdrop", S.Backdrop).RectTransform.Stretch();

        var card = MenuParts.Box(_overlay, "Card", S.Card, S.CardCorner);
        _card = card.RectTransform;

        _menuPage = new Node("Menu", card.Node);
        RectTransform.Of(_menuPage).Stretch();
        MenuParts.Band(MenuParts.Label(_menuPage, "Title", Title, S.TitleSize, S.Ink).RectTransform, 40, 50, 140);
        float y = 220;
        ResumeButton = Add("Resume", "RESUME", S.Go, Resume, ref y);
        RestartButton = Add("Restart", "RESTART LEVEL", S.Quiet, RestartLevel, ref y);
        SettingsButton = Add("Settings", "SETTINGS", S.Quiet, OpenSettings, ref y);
        MyLevelsButton = Add("MyLevels", "MY LEVELS", S.Quiet, OpenMyLevels, ref y);
        EditorButton = Add("Editor", EditorCaption, S.Quiet, ToggleEditor, ref y);
        QuitButton = Add("Quit", "QUIT", S.Quiet, Quit, ref y);

        Settings = SettingsPanel.Create(card.Node, CloseSettings);
        MyLevels = MyLevelsPanel.Create(card.Node, this, CloseMyLevels);
        ShowPage(settings: false);
        _overlay.SetActive(false);
    }

    private Button Add(string name, string caption, Color color, Action onClick, ref float y)
    {
        var (button, _) = MenuParts.Pill(_menuPage, name, caption, color);
        MenuParts.Band(button.RectTransform(), 110, y, S.ButtonHeight);
        button.OnClick.AddListener(onClick);
        y += S.ButtonHeight + S.ButtonGap;
        return button;
    }

    private const string EditorCaption = "LEVEL EDITOR";

    private float MenuHeight => 220 + 6 * (S.ButtonHeight + S.ButtonGap) + 40;

    protected override void Update()
    {
        if (Loop.Input.GetKeyDown(Key.Escape) && EscapeTaker?.TakesEscape != true)
        {
            if (IsSettingsOpen) CloseSettings();
            else if (IsMyLevelsOpen) CloseMyLevels();
            else if (IsOpen) Resume();
            else Open();
        }
        var window = GameWindow.Of(GameLoop.Current);
        // An unattended run (the built-in player) goes on when another window takes the focus.
        if (_wasFocused && !window.IsFocused && !IsOpen && GameLoop.Current.GetSystem<Autoplayer>() is null) Open();
        _wasFocused = window.IsFocused;
        if (IsOpen) Animate(Time.RealDeltaTime);
    }

    /// <summary>Pauses play and shows the menu; a stroke in progress is dropped.</summary>
    public void Open()
    {
        if (IsOpen) return;
        Loop.EventSystem.CancelPresses();
        GameLoop.Current.Paused = true;
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        RestartButton.Interactable = level.IsAlive() && level.CurrentState.Value is BaseLevel.State.Initialized or BaseLevel.State.GamePlay or BaseLevel.State.Fail;
        var caption = EditorButton.Node.GetComponentInChildren<Text>(includeInactive: true);
        bool editing = Loop.Scene.FindComponent<Inkblade.Game.Editor.LevelEditor>() is { IsOpen: true };
        if (caption is not null) caption.Value = editing ? "BACK TO THE GAME" : EditorCaption;
        ShowPage(settings: false);
        _overlay.SetActive(true);
        _appear = 0f;
        Animate(0f);
    }

    /// <summary>Hides the menu; play goes on from the next frame.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        if (IsSettingsOpen) CustomPrefs.Save();
        _overlay.SetActive(false);
        GameLoop.Current.Paused = false;
    }

    public void RestartLevel()
    {
        if (!RestartButton.IsInteractable()) return;
        Resume();
        GameManager.InstanceIfExist?.RestartCurrentLevel();
    }

    public void OpenSettings() => ShowPage(settings: true);

    /// <summary>The page of the player's own levels: play one, edit one, or make a new one.</summary>
    public void OpenMyLevels()
    {
        _menuPage.SetActive(false);
        Settings.Node.SetActive(false);
        MyLevels.Node.SetActive(true);
        MyLevels.Refresh();
        _card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(S.CardWidth, MyLevelsPanel.Height));
        FitCard();
    }

    public void CloseMyLevels() => ShowPage(settings: false);

    /// <summary>Into the level editor (with the level being played, or the one left there), or back out of it.</summary>
    public void ToggleEditor()
    {
        Resume();
        var editor = Inkblade.Game.Editor.LevelEditor.Of(Loop);
        if (editor.IsOpen) editor.Close();
        else editor.OpenFromGame();
    }

    /// <summary>Back to the menu; the settings go to disk now, so a crash later does not lose them.</summary>
    public void CloseSettings()
    {
        ShowPage(settings: false);
        CustomPrefs.Save();
    }

    /// <summary>Quits as closing the window does: the store is saved on the way out.</summary>
    public void Quit() => Loop.Application.Quit(0);

    private void ShowPage(bool settings)
    {
        _menuPage.SetActive(!settings);
        Settings.Node.SetActive(settings);
        MyLevels.Node.SetActive(false);
        if (settings) Settings.Refresh();
        _card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(S.CardWidth, settings ? SettingsPanel.Height : MenuHeight));
        FitCard();
    }

    // A short ease in; the card shrinks to fit a short or landscape window.
    private void Animate(float dt)
    {
        _appear = Math.Min(1f, _appear + dt / S.AppearSeconds);
        float t = 1f - (1f - _appear) * (1f - _appear);
        _group.Alpha = t;
        FitCard(0.94f + 0.06f * t);
    }

    private void FitCard(float grow = 1f)
    {
        var canvas = Node.GetComponent<Canvas>();
        float scale = canvas is null ? 1f : canvas.ScaleFactor;
        if (scale <= 0f) scale = 1f;
        float height = Loop.Screen.Height / scale, width = Loop.Screen.Width / scale;
        var size = _card.SizeDelta;
        float fit = MathF.Min(1f, MathF.Min((height - 80f) / size.Y, (width - 60f) / size.X));
        float s = MathF.Max(0.3f, fit) * grow;
        _card.Node.LocalScale = new Vector3(s, s, 1f);
    }
}
