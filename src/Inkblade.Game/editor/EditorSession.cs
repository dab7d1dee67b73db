using Inkblade.Engine.Content;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Editor;

/// <summary>
/// The level being edited, with its history and where it is saved. It outlives the editor's screen: leaving the
/// editor, play-testing and coming back keep it, unsaved changes and all; an autosave beside the player's
/// levels keeps them through a crash.
/// </summary>
public sealed class EditorSession
{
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

    /// <summary>The catalogue entry the level was opened from, if any: its note is the level's note.</summary>
    public BaseLevelDescription? Description { get; set; }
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
            // In a working copy the description keeps the note the game and the team read.
            if (Description is { SourceFile.Length: > 0 } d && d.note != Document.Note)
            {
                DescriptionNote.Write(d.SourceFile, Document.Note);
                d.note = Document.Note;
            }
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
        // Saved under another name, the autosave of the old one goes too.
        ClearAutosave(levels, Source);
        Source = source;
        History.MarkSaved();
        ClearAutosave(levels);
    }

    /// <summary>Keeps unsaved work in its autosave when it changed since the last one; true when it wrote.</summary>
    public bool Autosave(UserLevels levels)
    {
        if (!IsDirty || _autosavedVersion == Document.Version) return false;
        var (text, source) = AutosaveFiles(levels, Source);
        AtomicFile.Write(text, Text);
        AtomicFile.Write(source, Source.Encode());
        _autosavedVersion = Document.Version;
        return true;
    }

    public static string AutosaveFolder(UserLevels levels) => Path.Combine(levels.Folder, ".autosave");

    // One autosave per level, so unsaved work on one level is never overwritten by work on another.
    private static (string Text, string Source) AutosaveFiles(UserLevels levels, LevelSource source)
    {
        UserLevels.TryCleanName(source.Name, out var name, out _);
        var stem = Path.Combine(AutosaveFolder(levels), $"{source.Kind}-{(name.Length > 0 ? name : "level")}");
        return (stem + ".json", stem + ".source");
    }

    /// <summary>Drops this level's autosave (it was saved, or its changes were dropped on purpose).</summary>
    public void ClearAutosave(UserLevels levels) => ClearAutosave(levels, Source);

    public static void ClearAutosave(UserLevels levels, LevelSource source)
    {
        var (text, sourceFile) = AutosaveFiles(levels, source);
        foreach (var file in new[] { text, sourceFile })
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Unsaved work a crash or a quit left in an autosave, as a session marked unsaved: that of
    /// <paramref name="source"/>, or the latest of any level when none is named; none when there is none. An
    /// autosave that cannot be read is left where it is and said so.
    /// </summary>
    public static EditorSession? Recover(UserLevels levels, ContentLoader loader, LevelSource? source, out string? message)
    {
        message = null;
        string file;
        if (source is not null) file = AutosaveFiles(levels, source).Text;
        else
        {
            var folder = AutosaveFolder(levels);
            if (!Directory.Exists(folder)) return null;
            var latest = new DirectoryInfo(folder).GetFiles("*.json").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault();
            if (latest is null) return null;
            file = latest.FullName;
        }
        if (!File.Exists(file)) return null;
        var doc = LevelFiles.TryOpen(loader, file, out var problem);
        if (doc is null)
        {
            message = "an autosave could not be read, it is kept: " + problem;
            return null;
        }
        LevelSource? saved = null;
        try { saved = LevelSource.Decode(File.ReadAllText(Path.ChangeExtension(file, ".source"))); }
        catch (IOException) { }
        var session = new EditorSession(doc, saved ?? source ?? LevelSource.NewLevel(doc.Name));
        session.History.MarkUnsaved();
        string at = File.GetLastWriteTime(file).ToString("HH\\:mm", System.Globalization.CultureInfo.InvariantCulture);
        message = $"recovered unsaved changes of {session.Source.Name} (autosaved {at}): SAVE keeps them";
        return session;
    }
}
