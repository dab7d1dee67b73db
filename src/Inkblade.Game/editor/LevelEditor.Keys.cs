/*
 * Turns key presses into editor actions, one handler per state. Update calls at most one of them
 * in a frame, and none while the pause menu is open: PromptKeys while a prompt is up, ListKeys
 * while the level list is, otherwise Keys. Escape counts here only when _escapeClaim, decided at
 * the end of an earlier Update, gives it to the editor.
 */
using System.Numerics;
using Inkblade.Engine.Input;

namespace Inkblade.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>How far an arrow key nudges the selection (Shift: ten times as far).</summary>
    public const float Nudge = 0.1f;

    private void Keys()
    {
        var input = Loop.Input;
        bool ctrl = Ctrl, shift = Shift;
        if (input.GetKeyDown(Key.Escape) && _escapeClaim)
        {
            // Escape peels off one layer per press: an armed tool first, then the selection.
            if (_tool != EditorTool.Select) CancelTool();
            else _selected = -1;
            return;
        }
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z))
            {
                if (shift) Redo();
                else Undo();
            }
            else if (input.GetKeyDown(Key.Y)) Redo();
            else if (input.GetKeyDown(Key.S))
            {
                if (shift) AskForName();
                else Save();
            }
            // Returns even when no shortcut matched, so Ctrl+R or Ctrl+W cannot fall through to
            // the plain keys below.
            return;
        }
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) DeleteSelected();
        else if (input.GetKeyDown(Key.R)) RotateSelected(shift ? -90 : 90);
        else if (input.GetKeyDown(Key.F5) || input.GetKeyDown(Key.Tab)) PlayTest();
        else if (input.GetKeyDown(Key.Home)) FrameLevel();
        else if (input.GetKeyDown(Key.W)) ArmWaypoint();
        else if (input.GetKeyDown(Key.L)) ArmLink();
        else
        {
            var step = shift ? Nudge * 10 : Nudge;
            var by = input.GetKeyDown(Key.Left) ? new Vector3(-step, 0, 0) : input.GetKeyDown(Key.Right) ? new Vector3(step, 0, 0)
                : input.GetKeyDown(Key.Up) ? new Vector3(0, 0, step) : input.GetKeyDown(Key.Down) ? new Vector3(0, 0, -step) : Vector3.Zero;
            // Goes through Run like a mouse move, so each nudge is an undo step of its own.
            if (by != Vector3.Zero && _session!.Document.Find(_selected) is { } e) Run(new MoveEntry(e.Key, e.WorldPosition + by));
        }
    }

    private void PromptKeys()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(Key.Escape) && _escapeClaim)
        {
            CancelPrompt();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            ConfirmPrompt();
            return;
        }
        bool changed = false;
        if (input.GetKeyDown(Key.Backspace) && _promptText.Length > 0)
        {
            // On untouched opening text Backspace clears the whole field; after that it takes one
            // character.
            _promptText = _promptFresh ? "" : _promptText[..^1];
            _promptFresh = false;
            changed = true;
        }
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            // Clearing comes before the fit test, so even a refused first character empties the
            // opening text.
            if (_promptFresh)
            {
                _promptText = "";
                _promptFresh = false;
                changed = true;
            }
            bool fits = _prompt == PromptKind.Name ? UserLevels.IsNameCharacter(c) && _promptText.Length < UserLevels.MaxNameLength
                : c >= ' ' && c <= '~' && _promptText.Length < MaxNoteLength;
            if (!fits) continue;
            _promptText += c;
            changed = true;
        }
        if (changed)
        {
            // An OK to replace an existing level holds only for the text it was given for; after
            // an edit ConfirmPrompt asks again.
            _replaceConfirmed = null;
            ShowPromptText();
        }
    }

    private void ListKeys()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(Key.Escape) && _escapeClaim) HideLevelList();
        else if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.Right)) TurnListPage(1);
        else if (input.GetKeyDown(Key.PageUp) || input.GetKeyDown(Key.Left)) TurnListPage(-1);
    }
}
