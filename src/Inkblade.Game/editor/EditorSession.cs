using Inkblade.Engine.Content;

namespace Inkblade.Game.Editor;

/// <summary>
/// The level being edited, with its history and where it is saved. It outlives the editor's screen: leaving the
/// editor, play-testing and coming back keep it, unsaved changes and all; an autosave beside the player's
/// levels keeps them through a crash.
/// </summary>
public sealed class EditorSession
{
    private const string AutosaveName = "level.json";
    private const string AutosaveSourceName = "source.txt";
    private int _autosavedVersion = -1;

    public EditorSession(LevelDocument document, LevelSource source)
    {
        Document = document;
        History = new CommandHistory(document);
        Source = source;
    }

    public LevelDocument Document { get; }
    public CommandHistory History { get; }
    public LevelSource Source { get; private set; }
    public bool IsDirty => History.IsDirty;

    /// <summary>The level as its file says it.</summary>
    public string Text => LevelDocumentWriter.Write(Document);

    /// <summary>Whether Save can write without asking for a name: an own level, or a catalogue level in a working copy.</summary>
    public bool CanSaveInPlace(bool workingCopy) =>
        Source.Kind == LevelSourceKind.Own || (Source.Kind == LevelSourceKind.Catalogue && workingCopy && Source.File is not null);

    /// <summary>
    /// Writes the level where it came from and returns the file; a level that needs a name first (new, or from the
    /// shipped catalogue) is refused, and the editor asks for one. The write is whole or nothing.
    /// </summary>
    public string Save(UserLevels levels, bool workingCopy)
    {
        if (!CanSaveInPlace(workingCopy)) throw new EditRefusedException("the level needs a name of its own");
        string file;
        if (Source.Kind == LevelSourceKind.Own) file = levels.Save(Source.Name, Text);
        else
        {
            file = Source.File!;
            AtomicFile.Write(file, Text);
        }
        Saved(levels, Source with { File = file });
        return file;
    }

    /// <summary>Saves the level as one of the player's own under a name they typed (cleaned first).</summary>
    public string SaveAs(UserLevels levels, string typedName)
    {
        if (!UserLevels.TryCleanName(typedName, out var name, out var problem)) throw new EditRefusedException(problem!);
        var oldName = Document.Name;
        Document.Name = name;
        try
        {
            var file = levels.Save(name, Text);
            Saved(levels, new LevelSource(LevelSourceKind.Own, name, file));
            return file;
        }
        catch
        {
            Document.Name = oldName;
            throw;
        }
    }

    private void Saved(UserLevels levels, LevelSource source)
    {
        Source = source;
        History.MarkSaved();
        ClearAutosave(levels);
    }

    /// <summary>Keeps unsaved work in the autosave when it changed since the last one; true when it wrote.</summary>
    public bool Autosave(UserLevels levels)
    {
        if (!IsDirty || _autosavedVersion == Document.Version) return false;
        var folder = AutosaveFolder(levels);
        AtomicFile.Write(Path.Combine(folder, AutosaveName), Text);
        AtomicFile.Write(Path.Combine(folder, AutosaveSourceName), Source.Encode());
        _autosavedVersion = Document.Version;
        return true;
    }

    public static string AutosaveFolder(UserLevels levels) => Path.Combine(levels.Folder, ".autosave");

    public static void ClearAutosave(UserLevels levels)
    {
        var folder = AutosaveFolder(levels);
        foreach (var name in new[] { AutosaveName, AutosaveSourceName })
        {
            try { File.Delete(Path.Combine(folder, name)); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The unsaved work a crash left in the autosave, as a session marked unsaved; none when there is none. An
    /// autosave that cannot be read is left where it is and said so.
    /// </summary>
    public static EditorSession? Recover(UserLevels levels, ContentLoader loader, out string? message)
    {
        message = null;
        var folder = AutosaveFolder(levels);
        var file = Path.Combine(folder, AutosaveName);
        if (!File.Exists(file)) return null;
        var doc = LevelFiles.TryOpen(loader, file, out var problem);
        LevelSource? source = null;
        try { source = LevelSource.Decode(File.ReadAllText(Path.Combine(folder, AutosaveSourceName))); }
        catch (IOException) { }
        if (doc is null)
        {
            message = "the autosave could not be read, it is kept: " + problem;
            return null;
        }
        var session = new EditorSession(doc, source ?? LevelSource.NewLevel(doc.Name));
        session.History.MarkUnsaved();
        message = $"recovered unsaved changes of {session.Source.Name} (autosaved {File.GetLastWriteTime(file):HH:mm})";
        return session;
    }
}
