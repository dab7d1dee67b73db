using Inkblade.Game.Levels;

namespace Inkblade.Game.Editor;

public sealed partial class LevelEditor
{
    private AutoplayCheck? _check;
    private CheckReport? _checkReport;
    private int _checkVersion;
    private int _checkedVersion = -1;

    /// <summary>The latest word of the running or last check, or none.</summary>
    public CheckReport? CheckReport => _checkReport;

    /// <summary>Starts a check of the level as it stands, or stops the one running.</summary>
    public void ToggleCheck()
    {
        if (_check is { Report.IsDone: false })
        {
            _check.Cancel();
            Say("stopping the check");
            return;
        }
        if (_session is null) return;
        _check?.Dispose();
        var doc = _session.Document;
        _check = AutoplayCheck.Start(new UserLevel(doc.Name, $"{doc.Name} (checked)", _session.Text), Loop.Application.ContentPath);
        _checkReport = _check.Report;
        _checkedVersion = doc.Version;
        _checkVersion++;
        Say($"checking {doc.Name}: the built-in player plays it in the background");
    }

    private void PollCheck()
    {
        if (_check is null) return;
        var report = _check.Report;
        if (ReferenceEquals(report, _checkReport)) return;
        _checkReport = report;
        _checkVersion++;
    }
}
