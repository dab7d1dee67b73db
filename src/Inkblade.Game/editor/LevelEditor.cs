using System.Numerics;
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Editor;

/// <summary>
/// The level editor inside the game: a map of the level from above, a palette, the stages, and the level's
/// file. Opened from the command line (--edit) or the pause menu; the game waits behind it with no level, and
/// a play-test hands it the edited level and comes back to the same unsaved work. Every change is a command
/// on the session's history, so the mouse, the keys and the tests all edit the same way.
/// </summary>
public sealed partial class LevelEditor : Component, IEscapeTaker
{
    private Node _cameraNode = null!, _viewNode = null!;
    private EditorCamera _camera = null!;
    private EditorView _view = null!;
    private EditorUi _ui = null!;
    private PlayTestBar _playBar = null!;
    private EditorSession? _session;
    private UserLevels _levels = null!;
    private bool _open, _playTesting, _frame = true, _escapeClaim;
    private int _selected = -1, _stage = -1;
    private string _message = "";
    private (int Version, int Selected, int Stage, string Message, EditorTool Tool, bool Dirty, int Check) _shownStamp;
    private Action? _onQuit;
    private PauseMenu? _pauseMenu;

    /// <summary>The editor of a loop, made (closed) on first use.</summary>
    public static LevelEditor Of(GameLoop loop)
    {
        var existing = loop.Scene.FindComponent<LevelEditor>(includeInactive: true);
        if (existing is not null) return existing;
        var node = new Node(loop.Scene, "LevelEditor") { RunsWhilePaused = true };
        return node.AddComponent<LevelEditor>();
    }

    /// <summary>The level being edited, kept while the editor is closed or play-testing.</summary>
    public EditorSession? Session => _session;

    public bool IsOpen => _open;
    public bool IsPlayTesting => _playTesting;
    public int Selected => _selected;
    public int ShownStage => _stage;
    public string Message => _message;
    public EditorUi Ui => _ui;
    public EditorCamera CameraControl => _camera;
    public EditorView View => _view;
    public UserLevels Levels => _levels;

    /// <summary>The catalogue's own files may be written (the content is a working copy named on the command line).</summary>
    public bool WorkingCopy => GameStartOptions.Of(Loop).ContentIsWorkingCopy;

    public bool TakesEscape => _open && _escapeClaim;

    protected override void Awake()
    {
        _levels = new UserLevels(Loop.Application.DataPath);
        _cameraNode = new Node("EditorCamera", Node);
        _camera = _cameraNode.AddComponent<EditorCamera>();
        _viewNode = new Node("EditorMap", Node);
        _view = _viewNode.AddComponent<EditorView>();
        _ui = new EditorUi(Node, this);
        _playBar = new PlayTestBar(Node, BackToEditor);
        ShowEditor(false);
        _playBar.Root.SetActive(false);
        _onQuit = OnQuit;
        Loop.Application.Quitting += _onQuit;
    }

    protected override void Start()
    {
        _pauseMenu = Loop.Scene.FindComponent<PauseMenu>();
        if (_pauseMenu is not null) _pauseMenu.EscapeTaker = this;
    }

    protected override void OnDestroy()
    {
        if (_onQuit is not null) Loop.Application.Quitting -= _onQuit;
        _check?.Dispose();
    }

    private void OnQuit()
    {
        // Whatever was not saved is in the autosave for the next start.
        TryAutosave(force: true);
        _check?.Dispose();
    }

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Called by the game flow when started with --edit: the editor opens instead of a level.</summary>
    internal static bool OpenAtStart(GameManager manager, string asked)
    {
        Of(manager.Loop).OpenAsked(asked);
        return true;
    }

    /// <summary>Shows the editor with this session; the game's level goes away behind it.</summary>
    public void Open(EditorSession session)
    {
        _session = session;
        _selected = -1;
        _stage = session.Document.Stages.Count > 0 ? 0 : -1;
        _tool = EditorTool.Select;
        _drag = DragKind.None;
        _frame = true;
        _playTesting = false;
        _playBar.Root.SetActive(false);
        if (!_open)
        {
            _open = true;
            HideGame();
            ShowEditor(true);
        }
        _view.Show(session.Document, _selected, _stage);
    }

