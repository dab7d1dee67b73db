namespace Inkblade.Engine.Debugging;

/// <summary>A button that runs an action.</summary>
public sealed class DebugActionOption : DebugOption
{
    private readonly Action _run;

    public DebugActionOption(string category, string name, Action run) : base(category, name) => _run = run;

    public void Run() => _run();
}