    /// <summary>From the pause menu: the level in the editor if there is one, else the one being played.</summary>
    public void OpenFromGame()
    {
        if (_playTesting)
        {
            BackToEditor();
            return;
        }
        if (_session is not null)
        {
            Open(_session);
            return;
        }
        if (EditorSession.Recover(_levels, ContentLoader.Of(Loop), null, out var recovered) is { } saved)
        {
            Open(saved);
            Say(recovered!);
            return;
        }
        if (recovered is not null) Say(recovered);
        var manager = GameManager.InstanceIfExist;
        if (manager?.UserLevel is { } own && _levels.Exists(own.Name)) OpenAsked(own.Name);
        else
        {
            int index = LevelManager.Instance.CurrentLevelIndex;
            OpenAsked(index >= 0 ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        }
    }

    /// <summary>Back to the game at the catalogue level the player had reached; the session stays for next time.</summary>
    public void Close()
    {
        if (!_open) return;
        CancelPrompt();
        HideLevelList();
        _open = false;
        ShowEditor(false);
        ShowGame();
        GameManager.InstanceIfExist?.StopUserLevel();
    }

    private void ShowEditor(bool on)
    {
        _cameraNode.SetActive(on);
        _viewNode.SetActive(on);
        _ui.Root.SetActive(on);
    }

    private void HideGame()
    {
        Loop.EventSystem.CancelPresses();
        var manager = GameManager.InstanceIfExist;
        manager?.PutLevelAway();
        manager?.DisableGreyscale();
        Time.TimeScale = 1f;
        SetGameInterface(false);
    }

    private void ShowGame()
    {
        SetGameInterface(true);
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
    }

    // The game's screens and what they share (the drag hint, the gem counter) stay out of the editor's way.
    private static void SetGameInterface(bool on)
    {
        var screens = GUIManager.Instance?.ScreenManager;
        screens?.Node.SetActive(on);
        screens?.UiSharedObjects.OrNull()?.Node.SetActive(on);
    }

    // ---------------------------------------------------------------- play-test

    /// <summary>Plays the level as it stands, saved or not; F5 or Tab (or the bar's button) comes back.</summary>
    public void PlayTest()
    {
        if (!_open || _session is null) return;
        var doc = _session.Document;
        var text = _session.Text;
        string source = _session.IsDirty || _session.Source.File is null ? $"{doc.Name} (unsaved)" : _session.Source.File;
        try
        {
            Template.FromText(ContentLoader.Of(Loop), source, text);
        }
        catch (ContentException ex)
        {
            Say("cannot play it: " + ex.Message);
            return;
        }
        if (doc.First(EntryKind.Floor) is null && doc.First(EntryKind.Dot) is null)
        {
            Say("cannot play it: the level has neither a drawing floor nor dots; place a dot, or open a level with a floor");
            return;
        }
        CancelTool();
        _open = false;
        _playTesting = true;
        ShowEditor(false);
        _playBar.Show(doc.Name);
        ShowGame();
        GameManager.InstanceIfExist?.PlayUserLevel(new UserLevel(doc.Name, source, text) { Left = BackToEditor });
    }

    /// <summary>Ends a play-test: the level goes, the editor comes back as it was left.</summary>
    public void BackToEditor()
    {
        if (!_playTesting || _session is null) return;
        _playTesting = false;
        _playBar.Root.SetActive(false);
        Loop.Paused = false;
        var selected = _selected;
        var stage = _stage;
        Open(_session);
        _selected = _session.Document.Find(selected) is null ? -1 : selected;
        _stage = stage;
        _frame = false;
        Say("back from the play-test");
    }

    // ---------------------------------------------------------------- the frame

    protected override void Update()
    {
        PollCheck();
        if (_playTesting)
        {
            if (!PauseMenuOpen && (Loop.Input.GetKeyDown(Inkblade.Engine.Input.Key.F5) || Loop.Input.GetKeyDown(Inkblade.Engine.Input.Key.Tab))) BackToEditor();
            return;
        }
        if (!_open || _session is null) return;
        // A window of another shape shows the level framed anew in the space the panels leave.
        if (_ui.Layout(Loop.Screen.Width, Loop.Screen.Height)) _frame = true;
        if (_frame)
        {
            _frame = false;
            FrameLevel();
        }
        TryAutosave(force: false);
        if (!PauseMenuOpen)
        {
            if (_prompt != PromptKind.None) PromptKeys();
            else if (_listOpen) ListKeys();
            else
            {
                Keys();
                MouseExtras();
            }
        }
        _view.Show(_session.Document, _selected, _stage);
        Refresh();
        Labels();
        // Decided for the next frame, so the pause menu and the editor read the same answer whichever runs first.
        _escapeClaim = _open && (_prompt != PromptKind.None || _listOpen || _tool != EditorTool.Select || _selected >= 0);
    }

    private bool PauseMenuOpen => _pauseMenu is { IsOpen: true };

    /// <summary>Shows the whole level (or the shown stage) inside the map's part of the screen.</summary>
    public void FrameLevel()
    {
        if (_session is null) return;
        _ui.Layout(Loop.Screen.Width, Loop.Screen.Height);
        var doc = _session.Document;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        if (LevelRules.GroundBounds(doc) is { } ground)
        {
            min = ground.Min;
            max = ground.Max;
        }
        foreach (var e in doc.Entries)
        {
            if (e.Info.Shape == GlyphShape.Hidden) continue;
            var p = new Vector2(e.WorldPosition.X, e.WorldPosition.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (min.X > max.X) (min, max) = (new Vector2(-7, -14), new Vector2(7, 16));
        // A level of stages is long: the first look is at its first stage, the rest a click away.
        if (doc.Stages.Count > 1 && _stage >= 0 && doc.FindId(doc.Stages[_stage].CameraId) is { } camera)
        {
            var c = camera.WorldPosition;
            min = new Vector2(MathF.Max(min.X, c.X - 8), c.Z - 14);
            max = new Vector2(MathF.Min(max.X, c.X + 8), c.Z + 16);
        }
        _camera.Frame(min, max, _ui.ViewArea);
    }

    private void Say(string message) => _message = message;

    /// <summary>Carries a command out on the open level; its label or its refusal goes to the status line.</summary>
    public bool Run(EditorCommand command)
    {
        if (_session is null) return false;
        _confirming = null;
        bool done = _session.History.Execute(command, out var refusal);
        if (done) Say(command.Label);
        else if (refusal is not null) Say(refusal);
        if (_selected >= 0 && _session.Document.Find(_selected) is null) _selected = -1;
        if (_stage >= _session.Document.Stages.Count) _stage = _session.Document.Stages.Count - 1;
        return done;
    }

    public bool Undo()
    {
        if (_session is null) return false;
        var label = _session.History.UndoLabel;
        if (!_session.History.Undo())
        {
            Say("nothing to undo");
            return false;
        }
        Say("undid " + label);
        AfterHistoryStep();
        return true;
    }

    public bool Redo()
    {
        if (_session is null) return false;
        var label = _session.History.RedoLabel;
        if (!_session.History.Redo())
        {
            Say("nothing to redo");
            return false;
        }
        Say("redid " + label);
        AfterHistoryStep();
        return true;
    }

    private void AfterHistoryStep()
    {
        var doc = _session!.Document;
        if (doc.Find(_selected) is null) _selected = -1;
        _stage = Math.Min(_stage, doc.Stages.Count - 1);
        if (_stage < 0 && doc.Stages.Count > 0) _stage = 0;
    }

    public void Select(int key)
    {
        _selected = key;
        var e = _session?.Document.Find(key);
        if (e is null) return;
        int stage = e.Stage >= 0 ? e.Stage : _session!.Document.StageOfPoint(e.Id);
        if (stage >= 0) _stage = stage;
    }

    /// <summary>Shows a stage: its chip lights, new units join it, and the map goes to its camera point.</summary>
    public void ShowStage(int index)
    {
        if (_session is null || index < 0 || index >= _session.Document.Stages.Count) return;
        _stage = index;
        if (_session.Document.FindId(_session.Document.Stages[index].CameraId) is { } camera)
        {
            var c = camera.WorldPosition;
            _camera.Frame(new Vector2(c.X - 8, c.Z - 14), new Vector2(c.X + 8, c.Z + 16), _ui.ViewArea);
        }
    }

    public void RemoveShownStage()
    {
        if (_stage < 0) return;
        if (Run(new RemoveStage(_stage))) _stage = Math.Min(_stage, _session!.Document.Stages.Count - 1);
    }

    public void MoveShownStage(int by)
    {
        if (_stage < 0) return;
        if (Run(new MoveStage(_stage, by))) _stage += Math.Sign(by);
    }

    public void RotateSelected(float degrees)
    {
        if (_selected >= 0) Run(new RotateEntry(_selected, degrees));
    }

    public void DeleteSelected()
    {
        if (_selected >= 0 && Run(new DeleteEntry(_selected))) _selected = -1;
    }

    // ---------------------------------------------------------------- what the panels say

    private void Refresh()
    {
        var doc = _session!.Document;
        var stamp = (doc.Version, _selected, _stage, _message, _tool, _session.IsDirty, _checkVersion);
        if (stamp == _shownStamp) return;
        _shownStamp = stamp;
        string name = _session.Description is { } d ? $"{d.DisplayName} ({doc.Name})" : doc.Name;
        _ui.Title.Value = $"{name}{(_session.IsDirty ? " *" : "")}   {_session.Source.Describe(WorkingCopy)}";
        _ui.ShowArmed(_tool == EditorTool.Place ? _placeKind : null);
        _ui.ShowStages(doc.Stages.Count, _stage);
        var e = doc.Find(_selected);
        _ui.Inspector.Value = e is null ? ToolHint() : Describe(doc, e);
        _ui.ShowContext(e is not null && e.Info.Rotatable, e is not null && e.Info.Deletable && e.Kind is not (EntryKind.StageCamera or EntryKind.StageStart or EntryKind.StageFinish),
            e is not null && (e.Kind == EntryKind.Walker || e.Kind == EntryKind.Waypoint), e is not null && e.Kind is EntryKind.Portal or EntryKind.SnapZone);
        _ui.Tool("UNDO").Interactable = _session.History.CanUndo;
        _ui.Tool("REDO").Interactable = _session.History.CanRedo;
        _ui.Status.Value = EditorParts.Wrap(_message, 46, 4);
        _ui.CheckButton.Caption.Value = _check is { Report.IsDone: false } ? "STOP" : "CHECK";
        _ui.CheckStatus.Value = _checkReport is null ? "" : EditorParts.Wrap(_checkReport.Describe() + (_checkReport.IsDone && _checkedVersion != doc.Version ? " - the level has changed since" : ""), 30, 4);
        BuildLabels(doc);
    }

    private string ToolHint() => _tool switch
    {
        EditorTool.Place => $"click the ground to place a {EditorPalette.Of(_placeKind).Label.ToLowerInvariant()}",
        EditorTool.Waypoint => "click the ground to add waypoints; right click when done",
        EditorTool.Link => "click what to link to",
        _ => "pick from the palette; click to select, drag to move, wheel or R to turn",
    };

    private static string Describe(LevelDocument doc, LevelEntry e)
    {
        var p = e.WorldPosition;
        string at = FormattableString.Invariant($"x {p.X:0.0}  z {p.Z:0.0}");
        string turn = e.Info.Rotatable ? FormattableString.Invariant($"  {e.Yaw:0}°") : "";
        string stage = e.Stage >= 0 ? $"  stage {e.Stage + 1}" : doc.StageOfPoint(e.Id) is int s and >= 0 ? $"  of stage {s + 1}" : "";
        string links = e.Kind switch
        {
            EntryKind.Walker => $"  {e.Links.Count} waypoints",
            EntryKind.Portal => e.Links.Count > 0 ? $"  to {e.Links[0]}" : "  unpaired",
            EntryKind.SnapZone => $"  sets off {e.Links.Count}",
            _ => "",
        };
        return $"{e.Info.Label} {e.Id}  {at}{turn}{stage}{links}";
    }

    private readonly List<(int Key, string Text)> _labelTexts = new();

    private void BuildLabels(LevelDocument doc)
    {
        _labelTexts.Clear();
        _labelTexts.Add((doc.Hero.Key, "HERO"));
        if (doc.Stages.Count == 0 && doc.First(EntryKind.CameraRig) is { } rig) _labelTexts.Add((rig.Key, "CAMERA"));
        for (int i = 0; i < doc.Stages.Count; i++)
        {
            var stage = doc.Stages[i];
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (doc.FindId(stage.CameraId) is { } c) _labelTexts.Add((c.Key, "CAMERA " + n));
            if (doc.FindId(stage.StartId) is { } s) _labelTexts.Add((s.Key, "START " + n));
            if (doc.FindId(stage.FinishId) is { } f) _labelTexts.Add((f.Key, "FINISH " + n));
        }
        if (doc.Find(_selected) is { } sel && sel.Id is not null && !_labelTexts.Exists(l => l.Key == sel.Key)) _labelTexts.Add((sel.Key, sel.Id));
        // Points in one place (the first stage's finish is where the hero starts) share one label.
        for (int i = _labelTexts.Count - 1; i > 0; i--)
        {
            var here = doc.Find(_labelTexts[i].Key)!.WorldPosition;
            for (int j = 0; j < i; j++)
            {
                if (Vector3.DistanceSquared(doc.Find(_labelTexts[j].Key)!.WorldPosition with { Y = 0 }, here with { Y = 0 }) > 0.25f) continue;
                _labelTexts[j] = (_labelTexts[j].Key, _labelTexts[j].Text + " / " + _labelTexts[i].Text);
                _labelTexts.RemoveAt(i);
                break;
            }
        }
        for (int i = 0; i < _labelTexts.Count; i++) _ui.LabelAt(i).Value = _labelTexts[i].Text;
        _ui.HideLabelsFrom(_labelTexts.Count);
    }

    // Labels follow their points on screen as the map pans and zooms.
    private void Labels()
    {
        var doc = _session!.Document;
        var area = _ui.ViewArea;
        for (int i = 0; i < _labelTexts.Count; i++)
        {
            var label = _ui.LabelAt(i);
            var e = doc.Find(_labelTexts[i].Key);
            var preview = _drag == DragKind.Move && _dragStarted && e is not null && e.Key == _dragKey ? _dragShown : e?.WorldPosition;
            if (preview is not { } at)
            {
                if (label.Node.ActiveSelf) label.Node.SetActive(false);
                continue;
            }
            // Camera points are labelled under them, the rest over them: a unit often stands just past a camera.
            bool below = e!.Kind is EntryKind.StageCamera or EntryKind.CameraRig;
            float reach = e.Info.Shape == GlyphShape.Area ? EditorPicking.AreaSize(e).Y * 0.5f : e.Info.Radius;
            float offset = 3 + reach / _camera.WorldPerPixel;
            var px = _camera.GroundToScreen(at with { Y = 0 }) + new Vector2(0, below ? -offset : offset);
            label.RectTransform.Pivot = new Vector2(0.5f, below ? 1f : 0f);
            label.Alignment = below ? TextAlignment.UpperCenter : TextAlignment.LowerCenter;
            bool inside = px.X > area.X && px.X < area.X + area.Width && px.Y > area.Y && px.Y < area.Y + area.Height;
            if (label.Node.ActiveSelf != inside) label.Node.SetActive(inside);
            if (inside) label.RectTransform.ScreenPosition = px;
        }
    }
}
